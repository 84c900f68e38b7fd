using System.Text;
using System.Text.RegularExpressions;
using Gorodok.Mods;

namespace Gorodok.Tests.Mods;

/// <summary>
/// Damaged models: thousands of seeded mutations of each example model must each read or
/// fail with <see cref="ModFormatException"/>, promptly, leaving no objects behind.
/// </summary>
public sealed partial class DaeFuzzTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gorodok-fuzz").FullName.Replace('\\', '/');

    public void Dispose() => Directory.Delete(folder, true);

    [GeneratedRegex(@"-?\d+(\.\d+)?(e-?\d+)?")]
    private static partial Regex NumberPattern();

    [GeneratedRegex(@"(?<=</?)[A-Za-z_]+")]
    private static partial Regex NamePattern();

    [GeneratedRegex("(?<=(id|url|sid|offset|material|texture|count)=\")[^\"]*")]
    private static partial Regex AttributePattern();

    private static readonly string[] oddNumbers =
        ["", "-1", "1e39", "-1e-50", "NaN", "Infinity", "1,5", "2147483648", "99999999", "0x10", "1.2.3", " ", "  ", "\n", "1e", "-", "65535", "3"];

    internal static string Mutate(string text, System.Random rng)
    {
        switch (rng.Next(7))
        {
            case 0:
            {
                var chars = text.ToCharArray();
                for (int i = rng.Next(1, 5); i > 0; i--) chars[rng.Next(chars.Length)] = (char)rng.Next(1, 256);
                return new string(chars);
            }
            case 1:
            {
                var matches = NumberPattern().Matches(text);
                var m = matches[rng.Next(matches.Count)];
                return text[..m.Index] + oddNumbers[rng.Next(oddNumbers.Length)] + text[(m.Index + m.Length)..];
            }
            case 2:
            {
                // Rename one element kind everywhere: the file stays well-formed but loses an element.
                var names = NamePattern().Matches(text).Select(m => m.Value).Distinct().ToArray();
                var from = names[rng.Next(names.Length)];
                var to = rng.Next(3) == 0 ? "zz" : names[rng.Next(names.Length)];
                return Regex.Replace(text, "(?<=</?)" + from + "(?=[ >/])", to);
            }
            case 3:
                return text[..rng.Next(text.Length)];
            case 4:
            {
                int a = rng.Next(text.Length), b = Math.Min(text.Length, a + rng.Next(1, 400));
                return rng.Next(2) == 0 ? text[..a] + text[b..] : text[..b] + text[a..];
            }
            case 5:
            {
                var matches = AttributePattern().Matches(text);
                var m = matches[rng.Next(matches.Count)];
                var other = matches[rng.Next(matches.Count)].Value;
                return text[..m.Index] + (rng.Next(4) == 0 ? "#" : other) + text[(m.Index + m.Length)..];
            }
            default:
            {
                // Claims and nesting out of all proportion.
                return rng.Next(3) switch
                {
                    0 => Regex.Replace(text, "count=\"\\d+\"", "count=\"2000000000\""),
                    1 => text.Insert(Math.Max(0, text.IndexOf("<node ", StringComparison.Ordinal)), string.Concat(Enumerable.Repeat("<node name=\"n\">", 300))),
                    _ => text.Replace("<p>", "<p>" + string.Concat(Enumerable.Repeat("7 ", 50_000))),
                };
            }
        }
    }

    [Theory]
    [InlineData("Mods/Maps/MapModExample/map.dae", 2000)]
    [InlineData("Mods/Cars/CarModExample/model.dae", 1000)]
    public async Task EveryMutationReadsOrFailsThroughTheDocumentedError(string model, int mutations)
    {
        var original = File.ReadAllText(Path.Combine(Application.AssetsPath, model));
        var rng = new System.Random(20261223);
        int succeeded = 0, failed = 0;
        var work = Task.Run(() =>
        {
            using var host = new HeadlessHost();
            Debug.ConsoleLevel = LogLevel.Error;
            var baseline = SceneManager.ActiveScene.RootObjects.Count;
            for (int i = 0; i < mutations; i++)
            {
                var text = Mutate(original, rng);
                if (rng.Next(4) == 0) text = Mutate(text, rng);
                File.WriteAllBytes(folder + "/model.dae", Encoding.UTF8.GetBytes(text));
                try
                {
                    var root = DaeLoader.LoadFile(folder, "model.dae", out _);
                    Assert.NotNull(root);
                    EngineObject.DestroyImmediate(root);
                    succeeded++;
                }
                catch (ModFormatException e)
                {
                    Assert.False(string.IsNullOrWhiteSpace(e.Message));
                    failed++;
                }
                Assert.Equal(baseline, SceneManager.ActiveScene.RootObjects.Count);
            }
        });
        // A hang fails the test instead of stopping the run.
        await work.WaitAsync(TimeSpan.FromMinutes(5));
        Assert.True(succeeded > 100 && failed > 100, $"{succeeded} read, {failed} failed");
    }
}
