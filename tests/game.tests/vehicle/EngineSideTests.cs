/*
 * Tests the side effects of engine on one car body that is entry 0 of the static roster, and so
 * under control. Refuelling is driven by calling WorkBenzine directly, while smoke, mirrors and
 * the look button need whole host steps because several components take part. The camera view,
 * mirror setting, roster and look direction are static, so Dispose puts them back for the next
 * test.
 */
using Gorodok.Cameras;
using Gorodok.Damage;
using Gorodok.Economy;
using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Vehicle;

/// <summary>What the engine drives besides the wheels: refuelling, smoke, mirrors and the look-button release.</summary>
public sealed class EngineSideTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly engine e;

    public EngineSideTests()
    {
        var body = new GameObject("body");
        body.AddComponent<realspeed>();
        e = body.AddComponent<engine>();
        e.gearRatio = [3f, 0f, 2f, 1f];
        e.camL = new GameObject("camL", body.Transform);
        e.camR = new GameObject("camR", body.Transform);
        e.otrazh = new GameObject("otrazh", body.Transform);
        e.engineSmoke = new GameObject("engineSmoke", body.Transform).AddComponent<ParticleSystem>();
        control.carsList.Add(body.Transform);
        control.currentCarNumber = 0;
    }

    public void Dispose()
    {
        CamCar.zadcam = 0;
        menuoptions.mirrors = 0;
        control.ClearRoster();
        control.ResetInputState();
        host.Dispose();
    }

    /// <summary>
    /// A step lasts 0.02 s, so it adds 0.06 litres and costs 3 money. Fifty steps turn 20 into 23
    /// litres for 150. From 69.99 the first step would reach 70.05, is clamped to 70 and still
    /// costs the full 3; refuelling has then ended, so the second step costs nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 30f, 1, false, 30f, 0f)]      // moving: refuelling ends, nothing added
    [InlineData(false, 69.99f, 2, false, 70f, 3f)]  // full: clamped to the tank and ended
    [InlineData(false, 20f, 50, true, 23f, 150f)]   // standing: 3 litres and 150 money a second
    public void Refuelling(bool moving, float fuel, int steps, bool stillRefuelling, float after, float paid)
    {
        e.kolvobnz = fuel;
        e.zapravl = true;
        e.realsp = moving ? 12 : 0;
        // Fuel use grows with obor1, so zero keeps consumption out of the expected amounts.
        e.obor1 = 0f;
        // The money is static and other tests may have changed it, so only the difference is
        // compared.
        float money = Money.klvmoney;
        for (int i = 0; i < steps; i++) e.WorkBenzine();
        Assert.Equal(stillRefuelling, e.zapravl);
        Assert.Equal(after, e.kolvobnz, 2);
        Assert.Equal(paid, money - Money.klvmoney, 1);
    }

    [Fact]
    public void AWreckedBodySmokesAndLightsTheCheckEngineLamp()
    {
        var panel = e.GameObject.AddComponent<PanelLights>();
        var elem = e.GameObject.AddComponent<DeformElement>();
        elem.HealthPoints = 100f;
        host.Step();
        Assert.False(e.engineSmoke!.GameObject.ActiveSelf);
        Assert.False(panel.checkEngine);
        elem.HealthPoints = 0f;
        host.Step();
        Assert.True(e.engineSmoke.GameObject.ActiveSelf);
        Assert.True(panel.checkEngine);
        Assert.Equal(20f, e.engineSmoke.EmissionRate);
        // Zero health brings smoke and the lamp but does not stop the engine.
        Assert.True(e.engwork);
    }

    /// <summary>
    /// View 2 shows one outside mirror: the right one for look 2, otherwise the left. View 0 shows
    /// the reflection instead. Turning the setting off, or not being the current car, hides all
    /// three.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 2, 0, true, false, false)]
    [InlineData(true, 1, 2, 1, true, false, false)]
    [InlineData(true, 1, 2, 2, false, true, false)]
    [InlineData(true, 0, 2, 2, false, false, false)]
    [InlineData(true, 1, 0, 2, false, false, true)]
    [InlineData(false, 1, 0, 0, false, false, false)]
    public void Mirrors(bool underControl, int mirrors, int view, int look, bool left, bool right, bool reflection)
    {
        // An index of -1 matches no roster entry, so the body stays in the list but is not under
        // control.
        if (!underControl) control.currentCarNumber = -1;
        menuoptions.mirrors = mirrors;
        CamCar.zadcam = view;
        control.povor_cam = look;
        host.Step();
        Assert.Equal(left, e.camL!.ActiveSelf);
        Assert.Equal(right, e.camR!.ActiveSelf);
        Assert.Equal(reflection, e.otrazh!.ActiveSelf);
    }

    [Fact]
    public void LeavingTheInsideViewReleasesAHeldLookButton()
    {
        var ui = new GameObject("ui").AddComponent<control>();
        ui.rawImagePovorCamL = new GameObject("look").AddComponent<RawImage>();
        CamCar.zadcam = 2;
        host.Step();
        Assert.True(ui.rawImagePovorCamL.GameObject.ActiveSelf);
        ui.ButtonDownPovorCamL();
        host.Step();
        Assert.Equal(1, control.povor_cam);
        // The button is never released by the test. Changing the view alone must, within one step,
        // release it, restore its colour, hide it and return povor_cam to 0; otherwise the camera
        // would stay turned with no visible button to let go.
        CamCar.zadcam = 0;
        host.Step();
        Assert.False(ui.isButtonPovorCamLPressed);
        Assert.Equal(ui.buttonUp, ui.rawImagePovorCamL.Color);
        Assert.False(ui.rawImagePovorCamL.GameObject.ActiveSelf);
        Assert.Equal(0, control.povor_cam);
    }
}
