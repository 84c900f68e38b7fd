namespace Gorodok.Vehicle;

/// <summary>A wishbone or link turning about its inner pivot to follow its outer joint, kept level (no roll).</summary>
public sealed class SuspensionArm : Behaviour
{
    public Transform? PointUp;
    public Transform? PointDown;

    protected override void Start()
    {
        if (PointUp is null || PointDown is null) return;
        SuspensionMath.Repivot(Transform, PointUp.Position, SuspensionMath.Looking(PointUp.Position, PointDown.Position, Transform.Up));
        ClearRoll();
    }

    protected override void Update()
    {
        if (PointDown is null) return;
        Transform.LookAt(PointDown.Position, Transform.Up);
        ClearRoll();
    }

    private void ClearRoll()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, 0f);
    }
}
