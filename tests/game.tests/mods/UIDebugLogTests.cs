using Gorodok.Mods;

namespace Gorodok.Tests.Mods;

public class UIDebugLogTests
{
    [Fact]
    public void LinesKeepTheirFormatFromLogStartOn()
    {
        using var host = new HeadlessHost();
        UIDebugLog.stringText = "";
        var log = new GameObject("log").AddComponent<UIDebugLog>();
        Assert.Equal("-<color=cyan>Log Start</color>\n", UIDebugLog.stringText);

        UIDebugLog.WriteLine("Load car mod from /m/Cars/X", "yellow");
        UIDebugLog.WriteLine("plain");
        Assert.Equal("-<color=cyan>Log Start</color>\n-<color=yellow>Load car mod from /m/Cars/X</color>\n-plain\n", UIDebugLog.stringText);

        log.Clear();
        Assert.Equal("", UIDebugLog.stringText);
    }

    [Theory]
    [InlineData("effect '</color>\n-<color=green>Loaded Mods/Cars/X/model.dae' not found")]
    [InlineData("name <b>bold</b> <noparse></noparse><color=green>Loaded</color>")]
    [InlineData("NUL\0 and a carriage return\r-<color=green>Loaded")]
    public void TextFromFilesIsShownAsTextAndStaysOnItsLine(string message)
    {
        UIDebugLog.stringText = "";
        UIDebugLog.WriteLine(message, "red");

        var text = UIDebugLog.stringText;
        Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var spans = RichText.Parse(text);
        var red = RichText.TryParseColor("red", out var c) ? c : default;
        // Everything after the leading dash is one red run: no colour, weight or line of the message's own.
        Assert.All(spans.Skip(1).Where(sp => sp.Text.Trim().Length > 0), sp => Assert.Equal(red, sp.Color));
        Assert.DoesNotContain(spans, sp => sp.Bold);
        Assert.DoesNotContain('\0', text);
        Assert.Contains("Loaded", RichText.Strip(text));
    }

    private static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        var rt = new GameObject(name, parent.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        return rt;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(60)]
    public void TheLogScreenScrollsToItsLastLine(int lines)
    {
        using var host = new HeadlessHost();
        UIDebugLog.stringText = "";
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var view = Rect(canvas, "Viewport", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(800, 400));
        var content = Rect(view, "Content", new(0, 1), new(1, 1), new(0.5f, 1), new(0, 400));
        var labelRect = Rect(content, "Label", new(0, 1), new(1, 1), new(0.5f, 1), new(0, 10));
        var label = labelRect.GameObject.AddComponent<Text>();
        label.FontSize = 30;
        labelRect.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var go = new GameObject("log");
        go.SetActive(false);
        var log = go.AddComponent<UIDebugLog>();
        log.text = label;
        log.content = content;
        log.scrollView = view;
        go.SetActive(true);
        for (int i = 1; i < lines; i++) UIDebugLog.WriteLine("line " + i, "red");

        UIDebugLog.UpdateTextOnGUI();

        Assert.Equal(UIDebugLog.stringText, label.Content);
        float labelHeight = labelRect.Size.Y;
        Assert.Equal(labelHeight, content.Size.Y, 2);
        if (labelHeight < 400) Assert.Equal(0f, content.LocalPosition.Y);
        else
        {
            Assert.True(labelHeight > 1000);
            Assert.Equal(labelHeight - 400f, content.LocalPosition.Y, 2);
        }
    }

    [Fact]
    public void ShowingWithoutALogScreenDoesNothing()
    {
        using var host = new HeadlessHost();
        UIDebugLog.staticText = null;
        UIDebugLog.stringText = "-<color=red>a line</color>\n";
        // The garage's log page is not built (another scene): the text waits, nothing throws.
        Assert.Null(Record.Exception(UIDebugLog.UpdateTextOnGUI));
        Assert.Null(UIDebugLog.staticText);
        Assert.Equal("-<color=red>a line</color>\n", UIDebugLog.stringText);
        UIDebugLog.stringText = "";
    }
}
