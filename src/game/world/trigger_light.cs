namespace Gorodok.World;

/// <summary>A pulsing marker of a trigger volume: the colour <see cref="Col"/> whose alpha runs up and down on <see cref="Mat"/>.</summary>
public sealed class trigger_light : Behaviour
{
    public Material? Mat;
    public Color Col = Color.White;
    public float Speed = 1f;
    public float bright;
    public int updown = 1;
}
