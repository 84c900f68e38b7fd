namespace Gorodok.World;

/// <summary>Replaces every placeholder tagged "stolb" with a copy of the template <see cref="a"/>.</summary>
public sealed class remake : Behaviour
{
    public GameObject? a;

    protected override void Start()
    {
        if (a is null) return;
        while (GameObject.FindWithTag("stolb") is { } placeholder)
        {
            Instantiate(a, placeholder.Transform.Position, placeholder.Transform.Rotation);
            // The tag goes first: the object lingers until the end of the frame and must not be found again.
            placeholder.Tag = "AI";
            Destroy(placeholder);
        }
    }
}
