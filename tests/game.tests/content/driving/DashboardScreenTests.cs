using Gorodok.Content;
using Gorodok.Content.Cars;
using Gorodok.Content.Dev;
using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Content.Driving;

/// <summary>The test ground's on-screen dashboard follows the car under control.</summary>
public sealed class DashboardScreenTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public DashboardScreenTests()
    {
        BuiltInCars.Forget();
        SceneManager.Register(1, GameScenes.TestGround.Name, TestGround.Build);
        SceneManager.LoadScene(1);
        host.Step();
    }

    public void Dispose()
    {
        control.ClearRoster();
        control.ResetInputState();
        host.Dispose();
    }

    [Fact]
    public void ItGivesWayToTheCarsOwnClusterInTheInsideViewOnly()
    {
        var dash = EngineObject.FindObjectOfType<UIPriborka>()!;
        var shown = new List<bool>();
        for (int view = 0; view < Gorodok.Cameras.CamCar.ViewCount; view++)
        {
            host.Step(2);
            shown.Add(dash.root!.ActiveSelf);
            control.cam = true;
        }
        Assert.Equal([true, true, false, true, true], shown);
    }

    [Fact]
    public void ItShowsTheSpeedGearAndTheCarsLamps()
    {
        var dash = EngineObject.FindObjectOfType<UIPriborka>()!;
        var e = control.carsList[control.currentCarNumber].GetComponent<engine>()!;
        Input.Scripted.Tap(KeyCode.P);
        Input.Scripted.Press(KeyCode.W);
        bool sawBlink = false;
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            bool lit = e.lightControl!.turnLeft;
            Assert.Equal(lit, dash.icons[0]!.Color == dash.iconOnColors[0]);
            Assert.Equal(lit, dash.icons[1]!.Color == dash.iconOnColors[1]);
            sawBlink |= lit;
        }
        Assert.True(sawBlink);
        Assert.True(e.realsp > 10);
        Assert.Equal(UIPriborka.SpeedLabel(e.realsp), dash.SpeedText!.Content);
        Assert.Equal(UIPriborka.GearLabel(e.gear), dash.GearText!.Content);
        Assert.Equal(dash.iconOnColors[3], dash.icons[3]!.Color);   // low beam
        Assert.Equal(dash.iconOffColor, dash.icons[4]!.Color);      // high beam
        Assert.True(dash.fuelBar!.FillAmount is > 0.9f and <= 1f);
        Assert.DoesNotContain("km/h", TestGroundHud.Compose(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void NoTouchButtonLiesOnThePanelWithTheManualGearbox(int steering)
    {
        int savedSteering = menuoptions.rulen;
        try
        {
            menuoptions.gear = 1;
            menuoptions.rulen = steering;
            host.Step(2);
            var panel = EngineObject.FindObjectOfType<UIPriborka>()!.root!.Transform.Find("panel")!.GetComponent<RectTransform>()!.ScreenRect;
            var buttons = EngineObject.FindObjectOfType<control>()!.controlRoot!.GetComponentsInChildren<RawImage>()
                .Where(b => b.GameObject.ActiveInHierarchy).ToList();
            Assert.Contains(buttons, b => b.Name == "button gear +");
            foreach (var b in buttons)
                Assert.False(b.RectTransform.ScreenRect.Overlaps(panel), $"{b.Name} at {b.RectTransform.ScreenRect} lies on the panel at {panel}");
        }
        finally
        {
            menuoptions.gear = 0;
            menuoptions.rulen = savedSteering;
        }
    }

    [Theory]
    [InlineData(0f, 0f, -1, -1)]         // lower left
    [InlineData(110f, 4000f, 0, 1)]      // straight up at half scale
    [InlineData(-220f, 8000f, 1, -1)]    // lower right at full scale, reversing or not
    public void TheNeedlesSweepClockwiseFromLowerLeft(float speed, float rpm, int xSign, int ySign)
    {
        var dash = EngineObject.FindObjectOfType<UIPriborka>()!;
        // Nothing under control writes the values meanwhile.
        control.currentCarNumber = -1;
        UIPriborka.SpeedValue = speed;
        UIPriborka.TahomValue = rpm;
        host.StepFrame(0f);
        foreach (var needle in new[] { dash.SpeedStrelImage!, dash.TahomStrelImage! })
        {
            var tip = Vector3.Transform(Vector3.UnitY, needle.Transform.LocalRotation);
            if (xSign != 0) Assert.Equal(xSign, MathF.Sign(tip.X));
            else Assert.True(tip.Y > 0.99f);
            Assert.Equal(ySign, MathF.Sign(tip.Y));
        }
    }
}
