/*
 * Runs the progress file through its life: read at start, replaced by a new game when missing or
 * unreadable, saved on request and by the autosave timer. Each test prepares the file, calls Load
 * to make the component that reads it, and then compares the static record, the file's text and
 * the logged warnings. The line count tells the two forms apart: nine lines come from a new game
 * or an older short file, and nineteen from a save, which adds the order. That is why several
 * tests count lines to learn whether a save has happened.
 */
using Gorodok.Economy;

namespace Gorodok.Tests.Economy;

/// <summary>The progress file read when the map scene starts, its new-game form, the saves and what a broken file leads to.</summary>
public sealed class ProgressFileTests : EconomyFixture
{
    /// <summary>
    /// Three lines of position, three of rotation, then fuel 70, health 100 and money 30000.
    /// </summary>
    private const string NewGame = "-404.5\n0.2\n-1396.9\n0\n0\n0\n70\n100\n30000\n";

    private static save_progress Load() => new GameObject("MainCamera").AddComponent<save_progress>();

    public override void Dispose()
    {
        // The time scale is static and one test pauses the game, so it goes back to 1 even when
        // that test fails half way.
        Time.TimeScale = 1f;
        base.Dispose();
    }

    [Fact]
    public void AMissingFileStartsANewGameQuietly()
    {
        Load();
        Assert.Equal(NewGame, File.ReadAllText(ProgressPath));
        Assert.Equal(30000f, save_progress.money);
        Assert.Equal(70f, save_progress.bnz);
        Assert.False(File.Exists(ProgressPath + ".bad"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void ANineLineFileIsTakenAsItStandsWithNoOrderUntilTheNextSaveWritesNineteen()
    {
        // Any line end is read; the file is not rewritten on reading.
        const string nine = "1.5\r\n2\r\n3\r\n10\r\n20\r\n30\r\n40\r\n50\r\n-12.25\r\n";
        WriteProgress(nine);
        // A stale order flag is set on purpose: only a load that clears it can pass the check
        // below.
        save_progress.EstZakaz = true;
        Load();
        Assert.Equal(nine, File.ReadAllText(ProgressPath));
        Assert.Equal((1.5f, 20f, 40f, 50f, -12.25f), (save_progress.posx, save_progress.roty, save_progress.bnz, save_progress.hp, save_progress.money));
        Assert.False(save_progress.EstZakaz);
        Assert.Empty(Warnings);

        save_progress.Save();
        var lines = ProgressLines();
        Assert.Equal(19, lines.Length);
        Assert.Equal("False", lines[9]);
    }

    /// <summary>
    /// Each text breaks one rule: the count must be nine or nineteen, numbers must be finite and
    /// places within reach, and order lines must parse. 1e39 is well formed but exceeds a float's
    /// range, so it reads as infinity.
    /// </summary>
    public static TheoryData<string, string> Broken() => new()
    {
        { "garbage", "this is not\na progress file\n" },
        { "ten lines", "1\n2\n3\n4\n5\n6\n7\n8\n9\nTrue\n" },
        { "eighteen lines", string.Concat(Enumerable.Repeat("1\n", 18)) },
        { "NaN fuel", "1\n2\n3\n0\n0\n0\nNaN\n100\n500\n" },
        { "infinite money", "1\n2\n3\n0\n0\n0\n70\n100\n1e39\n" },
        { "a place a billion metres out", "1e9\n2\n3\n0\n0\n0\n70\n100\n500\n" },
        { "an order flag that is no flag", "1\n2\n3\n0\n0\n0\n70\n100\n500\nmaybe\n1\n1\n2\n1\n50\n1\n30\n200\n100\n" },
        { "a window that is no number", "1\n2\n3\n0\n0\n0\n70\n100\n500\nTrue\n1\none\n2\n1\n50\n1\n30\n200\n100\n" },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void AFileThatIsNoRecordStartsANewGameKeepsTheOldAsBadAndSaysSoOnce(string what, string text)
    {
        WriteProgress(text);
        save_progress.EstZakaz = true;
        Load();
        // The case name is passed as the message, so a failure tells which text was at fault.
        Assert.True(NewGame == File.ReadAllText(ProgressPath), what);
        Assert.Equal(text, File.ReadAllText(ProgressPath + ".bad"));
        Assert.Single(Warnings);
        Assert.Contains("saveplayer.wbq cannot be read", Warnings.Single(), StringComparison.Ordinal);
        Assert.Equal(30000f, save_progress.money);
        Assert.False(save_progress.EstZakaz);
    }

    [Fact]
    public void TwoMegabytesOfGarbageAreNotReadIntoMemoryAndStartANewGame()
    {
        var garbage = new byte[2 * 1024 * 1024];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new System.Random(5).NextBytes(garbage);
        File.WriteAllBytes(ProgressPath, garbage);
        Load();
        Assert.Equal(NewGame, File.ReadAllText(ProgressPath));
        Assert.Equal(garbage, File.ReadAllBytes(ProgressPath + ".bad"));
        Assert.Single(Warnings);
    }

    [Fact]
    public void APlaceFarOutsideTheMapShownStartsANewGame()
    {
        // The map reaches 500 m from the middle. A place at 4000 is refused, while 900, which is
        // 400 m past the edge, is still accepted.
        var extent = new Bounds();
        extent.SetMinMax(new Vector3(-500f, -100f, -500f), new Vector3(500f, 300f, 500f));
        save_progress.mapExtent = extent;
        WriteProgress(Full(new Vector3(4000f, 0f, 0f)));
        Load();
        Assert.Equal(NewGame, File.ReadAllText(ProgressPath));
        Assert.Single(Warnings);

        // Within the margin round the map a place is still a place (it may lack ground; the car then starts at the spawn point).
        log.Clear();
        WriteProgress(Full(new Vector3(900f, 0f, -900f), money: 777f));
        Load();
        Assert.Equal(777f, save_progress.money);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void ASaveWritesNineteenLinesThatReadBackAndReplacesTheFileWhole()
    {
        Load();
        Money.klvmoney = 1234.5f;
        save_progress.Save();
        var lines = ProgressLines();
        Assert.Equal(19, lines.Length);
        var back = ProgressFile.Parse(lines, out _)!;
        Assert.Equal(1234.5f, back.Money);
        Assert.False(back.EstZakaz);
        // Nothing is left beside it: the new file was renamed over the old one.
        Assert.Equal([save_progress.FileName], Directory.GetFiles(dataDir, "saveplayer*").Select(Path.GetFileName));
    }

    [Fact]
    public void TheAutosaveCountsGameTimeSoNothingIsSavedWhilePaused()
    {
        Load();
        Time.TimeScale = 0f;
        host.RunFor(20f);
        Assert.Equal(9, ProgressLines().Length);
        Time.TimeScale = 1f;
        // 14.5 s of running time is too short for a save, and 0.6 s more makes 15.1 s, just past
        // the interval. Had the 20 paused seconds counted, the nineteen lines would be there
        // already.
        host.RunFor(14.5f);
        Assert.Equal(9, ProgressLines().Length);
        host.RunFor(0.6f);
        Assert.Equal(19, ProgressLines().Length);
        // The counter starts again from zero after a save, so only the small rest past the
        // interval may be left in it.
        Assert.InRange(save_progress.time_auto_save, 0f, 0.1f);
    }

    [Fact]
    public void AFileThatCannotBeWrittenLeavesTheGameRunningAndSaysSoOnce()
    {
        Load();
        // A folder in the file's place: the rename fails every time.
        File.Delete(ProgressPath);
        // The inner folder makes the one in the file's place non-empty, so it cannot simply be
        // replaced by a rename.
        Directory.CreateDirectory(Path.Combine(ProgressPath, "x"));
        save_progress.Save();
        save_progress.Save();
        Assert.Single(Warnings, w => w.Contains("cannot be written", StringComparison.Ordinal));
    }
}
