using Gorodok.Cars;
using Gorodok.Content;
using Gorodok.Content.Driving;
using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Content.Driving;

/// <summary>The driving screen's buttons and health label as a Russian-speaking player and a paused one see them.</summary>
public sealed class DrivingScreenTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        languages.lang = 0;
        menupause.onoff = 0;
        Time.TimeScale = 1f;
        control.ResetInputState();
        host.Dispose();
    }

    private static string[] Words() =>
        EngineObject.FindObjectsOfType<Text>(includeInactive: true).Where(t => t.Name == "label").Select(t => t.Content).ToArray();

    [Fact]
    public void TheButtonsSpeakTheLanguageInUse()
    {
        languages.lang = 1;
        TouchButtons.Build();
        var words = Words();
        Assert.Contains("газ", words);
        Assert.Contains("фары", words);
        Assert.DoesNotContain("gas", words);
    }

    private static EventTrigger ButtonNamed(string label) =>
        EngineObject.FindObjectsOfType<EventTrigger>(includeInactive: true).Single(t => t.Name == "button " + label);

    [Fact]
    public void ThePauseButtonClicksThroughThePauseAndTheHornSoundsWhileHeld()
    {
        TouchButtons.Build();
        host.Step();
        var pause = ButtonNamed("pause");
        pause.PointerDown.Invoke(new PointerEventData());
        pause.PointerUp.Invoke(new PointerEventData());
        Assert.Equal(1, menupause.onoff);
        Assert.Contains(AudioSystem.Instance.Mixer.Voices, v => v.Clip == Gorodok.Content.Sounds.WheelSounds.Click && v.IgnoreListenerPause);
        GameObject.FindObjectsOfType<menupause>().Single().ClosePause();

        var horn = ButtonNamed("horn");
        horn.PointerDown.Invoke(new PointerEventData());
        host.Step();
        Assert.True(control.horn);
        horn.PointerUp.Invoke(new PointerEventData());
        host.Step();
        Assert.False(control.horn);
    }

    [Fact]
    public void TheHealthLabelGivesWayToThePausePanel()
    {
        var display = HealthDisplay.Create();
        host.Step();
        Assert.True(display.plate!.ActiveSelf);
        menupause.onoff = 1;
        host.Step();
        Assert.False(display.plate.ActiveSelf);
        menupause.onoff = 0;
        host.Step();
        Assert.True(display.plate.ActiveSelf);
    }
}
