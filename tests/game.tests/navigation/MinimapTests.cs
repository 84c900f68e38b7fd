/*
 * Checks the minimap in its two states, closed in the corner and open over the whole screen. Each
 * test builds a MinimapRig, changes the camera, the car's speed, the scripted input or the map's
 * fields, and steps the host so that the map takes it in. It then reads the map's fields or works
 * out where rectangles and world points lie on the 1920 × 1080 screen. Touch, Move and Lift step
 * frames themselves, so each call is one stage of a gesture.
 */
using Gorodok.Cars;
using Gorodok.Navigation;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Navigation;

/// <summary>The minimap closed in its corner and open over the screen: where it points, how it pans and zooms, and its icons.</summary>
public sealed class MinimapTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        // The pause flag is static, so a test that fails while it is 1 would otherwise leave later
        // tests paused.
        menupause.onoff = 0;
        host.Dispose();
    }

    private static void AssertNear(Vector2 want, Vector2 got, float tolerance = 0.5f) =>
        Assert.True(Vector2.Distance(want, got) < tolerance, $"want {want}, got {got}");

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(215f)]
    public void TheClosedMapShowsThePlayerAtTheFrameCentreWithTheHeadingUp(float yaw)
    {
        var rig = new MinimapRig(new Vector3(30f, 2f, -20f));
        rig.Camera.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
        host.Step(3);
        var frame = MinimapRig.ScreenCentre(rig.Map.CanvMask!);
        // The frame: 300 × 300 in the top-right corner (the test screen is 1920 × 1080 at scale 1).
        AssertNear(new Vector2(1920f - 150f, 1080f - 150f), frame);
        AssertNear(frame, rig.ScreenOf(rig.Camera.Transform.Position));
        // 20 m ahead of the camera is straight up on the map, 20 m to its right is to the right.
        float perMetre = 600f * rig.Map.size / MinimapRig.World;
        // With no car the zoom is 6, so a metre is 600 × 6 / 200 = 18 pixels and 20 m are 360.
        // That is outside the 300 pixel frame, which does no harm, since ScreenOf only calculates
        // and is not clipped.
        var ahead = rig.Camera.Transform.Position + rig.Camera.Transform.Forward * 20f;
        var right = rig.Camera.Transform.Position + rig.Camera.Transform.Right * 20f;
        AssertNear(frame + new Vector2(0f, 20f * perMetre), rig.ScreenOf(ahead));
        AssertNear(frame + new Vector2(20f * perMetre, 0f), rig.ScreenOf(right));
    }

    [Theory]
    [InlineData(0f, 6f)]
    [InlineData(100f, 3f)]
    [InlineData(-100f, 3f)]
    [InlineData(200f, 2f)]
    public void TheClosedMapZoomsOutWithSpeedEitherWay(float speed, float zoom)
    {
        var rig = new MinimapRig(Vector3.Zero);
        var car = new GameObject("car").AddComponent<realspeed>();
        car.Speed = speed;
        rig.Map.carspeed = car;
        host.Step(3);
        // The rows fit 600 / (100 + |speed|): 6 at rest, 3 at 100 either way, 2 at 200. The
        // picture's scale must follow the field.
        Assert.Equal(zoom, rig.Map.size, 4);
        Assert.Equal(zoom, rig.Map.CanvRectTransf!.LocalScale.X, 4);
    }

    /// <summary>
    /// Puts all fingers down before the one step, so the map sees them arrive together; a frame
    /// between them would count as a one-finger touch.
    /// </summary>
    private void Touch(params (int id, Vector2 at)[] fingers)
    {
        foreach (var (id, at) in fingers)
            Input.Scripted.TouchDown(id, at);
        host.Step();
    }

    /// <summary>
    /// Only the fingers named move; the others stay down where they were.
    /// </summary>
    private void Move(params (int id, Vector2 at)[] fingers)
    {
        foreach (var (id, at) in fingers) Input.Scripted.TouchMove(id, at);
        host.Step();
    }

    private void Lift(params int[] ids)
    {
        foreach (var id in ids) Input.Scripted.TouchUp(id);
        host.Step(2);
    }

    private MinimapRig OpenRig()
    {
        var rig = new MinimapRig(Vector3.Zero);
        host.Step();
        rig.Map.OpenMap();
        host.Step();
        return rig;
    }

    [Fact]
    public void OpeningAndClosingBothStartFromTheOverview()
    {
        var rig = new MinimapRig(Vector3.Zero);
        host.Step();
        rig.Map.OpenMap();
        Assert.True(rig.Map.openmap);
        Assert.Equal(1.5f, rig.Map.openmapsize);
        Assert.Equal(new Vector3(175f, 0f, 0f), rig.Map.openmappos);
        // The fields change within OpenMap itself; a frame is stepped before the rectangles are
        // read.
        host.Step();
        Assert.Equal(new Vector2(1920f, 1080f), rig.Map.CanvMask!.SizeDelta);
        // The pan is scaled by the zoom: 960 + 175 × 1.5 = 1222.5.
        AssertNear(new Vector2(960f + 175f * 1.5f, 540f), MinimapRig.ScreenCentre(rig.Map.CanvRectTransf!));
        Assert.Equal(0f, rig.Map.rot);
        rig.Map.openmapsize = 7f;
        rig.Map.openmappos = new Vector3(-40f, 30f, 0f);
        // The same call closes the map, and it drops the zoom of 7 and the new pan, so nothing
        // carries over to the next opening.
        rig.Map.OpenMap();
        Assert.False(rig.Map.openmap);
        Assert.Equal(1.5f, rig.Map.openmapsize);
        Assert.Equal(new Vector3(175f, 0f, 0f), rig.Map.openmappos);
    }

    [Theory]
    [InlineData(3000f, 0f, 250f, 0f)]
    [InlineData(-3000f, 0f, -250f, 0f)]
    [InlineData(0f, 3000f, 175f, 250f)]
    [InlineData(-3000f, -3000f, -250f, -250f)]
    [InlineData(-30f, 15f, 155f, 10f)]
    public void OneFingerPansTheOpenMapUpToItsLimits(float dx, float dy, float x, float y)
    {
        var rig = OpenRig();
        var from = new Vector2(900f, 500f);
        // The pan starts at (175, 0). The last row adds (−30 / 1.5, 15 / 1.5) = (−20, 10) and ends
        // at (155, 10), while 3000 pixels would add 2000 and stop at 250.
        Touch((5, from));
        Move((5, from + new Vector2(dx, dy)));
        // The finger's movement is divided by the zoom (1.5), then held within ±250.
        Assert.Equal(x, rig.Map.openmappos.X, 3);
        Assert.Equal(y, rig.Map.openmappos.Y, 3);
        Lift(5);
        // The pan outlasts the finger: after the last row the centre is at (1192.5, 555).
        AssertNear(new Vector2(960f + x * 1.5f, 540f + y * 1.5f), MinimapRig.ScreenCentre(rig.Map.CanvRectTransf!));
    }

    [Fact]
    public void TwoFingersZoomBetweenTheLimitsAndANewPinchNeverJumps()
    {
        var rig = OpenRig();
        Touch((1, new Vector2(800f, 500f)), (2, new Vector2(1000f, 500f)));
        Assert.Equal(1.5f, rig.Map.openmapsize);
        Move((2, new Vector2(1100f, 500f)));
        // Spread 200 → 300: the zoom grows by (300 − 200) × 0.01 of itself.
        Assert.Equal(3f, rig.Map.openmapsize, 4);
        // Spread 300 → 4200 would multiply the zoom by 40, so it stops at 15.
        Move((2, new Vector2(5000f, 500f)));
        Assert.Equal(15f, rig.Map.openmapsize);
        // Spread 4200 → 1 makes the factor negative, about −41; the lower limit must catch that
        // too.
        Move((2, new Vector2(801f, 500f)));
        Assert.Equal(1.5f, rig.Map.openmapsize);
        Lift(1, 2);

        // Fingers put down far apart after a close pinch: the first frame only measures them.
        rig.Map.openmapsize = 4f;
        // Measured against the last pinch's spread of 1 pixel, these fingers, about 1879 apart,
        // would throw the zoom to its upper limit.
        Touch((3, new Vector2(100f, 100f)), (4, new Vector2(1800f, 900f)));
        Assert.Equal(4f, rig.Map.openmapsize);
        host.Step();
        Assert.Equal(4f, rig.Map.openmapsize);
        Lift(3, 4);
    }

    [Fact]
    public void ThreeFingersNeitherPanNorZoom()
    {
        var rig = OpenRig();
        Touch((1, new Vector2(500f, 500f)), (2, new Vector2(700f, 500f)), (3, new Vector2(900f, 500f)));
        Move((1, new Vector2(100f, 200f)), (2, new Vector2(1500f, 900f)), (3, new Vector2(300f, 300f)));
        Assert.Equal(1.5f, rig.Map.openmapsize);
        Assert.Equal(new Vector3(175f, 0f, 0f), rig.Map.openmappos);
    }

    [Fact]
    public void TheWheelZoomsTheOpenMapOnlyAndTheClosedMapIgnoresFingers()
    {
        var rig = new MinimapRig(Vector3.Zero);
        host.Step();
        Input.Scripted.Scroll(2f);
        // This finger lands inside the closed map's frame, so it is the map's state and not the
        // place that makes it ignore the touch.
        Touch((1, new Vector2(1800f, 900f)));
        Move((1, new Vector2(1500f, 700f)));
        Lift(1);
        Assert.Equal(1f, rig.Map.openmapsize);
        Assert.Equal(Vector3.Zero, rig.Map.openmappos);

        rig.Map.OpenMap();
        Input.Scripted.Scroll(2f);
        host.Step();
        Assert.Equal(1.5f * (1f + 2f * minimap.WheelZoomStep), rig.Map.openmapsize, 4);
        // A scroll far past the lower limit stops at 1.5, as a pinch does.
        Input.Scripted.Scroll(-40f);
        host.Step();
        Assert.Equal(1.5f, rig.Map.openmapsize);
    }

    [Fact]
    public void IconsStandUprightOnTheirPlacesAtOneSizeOnScreenAtEveryZoom()
    {
        var place = new Vector3(25f, 0f, 10f);
        var rig = new MinimapRig(new Vector3(5f, 0f, 0f), place, new Vector3(-60f, 0f, 70f));
        rig.Camera.Transform.Rotation = Quat.Euler(0f, 120f, 0f);
        host.Step(3);
        var icon = rig.Points.objicons[0];
        Assert.NotNull(icon);
        Assert.NotNull(rig.Points.objicons[1]);
        void Check(float zoom)
        {
            // The icon's scale undoes the picture's zoom: at 6 it is 1/6, and 6 × 1/6 leaves a
            // size of 1 on screen.
            Assert.Equal(1f / zoom, icon.LocalScale.X, 4);
            Assert.Equal(1f, icon.Transform.LossyScale.X, 3);
            // The icon's own x axis must still point along the screen's, although the closed map
            // is turned by the camera's 120 degrees.
            var across = Vector3.Transform(Vector3.UnitX, icon.Transform.Rotation);
            Assert.True(Vector3.Distance(Vector3.UnitX, across) < 1e-3f, $"icon turned to {across}");
            AssertNear(rig.ScreenOf(place), MinimapRig.ScreenCentre(icon));
        }
        Check(6f);
        rig.Map.OpenMap();
        host.Step(2);
        Check(1.5f);
        rig.Map.openmapsize = 9f;
        host.Step(2);
        Check(9f);
        // The player arrow: on the player, pointing the car's way (no car here: north, up).
        AssertNear(rig.ScreenOf(rig.Camera.Transform.Position), MinimapRig.ScreenCentre(rig.Points.player_icon!));
    }

    [Fact]
    public void TheMapGivesWayToThePausePanel()
    {
        var rig = new MinimapRig(Vector3.Zero);
        host.Step();
        Assert.True(rig.Map.CanvMask!.GameObject.ActiveSelf);
        // Nothing calls the map here: it must pick the flag up by itself within the next frame,
        // and again when the flag goes back to 0.
        menupause.onoff = 1;
        host.Step();
        Assert.False(rig.Map.CanvMask.GameObject.ActiveSelf);
        menupause.onoff = 0;
        host.Step();
        Assert.True(rig.Map.CanvMask.GameObject.ActiveSelf);
    }
}
