namespace Gorodok.Vehicle;

/// <summary>Marks an object (a light source, a glow) that is shown only while its light group is lit.</summary>
public sealed class LightFlareObject : Behaviour
{
    public lights.LightType Type;
}
