namespace Gorodok.Navigation;

/// <summary>A hidden checkpoint of the route graph; <see cref="next"/> are its one-way edges.</summary>
public sealed class minimap_checkpoints : Behaviour
{
    public Vector3 pos;
    public minimap_checkpoints[] next = [];
    public minimap_checkpoints? last;
    public float minrast;

    /// <summary>This checkpoint's place in the route finder's list, set by each search.</summary>
    [NonSerialized] internal int index = -1;

    protected override void Start() => pos = Transform.Position;
}
