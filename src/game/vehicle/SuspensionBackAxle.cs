namespace Gorodok.Vehicle;

/// <summary>A rigid axle beam: its middle between the two wheel centres, tilted to the line joining them.</summary>
public sealed class SuspensionBackAxle : Behaviour
{
    public SuspensionBack? suspensionBack;
    public Transform? Center;
    public Vector3 FromLeftToRight;

    protected override void Start()
    {
        if (Center is not null) SuspensionMath.Repivot(Transform, Center.Position, Transform.Rotation);
    }

    protected override void Update()
    {
        if (suspensionBack?.WheelLeft is not { } left || suspensionBack.WheelRight is not { } right) return;
        var l = left.WheelPosition;
        var r = right.WheelPosition;
        // Both at one place (not placed yet) say nothing about the tilt.
        if (Vector3.DistanceSquared(l, r) < 1e-10f) return;
        Transform.LocalPosition = (l + r) * 0.5f;
        FromLeftToRight = l - r;
        Transform.LocalRotation = Quat.Euler(0f, 0f, SuspensionMath.AtanDeg(FromLeftToRight.Y, FromLeftToRight.X));
    }
}
