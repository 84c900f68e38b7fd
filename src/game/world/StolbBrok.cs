namespace Gorodok.World;

/// <summary>A lamp post whose light goes out when it is knocked over.</summary>
public sealed class StolbBrok : Behaviour
{
    public GameObject? light;
}
