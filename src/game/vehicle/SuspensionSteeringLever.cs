namespace Gorodok.Vehicle;

/// <summary>
/// A track rod from the hub's steering arm to the rack: its rack end slides along the rack so
/// that the rod keeps its length, and the rod points from the hub end at it.
/// </summary>
public sealed class SuspensionSteeringLever : Behaviour
{
    public Transform? PointUp;
    public Transform? PointDown;
    public float DefaultDistantionSqr;
    public bool RightOrLeft;

    protected override void Start()
    {
        if (PointUp is null || PointDown is null) return;
        SuspensionMath.Repivot(Transform, PointDown.Position, SuspensionMath.Looking(PointDown.Position, PointUp.Position, Vector3.UnitY));
        DefaultDistantionSqr = Vector3.DistanceSquared(PointUp.Position, PointDown.Position);
    }

    protected override void Update()
    {
        if (PointUp is null || PointDown is null) return;
        var end = PointUp.Parent is { } p ? p.InverseTransformPoint(PointDown.Position) : PointDown.Position;
        var lp = PointUp.LocalPosition;
        float root = MathF.Sqrt(DefaultDistantionSqr - (end.Y - lp.Y) * (end.Y - lp.Y) - (end.Z - lp.Z) * (end.Z - lp.Z));
        // Out of reach the rack end stays where it was.
        if (float.IsFinite(root)) PointUp.LocalPosition = lp with { X = RightOrLeft ? end.X - root : end.X + root };
        Transform.Position = PointDown.Position;
        Transform.LookAt(PointUp.Position);
    }
}
