using Gorodok.Menus;
using StbImageSharp;

namespace Gorodok.Tests.Content;

public class UiTextTests
{
    public static TheoryData<int> Languages => new() { 0, 1 };

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryTextOfTheTableHasItsGlyphsInBothWeights(int language)
    {
        var table = language == 0 ? languages.English : languages.Russian;
        var missing = new List<string>();
        foreach (var text in table)
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value is '\n' or '\r' or ' ') continue;
                if (!Font.Regular.HasGlyph(rune.Value) || !Font.Bold.HasGlyph(rune.Value) || !Font.Regular.Codepoints.Contains(rune.Value))
                    missing.Add($"'{rune}' (U+{rune.Value:X4}) in \"{text}\"");
            }
        Assert.Empty(missing);
    }

    [SkippableFact]
    public void TheDemoScreenDrawsItsColouredLogInTheWindow()
    {
        WindowSmokeTests.SkipWithoutDisplay();
        var dir = Directory.CreateTempSubdirectory("gorodok-ui").FullName;
        var shot = Path.Combine(dir, "ui.png");
        var (code, output) = WindowSmokeTests.RunGame(dir, "--scene", "ui-demo", "--screenshot", shot, "--frames", "10");
        Assert.True(code == 0, output);
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // The log panel fills the middle of the 1280 × 720 window; its lines are cyan, yellow, orange and red.
        int cyan = 0, red = 0, yellow = 0;
        for (int y = 140; y < 680; y++)
            for (int x = 540; x < 1000; x++)
            {
                int i = (y * img.Width + x) * 3;
                int r = img.Data[i], g = img.Data[i + 1], b = img.Data[i + 2];
                if (r < 90 && g > 180 && b > 180) cyan++;
                if (r > 180 && g < 70 && b < 70) red++;
                if (r > 180 && g > 180 && b < 70) yellow++;
            }
        Assert.True(cyan > 50 && red > 50 && yellow > 50, $"coloured log text not seen: cyan {cyan}, red {red}, yellow {yellow}");
    }
}

public class UiDemoTests
{
    [Fact]
    public void TheDemoAddsColouredLinesAndScrollsToTheEnd()
    {
        using var host = new HeadlessHost();
        Gorodok.Content.Dev.UiDemo.Build();
        host.Step(2);
        var screen = GameObject.Find("UiDemoCanvas")!.GetComponent<Gorodok.Content.Dev.UiDemoScreen>()!;
        int lines = screen.log!.Content.Split('\n').Length;
        var add = screen.addRussian!.RectTransform.ScreenRect.Center;
        for (int i = 0; i < 12; i++)
        {
            Input.Scripted.MouseDown(add);
            host.Step();
            Input.Scripted.MouseUpAt(add);
            host.Step();
        }
        Assert.Equal(lines + 12, screen.log.Content.Split('\n').Length);
        Assert.Contains("-<color=cyan>Журнал запущен (", screen.log.Content);
        Assert.True(screen.scroll!.ScrollableHeight > 0);
        Assert.Equal(0f, screen.scroll.VerticalNormalizedPosition, 3);

        // The slider is the master volume.
        var track = screen.volume!.RectTransform.ScreenRect;
        Input.Scripted.MouseDown(new Vector2(track.XMin + 2, track.Center.Y));
        host.Step();
        Input.Scripted.MouseUp();
        host.Step();
        Assert.Equal(0f, AudioListener.Volume, 2);
    }
}
