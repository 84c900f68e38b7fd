using Gorodok.Cars;
using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Vehicle;

public sealed class ControlTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public ControlTests()
    {
    }

    public void Dispose()
    {
        menupause.onoff = 0;
        menuoptions.rulen = 0;
        control.ClearRoster();
        control.ResetInputState();
        host.Dispose();
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.6f, 0.7721f)]
    [InlineData(-0.6f, -0.7721f)]
    [InlineData(0.73f, 0.996f)]
    [InlineData(0.8f, 1f)]
    [InlineData(-1.5f, -1f)]
    public void TiltSteering(float x, float h) => Assert.Equal(h, control.TiltSteering(x), 3);

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void TiltFilterWeightIsClampedToOne(float factor, float share)
    {
        var v = control.FilterTilt(Vector3.Zero, new Vector3(1f, 0f, 0f), factor);
        Assert.Equal(share, v.X, 5);
    }

    [Theory]
    [InlineData(1, new[] { 0, 0, 0 })]
    [InlineData(3, new[] { 1, 2, 0, 1 })]
    public void SwitchNextCarCycles(int cars, int[] sequence)
    {
        for (int i = 0; i < cars; i++) control.carsList.Add(new GameObject("body" + i).Transform);
        control.currentCarNumber = 0;
        foreach (int expected in sequence)
        {
            control.SwitchNextCar();
            Assert.Equal(expected, control.currentCarNumber);
        }
    }

    [Fact]
    public void UnderControlIsTheCurrentRosterEntryOnly()
    {
        var a = new GameObject("body").Transform;
        var b = new GameObject("body").Transform;
        Assert.False(control.isUnderControl(a));
        control.carsList.AddRange([a, b]);
        control.currentCarNumber = 1;
        Assert.False(control.isUnderControl(a));
        Assert.True(control.isUnderControl(b));
    }

    [Fact]
    public void HeldButtonsCancelAndStopWhenReleased()
    {
        var ui = new GameObject("ui").AddComponent<control>();
        ui.ButtonDownW();
        ui.ButtonDownS();
        host.Step();
        Assert.Equal(0f, control.V);
        ui.ButtonUpS();
        host.Step();
        Assert.Equal(1f, control.V);
        ui.ButtonDownSpa();
        ui.ButtonDownD();
        host.Step();
        Assert.True(control.Spac);
        Assert.Equal(1f, control.H);
        ui.ResetControlButtonsAndVariables();
        host.Step();
        Assert.False(control.Spac);
        Assert.Equal(0f, control.V);
        Assert.Equal(0f, control.H);
    }

    [Theory]
    [InlineData("W", false, 1f, 0f, 0)]
    [InlineData("W S", false, 0f, 0f, 0)]
    [InlineData("W", true, 1f, 0f, 0)]
    [InlineData("S", true, 0f, 0f, 0)]
    [InlineData("A D", false, 0f, 0f, 0)]
    [InlineData("A", false, 0f, -1f, 0)]
    [InlineData("Q", false, 0f, 0f, 1)]
    [InlineData("Q E", false, 0f, 0f, 2)]
    public void HeldKeysWithTheForwardButton(string keys, bool forwardButton, float v, float h, int look)
    {
        var ui = new GameObject("ui").AddComponent<control>();
        if (forwardButton) ui.ButtonDownW();
        foreach (var k in keys.Split(' ')) Input.Scripted.Press(Enum.Parse<KeyCode>(k));
        host.Step();
        Assert.Equal(v, control.V);
        Assert.Equal(h, control.H);
        Assert.Equal(look, control.povor_cam);
    }

    [Fact]
    public void WhilePausedKeysAreIgnoredAndPendingRequestsStay()
    {
        var ui = new GameObject("ui").AddComponent<control>();
        var root = new GameObject("buttons");
        ui.controlRoot = root;
        Input.Scripted.Tap(KeyCode.L);
        host.Step();
        Assert.True(control.svet);
        menupause.onoff = 1;
        Input.Scripted.Press(KeyCode.W);
        Input.Scripted.Tap(KeyCode.C);
        host.Step();
        Assert.False(root.ActiveSelf);
        Assert.Equal(0f, control.V);
        Assert.False(control.cam);
        Assert.True(control.svet);
        menupause.onoff = 0;
        host.Step();
        Assert.True(root.ActiveSelf);
        Assert.Equal(1f, control.V);
    }

    [Fact]
    public void TiltModeAddsTheSteeringKeysToTheFilteredTilt()
    {
        menuoptions.rulen = 2;
        Input.Scripted.Tilt(new Vector3(0.6f, 0f, 0f));
        var ui = new GameObject("ui").AddComponent<control>();
        ui.LowPassFilterFactor = 1f;
        Input.Scripted.Press(KeyCode.D);
        host.Step();
        Assert.Equal(1f + 0.7721f, control.H, 3);
    }
}
