/*
 * Runs the day clock, the sky helpers and a few timed or breakable props inside a headless host,
 * and checks the state they leave behind. Most tests build objects, set their fields, let the host
 * run frames and then read the result; a few call a pure function or the clock's own methods
 * directly. Looks go out through the global RenderSettings, so tests that check a switch or a
 * restore first set it to a known value. The clock tests share Window and Clock, and Clock has
 * already spent one frame when it returns.
 */
using Gorodok.Content.Driving;
using Gorodok.Content.Town;
using Gorodok.World;

namespace Gorodok.Tests.DayNight;

/// <summary>The clock of the day, its schedule of looks, the sky's small behaviours and the world props.</summary>
public sealed class DayNightTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own host and
    /// Dispose ends it.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static TimeOfDayTransition Window(float start, float hours, float fog, bool enabled = true) =>
        new() { startHour = start, durationInHours = hours, fogDensity = fog, enabled = enabled, ambientLight = new Color(fog, fog, fog) };

    /// <summary>A clock on its own pivot, its first frame run.</summary>
    private GameTime Clock(float hour, float dayMinutes, int initial, params TimeOfDayTransition[] schedule)
    {
        var go = new GameObject("pivot");
        // The object stays inactive until the fields are set, so the clock finds its hour, day
        // length and schedule in place when it wakes.
        go.SetActive(false);
        var clock = go.AddComponent<GameTime>();
        clock.timeInHours = hour;
        clock.dayCycleInMinutes = dayMinutes;
        clock.InitialStateIndex = initial;
        clock.timeOfDayTransitions = schedule;
        go.SetActive(true);
        host.Step();
        return clock;
    }

    [Fact]
    public void AtOneMinuteADayPassesInOneRealMinuteAndThePivotTurnsWithIt()
    {
        // The window starts at hour 30, which no day reaches, so no look changes during this test.
        var clock = Clock(0f, 1f, 0, Window(30f, 1f, 0.01f));
        // A day in 60 s is 0.4 hours a second, so 15 s make 6 hours; the frame that Clock already
        // ran is taken off.
        host.RunFor(15f - host.FrameTime);
        Assert.Equal(6f, clock.timeInHours, 1);
        // A quarter turn at 06:00: the pivot's forward points down.
        var f = Vector3.Transform(Vector3.UnitZ, clock.Transform.Rotation);
        Assert.Equal(-1f, f.Y, 1);
        // That makes 60.1 s in all: one whole day and 0.1 s over, which is 0.04 hours and inside
        // the range below.
        host.RunFor(45.1f);
        Assert.Equal(1, clock.GetDaysPassed());
        Assert.InRange(clock.timeInHours, 0f, 0.05f);
    }

    [Fact]
    public void AWindowFromTwentyTwoForFourHoursIsFoundOnlyBeforeMidnightAndRunsToTwo()
    {
        var late = Window(22f, 4f, 0.02f);
        // A day of 24 * 60 minutes runs at real speed, so the seconds given to Advance are also
        // seconds on the clock.
        var clock = Clock(12f, 24f * 60f, 0, Window(8f, 1f, 0f), late);
        Assert.Null(clock.FindActiveTransition(1f));
        Assert.Null(clock.FindActiveTransition(22f));
        Assert.Same(late, clock.FindActiveTransition(23.5f));

        // The clock is put at 23:00 with no current window, so Advance(0) has to look one up
        // without moving the time.
        clock._timeInSeconds = 23f * 3600f;
        clock._currentTransition = null;
        clock.Advance(0f);
        Assert.Same(late, clock._currentTransition);
        // Past midnight it is still current, half way at 00:00 and done after 02:00.
        clock.Advance(3600f);
        Assert.Equal(0f, clock.timeInHours, 2);
        Assert.Same(late, clock._currentTransition);
        // This goes to 36 seconds past two, just beyond the window's end, and the fog must have
        // arrived at the window's full value.
        clock.Advance(2.01f * 3600f);
        Assert.Null(clock._currentTransition);
        Assert.Equal(0.02f, RenderSettings.FogDensity, 5);
    }

    [Theory]
    // The earlier of two overlapping windows wins; a clock exactly at a start does not open it;
    // a disabled window is never found.
    [InlineData(10.5f, 0)]
    [InlineData(10f, -1)]
    [InlineData(11.5f, 1)]
    public void TheFirstEnabledWindowThatHoldsTheHourIsFound(float hour, int expected)
    {
        // These windows run from 10:00 to 12:00 and from 10:12 to 13:12, so 10.5 and 11.5 lie in
        // both and the one listed first is wanted. The disabled window holds all three tested
        // hours and stands ahead of them in the list, so a search that ignored the enabled flag
        // would return it even for 10.0.
        var first = Window(10f, 2f, 0.01f);
        var second = Window(10.2f, 3f, 0.02f);
        var off = Window(9f, 5f, 0.03f, enabled: false);
        var clock = Clock(0f, 1f, 0, off, first, second);
        var found = clock.FindActiveTransition(hour);
        if (expected < 0) Assert.Null(found);
        else Assert.Same(hour < 11.99f && hour > 10f ? first : second, found);
    }

    [Fact]
    public void AnInitialIndexOutsideTheListAppliesTheFirstLookAndNoFogSwitchesFogOff()
    {
        // Fog starts on, so finding it off shows that the clock switched it. The second window has
        // fog 0.5, so falling back to that one instead would leave fog on.
        RenderSettings.Fog = true;
        var clock = Clock(3f, 1f, -1, Window(5f, 1f, 0f), Window(7f, 1f, 0.5f));
        Assert.False(RenderSettings.Fog);
        Assert.Equal(0f, clock.GetCurrentEnvironmentState()!.fogDensity);
    }

    [Fact]
    public void ThePlayersScheduleGivesDawnNoonDuskAndNightTheirLooks()
    {
        var schedule = DayNightSky.Schedule();
        // The look that holds at an hour is the one of the last window to end before it.
        Assert.Equal("day", schedule[DayNightSky.LookAt(schedule, 12f)].name);
        Assert.Equal("night", schedule[DayNightSky.LookAt(schedule, 0f)].name);
        Assert.Equal("night", schedule[DayNightSky.LookAt(schedule, 4f)].name);
        Assert.Equal("dusk", schedule[DayNightSky.LookAt(schedule, 18.6f)].name);
        // Night is darker and foggier than the day, and its sky is the night sky.
        var day = schedule.Single(t => t.name == "day");
        // Single also fails when a name is missing or used twice in the schedule.
        var night = schedule.Single(t => t.name == "night");
        Assert.True(night.fogDensity > day.fogDensity);
        Assert.True(night.ambientLight.R < day.ambientLight.R / 3f);
        Assert.Equal((0f, 1f), (day.skyboxBlendValue, night.skyboxBlendValue));
    }

    /// <summary>
    /// Up to the horizon the alpha is 0.25, then it falls in a straight line: at 15 of 30 degrees
    /// half is left, 0.125. A limit of 0 degrees gives no glow at any of these elevations.
    /// </summary>
    [Theory]
    // Elevation of the glow (degrees) and its alpha with the default 30°.
    [InlineData(-10f, 0.25f)]
    [InlineData(0f, 0.25f)]
    [InlineData(15f, 0.125f)]
    [InlineData(30f, 0f)]
    [InlineData(60f, 0f)]
    public void TheSkyGlowIsBrightestAtTheHorizonAndGoneThirtyDegreesUp(float elevation, float alpha)
    {
        Assert.Equal(alpha, SkyGlowController.Alpha(elevation, 30f), 4);
        Assert.Equal(0f, SkyGlowController.Alpha(elevation, 0f));
    }

    /// <summary>
    /// The size is 10 up to 45 degrees from the zenith and 20 from 90 on, with a straight line
    /// between: the third row is 67.5 degrees, half way, so 15. The last row is straight down and
    /// stays at 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 10f)]
    [InlineData(0.7071f, 0.7071f, 10f)]
    [InlineData(0.9239f, 0.3827f, 15f)]
    [InlineData(1f, 0f, 20f)]
    [InlineData(0f, -1f, 20f)]
    public void ADiscGrowsFromFortyFiveToNinetyDegreesFromTheZenith(float x, float y, float size)
    {
        var disc = new GameObject("disc");
        disc.Transform.Position = Vector3.Normalize(new Vector3(x, y, 0f)) * 100f;
        disc.AddComponent<SizeController>();
        host.Step();
        Assert.Equal(size, disc.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void TheSkyCameraDrawsWithoutFogInFullLightAndPutsThemBack()
    {
        RenderSettings.Fog = true;
        RenderSettings.AmbientLight = new Color(0.1f, 0.2f, 0.3f);
        var go = new GameObject("sky");
        var cam = go.AddComponent<Camera>();
        go.AddComponent<SkyCameraController>();
        // The probe must read the settings after the controller has changed them, so it is added
        // last.
        var probe = go.AddComponent<RenderProbe>();
        host.Step();
        // The earlier frame may already have drawn; setting this back to true means a false below
        // comes from the Render call itself.
        probe.fog = true;
        cam.Render();
        Assert.Equal((false, Color.White), (probe.fog, probe.ambient));
        Assert.True(RenderSettings.Fog);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), RenderSettings.AmbientLight);
    }

    /// <summary>What the scene's look was while its camera drew.</summary>
    private sealed class RenderProbe : Behaviour
    {
        public bool fog = true;
        public Color ambient;

        protected override void OnPreRender()
        {
            fog = RenderSettings.Fog;
            ambient = RenderSettings.AmbientLight;
        }
    }

    [Fact]
    public void TheOlderSkyClockStepsAnHourAMinuteWrapsAtMidnightAndHidesTheSunAtNight()
    {
        var sky = new Material(Shader.Find("Skybox/Blended"));
        var sun = new GameObject("sun");
        var light = sun.AddComponent<Light>();
        var t = new GameObject("times").AddComponent<Times>();
        t.H = 23;
        // One second more makes the 60 that move the hour on, and hour 23 has to become 0, not 24.
        t.S = 59f;
        t.skymat = sky;
        t.sun = sun;
        host.RunFor(1f);
        Assert.Equal(0, t.H);
        Assert.False(sun.ActiveSelf);
        Assert.Equal(1f, sky.GetFloat("_Blend"));

        t.H = 19;
        // One 0.02 s frame brings this to 30 s, which is 19:30: half way through that hour the
        // light is at 0.5 and the blend at 0.25.
        t.S = 29.98f;
        host.Step();
        Assert.Equal(0.25f, sky.GetFloat("_Blend"), 2);
        Assert.Equal(0.5f, light.Intensity, 2);
        Assert.True(sun.ActiveSelf);
        t.H = 12;
        host.Step();
        Assert.Equal(0f, sky.GetFloat("_Blend"));
    }

    [Fact]
    public void AMarkerPulseClampsOnALongFrameAndTurnsBack()
    {
        var m = new Material(Shader.Find("Legacy Shaders/Transparent/Diffuse"));
        var pulse = new GameObject("marker").AddComponent<trigger_light>();
        pulse.Mat = m;
        pulse.Col = new Color(1f, 0.8f, 0.1f, 1f);
        pulse.Speed = 1f;
        // At speed 1 a 5 s frame would carry the brightness to 5; it must stop at 1 and flip the
        // direction, and the next long frame must do the same at 0.
        host.StepFrame(5f);
        Assert.Equal((1f, -1), (pulse.bright, pulse.updown));
        Assert.Equal(1f, m.Color.A);
        host.StepFrame(5f);
        Assert.Equal((0f, 1), (pulse.bright, pulse.updown));
        host.StepFrame(0.25f);
        Assert.Equal(0.25f, m.Color.A, 3);
    }

    [Fact]
    public void ATimedObjectGoesWhenItsTimeIsUp()
    {
        var go = new GameObject("shard");
        go.AddComponent<TimeDestroy>().time = 1f;
        host.RunFor(0.9f);
        Assert.False(go.IsDestroyed);
        host.RunFor(0.2f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void ALampPostHitAt20KmhFallsAndItsLightGoesOutOnceANudgeLeavesIt()
    {
        var ground = new GameObject("ground");
        var box = ground.AddComponent<BoxCollider>();
        // One unit high and centred half a unit down, the box has its top face at y = 0, where the
        // post stands.
        box.Size = new Vector3(100f, 1f, 100f);
        box.Center = new Vector3(0f, -0.5f, 0f);
        var template = Town.LampTemplate(new TownMaterials());
        var lamp = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var post = lamp.GetComponent<StolbBrok>()!;
        // Held in a local because post.light is null after the fall, and the test still has to ask
        // whether the light was destroyed.
        var light = post.light!;

        // Puts a car of 1150 kg in front of the post: its centre is at z = -2.5 and it is 3.9
        // long, so the nose starts 0.55 short of the origin. A frame runs before the speed is set,
        // and km/h are turned into m/s.
        Car Hit(float kmh, float x)
        {
            var go = new GameObject("car");
            go.Transform.Position = new Vector3(x, 0.8f, -2.5f);
            var c = go.AddComponent<BoxCollider>();
            c.Size = new Vector3(1.7f, 1.4f, 3.9f);
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 1150f;
            host.Step();
            rb.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
            return new Car(go, rb);
        }

        // 2 km/h is 0.56 m/s, about 1.1 m in two seconds, or twice the gap to the post.
        var nudge = Hit(2f, 0f);
        host.RunFor(2f);
        Assert.False(light.IsDestroyed);
        Assert.NotNull(lamp.GetComponent<FixedJoint>());
        // The first car has to be gone, and a frame passed, before the second is placed on the
        // same spot.
        EngineObject.Destroy(nudge.Go);
        host.Step();

        var car = Hit(20f, 0f);
        var foot = lamp.GetComponent<FixedJoint>()!;
        float speedAfter = 0f;
        // Stops in the frame in which the joint breaks, so speedAfter is the speed just after the
        // impact and not after two more seconds of sliding. The limit is 50 frames, a second.
        for (int i = 0; i < 50 && !foot.IsDestroyed; i++)
        {
            host.Step();
            speedAfter = car.Body.Velocity.Z;
        }
        host.RunFor(2f);
        Assert.True(light.IsDestroyed);
        Assert.Null(post.light);
        Assert.Null(lamp.GetComponent<FixedJoint>());
        // The post gave way, pushed like a body, not a wall: the car kept some speed and the post leans over.
        Assert.InRange(speedAfter, 0.35f * 20f / 3.6f, 20f / 3.6f);
        // A dot product below 0.9 means the post leans by more than about 26 degrees.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, lamp.Transform.Rotation), Vector3.UnitY) < 0.9f);
        Assert.All(lamp.GetComponentsInChildren<Renderer>(true), r => Assert.False(r.IsStatic));
    }

    private sealed record Car(GameObject Go, Rigidbody Body);
}
