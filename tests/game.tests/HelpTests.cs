using Gorodok.Content;
using Gorodok.Content.Dev;

namespace Gorodok.Tests;

/// <summary>What --help and the developer scenes' help lines tell.</summary>
public sealed class HelpTests
{
    [Fact]
    public void TheHelpNamesEverySceneThatSceneTakes()
    {
        var words = Program.Usage.Split([' ', ',', '\n'], StringSplitOptions.RemoveEmptyEntries);
        Assert.All(GameScenes.All, s => Assert.Contains(s.Name, words));
        Assert.All(Program.Usage.Split('\n'), l => Assert.True(l.Length <= 100, l));
    }

    [Fact]
    public void TheCrashTestsHelpLineNamesItsKeys()
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.CrashTest.Index);
        host.Step(2);
        var text = EngineObject.FindObjectOfType<TestGroundHud>()!.label!.Content;
        foreach (var key in new[] { "K crash", "J sideways", "V views", "N dusk" }) Assert.Contains(key, text);
        Gorodok.Vehicle.control.ClearRoster();
    }
}
