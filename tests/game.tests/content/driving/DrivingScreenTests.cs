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
