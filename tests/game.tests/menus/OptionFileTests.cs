using System.Globalization;
using System.Text;
using Gorodok.Menus;

namespace Gorodok.Tests.Menus;

public sealed class OptionFileTests : OptionsFixture
{
    // Every value differs from its default, so a file replaced by the defaults shows.
    private static readonly string[] storedLines = ["5", "4", "1", "0", "2", "1", "2", "1", "0", "1", "3", "0.25"];

    [Fact]
    public void FirstStartWritesTheDefaultFile()
    {
        CreateOptions();

        var bytes = File.ReadAllBytes(OptionPath);
        Assert.Equal(Encoding.ASCII.GetBytes(DefaultFile), bytes);
        AssertBlock([2, 2, 0, 1, 1, 0, 0, 0, 1, 0, 1], 1f);
    }

    [Theory]
    [InlineData(10, 1, 1f)]
    [InlineData(11, 3, 1f)]
    [InlineData(12, 3, 0.25f)]
    public void ShorterValidFilesAreReadWithTheirDefaultsAndKept(int lineCount, int limitfps, float volume)
    {
        string text = string.Concat(storedLines.Take(lineCount).Select(l => l + "\n"));
        WriteOptionFile(text);

        CreateOptions();

        AssertBlock([5, 4, 1, 0, 2, 1, 2, 1, 0, 1, limitfps], volume);
        Assert.Equal(text, ReadOptionFile());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(13)]
    public void FilesOfWrongLengthAreReplacedByTheDefaults(int lineCount)
    {
        WriteOptionFile(string.Concat(storedLines.Concat(["7"]).Take(lineCount).Select(l => l + "\n")));

        var m = CreateOptions();

        Assert.Equal(lineCount, m.i);
        Assert.Equal(DefaultFile, ReadOptionFile());
        AssertBlock([2, 2, 0, 1, 1, 0, 0, 0, 1, 0, 1], 1f);
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r")]
    [InlineData("\r\n")]
    public void LineEndsAreReadAlike(string end)
    {
        WriteOptionFile(string.Concat(storedLines.Select(l => l + end)));

        CreateOptions();

        AssertBlock([5, 4, 1, 0, 2, 1, 2, 1, 0, 1, 3], 0.25f);
    }

    [Fact]
    public void SpacesAroundDigitsAreAllowed()
    {
        WriteOptionFile(" 5\n4 \n\t1\n0\n2\n1\n2\n1\n0\n1\n3\n 0.5 \n");

        CreateOptions();

        AssertBlock([5, 4, 1, 0, 2, 1, 2, 1, 0, 1, 3], 0.5f);
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n\r\n")]
    [InlineData("\n  \n\t\n")]
    public void EmptyLinesAnEditorLeavesAtTheEndAreIgnored(string tail)
    {
        string text = string.Concat(storedLines.Select(l => l + "\n")) + tail;
        WriteOptionFile(text);

        var m = CreateOptions();

        Assert.Equal(12, m.i);
        AssertBlock([5, 4, 1, 0, 2, 1, 2, 1, 0, 1, 3], 0.25f);
        Assert.Equal(text, ReadOptionFile());
        Assert.DoesNotContain(log, l => l.Text.Contains(menuoptions.OptionFileName));
    }

    [Theory]
    [InlineData(1, "6", "quallvl")]
    [InlineData(2, "-1", "reflect")]
    [InlineData(3, "5", "languages.lang")]
    [InlineData(3, "-1", "languages.lang")]
    [InlineData(5, "3", "water")]
    [InlineData(7, "7", "rulen")]
    [InlineData(10, "2", "deformMode")]
    [InlineData(11, "4", "limitfps")]
    [InlineData(12, "1.5", "soundVolume")]
    [InlineData(12, "-0.1", "soundVolume")]
    public void AValueOutOfItsRangeReadsAsItsDefaultAndTheOthersAreKept(int line, string value, string name)
    {
        var lines = (string[])storedLines.Clone();
        lines[line - 1] = value;
        WriteOptionFile(string.Concat(lines.Select(l => l + "\n")));

        CreateOptions();

        int[] expected = [5, 4, 1, 0, 2, 1, 2, 1, 0, 1, 3];
        int[] defaults = [2, 2, 0, 1, 1, 0, 0, 0, 1, 0, 1];
        if (line <= 11) expected[line - 1] = defaults[line - 1];
        AssertBlock(expected, line == 12 ? 1f : 0.25f);
        var warning = Assert.Single(log, l => l.Text.Contains(menuoptions.OptionFileName));
        Assert.Contains($"line {line} ({name})", warning.Text);
        // The stored value of no control is kept whatever it is.
        Assert.Equal(0, menuoptions.bots);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(13)]
    public void EveryResetIsLogged(int lineCount)
    {
        WriteOptionFile(string.Concat(storedLines.Concat(["7"]).Take(lineCount).Select(l => l + "\n")));

        CreateOptions();

        Assert.Contains(log, l => l.Text.Contains(menuoptions.OptionFileName + " has " + lineCount + " lines"));
    }

    [Fact]
    public void AFolderInThePlaceOfTheFileIsLoggedOnceAndTheGameGoesOnWithItsSettings()
    {
        Directory.CreateDirectory(OptionPath);
        var go = new GameObject("menu");
        go.SetActive(false);
        go.AddComponent<menuoptions>();
        go.AddComponent<languages>();
        go.SetActive(true);

        host.Step(100);
        languages.lang = 1;
        host.Step(100);

        AssertBlock([2, 2, 1, 1, 1, 0, 0, 0, 1, 0, 1], 1f);
        var lines = log.Where(l => l.Text.Contains(menuoptions.OptionFileName)).ToList();
        Assert.Equal(2, lines.Count); // one for the read, one for the write
        Assert.Single(lines, l => l.Text.Contains("cannot be written"));
        Assert.True(Directory.Exists(OptionPath));
    }

    [Theory]
    [InlineData(1, "x")]
    [InlineData(3, "")]
    [InlineData(5, "99999")]
    [InlineData(7, "2.5")]
    [InlineData(11, "1,0")]
    [InlineData(12, "half")]
    [InlineData(12, "NaN")]
    [InlineData(12, "-Infinity")]
    public void ALineThatIsNotANumberResetsTheFileWithOneLogLine(int line, string value)
    {
        var lines = (string[])storedLines.Clone();
        lines[line - 1] = value;
        WriteOptionFile(string.Concat(lines.Select(l => l + "\n")));

        CreateOptions();

        Assert.Equal(DefaultFile, ReadOptionFile());
        AssertBlock([2, 2, 0, 1, 1, 0, 0, 0, 1, 0, 1], 1f);
        var line1 = Assert.Single(log, l => l.Text.Contains(menuoptions.OptionFileName));
        Assert.Contains($"line {line} ", line1.Text);
    }

    [Fact]
    public void CancelAfterTheFileWentAwayFallsBackToTheDefaults()
    {
        WriteOptionFile(string.Concat(storedLines.Select(l => l + "\n")));
        var m = CreateOptions();
        File.Delete(OptionPath);

        m.ClickButtonSettingsCancel();

        AssertBlock([2, 2, 0, 1, 1, 0, 0, 0, 1, 0, 1], 1f);
        Assert.Equal(DefaultFile, ReadOptionFile());
    }

    [Theory]
    [InlineData(1f, "1")]
    [InlineData(0.5f, "0.5")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(0f, "0")]
    public void VolumeIsWrittenInGeneralFormWithSevenDigits(float volume, string written)
    {
        CreateOptions();
        menuoptions.soundVolume = volume;

        menuoptions.WriteOptions();

        Assert.Equal(written, File.ReadAllLines(OptionPath)[11]);
    }

    [Fact]
    public void NumbersUseAPointUnderACommaCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        var threadDefault = CultureInfo.DefaultThreadCurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("ru-RU");
            WriteOptionFile(string.Concat(storedLines.Select(l => l + "\n")));

            CreateOptions();
            Assert.Equal(0.25f, menuoptions.soundVolume);
            Assert.Same(CultureInfo.InvariantCulture, CultureInfo.CurrentCulture);

            CultureInfo.CurrentCulture = new CultureInfo("ru-RU");
            menuoptions.soundVolume = 0.75f;
            menuoptions.WriteOptions();
            Assert.Equal("0.75", File.ReadAllLines(OptionPath)[11]);
            menuoptions.soundVolume = 0f;
            menuoptions.ReadOptions();
            Assert.Equal(0.75f, menuoptions.soundVolume);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
            CultureInfo.DefaultThreadCurrentCulture = threadDefault;
        }
    }

    [Fact]
    public void AnInterruptedEarlierWriteLeavesTheStoredFileInCharge()
    {
        WriteOptionFile(string.Concat(storedLines.Select(l => l + "\n")));
        File.WriteAllText(OptionPath + ".tmp", "5\n4\n");

        CreateOptions();
        menuoptions.WriteOptions();

        AssertBlock([5, 4, 1, 0, 2, 1, 2, 1, 0, 1, 3], 0.25f);
        Assert.Equal(string.Concat(storedLines.Select(l => l + "\n")), ReadOptionFile());
        Assert.False(File.Exists(OptionPath + ".tmp"));
    }
}
