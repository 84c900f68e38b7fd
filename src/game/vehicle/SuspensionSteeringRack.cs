namespace Gorodok.Vehicle;

/// <summary>A steering rack stretched between its two ends.</summary>
public sealed class SuspensionSteeringRack : Behaviour
{
    public Transform? PointLeft;
    public Transform? PointRight;
    public float DefaultDistantion;

    protected override void Start()
    {
        if (PointLeft is null || PointRight is null) return;
        SuspensionMath.Repivot(Transform, PointLeft.Position, SuspensionMath.Looking(PointLeft.Position, PointRight.Position, Vector3.UnitY));
        DefaultDistantion = Vector3.Distance(PointLeft.Position, PointRight.Position);
    }

    protected override void Update()
    {
        if (PointLeft is null || PointRight is null || DefaultDistantion <= 0f) return;
        Transform.Position = PointLeft.Position;
        Transform.LookAt(PointRight.Position);
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X, s.Y, Vector3.Distance(PointLeft.Position, PointRight.Position) / DefaultDistantion);
    }
}
