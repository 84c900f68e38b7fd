using Gorodok.Content.Cars;
using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Vehicle;

/// <summary>Each built-in car driven on flat asphalt under the physics engine.</summary>
public sealed class CarDriveTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public CarDriveTests()
    {
        BuiltInCars.Forget();
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // Wide enough for the bend test to turn on.
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
    }

    public void Dispose()
    {
        control.ClearRoster();
        control.ResetInputState();
        host.Dispose();
    }

    private static engine Place(int id)
    {
        var car = BuiltInCars.Spawn(id, new Vector3(0f, 0.05f, -900f), Quaternion.Identity);
        var body = BuiltInCars.BodyOf(car);
        control.carsList.Add(body);
        control.currentCarNumber = 0;
        return body.GetComponent<engine>()!;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void FullThrottleFromRestMovesForwardShiftsUpAndStaysUpright(int id)
    {
        var e = Place(id);
        host.RunFor(1f);
        var start = e.Transform.Position;
        control.V = 1f;
        int topGear = e.gear;
        for (int i = 0; i < 500; i++)
        {
            host.Step();
            topGear = Math.Max(topGear, e.gear);
        }
        var moved = e.Transform.Position - start;
        Assert.True(moved.Z > 50f, $"moved {moved}");
        Assert.True(MathF.Abs(moved.X) < 0.05f * moved.Z, $"drifted sideways {moved}");
        Assert.True(topGear >= 4, $"top gear reached {topGear}");
        Assert.True(Vector3.Dot(e.Transform.Up, Vector3.UnitY) > 0.95f, "tipped over");
        // The engine is heard at its own revs, pulling hard.
        var sound = e.audio1!.GetComponent<Gorodok.Content.Sounds.CarAudio>()!;
        Assert.True(sound.low!.IsPlaying || sound.high!.IsPlaying);
        Assert.InRange(sound.heardRpm, e.obor1 * 0.93f, e.obor1 * 1.07f);
        Assert.True(sound.heardRpm > 2000f, $"heard at {sound.heardRpm:0} rpm");
    }

    private static float Kmh(engine e) => e.SKRrealspeed!.Kmh;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void BrakesStraightAndTheHandbrakeSlides(int id)
    {
        var e = Place(id);
        host.RunFor(1f);
        control.V = 1f;
        for (int i = 0; i < 1000 && Kmh(e) < 60f; i++) host.Step();
        var from = e.Transform.Position;
        control.V = -1f;
        for (int i = 0; i < 500 && Kmh(e) > 0.5f; i++) host.Step();
        var stop = e.Transform.Position - from;
        Assert.InRange(stop.Z, 5f, 25f);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(0f, e.Transform.EulerAngles.Y)) < 3f, "turned while braking");

        control.V = 1f;
        for (int i = 0; i < 1000 && Kmh(e) < 60f; i++) host.Step();
        control.V = 0f;
        control.Spac = true;
        control.H = 0.5f;
        float slip = 0f;
        for (int i = 0; i < 75; i++)
        {
            host.Step();
            var v = e.SKRrigidbody!.Velocity with { Y = 0f };
            if (v.Length() < 2f) break;
            var f = e.Transform.Forward with { Y = 0f };
            slip = MathF.Max(slip, MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(f)), -1f, 1f)) * Quat.Rad2Deg);
        }
        Assert.True(slip > 20f, $"slip angle only {slip}");
        Assert.True(Vector3.Dot(e.Transform.Up, Vector3.UnitY) > 0.9f, "rolled over");
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(0, -1f)]
    [InlineData(1, 1f)]
    [InlineData(2, -1f)]
    public void SteeringTurnsTheCarTheWayItIsAsked(int mode, float h)
    {
        menuoptions.rulen = mode;
        var e = Place(0);
        host.RunFor(1f);
        control.V = 1f;
        for (int i = 0; i < 1000 && Kmh(e) < 40f; i++) host.Step();
        control.V = 0.3f;
        control.H = h;
        host.RunFor(2f);
        float turned = Mathf.DeltaAngle(0f, e.Transform.EulerAngles.Y);
        Assert.True(turned * h > 20f, $"turned {turned} degrees");
    }

    /// <summary>
    /// Full throttle through a hard bend: weight moves off the inner driven wheel, and a car whose
    /// tuning lets that wheel spin up past its grip's peak drags the engine to the cut-off and bogs down.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void FullThrottleInAHardBendKeepsSpeedWithoutARunawayWheel(int id)
    {
        var e = Place(id);
        var driven = e.GetComponentsInChildren<wheels>().Where(w => w.torqueRatio > 0f).ToArray();
        host.RunFor(1f);
        var rb = e.SKRrigidbody!;
        control.V = 1f;
        for (int i = 0; i < 2000 && Kmh(e) < 80f; i++) host.Step();
        Assert.True(Kmh(e) >= 80f, $"reached only {Kmh(e):0} km/h");

        control.H = 1f;
        float heading0 = e.Transform.EulerAngles.Y, turned = 0f, maxExcess = 0f, minKmh = float.MaxValue;
        for (int i = 0; i < 250; i++)
        {
            float before = e.Transform.EulerAngles.Y;
            host.Step();
            turned += Mathf.DeltaAngle(before, e.Transform.EulerAngles.Y);
            minKmh = MathF.Min(minKmh, Kmh(e));
            // How far each driven wheel's rim runs ahead of the ground under it, in speed units.
            foreach (var w in driven)
            {
                if (!w.wheelcol!.GetGroundHit(out var h)) continue;
                float ground = Vector3.Dot(rb.GetPointVelocity(h.Point), h.ForwardDir) * realspeed.UnitsPerMetrePerSecond;
                maxExcess = MathF.Max(maxExcess, w.WheelSpeed() - ground);
            }
        }

        Assert.True(turned > 60f, $"turned only {turned:0} deg from {heading0:0}");
        // A runaway wheel ran 120 to 190 units ahead (over 100 km/h) and held the engine above 5000 rpm.
        Assert.True(maxExcess < 60f, $"a driven wheel ran {maxExcess:0} units ahead of the ground");
        Assert.True(minKmh > 70f, $"slowed to {minKmh:0} km/h");
        Assert.True(e.obor < 5000f, $"engine at {e.obor:0} rpm");
        Assert.True(Vector3.Dot(e.Transform.Up, Vector3.UnitY) > 0.9f, "tipped over");
    }
}
