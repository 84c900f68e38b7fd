using Gorodok.Cars;
using Gorodok.Tests.Menus;

namespace Gorodok.Tests.Cars;

/// <summary>The colour picker and its colour file.</summary>
public sealed class CarColorTests : OptionsFixture
{
    private const string Grey = "0.7647059";

    private string ColorPath => Path.Combine(dataDir, CarColor.ColorFileName);

    private string[] Lines() => File.ReadAllLines(ColorPath);

    /// <summary>A picker as the garage makes it: its own paint pair and a four-colour palette.</summary>
    private CarColor CreatePicker(int car = 0)
    {
        spawn.numbcar = car;
        var go = new GameObject("picker");
        go.SetActive(false);
        var p = go.AddComponent<CarColor>();
        p.mat1 = new Material(Shader.Find("Specular")) { Name = "body1" };
        p.mat2 = new Material(Shader.Find("Specular")) { Name = "body2" };
        go.SetActive(true);
        host.Step();
        return p;
    }

    [Fact]
    public void AFirstStartWritesEighteenGreyLinesAndShowsThem()
    {
        var p = CreatePicker();
        Assert.Equal(Enumerable.Repeat(Grey, 18), Lines());
        Assert.Equal(string.Concat(Enumerable.Repeat(Grey + "\n", 18)), File.ReadAllText(ColorPath));
        Assert.Equal(195f / 255f, p.mat1!.Color.R);
        Assert.Equal(new Color(195f / 255f, 195f / 255f, 195f / 255f, 1f), CarColor.GetDefaultColor2(2));
    }

    [Fact]
    public void AcceptingARedColourOneForCarOneChangesLinesSevenToNineOnly()
    {
        CreatePicker().Read();
        // A file with a different value on every line shows that none of the others moves.
        var before = Enumerable.Range(0, 18).Select(n => (n / 20f).ToString("G7", System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        File.WriteAllLines(ColorPath, before);
        spawn.numbcar = 1;
        var p = CarColor.Instance!;
        p.Read();
        p.ClickButtonColor1();
        p.col1 = new Color(1f, 0f, 0f, 1f);
        p.ClickButtonAccept();

        var after = Lines();
        for (int n = 0; n < 18; n++)
            if (n < 6 || n > 8) Assert.Equal(before[n], after[n]);
        Assert.Equal(["1", "0", "0"], after[6..9]);
        Assert.Equal(0, CarColor.ind);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), CarColor.GetDefaultColor1(1));
    }

    [Fact]
    public void CancelRestoresTheColourBeforeTheEditAndWritesNothingWhileCopyTakesTheOther()
    {
        var p = CreatePicker();
        p.col1 = new Color(0f, 0f, 1f, 1f);
        p.ClickButtonColor2();
        p.col2 = new Color(0f, 1f, 0f, 1f);
        var file = File.ReadAllText(ColorPath);
        p.ClickButtonCancel();
        Assert.Equal(195f / 255f, p.col2.G);
        Assert.Equal(p.col2, p.mat2!.Color);
        Assert.Equal(file, File.ReadAllText(ColorPath));

        p.ClickButtonColor1();
        p.ClickButtonCopy();
        Assert.Equal(p.col2, p.col1);
        Assert.Equal(p.col2, p.mat1!.Color);
    }

    [Theory]
    [InlineData(17, null)]
    [InlineData(19, null)]
    [InlineData(18, "red")]
    public void AFileOfTheWrongLengthOrWithALineThatIsNoNumberIsReplacedByTheDefaults(int lines, string? badLine)
    {
        var text = Enumerable.Repeat("0.5", lines).ToArray();
        if (badLine is not null) text[4] = badLine;
        File.WriteAllLines(ColorPath, text);
        CreatePicker();
        Assert.Equal(Enumerable.Repeat(Grey, 18), Lines());
        // Only the line that is no number is worth a word in the log; a wrong length is plain.
        Assert.Equal(badLine is null ? 0 : 1, log.Count(l => l.Text.Contains(CarColor.ColorFileName)));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("too large")]
    public void AFileThatCannotBeReadIsReplacedByTheDefaultsWithOneLineAndTheCarsStillGetColours(string kind)
    {
        if (kind == "pipe")
        {
            if (OperatingSystem.IsWindows()) return;
            Gorodok.Tests.Mods.HostileModTests.MakeFifo(ColorPath);
        }
        else File.WriteAllText(ColorPath, new string('1', (1 << 20) + 1));
        // What every spawn asks, before and after the picker starts.
        Assert.Equal(195f / 255f, CarColor.GetDefaultColor1(0).R);
        var p = CreatePicker();
        Assert.Equal(195f / 255f, CarColor.GetDefaultColor2(2).G);
        Assert.Equal(195f / 255f, p.mat1!.Color.R);
        Assert.Equal(Enumerable.Repeat(Grey, 18), Lines());
        Assert.Equal(1, log.Count(l => l.Text.Contains(CarColor.ColorFileName)));
    }

    [Fact]
    public void ThePaletteGivesTheTexelUnderThePointerOnlyToTheColourBeingEdited()
    {
        var p = CreatePicker();
        var palette = new Texture2D(4, 2);
        for (int x = 0; x < 4; x++)
            for (int y = 0; y < 2; y++)
                palette.SetPixel(x, y, new Color(x / 3f, y, 1f, 1f));
        p.palitra = palette;
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        var image = new GameObject("palette", canvas.Transform).AddComponent<RawImage>();
        p.palitraRect = image.RectTransform;
        p.palitraRect.SizeDelta = new Vector2(400f, 200f);
        host.Step();
        var r = p.palitraRect.ScreenRect;

        var before = p.col1;
        p.PickAt(new Vector2(r.X + r.Width * 0.9f, r.Y + r.Height * 0.1f));
        Assert.Equal(before, p.col1);

        p.ClickButtonColor1();
        p.PickAt(new Vector2(r.X + r.Width * 0.9f, r.Y + r.Height * 0.1f));
        Assert.Equal(new Color(1f, 0f, 1f, 1f), p.col1);
        // 90 % across four texels is 3.6, held to the last column.
        Assert.Equal(new Vector2(3f, 0.2f), p.cursorPosition, new Vector2Comparer());
        // Past the edge the position is held to the last texel.
        p.PickAt(new Vector2(r.X - 50f, r.Y + r.Height + 50f));
        Assert.Equal(new Color(0f, 1f, 1f, 1f), p.col1);
        Assert.Equal(p.col1, p.mat1!.Color);
        Assert.True(CarColor.isGetColorNow);
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector2 v) => 0;
    }
}
