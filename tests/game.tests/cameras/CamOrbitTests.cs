using Gorodok.Cameras;
using Gorodok.Cars;
using Gorodok.Menus;

namespace Gorodok.Tests.Cameras;

/// <summary>The garage camera: drag, pinch, turning by itself and the limits.</summary>
public sealed class CamOrbitTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly camorbit orbit;
    private static readonly Vector2 Middle = new(960f, 540f);

    public CamOrbitTests()
    {
        var target = new GameObject("target");
        var cam = new GameObject("camera");
        cam.Transform.Rotation = Quat.Euler(10f, 30f, 0f);
        orbit = cam.AddComponent<camorbit>();
        orbit.target = target.Transform;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>One finger down, moved by <paramref name="by"/> in one frame, then lifted.</summary>
    private void Drag(Vector2 by)
    {
        Input.Scripted.TouchDown(0, Middle);
        host.Step();
        Input.Scripted.TouchMove(0, Middle + by);
        host.Step();
        Input.Scripted.TouchUp(0);
        host.Step();
    }

    [Fact]
    public void ADragTurnsByItsGainAndTheViewFollowsByAFractionOfTheGapEachFrame()
    {
        // The wanted view starts from where the camera was placed (and has turned by itself for a frame).
        Assert.Equal((30.1f, 10f), (orbit.x, orbit.y), new Approx());
        Input.Scripted.TouchDown(0, Middle);
        host.Step();
        float x0 = orbit.x;
        float gapBefore = orbit.x - orbit.x2;
        Input.Scripted.TouchMove(0, Middle + new Vector2(10f, 0f));
        float x2Before = orbit.x2;
        host.Step();
        Assert.Equal(x0 + 250f, orbit.x, 3);
        // The smoothed yaw closes frame time × speedPlavn of what is left, the long way if need be.
        Assert.Equal(x2Before + (orbit.x - x2Before) * 0.02f, orbit.x2, 3);
        Assert.True(gapBefore > 0f);
    }

    [Theory]
    [InlineData(-1000f, 80f)]
    [InlineData(1000f, -20f)]
    public void ADragStopsThePitchAtItsLimits(float dragUp, float pitch)
    {
        Drag(new Vector2(0f, dragUp));
        Assert.Equal(pitch, orbit.y);
    }

    [Fact]
    public void AfterADragTheCameraWaitsSevenSecondsThenTurnsFiveDegreesASecond()
    {
        Drag(new Vector2(4f, 0f));
        float x = orbit.x;
        host.RunFor(6.9f);
        Assert.Equal(x, orbit.x);
        host.RunFor(0.2f);
        host.RunFor(2f);
        Assert.InRange(orbit.x - x, 2f * 5f - 0.5f, 2f * 5f + 1.2f);
    }

    [Fact]
    public void APinchKeepsTheStartDistanceUntilItMovesThenStaysWithinItsLimits()
    {
        Input.Scripted.TouchDown(0, Middle - new Vector2(200f, 0f));
        Input.Scripted.TouchDown(1, Middle + new Vector2(200f, 0f));
        host.Step(3);
        Assert.Equal(10f, orbit.distance);

        // Together by 100 px: out by a metre, but never beyond 4.5.
        Input.Scripted.TouchMove(1, Middle + new Vector2(100f, 0f));
        host.Step();
        Assert.Equal(4.5f, orbit.distance);
        // Apart by 100 px: in by a metre.
        Input.Scripted.TouchMove(1, Middle + new Vector2(200f, 0f));
        host.Step();
        Assert.Equal(3.5f, orbit.distance, 4);
        // Far apart: never closer than 3.
        Input.Scripted.TouchMove(1, Middle + new Vector2(700f, 0f));
        host.Step();
        Assert.Equal(3f, orbit.distance);
    }

    [Fact]
    public void NoInputReachesItWhileAnotherScreenIsOpenOrAFingerIsOnThePalette()
    {
        float x = orbit.x;
        menuoptions.ind = 2;
        Drag(new Vector2(50f, 30f));
        host.RunFor(10f);
        Assert.Equal(x, orbit.x);

        menuoptions.ind = 0;
        CarColor.isGetColorNow = true;
        Input.Scripted.TouchDown(0, Middle);
        host.Step();
        Input.Scripted.TouchMove(0, Middle + new Vector2(50f, 0f));
        host.Step();
        Assert.Equal(0f, orbit.timemovex);
        Assert.InRange(orbit.x - x, 0f, 0.2f);
    }

    [Fact]
    public void WhileAColourIsEditedADragOnThePaletteLeavesTheViewButOneBesideItTurnsIt()
    {
        var picker = orbit.GameObject.AddComponent<CarColor>();
        // The palette's screen rectangle, from the top left: a band on the right of the screen.
        picker._text = new Rect(1100f, 0f, 820f, 1080f);
        CarColor.ind = 1;
        float x = orbit.x;
        Input.Scripted.TouchDown(0, new Vector2(1400f, 500f));
        host.Step();
        Input.Scripted.TouchMove(0, new Vector2(1420f, 500f));
        host.Step();
        // Only the turning by itself of those frames.
        Assert.InRange(orbit.x - x, 0f, 0.3f);
        Input.Scripted.TouchUp(0);
        host.Step();
        Drag(new Vector2(20f, 0f));
        Assert.True(orbit.x - x > 400f);
        CarColor.ind = 0;
    }

    [Fact]
    public void ClampAngleWrapsOnceThenClamps()
    {
        Assert.Equal(80f, camorbit.ClampAngle(1200f, -20f, 80f));
        Assert.Equal(20f, camorbit.ClampAngle(380f, -20f, 80f));
        Assert.Equal(-10f, camorbit.ClampAngle(-370f, -20f, 80f));
        Assert.Equal(-20f, camorbit.ClampAngle(-300f, -20f, 80f));
    }

    private sealed class Approx : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;
        public int GetHashCode((float, float) v) => 0;
    }
}
