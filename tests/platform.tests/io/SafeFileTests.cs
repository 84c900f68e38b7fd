using System.Diagnostics;

namespace Gorodok.Platform.Tests.IO;

/// <summary>The safe writer and reader against what a hostile mod archive or a second game can leave in a folder.</summary>
public sealed class SafeFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("gorodok-safefile").FullName;
    private readonly string outside = Directory.CreateTempSubdirectory("gorodok-victim").FullName;

    public void Dispose()
    {
        Directory.Delete(dir, true);
        Directory.Delete(outside, true);
    }

    [SkippableFact]
    public void ALinkUnderTheTemporaryNameIsNeverWrittenThrough()
    {
        Skip.If(OperatingSystem.IsWindows(), "making links needs rights there");
        var victim = Path.Combine(outside, "notes.txt");
        File.WriteAllText(victim, "the user's own file");
        var target = Path.Combine(dir, "colors.png");
        File.WriteAllText(target, "old");
        File.CreateSymbolicLink(target + ".tmp", victim);

        SafeFile.WriteAllBytes(target, "new"u8);

        Assert.Equal("the user's own file", File.ReadAllText(victim));
        Assert.Null(new FileInfo(target).LinkTarget);
        Assert.Equal("new", File.ReadAllText(target));
        Assert.False(File.Exists(target + ".tmp") || new FileInfo(target + ".tmp").LinkTarget is not null, "the planted link is cleared");
    }

    [Fact]
    public void TemporariesOfStoppedWritersGoWhileALiveWritersStay()
    {
        var target = Path.Combine(dir, "option.wbq");
        // Process ids never go this high; a file of this process may be another thread's write under way.
        var stale = target + ".2147483000-00AA.tmp";
        var mine = target + "." + System.Environment.ProcessId + "-00BB.tmp";
        File.WriteAllText(stale, "1\n");
        File.WriteAllText(mine, "2\n");
        File.WriteAllText(target + ".tmp", "3\n");

        SafeFile.WriteLines(target, ["5"]);

        Assert.Equal("5\n", File.ReadAllText(target));
        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(target + ".tmp"));
        Assert.True(File.Exists(mine));
        Assert.Equal(["mine"], Directory.GetFiles(dir).Where(f => f != target).Select(f => f == mine ? "mine" : f));
    }

    [Fact]
    public async Task TwoWritersOfOneFileNeverLeaveItEmptyOrMixed()
    {
        var target = Path.Combine(dir, "option.wbq");
        var a = new byte[64 * 1024];
        var b = new byte[48 * 1024];
        Array.Fill(a, (byte)'a');
        Array.Fill(b, (byte)'b');
        SafeFile.WriteAllBytes(target, a);
        var errors = new List<string>();
        using var stop = new CancellationTokenSource();
        Task Writer(byte[] content) => Task.Run(() =>
        {
            for (int i = 0; i < 300; i++) SafeFile.WriteAllBytes(target, content);
        });
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                var seen = File.ReadAllBytes(target);
                if (!seen.AsSpan().SequenceEqual(a) && !seen.AsSpan().SequenceEqual(b)) lock (errors) errors.Add(seen.Length + " bytes");
            }
        });
        await Task.WhenAll(Writer(a), Writer(b));
        stop.Cancel();
        await reader;
        Assert.Empty(errors);
        Assert.Equal([target], Directory.GetFiles(dir));
    }

    internal static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [SkippableFact]
    public async Task PipesAndDevicesAreNoFilesToReadAndNeverBlock()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and devices are made the Linux way here");
        var fifo = Path.Combine(dir, "model.dae");
        MakeFifo(fifo);
        File.WriteAllText(Path.Combine(dir, "real.xml"), "<r/>");
        // A read that waited for a writer would hang the test; it fails instead.
        await Task.Run(() =>
        {
            Assert.False(SafeFile.IsRegularFile(fifo));
            Assert.False(SafeFile.IsRegularFile("/dev/zero"));
            Assert.False(SafeFile.IsRegularFile(dir));
            Assert.True(SafeFile.IsRegularFile(Path.Combine(dir, "real.xml")));
            Assert.Throws<IOException>(() => SafeFile.OpenRead(fifo).Dispose());
            Assert.Throws<IOException>(() => SafeFile.ReadAllBytes("/dev/zero"));
            Assert.Throws<FileNotFoundException>(() => SafeFile.OpenRead(Path.Combine(dir, "none")).Dispose());
            Assert.Throws<IOException>(() => SafeXml.Load(fifo));
            Assert.Null(PathGuard.RegularFileInside(dir, "model.dae"));
            Assert.NotNull(PathGuard.RegularFileInside(dir, "real.xml"));
            Assert.Equal("r", SafeXml.Load(Path.Combine(dir, "real.xml")).DocumentElement!.Name);
        }).WaitAsync(TimeSpan.FromSeconds(30));
    }

    [Fact]
    public void ABoundedReadRefusesABigFileBeforeReadingIt()
    {
        var big = Path.Combine(dir, "big.png");
        using (var fs = File.Create(big)) fs.SetLength(2L << 30); // sparse: takes no disk
        Assert.Throws<IOException>(() => SafeFile.ReadAllBytes(big, 1 << 20));
    }
}

