namespace Gorodok.World;

/// <summary>A pulsing marker of a trigger volume: the colour <see cref="Col"/> whose alpha runs up and down on <see cref="Mat"/>.</summary>
public sealed class trigger_light : Behaviour
{
    public Material? Mat;
    public Color Col = Color.White;
    public float Speed = 1f;
    public float bright;
    public int updown = 1;

    protected override void Update()
    {
        bright += Time.DeltaTime * Speed * updown;
        // A long frame clamps at the end and turns back, never overshooting.
        if (bright > 1f)
        {
            bright = 1f;
            updown = -updown;
        }
        else if (bright < 0f)
        {
            bright = 0f;
            updown = -updown;
        }
        Col.A = bright;
        if (Mat is not null) Mat.Color = Col;
    }
}
