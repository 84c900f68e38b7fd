/*
 * Checks that the visible suspension parts follow the wheels while their arms and rods keep their
 * lengths. The first class places markers and wheels by hand, hands them to a behaviour and lets a
 * first host.Step() take the rest pose; it then moves a wheel or marker, steps again and compares
 * the result with that pose. The second class spawns each built-in car and drives it over bumps
 * through the static inputs in control, which it clears afterwards. A few theories call the
 * geometry functions directly, without a host step.
 */
using Gorodok.Content.Cars;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Vehicle;

/// <summary>The visible suspension parts following hand-set wheel positions on a bare body.</summary>
public sealed class SuspensionTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// The body is left at its default pose, so a wheel's body-local WheelPosition and a marker's
    /// world Position can be compared directly in these tests.
    /// </summary>
    private readonly Transform body = new GameObject("body").Transform;

    public void Dispose() => host.Dispose();

    private Transform Marker(string name, Vector3 at, Transform? parent = null)
    {
        var t = new GameObject(name, parent ?? body).Transform;
        t.Position = at;
        return t;
    }

    /// <summary>A wheel whose state the test writes (no physics wheel, so nothing overwrites it).</summary>
    private wheels Wheel(string name, Vector3 centre)
    {
        var w = new GameObject(name, body).AddComponent<wheels>();
        w.WheelPosition = centre;
        return w;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADoubleWishboneKeepsBothArmLengthsAndTheHubItsLastPlaceOutOfReach(bool right)
    {
        float s = right ? 1f : -1f;
        var wheel = Wheel("wheel", new Vector3(0.72f * s, 0.3f, 0f));
        var hubObject = new GameObject("upright", body);
        // The object starts at X 0.66 but its lower joint at 0.68. Because the two differ, the
        // check after the first step can tell whether the pivot has moved to the joint.
        hubObject.Transform.Position = new Vector3(0.66f * s, 0.3f, 0f);
        var upInner = Marker("upper inner", new Vector3(0.35f * s, 0.5f, 0f));
        var downInner = Marker("lower inner", new Vector3(0.3f * s, 0.15f, 0f));
        var upOuter = Marker("upper outer", new Vector3(0.64f * s, 0.47f, 0f), hubObject.Transform);
        var downOuter = Marker("lower outer", new Vector3(0.68f * s, 0.14f, 0f), hubObject.Transform);
        var centre = Marker("centre", new Vector3(0.72f * s, 0.3f, 0f));
        var hub = hubObject.AddComponent<SuspensionHub>();
        hub.WheelCollider = wheel;
        hub.Center = centre;
        hub.ArmUpPointUp = upInner;
        hub.ArmUpPointDown = upOuter;
        hub.ArmDownPointUp = downInner;
        hub.ArmDownPointDown = downOuter;
        hub.RightOrLeft = right;
        host.Step();
        // Started: re-pivoted to the lower joint, its children under "hub2".
        Assert.Equal("hub2", hub.hub!.Name);
        Assert.Same(hub.hub.Transform, upOuter.Parent);
        Assert.Equal(downOuter.Position.X, hubObject.Transform.Position.X, 4);

        // At rest the lower arm spans sqrt(0.38² + 0.01²) ≈ 0.380 and the upper one sqrt(0.29² +
        // 0.03²) ≈ 0.292. The behaviour's own values serve as the reference, so the loop checks
        // that the lengths stay constant.
        float lower = hub.ArmDownDefaultDistance, upper = hub.ArmUpDefaultDistance;
        foreach (float y in new[] { 0.3f, 0.4f, 0.2f, 0.36f })
        {
            // These heights stay within reach: with the joint 0.3 - 0.14 = 0.16 below the wheel
            // centre, it runs from 0.04 to 0.24, at most 0.11 from the inner pivot's 0.15.
            wheel.WheelPosition = wheel.WheelPosition with { Y = y };
            host.Step();
            Assert.Equal(lower, Vector3.Distance(downInner.Position, downOuter.Position), 3);
            Assert.Equal(upper, Vector3.Distance(upInner.Position, upOuter.Position), 3);
            // The lower joint sits HeightDifference below the wheel centre, outboard of its pivot.
            Assert.Equal(y - hub.HeightDifference, downOuter.Position.Y, 3);
            // An arm of fixed length has two possible ends at a given height. At y = 0.4 they lie
            // about 0.369 either side of the inner pivot's 0.3, at 0.669 and -0.069; the second
            // has the smaller magnitude and fails here.
            Assert.True(MathF.Abs(downOuter.Position.X) > MathF.Abs(downInner.Position.X));
        }

        // Steering turns hub2 only.
        wheel.SteerAngle = 20f;
        host.Step();
        Assert.Equal(20f, hub.hub.Transform.LocalEulerAngles.Y, 2);

        // Drooping past the lower arm's reach: the root goes negative and the hub stays put.
        var before = hubObject.Transform.LocalPosition;
        // The joint would have to go to -2.16, which is 2.31 below the inner pivot on an arm of
        // 0.38, so 0.38² - 2.31² is negative and has no real root.
        wheel.WheelPosition = wheel.WheelPosition with { Y = -2f };
        host.Step();
        Assert.Equal(before, hubObject.Transform.LocalPosition);
        Assert.True(float.IsFinite(hubObject.Transform.LocalRotation.X + hubObject.Transform.LocalRotation.Z));
    }

    [Fact]
    public void AStrutKeepsItsLowerArmLengthAndLeansToItsTopMount()
    {
        var wheel = Wheel("wheel", new Vector3(-0.72f, 0.3f, 0f));
        var strutObject = new GameObject("strut", body);
        strutObject.Transform.Position = new Vector3(-0.68f, 0.3f, 0f);
        var turning = new GameObject("turning", strutObject.Transform).Transform;
        var top = Marker("top mount", new Vector3(-0.55f, 0.75f, 0f));
        var downInner = Marker("lower inner", new Vector3(-0.3f, 0.15f, 0f));
        // The lower joint hangs under the turning part, which the strut re-pivots without moving what it carries.
        var downOuter = Marker("lower outer", new Vector3(-0.68f, 0.14f, 0f), turning);
        var strut = strutObject.AddComponent<SuspensionHubMacPherson>();
        strut.WheelCollider = wheel;
        strut.hub = turning;
        strut.Center = Marker("centre", new Vector3(-0.72f, 0.3f, 0f));
        strut.PointUp = top;
        strut.ArmDownPointUp = downInner;
        strut.ArmDownPointDown = downOuter;
        host.Step();
        float lower = strut.ArmDownDefaultDistance;
        foreach (float y in new[] { 0.42f, 0.22f })
        {
            wheel.WheelPosition = wheel.WheelPosition with { Y = y };
            host.Step();
            Assert.Equal(lower, Vector3.Distance(downInner.Position, downOuter.Position), 3);
            // Its up axis points from the lower joint at the top mount.
            var towards = Vector3.Normalize(top.Position - strutObject.Transform.Position);
            // The strut's own position serves as the lower joint because of the re-pivoting. A dot
            // product of 1 between unit vectors means they are parallel; three decimals allow just
            // under 2°.
            Assert.Equal(1f, Vector3.Dot(strutObject.Transform.Up, towards), 3);
        }
    }

    [Fact]
    public void ARigidAxleFollowsItsWheelsAndIgnoresEqualPositions()
    {
        var left = Wheel("left", new Vector3(-0.7f, 0.3f, -1.2f));
        var right = Wheel("right", new Vector3(0.7f, 0.3f, -1.2f));
        var back = body.GameObject.AddComponent<SuspensionBack>();
        back.WheelLeft = left;
        back.WheelRight = right;
        var axle = new GameObject("axle", body).AddComponent<SuspensionBackAxle>();
        axle.suspensionBack = back;
        axle.Center = Marker("axle centre", new Vector3(0f, 0.3f, -1.2f));
        host.Step();

        left.WheelPosition = new Vector3(-0.7f, 0.44f, -1.2f);
        host.Step();
        Assert.Equal(new Vector3(0f, 0.37f, -1.2f), axle.Transform.LocalPosition);
        // Left minus right is 0.14 of height over -1.4 of width, so the roll is about -5.7°. A
        // negative turn about Z lifts the -X side, where the raised wheel is.
        float roll = MathF.Atan(0.14f / -1.4f) * Quat.Rad2Deg;
        Assert.True(Quaternion.Dot(Quat.Euler(0f, 0f, roll), axle.Transform.LocalRotation) > 0.99999f);

        var placed = (axle.Transform.LocalPosition, axle.Transform.LocalRotation);
        // With both wheels at one point the slope would be 0 / 0, so the axle has to keep its last
        // pose. The comparison after the step has no tolerance.
        left.WheelPosition = right.WheelPosition = Vector3.Zero;
        host.Step();
        Assert.Equal(placed, (axle.Transform.LocalPosition, axle.Transform.LocalRotation));
    }

    /// <summary>
    /// The coefficient is the share of the way from left to right, (x + 0.7) / 1.4. For x = 0 it is
    /// 0.5; x = -1.2 would give about -0.36 and x = 1.5 about 1.57, which are clamped to 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(-0.7f, 0f)]
    [InlineData(0.7f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(-1.2f, 0f)]
    [InlineData(1.5f, 1f)]
    public void TorsionBeamCoefficientsRunFromTheLeftWheelToTheRightAndAreClampedBeyond(float x, float coefficient) =>
        Assert.Equal(coefficient, SuspensionTorsionBeam.Coefficient(x, -0.7f, 0.7f), 5);

    [Fact]
    public void ATorsionBeamTwistsItsMeshBetweenTheArmsAndKeepsTheDepthOutOfReach()
    {
        var beamObject = new GameObject("beam", body);
        var left = Wheel("left", new Vector3(-0.7f, 0.3f, -1.6f));
        var right = Wheel("right", new Vector3(0.7f, 0.3f, -1.6f));
        var centre = Marker("pivot", new Vector3(0f, 0.3f, -1.2f), beamObject.Transform);
        var cross = new GameObject("cross member", beamObject.Transform);
        cross.Transform.Position = new Vector3(0f, 0.3f, -1.4f);
        // The box is 1.4 wide, so its ends lie at ±0.7 in line with the wheels, and the 0.69
        // limits used below pick out those end vertices.
        cross.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(1.4f, 0.06f, 0.06f)).ToMesh("cross");
        var arm = Marker("left arm", new Vector3(-0.7f, 0.3f, -1.4f), beamObject.Transform);
        var beam = beamObject.AddComponent<SuspensionTorsionBeam>();
        beam.center = centre;
        beam.centerWheelLeft = Marker("left centre", left.WheelPosition, beamObject.Transform);
        beam.centerWheelRight = Marker("right centre", right.WheelPosition, beamObject.Transform);
        beam.WheelLeft = left;
        beam.WheelRight = right;
        beam.deformableObjects = [cross];
        beam.movableTransforms = [arm];
        host.Step();
        var mesh = cross.GetComponent<MeshFilter>()!.SharedMesh!;
        // Taken after the first step and before a wheel moves. The comparison below relies on this
        // array not changing when the mesh is deformed.
        var rest = mesh.Vertices;

        // The left wheel rises 0.2 on its 0.4 m arm: the left arm turns 30° up, the right stays.
        left.WheelPosition = left.WheelPosition with { Y = 0.5f };
        host.Step();
        // The arm runs from the pivot at z = -1.2 to the wheel at -1.6, so the angle is asin(0.2 /
        // 0.4) = 30°, kept in radians and negative for a rising wheel.
        Assert.Equal(-MathF.PI / 6f, beam.angleLeft, 3);
        Assert.Equal(0f, beam.angleRight, 4);
        // The turn is read from the arm's parent, not from the arm. It shows as +30° because a
        // positive turn about X lifts what lies behind the pivot.
        Assert.Equal(30f, arm.Parent!.LocalEulerAngles.X, 1);
        var now = mesh.Vertices;
        for (int k = 0; k < rest.Length; k++)
        {
            if (rest[k].X > 0.69f) Assert.True(Vector3.Distance(rest[k], now[k]) < 1e-5f); // at the right wheel: untouched
            // The beam lies 0.2 behind the pivot, so 30° lifts its left end by roughly 0.2 · sin
            // 30° = 0.1. The limit of 0.05 leaves room for the corners, which turn as well.
            if (rest[k].X < -0.69f) Assert.True(now[k].Y > rest[k].Y + 0.05f); // at the left: lifted with its arm
        }

        // Farther above the pivot than the arm is long: the arm keeps its last depth.
        float depth = beam.wheelPositionZ;
        // The rise is now 1.2 on an arm of 0.4, so 0.4² - 1.2² is negative and gives no real
        // depth.
        left.WheelPosition = left.WheelPosition with { Y = 1.5f };
        host.Step();
        Assert.Equal(depth, beam.wheelPositionZ);
        Assert.True(float.IsFinite(beam.angleLeft));
    }

    [Fact]
    public void ATrackRodKeepsItsLengthAndAShaftSpinsWithItsWheels()
    {
        var rackEnd = Marker("rack end", new Vector3(-0.3f, 0.3f, 1.1f));
        var hubEnd = Marker("hub end", new Vector3(-0.62f, 0.3f, 1.0f));
        var rod = new GameObject("track rod", body).AddComponent<SuspensionSteeringLever>();
        rod.PointUp = rackEnd;
        rod.PointDown = hubEnd;
        var w = Wheel("driven", Vector3.Zero);
        // The shaft's angle builds up from step to step, so the 40° expected at the end are the
        // sum of the two steps run at this speed.
        w.whSpeed = 10f;
        var shaft = new GameObject("shaft", body).AddComponent<SuspensionCardan>();
        shaft.PointFrom = Marker("gearbox", new Vector3(0f, 0.3f, 1f));
        shaft.PointTo = hubEnd;
        shaft.listWheels = [w];
        var idle = new GameObject("idle shaft", body).AddComponent<SuspensionCardan>();
        idle.PointFrom = shaft.PointFrom;
        idle.PointTo = hubEnd;
        host.Step();
        // The behaviour keeps the square of its rest length, so the root is needed before it can
        // be compared with a distance.
        float length = MathF.Sqrt(rod.DefaultDistantionSqr);

        hubEnd.Position = new Vector3(-0.62f, 0.38f, 1.05f);
        host.Step();
        // The hub end has moved up and forward, so a marker has to give way to bring the distance
        // back to sqrt(0.32² + 0.1²) ≈ 0.335. The next check rules out a change in the rack end's
        // height.
        Assert.Equal(length, Vector3.Distance(rackEnd.Position, hubEnd.Position), 4);
        Assert.Equal(0.3f, rackEnd.Position.Y, 4);
        Assert.Equal(1f, Vector3.Dot(rod.Transform.Forward, Vector3.Normalize(rackEnd.Position - hubEnd.Position)), 4);

        // 10 speed units for 0.02 s: 20° a frame about its own length, pointing at the hub.
        Assert.Equal(40f, shaft.angle, 2);
        Assert.Equal(1f, Vector3.Dot(shaft.Transform.Forward, Vector3.Normalize(hubEnd.Position - shaft.Transform.Position)), 4);
        Assert.Equal(0f, idle.angle);
    }

    [Fact]
    public void ASpringStretchesBetweenItsSeatsAndAnArmStaysLevel()
    {
        var top = Marker("top", new Vector3(-0.5f, 0.8f, 1f));
        var seat = Marker("seat", new Vector3(-0.55f, 0.4f, 1f));
        var spring = new GameObject("spring", body).AddComponent<SuspensionSpring>();
        spring.PointUp = top;
        spring.PointDown = seat;
        var inner = Marker("inner", new Vector3(-0.3f, 0.2f, 1f));
        var outer = Marker("outer", new Vector3(-0.7f, 0.2f, 1.1f));
        var arm = new GameObject("arm", body).AddComponent<SuspensionArm>();
        arm.PointUp = inner;
        arm.PointDown = outer;
        host.Step();
        seat.Position = new Vector3(-0.55f, 0.5f, 1f);
        outer.Position = new Vector3(-0.7f, 0.35f, 1.1f);
        host.Step();
        // The scale is the present length over the rest length, about 0.304 / 0.403 ≈ 0.754. It is
        // applied along Z, the axis the spring stretches on.
        Assert.Equal(MathF.Sqrt(0.05f * 0.05f + 0.3f * 0.3f) / MathF.Sqrt(0.05f * 0.05f + 0.4f * 0.4f), spring.Transform.LocalScale.Z, 3);
        Assert.Equal(top.Position, spring.Transform.Position);
        Assert.Equal(inner.Position, arm.Transform.Position);
        Assert.Equal(0f, arm.Transform.LocalEulerAngles.Z, 3);
        Assert.True(Vector3.Dot(arm.Transform.Forward, Vector3.Normalize(outer.Position - inner.Position)) > 0.999f);
    }

    [Fact]
    public void ADamperSlidesItsHalvesIntoEachOtherAndAFreeArmPointsAtItsLowerJoint()
    {
        var top = Marker("damper top", new Vector3(0.5f, 0.7f, 0f));
        // The damper's lower mount and the arm's outer joint both hang on this object, so moving
        // it once carries the two together.
        var wheelHub = new GameObject("hub", body).Transform;
        var bottom = Marker("damper bottom", new Vector3(0.6f, 0.25f, 0f), wheelHub);
        var upper = new GameObject("damper upper", body).Transform;
        var lower = new GameObject("damper lower", body).Transform;
        var damper = new GameObject("damper", body).AddComponent<SuspensionDamper>();
        (damper.PointUp, damper.PointDown, damper.PartUp, damper.PartDown) = (top, bottom, upper, lower);
        var armInner = Marker("arm inner", new Vector3(0.2f, 0.2f, 0.1f));
        var armOuter = Marker("arm outer", new Vector3(0.65f, 0.2f, 0.1f), wheelHub);
        var arm = new GameObject("arm", body).AddComponent<SuspensionArmFree>();
        (arm.PointUp, arm.PointDown) = (armInner, armOuter);
        host.Step();
        // The wheel rises 12 cm and moves in a little, as a hub on its arms would.
        wheelHub.Position += new Vector3(-0.02f, 0.12f, 0f);
        host.Step();
        // Each half sits on its own mount and faces the other one, so the halves overlap more as
        // the mounts close in, here from about 0.461 apart to 0.340.
        foreach (var (part, at, to) in new[] { (upper, top, bottom), (lower, bottom, top) })
        {
            Assert.True(Vector3.Distance(at.Position, part.Position) < 1e-4f, $"{part.Name} at {part.Position}");
            var along = Vector3.Normalize(to.Position - at.Position);
            Assert.True(Vector3.Dot(part.Forward, along) > 0.9999f, $"{part.Name} points along {part.Forward}, not {along}");
        }
        Assert.True(Vector3.Distance(armInner.Position, arm.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Dot(arm.Transform.Forward, Vector3.Normalize(armOuter.Position - armInner.Position)) > 0.9999f);
    }

    [Fact]
    public void ASteeringRackStretchesBetweenItsEndsAndASlidingRackFollowsTheSteering()
    {
        var left = Marker("rack left", new Vector3(-0.3f, 0.3f, 0.5f));
        var right = Marker("rack right", new Vector3(0.3f, 0.3f, 0.5f));
        var rack = new GameObject("rack", body).AddComponent<SuspensionSteeringRack>();
        (rack.PointLeft, rack.PointRight) = (left, right);
        var engineObject = new GameObject("engine", body);
        // Switched off before the engine is added, so the engine does not run during the steps and
        // strangl keeps the value the test writes.
        engineObject.SetActive(false);
        var e = engineObject.AddComponent<engine>();
        var slider = new GameObject("slider", body);
        // The start at X 0.05 shows that the steering offset is added to the starting place and
        // does not replace it: 0.05 + 30 · 0.1 = 3.05.
        slider.Transform.LocalPosition = new Vector3(0.05f, 0.3f, 0.5f);
        var rack2 = slider.AddComponent<SuspensionSteeringRack2>();
        rack2.engineBase = e;
        host.Step();
        Assert.Equal(0.6f, rack.DefaultDistantion, 4);

        // Steering 30 degrees: one end in, the other out; the sliding rack moves 0.1 per degree.
        right.Position += new Vector3(0.06f, 0f, 0.02f);
        left.Position += new Vector3(0.06f, 0f, -0.02f);
        e.strangl = 30f;
        host.Step();
        Assert.True(Vector3.Distance(left.Position, rack.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Dot(rack.Transform.Forward, Vector3.Normalize(right.Position - left.Position)) > 0.9999f);
        Assert.Equal(Vector3.Distance(left.Position, right.Position) / 0.6f, rack.Transform.LocalScale.Z, 4);
        Assert.Equal(new Vector3(0.05f + 3f, 0.3f, 0.5f), slider.Transform.LocalPosition);
    }

    [Fact]
    public void ASimpleHubRidesWithItsWheelAndTurnsWithTheSteering()
    {
        var wheel = Wheel("wheel", new Vector3(0.7f, 0.3f, 1.2f));
        wheel.Transform.LocalPosition = new Vector3(0.7f, 0.35f, 1.2f);
        var disk = new GameObject("disk", body);
        disk.Transform.LocalPosition = new Vector3(0.68f, -0.05f, 1.2f);
        disk.Transform.LocalEulerAngles = new Vector3(0f, 10f, 0f);
        var hub = disk.AddComponent<SuspensionSimpleHub>();
        hub.WheelCollider = wheel;
        host.Step();
        wheel.WheelPosition = wheel.WheelPosition with { Y = 0.42f };
        wheel.SteerAngle = 20f;
        host.Step();
        // Its height is the wheel's below the wheel object; across and along it stays where it was.
        Assert.Equal(new Vector3(0.68f, 0.42f - 0.35f, 1.2f).X, disk.Transform.LocalPosition.X, 4);
        // The height follows the wheel, 0.42 - 0.35 = 0.07, while X keeps the disk's own 0.68 and
        // does not take the wheel's 0.7.
        Assert.Equal(0.07f, disk.Transform.LocalPosition.Y, 4);
        Assert.Equal(1.2f, disk.Transform.LocalPosition.Z, 4);
        // The steering angle is added to the disk's own starting angle: 10 + 20 = 30.
        Assert.Equal(30f, disk.Transform.LocalEulerAngles.Y, 2);
    }

    /// <summary>
    /// Angles run from the +X axis towards +Y over a full turn, so (1, -1) gives 1.75π where Atan2
    /// would give -0.25π. The rows with x = 0 cover the axis on which y / x cannot be formed.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.25f)]
    [InlineData(1f, -1f, 1.75f)]
    [InlineData(-1f, 1f, 0.75f)]
    [InlineData(-1f, -1f, 1.25f)]
    [InlineData(0f, 2f, 0.5f)]
    [InlineData(0f, -2f, 1.5f)]
    public void PolarAnglesLieInZeroToTwoPi(float x, float y, float turns) =>
        Assert.Equal(turns * MathF.PI, SuspensionMath.PolarAngleFromRectangularCoordinates(x, y), 4);

    /// <summary>
    /// The origin has no direction, and the result is NaN with no exception. A caller that may pass
    /// a zero vector has to check for it before using the angle.
    /// </summary>
    [Fact]
    public void ThePolarAngleOfTheOriginIsNotANumber() =>
        Assert.True(float.IsNaN(SuspensionMath.PolarAngleFromRectangularCoordinates(0f, 0f)));
}

/// <summary>Each built-in car's visible running gear over a row of bumps, driven by its real wheels.</summary>
public sealed class CarSuspensionTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The gear option is static, so it is set here and not relied on; a value left by another test
    /// would otherwise carry over into the drive.
    /// </summary>
    public CarSuspensionTests()
    {
        BuiltInCars.Forget();
        Gorodok.Menus.menuoptions.gear = 0;
    }

    public void Dispose()
    {
        control.ResetInputState();
        control.ClearRoster();
        host.Dispose();
    }

    /// <summary>
    /// The collider has the same size as the mesh, so the wheels roll on what is drawn. The
    /// material's name identifies the surface under a wheel.
    /// </summary>
    private static void Box(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("ground");
        go.Transform.Position = centre;
        go.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().Box(Vector3.Zero, size).ToMesh("ground");
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Legacy Shaders/Diffuse")) { Name = "asphalt" };
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// Lists by car id the behaviours that must be present. The strings are compared with class
    /// names, so renaming a class means changing its string here. Further behaviours on a car do
    /// not fail the test.
    /// </summary>
    public static TheoryData<int, string[]> Layouts() => new()
    {
        { 0, ["SuspensionHubMacPherson", "SuspensionTorsionBeam", "SuspensionSteeringRack2", "SuspensionCardan", "SuspensionSpring", "SuspensionDamper", "SuspensionArm", "SuspensionArmFree"] },
        { 1, ["SuspensionHub", "SuspensionSteeringLever", "SuspensionSteeringRack", "SuspensionSimpleHub", "SuspensionCardan", "SuspensionArm", "SuspensionArmFree"] },
        { 2, ["SuspensionSimpleHub", "SuspensionBackAxle", "SuspensionSteeringRack2", "SuspensionCardan", "SuspensionArmFree", "SuspensionSpring"] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void OverBumpsTheWheelsCarryTheirSuspensionWithThem(int id, string[] behaviours)
    {
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 200f));
        // The bumps alternate left and right, 3.5 m apart from z = -70 to -31.5. Each top is at
        // 0.03 + 0.08 = 0.11, over a floor whose top is at 0. The car starts at z = -80, with 10 m
        // before the first one.
        for (int i = 0; i < 12; i++) Box(new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0.03f, -70f + i * 3.5f), new Vector3(1.2f, 0.16f, 0.7f));
        var body = BuiltInCars.BodyOf(BuiltInCars.Spawn(id, new Vector3(0f, 0.05f, -80f), Quaternion.Identity));
        // The inputs in control act on the car picked from this list, so the body has to be in it
        // before the drive starts.
        control.carsList.Add(body);
        control.currentCarNumber = 0;
        var names = body.GetComponentsInChildren<Behaviour>(true).Select(b => b.GetType().Name).ToHashSet();
        Assert.All(behaviours, b => Assert.Contains(b, names));

        var front = body.Find("wheelFL")!.GetComponent<wheels>()!;
        var model = front.wheeltrans!;
        var parts = body.GetComponentsInChildren<Behaviour>(true).Where(b => b.GetType().Name.StartsWith("Suspension", StringComparison.Ordinal)).Select(b => b.Transform).ToList();
        // Lets the car drop from 0.05 and settle before the throttle opens, so the landing is not
        // counted in low and high.
        host.RunFor(1f);
        float low = float.MaxValue, high = float.MinValue;
        for (int f = 0; f < 250; f++)
        {
            control.V = f < 60 ? 1f : 0.2f;
            host.Step();
            // The wheel model stays on its physics wheel's centre, whatever carries it.
            var centre = body.TransformPoint(front.WheelPosition);
            Assert.True(Vector3.Distance(centre, model.Position) < 0.06f, $"frame {f}: the wheel model is {Vector3.Distance(centre, model.Position):0.000} m off its wheel");
            // Measured in the body's own frame, so heaving or pitching of the whole car does not
            // count as wheel travel.
            float y = body.InverseTransformPoint(model.Position).Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }
        // Without this the test would also pass for a car that stood still and never reached a
        // bump.
        Assert.True(high - low > 0.03f, $"the wheel moved only {high - low:0.000} m over the bumps, the car reached z {body.Position.Z:0.0}");
        Assert.All(parts, t => Assert.True(float.IsFinite(t.Position.X + t.Position.Y + t.Position.Z + t.Rotation.W + t.LocalScale.Z), t.Name));
    }
}
