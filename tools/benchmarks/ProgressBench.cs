using Gorodok.Economy;

namespace Gorodok.Benchmarks;

/// <summary>
/// The progress file on the main thread: a save (19 lines through the safe writer: a new file,
/// flushed to disk, renamed over the old one, the folder flushed), which the autosave does every
/// 15 s in the middle of a frame, and a load as the map scene starts. Medians, in a temporary
/// data folder on the machine's temporary disk. Ends with one line:
/// progress: save S ms, load L ms
/// </summary>
public static class ProgressBench
{
    public static void Run()
    {
        var dir = Directory.CreateTempSubdirectory("gorodok-progress-bench").FullName;
        try
        {
            Application.SetPersistentDataPath(dir);
            save_progress.Load();
            Money.klvmoney = 123456.7f;
            double save = Measure.MedianMs(101, save_progress.Save);
            double load = Measure.MedianMs(101, save_progress.Load);
            Console.WriteLine($"progress: save {save:0.000} ms, load {load:0.000} ms");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
