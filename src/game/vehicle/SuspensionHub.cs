namespace Gorodok.Vehicle;

/// <summary>
/// The upright of a double wishbone: its lower joint rides the circle of the lower arm about
/// the arm's inner pivot at the wheel's height, and it leans so that its upper joint keeps the
/// upper arm's length (law of cosines). The steering turns its child "hub2", which carries the wheel.
/// </summary>
public sealed class SuspensionHub : Behaviour
{
    public wheels? WheelCollider;
    public Transform? Center;
    public Transform? ArmUpPointUp, ArmUpPointDown, ArmDownPointUp, ArmDownPointDown;
    public bool RightOrLeft;
    public float ArmUpDefaultDistance, ArmUpDefaultDistanceSqr;
    public float ArmDownDefaultDistance, ArmDownDefaultDistanceSqr;
    public float lenghtFromArmUpPointDownToArmDownPointDown, lenghtFromArmUpPointDownToArmDownPointDownSqr;
    public float defaultAngle;
    public float HeightDifference;
    public int side = 1;
    public float lenghtFromArmUpPointUpToArmDownPointDown, lenghtFromArmUpPointUpToArmDownPointDownSqr;
    public float abc;
    [NonSerialized] public GameObject? hub;

    protected override void Start()
    {
        if (Center is null || ArmUpPointUp is null || ArmUpPointDown is null || ArmDownPointUp is null || ArmDownPointDown is null) return;
        // Both heights in the car's frame: the lower joint hangs under this upright, the centre does not.
        HeightDifference = InParent(Center.Position).Y - InParent(ArmDownPointDown.Position).Y;
        ArmUpDefaultDistance = Vector3.Distance(ArmUpPointUp.Position, ArmUpPointDown.Position);
        ArmUpDefaultDistanceSqr = ArmUpDefaultDistance * ArmUpDefaultDistance;
        ArmDownDefaultDistance = Vector3.Distance(ArmDownPointUp.Position, ArmDownPointDown.Position);
        ArmDownDefaultDistanceSqr = ArmDownDefaultDistance * ArmDownDefaultDistance;
        lenghtFromArmUpPointDownToArmDownPointDown = Vector3.Distance(ArmUpPointDown.Position, ArmDownPointDown.Position);
        lenghtFromArmUpPointDownToArmDownPointDownSqr = lenghtFromArmUpPointDownToArmDownPointDown * lenghtFromArmUpPointDownToArmDownPointDown;
        var u = InParent(ArmUpPointDown.Position);
        var d = InParent(ArmDownPointDown.Position);
        defaultAngle = SuspensionMath.AtanDeg(u.X - d.X, u.Y - d.Y);
        side = RightOrLeft ? -1 : 1;

        var parked = SuspensionMath.Park(Transform);
        Transform.Position = ArmDownPointDown.Position;
        Transform.LocalRotation = Quat.Euler(0f, 0f, -defaultAngle);
        hub = new GameObject("hub2", Transform);
        hub.Transform.LocalPosition = Vector3.Zero;
        hub.Transform.LocalRotation = Quaternion.Identity;
        SuspensionMath.Unpark(parked, hub.Transform);
    }

    private Vector3 InParent(Vector3 world) => Transform.Parent?.InverseTransformPoint(world) ?? world;

    protected override void Update()
    {
        if (WheelCollider is null || ArmUpPointUp is null || ArmDownPointUp is null || ArmDownPointDown is null) return;
        float y = WheelCollider.WheelPosition.Y - HeightDifference;
        var q = ArmDownPointUp.InverseTransformPoint(Transform.Parent?.Position ?? Vector3.Zero);
        float x = -q.X - MathF.Sqrt(ArmDownDefaultDistanceSqr - (y + q.Y) * (y + q.Y)) * side;
        // Out of the lower arm's reach the joint stays where it was.
        if (!float.IsNaN(x) && !float.IsNaN(y)) Transform.LocalPosition = new Vector3(x, y, Transform.LocalPosition.Z);

        lenghtFromArmUpPointUpToArmDownPointDown = Vector3.Distance(ArmUpPointUp.Position, ArmDownPointDown.Position);
        float c = lenghtFromArmUpPointUpToArmDownPointDown;
        lenghtFromArmUpPointUpToArmDownPointDownSqr = c * c;
        float upright = lenghtFromArmUpPointDownToArmDownPointDown;
        abc = MathF.Acos((c * c + lenghtFromArmUpPointDownToArmDownPointDownSqr - ArmUpDefaultDistanceSqr) / (2f * c * upright)) * Quat.Rad2Deg;
        var d = InParent(ArmDownPointDown.Position);
        var p = InParent(ArmUpPointUp.Position);
        float a = SuspensionMath.AtanDeg(d.X - p.X, d.Y - p.Y);
        if (float.IsNaN(abc)) return;
        Transform.LocalRotation = Quat.Euler(0f, 0f, abc * side - a);
        if (hub is not null) hub.Transform.LocalRotation = Quat.Euler(0f, WheelCollider.SteerAngle, 0f);
    }
}