public sealed class LogFileTests
{
    [Fact]
    public void ThePreviousRunsLogIsKeptBesideTheNewOneAndLinesHoldNoControlCharacters()
    {
        var dir = Directory.CreateTempSubdirectory("gorodok-log").FullName;
        File.WriteAllText(Path.Combine(dir, Debug.FileName), "the last run's trace\n");

        Application.SetPersistentDataPath(dir);
        Debug.Log("this run, with a decoder's text: bad chunk \0\0\u0001");
        Debug.CloseFile();

        Assert.Equal("the last run's trace\n", File.ReadAllText(Path.Combine(dir, Debug.FileName + ".1")));
        var now = File.ReadAllText(Path.Combine(dir, Debug.FileName));
        Assert.Contains("this run", now);
        Assert.DoesNotContain("last run", now);
        Assert.DoesNotContain('\0', now);
        Assert.DoesNotContain('\u0001', now);
    }

    public static TheoryData<string, string> LogPlaces() => new()
    {
        // what stands where the log goes, what stands where the previous one is kept
        { "link", "file" },
        { "link", "folder" },
        { "pipe", "folder" },
        { "pipe", "file" },
        { "folder", "none" },
    };

    [SkippableTheory]
    [MemberData(nameof(LogPlaces))]
    public async Task TheLogIsNeverOpenedThroughALinkOrAPipeAndAFailedRotationSaysWhy(string log, string kept)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes are made the Linux way here");
        var dir = Directory.CreateTempSubdirectory("gorodok-log").FullName;
        var outside = Directory.CreateTempSubdirectory("gorodok-victim").FullName;
        try
        {
            var path = Path.Combine(dir, Debug.FileName);
            var victim = Path.Combine(outside, "victim.txt");
            File.WriteAllText(victim, "the user's own file");
            switch (log)
            {
                case "link": File.CreateSymbolicLink(path, victim); break;
                case "pipe": SafeFileTests.MakeFifo(path); break;
                default: Directory.CreateDirectory(path); break;
            }
            if (kept == "file") File.WriteAllText(path + ".1", "an older log");
            if (kept == "folder") Directory.CreateDirectory(path + ".1");

            await Task.Run(() =>
            {
                Application.SetPersistentDataPath(dir);
                Debug.Log("a line of this run");
                Debug.CloseFile();
            }).WaitAsync(TimeSpan.FromSeconds(30));

            Assert.Equal("the user's own file", File.ReadAllText(victim));
            var logs = Directory.GetFiles(dir).Where(f => File.ResolveLinkTarget(f, false) is null && new FileInfo(f).Length > 0
                && File.ReadAllText(f).Contains("a line of this run", StringComparison.Ordinal)).ToList();
            var written = Assert.Single(logs);
            bool rotated = kept != "folder" && log != "folder";
            if (rotated)
            {
                Assert.Equal(path, written);
                Assert.DoesNotContain("[warn]", File.ReadAllText(written));
            }
            else
            {
                // A fresh log of its own name, which says first why it is not the usual one.
                Assert.Matches(@"gorodok-\d{8}-\d{6}-\d+\.log$", written);
                var first = File.ReadAllLines(written)[0];
                Assert.Contains("[warn]", first);
                Assert.Contains(Path.GetFileName(written), first);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
            Directory.Delete(outside, true);
        }
    }
}
