namespace Gorodok.Vehicle;

/// <summary>A coil spring between its two seats: it points from the upper seat at the lower and stretches along its length.</summary>
public sealed class SuspensionSpring : Behaviour
{
    public Transform? PointUp;
    public Transform? PointDown;
    public float DefaultDistantion;

    protected override void Start()
    {
        if (PointUp is null || PointDown is null) return;
        SuspensionMath.Repivot(Transform, PointUp.Position, SuspensionMath.Looking(PointUp.Position, PointDown.Position, Transform.Up));
        DefaultDistantion = Vector3.Distance(PointUp.Position, PointDown.Position);
    }

    protected override void Update()
    {
        if (PointUp is null || PointDown is null || DefaultDistantion <= 0f) return;
        Transform.Position = PointUp.Position;
        Transform.LookAt(PointDown.Position, Transform.Up);
        Transform.LocalScale = new Vector3(1f, 1f, Vector3.Distance(PointUp.Position, PointDown.Position) / DefaultDistantion);
    }
}
