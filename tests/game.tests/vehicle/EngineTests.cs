/*
 * Exercises the gearbox, torque, brake, fuel and steering rules of engine by calling its Work
 * methods directly, so a test can fix speed and rpm by hand and no physics changes them in
 * between. The constructor builds a body with engine and realspeed, an automatic gearbox and an
 * engine running at idle. Gears are indexes into gearRatio: 0 is reverse, 1 neutral, and 2 upwards
 * are forward. A step stands for 0.02 s, so 50 steps make one second.
 */
using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Vehicle;

/// <summary>The drivetrain's logic, driven step by step without physics wheels.</summary>
public sealed class EngineTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly engine e;
    private readonly realspeed speed;

    public EngineTests()
    {
        var body = new GameObject("body");
        speed = body.AddComponent<realspeed>();
        e = body.AddComponent<engine>();
        e.gearRatio = [3f, 0f, 3f, 2f, 1.5f, 1f];
        e.SKRrealspeed = speed;
        e.autogear = true;
        e.engwork = true;
        // Both rpm values start at idle, so the tests begin from a steady engine and their
        // expected figures can be counted from there.
        e.obor = e.obor1 = e.targetIdleObor;
    }

    public void Dispose() => host.Dispose();

    /// <summary>The drivetrain part of one physics step, in the engine's order.</summary>
    private void Step()
    {
        e.WorkGearbox();
        e.WorkEngine();
        e.WorkSteering();
        e.WorkBrake();
    }

    [Fact]
    public void NeutralWithHandbrakeAndBackPedalRevsUpAt1500PerSecondTo5500()
    {
        e.Sp = true;
        e.Ver = -1f;
        // One second at 1500 per second lifts 1000 to 2500. Four more seconds would give 8500, so
        // the second check proves the stop at 5500. The gear must stay at 1 even though the back
        // pedal would normally ask for reverse.
        for (int i = 0; i < 50; i++) Step();
        Assert.Equal(1, e.gear);
        Assert.Equal(2500f, e.obor, 1);
        for (int i = 0; i < 200; i++) Step();
        Assert.Equal(1, e.gear);
        Assert.Equal(5500f, e.obor, 1);
    }

    [Fact]
    public void RollingForwardInNeutralWithBackPedalGoesToReverseAndBackAndBrakes()
    {
        // The speed is held in three places, and the methods under test do not all read the same
        // one, so the tests set them together.
        e.srspd = 5f;
        e.realsp = 5;
        speed.Speed = 5f;
        e.Ver = -1f;
        Step();
        Assert.Equal(1, e.gear);
        Assert.False(e.perekl);
        Assert.Equal(1, e.Brakeonoff);
        // Half of brk is the brake's starting value; it grows only on later steps.
        Assert.Equal(e.brk * 0.5f, e.brktorq);
        Assert.Equal(0f, e.mottorq);
    }

    [Fact]
    public void AGearboxWithoutForwardGearsStaysInNeutralOnTheForwardPedal()
    {
        // With two ratios, index 2 does not exist. Repeating the step shows that the gear never
        // runs past the end of the array.
        e.gearRatio = [3f, 0f];
        e.Ver = 1f;
        for (int i = 0; i < 20; i++) Step();
        Assert.Equal(1, e.gear);
        Assert.Equal(0f, e.mottorq);
    }

    [Fact]
    public void FirstGearAtStandstillWithoutPedalFallsToNeutralAndHolds()
    {
        e.gear = e.lastgear = 2;
        Step();
        Assert.Equal(1, e.gear);
        Assert.Equal(1, e.Brakeonoff);
        Assert.True(e.stopsign);
        Assert.True(e.brktorq > 0f);
    }

    [Fact]
    public void LeavingNeutralDrivesAtOnceButAnUpshiftCutsTorqueForHalfASecond()
    {
        e.Ver = 1f;
        e.srspd = 1f;
        e.realsp = 1;
        speed.Speed = 1f;
        Step();
        Assert.Equal(2, e.gear);
        Assert.False(e.perekl);
        Assert.True(e.mottorq > 0f);

        // Fast enough for second gear but not third, with the engine above the upshift speed.
        e.srspd = 35f;
        e.realsp = 35;
        speed.Speed = 35f;
        e.obor1 = 5000f;
        // Counts the steps without torque. Half a second is 25 steps, and the range allows 24 to
        // 26 for rounding in the timer. Forty steps last 0.8 s, long enough for the torque to
        // return.
        int cut = 0;
        for (int i = 0; i < 40; i++)
        {
            Step();
            Assert.Equal(3, e.gear);
            if (e.mottorq == 0f) cut++;
        }
        Assert.InRange(cut * 0.02f, 0.48f, 0.52f);
        Assert.True(e.mottorq > 0f);
    }

    /// <summary>
    /// In these rows the moment is four times the multiplier, for example 0.65 gives 2.6. The curve
    /// is flat at 4000 and 4250, and negative at 6000, where the engine holds the car back.
    /// </summary>
    [Theory]
    [InlineData(4000f, 1f, 4f)]
    [InlineData(4250f, 1f, 4f)]
    [InlineData(6000f, -0.5f, -2f)]
    [InlineData(2000f, 0.65f, 2.6f)]
    public void TorqueCurveWithRatioProductOfThree(float rpm, float multiplier, float moment)
    {
        e.gear = 2;
        Assert.Equal(moment, e.GetMomentFromRPM(rpm), 4);
        Assert.Equal(multiplier, e.ratioTorqueMultiplier, 4);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(10000f)]
    [InlineData(12000f)]
    public void OutsideTheCurveGivesNoTorqueAndKeepsTheLastSegment(float rpm)
    {
        e.gear = 2;
        // This call leaves known values behind: 4250 lies halfway along its segment, hence
        // ratioRPM 0.5, with multiplier 1. A call outside the curve must return 0 without
        // overwriting them. The end point 10000 already counts as outside.
        e.GetMomentFromRPM(4250f);
        Assert.Equal(0f, e.GetMomentFromRPM(rpm));
        Assert.Equal(0.5f, e.ratioRPM, 4);
        Assert.Equal(1f, e.ratioTorqueMultiplier, 4);
    }

    [Fact]
    public void FullPedalAt4000RpmGives200()
    {
        e.gear = e.lastgear = 2;
        e.Ver = 1f;
        e.obor1 = 4000f;
        // About 29.63, chosen so that speed times the ratio 3 times 45 gives 4000 rpm, matching
        // obor1.
        e.srspd = 4000f / (3f * 45f);
        e.WorkEngine();
        // obor1 moved a little towards obor in the step; the curve is flat there.
        Assert.Equal(200f, e.mottorq, 1);
    }

    [Fact]
    public void ServiceBrakeStartsAtHalfThenGrows50PerSecondToTheMaximum()
    {
        e.gear = e.lastgear = 2;
        e.realsp = 20;
        speed.Speed = 20f;
        e.Ver = -1f;
        var seen = new List<float>();
        // Growth of 50 per second is 1 per step: 20, 21, and 30 at index 10. The maximum of 40 is
        // reached at index 20, so the last reading also proves that it is held.
        for (int i = 0; i < 30; i++)
        {
            e.WorkBrake();
            seen.Add(e.brktorq);
        }
        Assert.Equal(20f, seen[0]);
        Assert.Equal(21f, seen[1], 3);
        Assert.Equal(30f, seen[10], 3);
        Assert.Equal(40f, seen[29]);
        Assert.Equal(0f, e.mottorq);
    }

    /// <summary>
    /// Use is proportional to rpm, 0.017 litres a second per 1000, so 8000 gives 0.136. One litre
    /// is enough that the tank cannot run dry during the 50 steps.
    /// </summary>
    [Theory]
    [InlineData(1000f, 0.017f)]
    [InlineData(8000f, 0.136f)]
    public void FuelPerSecond(float rpm, float litres)
    {
        e.obor1 = rpm;
        e.kolvobnz = 1f;
        float before = e.kolvobnz;
        for (int i = 0; i < 50; i++) e.WorkBenzine();
        Assert.Equal(litres, before - e.kolvobnz, 4);
    }

    [Fact]
    public void AnEmptyTankStopsTheEngineAndItWillNotStart()
    {
        e.kolvobnz = 0.0001f;
        e.obor1 = 8000f;
        // At 8000 rpm a step needs about 0.0027 litres, more than is left, so the level must stop
        // at exactly 0 and not go negative.
        e.WorkBenzine();
        Assert.Equal(0f, e.kolvobnz);
        Assert.False(e.engwork);
        e.EngStart();
        Assert.False(e.engwork);
    }

    /// <summary>
    /// The factor falls as 1 minus speed over 70, giving 0.5 at 35 and 0.33 at 46.9, and stays at
    /// 0.33 above that. The sign of the speed does not matter.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(35f, 0.5f)]
    [InlineData(-35f, 0.5f)]
    [InlineData(46.9f, 0.33f)]
    [InlineData(120f, 0.33f)]
    public void ArcadeAngleLimitShrinksWithSpeed(float carSpeed, float factor)
    {
        speed.Speed = carSpeed;
        e.Hor = 1f;
        e.WorkSteering();
        Assert.Equal(e.str * factor, e.maxstr, 2);
        for (int i = 0; i < 100; i++) e.WorkSteering();
        Assert.Equal(e.str * factor, e.strangl, 2);
        e.Hor = 0f;
        // Centring must end on exactly 0, without swinging past it.
        for (int i = 0; i < 100; i++) e.WorkSteering();
        Assert.Equal(0f, e.strangl);
    }

    [Fact]
    public void RealisticSteeringTurnsAtLeastTheMinimumRateAndStaysWithinTheMaximum()
    {
        menuoptions.rulen = 1;
        // Self-centring at speed outweighs the hands: the wheel still turns at the minimum rate.
        speed.Speed = 100f;
        e.strangl = 10f;
        e.Hor = 1f;
        e.WorkSteering();
        Assert.Equal(10f + e.minpovorspeed * 0.02f, e.strangl, 4);
        speed.Speed = 0f;
        for (int i = 0; i < 500; i++) e.WorkSteering();
        Assert.Equal(e.str, e.strangl);
    }

    [Fact]
    public void TiltSteeringFollowsTheDemandUnclamped()
    {
        menuoptions.rulen = 2;
        e.Hor = -2f;
        e.WorkSteering();
        // A demand of -2 gives twice str in a single step, unlike the other two modes, which turn
        // gradually and stop at a limit.
        Assert.Equal(-2f * e.str, e.strangl);
    }

    [Fact]
    public void ManualGearboxStepsThroughReverseNeutralAndForwardGears()
    {
        e.autogear = false;
        e.isUnderControl = true;
        e.gear = e.lastgear = 0;
        var seen = new List<int>();
        // Seven requests from reverse reach the top index 5 after five. The last two are still
        // consumed but change nothing, so no request is left waiting.
        for (int i = 0; i < 7; i++)
        {
            control.GearUp = true;
            e.WorkGearbox();
            Assert.False(control.GearUp);
            seen.Add(e.gear);
        }
        Assert.Equal([1, 2, 3, 4, 5, 5, 5], seen);
        control.GearDown = true;
        e.WorkGearbox();
        Assert.Equal(4, e.gear);
    }

    [Fact]
    public void ManualReverseDrivesBackwardsOnTheForwardPedal()
    {
        e.autogear = false;
        e.gear = e.lastgear = 0;
        e.Ver = 1f;
        e.WorkEngine();
        Assert.True(e.mottorq < 0f);
    }

    [Theory]
    [InlineData(70f, 100f, true)]
    [InlineData(0f, 100f, false)]
    [InlineData(70f, 0f, false)]
    public void EngineStartNeedsFuelAndHealth(float fuel, float hp, bool starts)
    {
        var c = e.GameObject.AddComponent<crush>();
        c.hp = hp;
        e.kolvobnz = fuel;
        e.engwork = false;
        // The test never calls EngStart; the host step itself has to start the engine, and only
        // when both fuel and hp are above zero.
        host.Step();
        Assert.Equal(starts, e.engwork);
    }
}
