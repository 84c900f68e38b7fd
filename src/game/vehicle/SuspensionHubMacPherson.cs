namespace Gorodok.Vehicle;

/// <summary>
/// The upright of a strut suspension: its lower joint rides the circle of the lower arm at the
/// wheel's height, and it leans towards the strut's top mount. The steering turns <see cref="hub"/>.
/// </summary>
public sealed class SuspensionHubMacPherson : Behaviour
{
    public wheels? WheelCollider;
    public Transform? hub;
    public Transform? Center;
    public Transform? PointUp;
    public Transform? ArmDownPointUp, ArmDownPointDown;
    public float ArmDownDefaultDistance, ArmDownDefaultDistanceSqr;
    public float HeightDifference;
    public float defaultAngle;
    public int side = 1;
    public bool RightOrLeft;

    private Vector3 InParent(Vector3 world) => Transform.Parent?.InverseTransformPoint(world) ?? world;

    protected override void Start()
    {
        if (Center is null || PointUp is null || ArmDownPointUp is null || ArmDownPointDown is null || hub is null) return;
        // Both heights in the car's frame: the lower joint hangs under this upright, the centre does not.
        HeightDifference = InParent(Center.Position).Y - InParent(ArmDownPointDown.Position).Y;
        ArmDownDefaultDistance = Vector3.Distance(ArmDownPointUp.Position, ArmDownPointDown.Position);
        ArmDownDefaultDistanceSqr = ArmDownDefaultDistance * ArmDownDefaultDistance;
        side = RightOrLeft ? -1 : 1;
        var u = InParent(PointUp.Position);
        var d = InParent(ArmDownPointDown.Position);
        defaultAngle = SuspensionMath.AtanDeg(u.X - d.X, u.Y - d.Y);
        var parked = SuspensionMath.Park(hub);
        var joint = ArmDownPointDown.Position;
        Transform.Position = joint;
        Transform.LocalRotation = Quat.Euler(0f, 0f, -defaultAngle);
        hub.Position = joint;
        SuspensionMath.Unpark(parked, hub);
    }

    protected override void Update()
    {
        if (WheelCollider is null || PointUp is null || ArmDownPointUp is null || ArmDownPointDown is null) return;
        float y = WheelCollider.WheelPosition.Y - HeightDifference;
        var q = ArmDownPointUp.InverseTransformPoint(Transform.Parent?.Position ?? Vector3.Zero);
        float x = -q.X - MathF.Sqrt(ArmDownDefaultDistanceSqr - (y + q.Y) * (y + q.Y)) * side;
        if (!float.IsNaN(x) && !float.IsNaN(y)) Transform.LocalPosition = new Vector3(x, y, Transform.LocalPosition.Z);
        var u = InParent(PointUp.Position);
        var d = InParent(ArmDownPointDown.Position);
        Transform.LocalRotation = Quat.Euler(0f, 0f, -SuspensionMath.AtanDeg(u.X - d.X, u.Y - d.Y));
        if (hub is not null) hub.LocalRotation = Quat.Euler(0f, WheelCollider.SteerAngle, 0f);
    }
}
