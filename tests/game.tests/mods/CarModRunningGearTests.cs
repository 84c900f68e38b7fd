/*
 * Checks how a car folder's parameter XML becomes a car: engine and gear values, wheels with their
 * suspension, and the title, colours and camera that the car list reads. Most tests hand XML text
 * to the fixture's Build, then compare the resulting components with exact values and the
 * collected error lines in order. The contract under test is that a faulty value costs a line and
 * falls back to a default, or skips its wheel, while the rest is still read. The final test also
 * lets the physics run on the built car.
 */
using Gorodok.Mods;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Mods;

/// <summary>The car mod builder's parameter file and running gear: defaults, gears, wheels and suspensions.</summary>
public sealed class CarModRunningGearTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so a fixture and
    /// its error list serve one case only.
    /// </summary>
    private readonly CarModFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void AnEmptyRootBuildsTheTemplateCarWithEveryDefaultAndOneLinePerMissingSection()
    {
        f.Build("<car/>");
        var e = f.Engine;
        Assert.Equal(200f, f.Body.GetComponent<Rigidbody>()!.Mass);
        Assert.Equal(100f, e.mot);
        Assert.Equal(1000f, e.targetIdleObor);
        // Index 0 holds the reverse ratio and index 1 is 0; the forward gears follow from index 2.
        // Without a <transmission> section the five default forward gears make seven entries.
        Assert.Equal([3f, 0f, 3.6f, 2.2f, 1.4f, 1.0f, 0.7f], e.gearRatio);
        Assert.Equal((1f, 4000f, 2000f), (e.mainPairValue, e.gearUpOborotValue, e.gearDownOborotValue));
        Assert.Equal((500f, 1000f, 35f), (e.brk, e.spbrk, e.str));
        Assert.Empty(f.Wheels);
        string[] sections =
        [
            "suspension", "body", "engine", "transmission", "brakes", "steering",
            "light_points", "light_materials", "dashboard_indicators", "light_colliders", "dashboard_arrows", "special_materials",
            "colliders", "glass_objects", "deformable_objects", "body_parts", "system_points", "system_objects",
        ];
        // The comparison covers order as well as content, so adding or moving a section in the
        // builder means changing this array too.
        Assert.Equal(sections.Select(s => "Not found <" + s + "> in parameters.xml"), f.Errors);
        // The model hangs under the body at 0.9 on the car layer.
        Assert.Equal(f.Body, f.Model.Parent);
        Assert.Equal(new Vector3(0.9f), f.Model.LocalScale);
        Assert.All(f.Model.GameObject.GetComponentsInChildren<Transform>(true), t => Assert.Equal("Car", t.GameObject.LayerName));
    }

    [Fact]
    public void TheCarListReadsTitleColoursAndCameraWithALineForEachMissingValue()
    {
        // The first colour has a good red, an unreadable green and no blue; the second colour and
        // the camera are absent. An absent colour costs one line, not one per component.
        File.WriteAllText(f.Folder + "/parameters.xml", """
            <car><title>Little one</title>
              <default_body_colors><default_body_color_1 color_r="0.5" color_g="x"/></default_body_colors>
            </car>
            """);
        File.Delete(f.Folder + "/preview.png");
        var info = ModeCarLoader.ReadListInfo(f.Folder);
        var path = f.Folder + "/parameters.xml";
        Assert.Equal(
        [
            "Not found or error in 'color_g' in <default_body_color_1> in <default_body_colors> in " + path,
            "Not found or error in 'color_b' in <default_body_color_1> in <default_body_colors> in " + path,
            "Not found or error in <default_body_color_2> in <default_body_colors> in " + path,
            "Not found <camera> in " + path,
            "Preview image not found: " + f.Folder + "/preview.png",
        ], f.Errors);
        Assert.Equal(("Little one", 4f, (string?)null), (info.title, info.cameraDistance, info.preview));
        // Only the red that could be read is kept; the other components fall back to 1, so an
        // absent colour comes out white.
        Assert.Equal(new Color(0.5f, 1f, 1f, 1f), info.color1);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), info.color2);

        var example = ModeCarLoader.ReadListInfo(CarModFixture.ExampleFolder);
        Assert.Equal(("Example car", 5f), (example.title, example.cameraDistance));
        Assert.Equal(new Color(0.8f, 0.1f, 0.1f, 1f), example.color1);
        Assert.Equal(5, f.Errors.Count);
    }

    private const string GearsLine = "Error with gears parameters (gears_count, gear_1, gear_2, etc) in <transmission> in parameters.xml";

    /// <summary>
    /// The forward gears stand or fall together: a gap (no gear_3), a negative count, a count that
    /// is not a whole number, a decimal comma or no count at all brings back all five defaults and
    /// one error line. A count of 0 is valid and leaves only reverse and the 0 after it. The
    /// reverse ratio of 2.5 and the other attributes survive in every row, since they are read
    /// apart from the forward gears.
    /// </summary>
    [Theory]
    [InlineData("gears_count=\"4\" gear_1=\"4\" gear_2=\"3\" gear_3=\"2\" gear_4=\"1\"", new[] { 2.5f, 0f, 4f, 3f, 2f, 1f }, false)]
    [InlineData("gears_count=\"4\" gear_1=\"4\" gear_2=\"3\" gear_4=\"1\"", new[] { 2.5f, 0f, 3.6f, 2.2f, 1.4f, 1.0f, 0.7f }, true)]
    [InlineData("gears_count=\"0\"", new[] { 2.5f, 0f }, false)]
    [InlineData("gears_count=\"-1\"", new[] { 2.5f, 0f, 3.6f, 2.2f, 1.4f, 1.0f, 0.7f }, true)]
    [InlineData("gears_count=\"2.0\" gear_1=\"4\" gear_2=\"3\"", new[] { 2.5f, 0f, 3.6f, 2.2f, 1.4f, 1.0f, 0.7f }, true)]
    [InlineData("gears_count=\"2\" gear_1=\"4\" gear_2=\"3,5\"", new[] { 2.5f, 0f, 3.6f, 2.2f, 1.4f, 1.0f, 0.7f }, true)]
    [InlineData("gear_1=\"4\"", new[] { 2.5f, 0f, 3.6f, 2.2f, 1.4f, 1.0f, 0.7f }, true)]
    public void GearsAreAllReadOrAllDefault(string gears, float[] ratios, bool line)
    {
        f.Build("<car><transmission gear_reverse=\"2.5\" " + gears + " gear_main_multiplier=\"1.2\" rpm_upshift=\"5000\" rpm_downshift=\"2500\"/></car>");
        Assert.Equal(ratios, f.Engine.gearRatio);
        Assert.Equal((1.2f, 5000f, 2500f), (f.Engine.mainPairValue, f.Engine.gearUpOborotValue, f.Engine.gearDownOborotValue));
        Assert.Equal(line ? 1 : 0, f.Errors.Count(l => l.Contains("<transmission>", StringComparison.Ordinal)));
        Assert.Equal(line, f.Errors.Contains(GearsLine));
    }

    [Fact]
    public void TheExampleBuildsFourWheelsFromOneMirroredWheelModelWithTheirValues()
    {
        f.Build(CarModFixture.ExampleWith("radius=\"0.32\"", "radius=\"0.35\""));
        Assert.Empty(f.Errors);
        Assert.Equal(4, f.Wheels.Count);
        var fl = f.Wheel("Suspension_FL");
        var wc = fl.wheelcol!;
        // Lengths from the file are multiplied by the model's 0.9 scale, so a radius of 0.35
        // becomes 0.315. Spring and damper are forces, not lengths, and arrive unscaled.
        Assert.Equal(0.315f, wc.Radius, 5);
        Assert.Equal(0.135f, wc.SuspensionDistance, 5);
        Assert.Equal((7000f, 300f, 0.3f), (wc.SuspensionSpring.Spring, wc.SuspensionSpring.Damper, wc.SuspensionSpring.TargetPosition));
        Assert.Equal((1f, 1f, 1f, 0f, 0.9f), (fl.steeringRatio, fl.torqueRatio, fl.brakeRatio, fl.handbrakeRatio, fl.frict));
        var rr = f.Wheel("Suspension_RR");
        Assert.Equal((0f, 0f, 0.7f, 1f), (rr.steeringRatio, rr.torqueRatio, rr.brakeRatio, rr.handbrakeRatio));

        // Each wheel spins its own copy of the one wheel model, hung on its wheel point; the right ones are mirrored.
        var copies = f.Wheels.Select(w => w.wheeltrans!).ToList();
        Assert.Equal(4, copies.Distinct().Count());
        foreach (var w in f.Wheels)
        {
            // The last two letters pair a suspension with its wheel point: Suspension_FL gives FL,
            // hence Wheel_point_FL. Names ending in R, FR and RR, must have a negative X scale.
            Assert.Equal("Wheel_point_" + w.Name[^2..], w.wheeltrans!.Parent!.Name);
            Assert.Equal(w.Name.EndsWith('R') ? -1f : 1f, MathF.Sign(w.wheeltrans.LocalScale.X));
            Assert.Equal(new Vector3(0.9f), Vector3.Abs(w.wheeltrans.LossyScale), new Vector3Comparer(1e-4f));
        }
        // The source wheel is looked up only after a step, once its removal has taken effect; the
        // copies must outlive it.
        f.Host.Step();
        Assert.Null(f.Model.Find("Wheel"));
        Assert.All(copies, c => Assert.False(c.GameObject.IsDestroyed));
    }

    [Fact]
    public void TheHubPivotsOnTheTurnPointWhileTheSuspensionStaysWhereTheModelHasIt()
    {
        f.Build(CarModFixture.ExampleParameters);
        // The built chain is body, wheel, WheelMesh hub, then the model's own suspension with the
        // turn point inside it. Moving the hub to the turn point must therefore be offset in the
        // suspension, or the visible part would shift with it.
        var w = f.Body.Find("Suspension_FL")!;
        var hub = w.Find("WheelMesh")!;
        var s = hub.Find("Suspension_FL")!;
        var turn = s.Find("Turn_point_FL")!;
        Assert.Equal(turn.Position, hub.Position, new Vector3Comparer(1e-5f));
        Assert.Equal(w.Position, s.Position, new Vector3Comparer(1e-5f));
        Assert.Equal(Quaternion.Identity, w.LocalRotation);
        // The model's suspension sits 0.78 to the left and 1.3 ahead, scaled by 0.9.
        Assert.Equal(new Vector3(-0.78f, 0f, 1.3f) * 0.9f, w.LocalPosition, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void ACapitalRightDoesNotMirrorAndABadSpringTakesItsDefaultWhileTheRestIsRead()
    {
        // The side is matched by exact case, so "Right" counts as not mirrored and gives no error.
        // Only the two front suspensions have a spring of 7000, which is why just those two report
        // a line.
        var text = CarModFixture.ExampleWith("wheel_model_name=\"Wheel\" side=\"right\"", "wheel_model_name=\"Wheel\" side=\"Right\"")
            .Replace("spring=\"7000\"", "spring=\"stiff\"", StringComparison.Ordinal);
        f.Build(text);
        Assert.Equal(
        [
            "Not found or error in 'spring' in <suspension> with name='Suspension_FL' in <suspensions> in parameters.xml",
            "Not found or error in 'spring' in <suspension> with name='Suspension_FR' in <suspensions> in parameters.xml",
        ], f.Errors);
        Assert.All(f.Wheels, w => Assert.True(w.wheeltrans!.LocalScale.X > 0f));
        var fr = f.Wheel("Suspension_FR").wheelcol!;
        Assert.Equal((6000f, 300f), (fr.SuspensionSpring.Spring, fr.SuspensionSpring.Damper));
        Assert.Equal(0.288f, fr.Radius, 5);
        Assert.Equal(0.9f, f.Wheel("Suspension_FR").frict);
    }

    [Fact]
    public void SuspensionFaultsSkipTheWheelOrItsPartWithOneLineEach()
    {
        // The first entry has no name and the second names nothing in the model, so neither makes
        // a wheel. The third finds its suspension but not its turn point or wheel model, so it
        // still makes a wheel, only without a visible one.
        f.Build("""
            <car>
              <suspensions>
                <suspension turn_point_name="Turn_point_FL"/>
                <suspension name="Suspension_XX"/>
                <suspension name="Suspension_FL" turn_point_name="Nope" wheel_point_name="Wheel_point_FL" wheel_model_name="NoWheel" side="left"
                            steering_ratio="1" torque_ratio="1" brake_ratio="1" handbrake_ratio="0" radius="0.3" suspension_distance="0.1" spring="5000" damper="100" friction_multiplier="1"/>
              </suspensions>
            </car>
            """);
        // This drops the lines for absent sections but keeps "Not found or error in ...", which
        // has no "<" straight after "Not found ".
        var errors = f.Errors.Where(l => !l.StartsWith("Not found <", StringComparison.Ordinal)).ToList();
        Assert.Equal(
        [
            "Not found or error in 'name' in <suspension> in <suspensions> in parameters.xml",
            "<suspension> - Not found object with name 'Suspension_XX' in 3D model",
            "<suspension> with name='Suspension_FL' - Not found object with name 'Nope' in 3D model",
            "<suspension> with name='Suspension_FL' - Not found object with name 'NoWheel' in 3D model",
        ], errors);
        var w = Assert.Single(f.Wheels);
        Assert.Null(w.wheeltrans);
        // No turn point: the hub stays at the wheel's own origin.
        Assert.Equal(Vector3.Zero, w.Transform.Find("WheelMesh")!.LocalPosition);
        // The model's wheel stays when no suspension took a copy of it.
        f.Host.Step();
        Assert.NotNull(f.Model.Find("Wheel"));
    }

    [Fact]
    public void TheExampleCarStandsOnItsFourWheelsAndDrives()
    {
        // The ground must exist before the run. The car starts 0.6 above it and gets two seconds
        // to settle before its wheels are checked.
        CarModFixture.Ground(0f);
        f.Build(CarModFixture.ExampleParameters, new Vector3(0f, 0.6f, 0f));
        f.Host.RunFor(2f);
        var body = f.Body;
        Assert.All(f.Wheels, w => Assert.True(w.wheelcol!.IsGrounded, w.Name + " is off the ground"));
        Assert.True(body.Up.Y > 0.98f);
        // The wheel models' centres sit a wheel radius above the ground.
        Assert.All(f.Wheels, w => Assert.InRange(w.wheeltrans!.Position.Y, 0.2f, 0.4f));

        control.carsList.Add(body);
        control.currentCarNumber = 0;
        var start = body.Position;
        control.V = 1f;
        f.Host.RunFor(4f);
        Assert.True(body.Position.Z - start.Z > 5f, "drove " + (body.Position.Z - start.Z) + " m");
        Assert.True(body.Up.Y > 0.95f);
    }
}

/// <summary>Vectors equal within a tolerance per component.</summary>
public sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal but may differ in bits, so no hash of their
    /// components could agree for all such pairs. A constant keeps equal values on equal hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
