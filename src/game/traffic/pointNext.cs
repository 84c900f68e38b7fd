namespace Gorodok.Traffic;

/// <summary>
/// A waypoint of the traffic network: up to three successors (left, straight, right), the speed
/// limit for bots heading here, the stop flag that intersections and lights write, and the number
/// of bots whose target it is.
/// </summary>
public sealed class pointNext : Behaviour
{
    public Vector3 pos;
    public Quaternion rot = Quaternion.Identity;
    public pointNext? nextL;
    public pointNext? nextP;
    public pointNext? nextR;
    /// <summary>Speed limit in speed units (metres per second × 4.1).</summary>
    public float maxspeed = 60f;
    public bool stop;
    public short zanyat;

    protected override void Start()
    {
        pos = Transform.Position;
        rot = Transform.Rotation;
    }

    /// <summary>The successors that exist, in the order left, straight, right.</summary>
    public IEnumerable<pointNext> Successors()
    {
        if (nextL != null) yield return nextL;
        if (nextP != null) yield return nextP;
        if (nextR != null) yield return nextR;
    }
}
