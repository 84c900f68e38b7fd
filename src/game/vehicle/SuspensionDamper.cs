namespace Gorodok.Vehicle;

/// <summary>A damper of two halves, each hanging from its own joint and pointing at the other, so they slide into each other.</summary>
public sealed class SuspensionDamper : Behaviour
{
    public Transform? PointUp;
    public Transform? PointDown;
    public Transform? PartUp;
    public Transform? PartDown;

    protected override void Start()
    {
        if (PointUp is null || PointDown is null) return;
        if (PartUp is not null) SuspensionMath.Repivot(PartUp, PointUp.Position, SuspensionMath.Looking(PointUp.Position, PointDown.Position, PartUp.Up));
        if (PartDown is not null) SuspensionMath.Repivot(PartDown, PointDown.Position, SuspensionMath.Looking(PointDown.Position, PointUp.Position, PartDown.Up));
    }

    protected override void Update()
    {
        if (PointUp is null || PointDown is null) return;
        if (PartUp is not null)
        {
            PartUp.Position = PointUp.Position;
            PartUp.LookAt(PointDown.Position, PartUp.Up);
        }
        if (PartDown is not null)
        {
            PartDown.Position = PointDown.Position;
            PartDown.LookAt(PointUp.Position, PartDown.Up);
        }
    }
}
