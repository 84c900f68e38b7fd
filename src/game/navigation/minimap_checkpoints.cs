namespace Gorodok.Navigation;

/// <summary>A hidden checkpoint of the route graph; <see cref="next"/> are its one-way edges.</summary>
public sealed class minimap_checkpoints : Behaviour
{
    public Vector3 pos;
    public minimap_checkpoints[] next = [];
    public minimap_checkpoints? last;
    public float minrast;

    protected override void Start() => pos = Transform.Position;
}
