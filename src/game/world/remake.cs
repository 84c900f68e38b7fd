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
            // The copy takes the placeholder's place in the tree, so it goes with the map it belongs to.
            Instantiate(a, placeholder.Transform.Position, placeholder.Transform.Rotation, placeholder.Transform.Parent);
            // The tag goes first: the object lingers until the end of the frame and must not be found again.
            placeholder.Tag = "AI";
            Destroy(placeholder);
        }
    }
}
