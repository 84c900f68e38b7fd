using Gorodok.Menus;

namespace Gorodok.Tests.Menus;

/// <summary>The garage's light buttons and lamps, and the frame-rate counter and limit.</summary>
public sealed class GarageLightsAndFrameRateTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public GarageLightsAndFrameRateTests()
    {
    }

    public void Dispose() => host.Dispose();

    /// <summary>A touch on the centre of a button square (given from the top left) for one frame.</summary>
    private void Touch(Rect square)
    {
        var centre = new Vector2(square.X + square.Width / 2f, Screen.Height - (square.Y + square.Height / 2f));
        Input.Scripted.TouchDown(0, centre);
        host.Step();
        Input.Scripted.TouchUp(0);
        host.Step();
    }

    [Fact]
    public void TheSquaresSitAlongTheBottomRightEdgeAndToggleTheLightsAndSignals()
    {
        var buttons = new GameObject("buttons").AddComponent<controlGar>();
        int clicks = 0;
        buttons.onPress = () => clicks++;
        host.Step();
        // 1080 / 100 = 10, so a = 250 and a square is 125 on a side.
        Assert.Equal(new Rect(1920 - 125, 1080 - 125, 125, 125), buttons._svet);
        Assert.Equal(new Rect(1920 - 500, 1080 - 125, 125, 125), buttons._povorl);

        Touch(buttons._svet);
        Assert.True(controlGar.svet);
        Touch(buttons._povorl);
        Assert.Equal(1, controlGar.povor);
        Touch(buttons._povorl);
        Assert.Equal(0, controlGar.povor);
        Touch(buttons._povorl);
        Touch(buttons._povora);
        Assert.Equal(3, controlGar.povor);
        // Every press of a square clicks; a touch beside them does not.
        Assert.Equal(5, clicks);
        Touch(new Rect(10, 10, 20, 20));
        Assert.Equal(5, clicks);
        Input.Scripted.Tap(KeyCode.E);
        host.Step();
        Assert.Equal(2, controlGar.povor);
        // The squares of what is on (headlights, right signal) are drawn in full, the others dimmed.
        host.Step();
        var tint = GUI.Drawn.ToDictionary(d => d.Rect, d => d.Color);
        Assert.Equal(Color.White, tint[buttons._svet]);
        Assert.Equal(Color.White, tint[buttons._povorr]);
        Assert.Equal(controlGar.OffTint, tint[buttons._povorl]);
        Assert.Equal(controlGar.OffTint, tint[buttons._povora]);

        // Not on the other screens: the menus lie over the squares there.
        menuoptions.ind = 1;
        Touch(buttons._svet);
        Assert.True(controlGar.svet);
        host.Step();
        Assert.Empty(GUI.Drawn);
    }

    [Fact]
    public void TheLampsFollowTheButtonsAndTheSignalsBlinkHalfASecondOnAndOff()
    {
        var car = new GameObject("car");
        var l = car.AddComponent<lightsGar>();
        GameObject Lamp(string n) { var g = new GameObject(n, car.Transform); g.SetActive(false); return g; }
        l.light = Lamp("head L");
        l.light2 = Lamp("head R");
        l.povoL = Lamp("left");
        l.povoR = Lamp("right");
        controlGar.svet = true;
        controlGar.povor = 3;
        host.Step();
        Assert.True(l.light.ActiveSelf && l.light2.ActiveSelf && l.povoL.ActiveSelf && l.povoR.ActiveSelf);

        // Frames of 0.02 s: on for 25 frames, off for 25.
        host.Step(24);
        Assert.True(l.povoL.ActiveSelf);
        host.Step();
        Assert.False(l.povoL.ActiveSelf);
        host.Step(25);
        Assert.True(l.povoL.ActiveSelf);

        controlGar.povor = 1;
        controlGar.svet = false;
        host.Step();
        Assert.False(l.light.ActiveSelf || l.povoR.ActiveSelf);
        controlGar.povor = 0;
        host.Step();
        Assert.False(l.povoL.ActiveSelf);
        Assert.Equal((false, 0f), (l.povormig, l.povmigotch));
    }

    [Theory]
    [InlineData(0, 30)]
    [InlineData(3, 120)]
    public void TheLimitFollowsItsSettingAndAnUnknownValueKeepsTheLastOne(int setting, int rate)
    {
        menuoptions.limitfps = setting;
        new GameObject("fps").AddComponent<seefps>();
        host.Step();
        Assert.Equal(rate, Application.TargetFrameRate);
        // A hand-edited 7 names no limit: the one set last stays, whatever the start was.
        menuoptions.limitfps = 7;
        host.Step(2);
        Assert.Equal(rate, Application.TargetFrameRate);
    }

    [Fact]
    public void TheCounterShowsItsFirstReadingHalfASecondAfterItIsSwitchedOn()
    {
        menuoptions.sfps = 0;
        var counter = new GameObject("counter");
        var label = counter.AddComponent<Text>();
        var fps = new GameObject("fps").AddComponent<seefps>();
        fps.counter = counter;
        fps.fpsText = label;
        host.Step();
        Assert.False(counter.ActiveSelf);

        menuoptions.sfps = 1;
        host.Step();
        Assert.True(counter.ActiveSelf);
        host.Step(24);
        Assert.Equal("", label.Content);
        host.Step(2);
        // About 50 frames a second of real time (the switching frame counts too), one decimal.
        Assert.Matches(@"^5\d\.\d$", label.Content);
    }
}
