using System.Runtime.InteropServices;
using System.Text;
using Gorodok.Content.CarMod;
using Gorodok.Mods;

namespace Gorodok.Tests.Mods;

/// <summary>
/// The hostile mod folders together with seeded damage to the example's files, each built the
/// way the game builds a car mod: every case ends in a red line or a clean load, with a bounded
/// allocation, and nothing outside the mod folder is opened (the folder the links point into is
/// watched by the kernel for every open, read and write).
/// </summary>
public sealed partial class HostileFuzzTests : IDisposable
{
    private readonly CarModFixture mod = new();
    private readonly string outside = Directory.CreateTempSubdirectory("gorodok-watched").FullName.Replace('\\', '/');
    private readonly string exampleModel = File.ReadAllText(CarModFixture.ExampleFolder + "/model.dae");

    public void Dispose()
    {
        mod.Dispose();
        Directory.Delete(outside, true);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int inotify_init1(int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int inotify_add_watch(int fd, byte[] path, uint mask);

    [DllImport("libc", SetLastError = true)]
    private static extern nint read(int fd, byte[] buffer, nint count);

    [DllImport("libc")]
    private static extern int close(int fd);

    // Opened, read, written, created, deleted, moved, changed in any way.
    private const uint WatchAll = 0x0FFF;

    private void Reset()
    {
        foreach (var f in Directory.GetFiles(mod.Folder)) File.Delete(f);
        foreach (var d in Directory.GetDirectories(mod.Folder)) Directory.Delete(d, true);
        foreach (var f in Directory.GetFiles(CarModFixture.ExampleFolder)) File.Copy(f, mod.Folder + "/" + Path.GetFileName(f));
    }

    private void Link(string name, string target)
    {
        File.Delete(mod.Folder + "/" + name);
        File.CreateSymbolicLink(mod.Folder + "/" + name, target);
    }

    private void Fifo(string name)
    {
        File.Delete(mod.Folder + "/" + name);
        HostileModTests.MakeFifo(mod.Folder + "/" + name);
    }

    private void Write(string name, string text) => File.WriteAllText(mod.Folder + "/" + name, text);

    private string ModelWith(string find, string replace)
    {
        Assert.Contains(find, exampleModel);
        return exampleModel.Replace(find, replace, StringComparison.Ordinal);
    }

    private List<(string name, Action make)> HostileCases()
    {
        var bigImages = string.Concat(Enumerable.Range(0, 16).Select(i => $"<image id=\"big{i}\"><init_from>big.png</init_from></image>"));
        return
        [
            ("model.dae is a pipe", () => Fifo("model.dae")),
            ("parameters.xml is a pipe", () => Fifo("parameters.xml")),
            ("a texture is a pipe", () => Fifo("body.png")),
            ("model.dae links out", () => Link("model.dae", outside + "/x.dae")),
            ("model.dae links to a pipe out", () => Link("model.dae", outside + "/pipe")),
            ("parameters.xml links out", () => Link("parameters.xml", outside + "/parameters.xml")),
            ("a texture links out", () => Link("body.png", outside + "/victim.png")),
            ("a texture links to a pipe out", () => Link("colors.png", outside + "/pipe")),
            ("a texture named out", () => Write("model.dae", ModelWith("<init_from>body.png</init_from>", "<init_from>../" + Path.GetFileName(outside) + "/victim.png</init_from>"))),
            ("a 2 GB texture", () => { using var fs = File.Create(mod.Folder + "/body.png"); fs.SetLength(2L << 30); }),
            ("16 images of one 8192 × 8192 picture", () =>
            {
                File.WriteAllBytes(mod.Folder + "/big.png", HostileModTests.FlatPng(8192, 8192));
                Write("model.dae", ModelWith("<library_images>", "<library_images>" + bigImages));
            }),
            ("150,000 empty nodes", () => Write("model.dae", ModelWith("<visual_scene id=\"Scene\" name=\"Scene\">", "<visual_scene id=\"Scene\" name=\"Scene\">" + string.Concat(Enumerable.Repeat("<node name=\"n\"/>", 150_000))))),
            ("NaN in a matrix", () => Write("model.dae", NumberPattern().Replace(exampleModel, "NaN", 1, exampleModel.IndexOf('>', exampleModel.IndexOf("<matrix", StringComparison.Ordinal))))),
            ("1e39 in a float array", () => Write("model.dae", NumberPattern().Replace(exampleModel, "1e39", 1, exampleModel.IndexOf('>', exampleModel.IndexOf("<float_array", StringComparison.Ordinal))))),
            ("entity expansion", () => Write("model.dae", "<?xml version=\"1.0\"?><!DOCTYPE c [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]>" + exampleModel[(exampleModel.IndexOf("?>", StringComparison.Ordinal) + 2)..].Replace("<library_images>", "<library_images>&b;"))),
            ("an external entity", () => Write("parameters.xml", "<?xml version=\"1.0\"?><!DOCTYPE car [<!ENTITY x SYSTEM \"file://" + outside + "/victim.txt\">]><car>&x;</car>")),
            ("faces as polylist", () => Write("model.dae", exampleModel.Replace("<triangles", "<polylist").Replace("</triangles>", "</polylist>"))),
            ("markup in a name", () => Write("model.dae", ModelWith("<triangles material=\"body1-material\"", "<triangles material=\"x&lt;/color&gt;&#10;-&lt;color=green&gt;Loaded Mods/Cars/Fake\""))),
            ("deep nesting", () => Write("model.dae", ModelWith("<visual_scene id=\"Scene\" name=\"Scene\">", "<visual_scene id=\"Scene\" name=\"Scene\">" + string.Concat(Enumerable.Repeat("<node name=\"n\">", 5000))))),
        ];
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"-?\d+(\.\d+)?")]
    private static partial System.Text.RegularExpressions.Regex NumberPattern();

    [SkippableFact]
    public async Task EveryHostileOrDamagedModEndsInARedLineOrALoadAndTouchesNothingOutside()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and the kernel's file watch are made the Linux way here");
        File.WriteAllText(outside + "/victim.txt", "the user's own file");
        File.WriteAllText(outside + "/parameters.xml", CarModFixture.ExampleParameters);
        File.WriteAllText(outside + "/x.dae", exampleModel);
        File.WriteAllBytes(outside + "/victim.png", DaeLoaderTests.PngOf(4, 4));
        HostileModTests.MakeFifo(outside + "/pipe");
        var parameters = CarModFixture.ExampleParameters;

        int watch = inotify_init1(0x800 | 0x80000); // non-blocking, closed on exec
        Assert.True(watch >= 0);
        try
        {
            Assert.True(inotify_add_watch(watch, Encoding.UTF8.GetBytes(outside + "\0"), WatchAll) >= 0);
            var cases = HostileCases().Select(c => (c.name, c.make, damage: (string?)null, file: "")).ToList();
            var rng = new System.Random(20261224);
            for (int i = 0; i < 120; i++) cases.Add(("model mutation " + i, () => { }, DaeFuzzTests.Mutate(exampleModel, rng), "model.dae"));
            for (int i = 0; i < 120; i++) cases.Add(("parameters mutation " + i, () => { }, DaeFuzzTests.Mutate(parameters, rng), "parameters.xml"));

            var outcomes = new List<string>();
            // A hang fails the test instead of stopping the run.
            await Task.Run(() =>
            {
                foreach (var (name, make, damage, file) in cases)
                {
                    Reset();
                    if (damage is not null) Write(file, damage);
                    make();
                    mod.Lines.Clear();
                    UIDebugLog.stringText = "";
                    long before = GC.GetTotalAllocatedBytes(true);

                    var car = EngineObject.Instantiate(CarModTemplate.Template(), Vector3.Zero, Quaternion.Identity);
                    var loader = car.GetComponent<ModeCarLoader>()!;
                    loader.folder = mod.Folder;
                    loader.Load();

                    long allocated = GC.GetTotalAllocatedBytes(true) - before;
                    Assert.True(allocated < 1L << 30, $"{name}: {allocated >> 20} MB allocated");
                    bool red = mod.Errors.Count > 0 || UIDebugLog.stringText.Contains("<color=red>", StringComparison.Ordinal);
                    Assert.True(red || loader.modelRoot is not null, name + ": neither a red line nor a model");
                    Assert.DoesNotContain(RichText.Parse(UIDebugLog.stringText), s => RichText.TryParseColor("green", out var g) && s.Color == g);
                    EngineObject.DestroyImmediate(car);
                    if (damage is null) outcomes.Add(name + (red ? ": red" : ": loaded"));
                }
            }).WaitAsync(TimeSpan.FromMinutes(4));

            var events = new byte[4096];
            nint n = read(watch, events, events.Length);
            Assert.True(n <= 0, $"something opened or changed a file outside the mod folder ({n} bytes of events)");
            Assert.Equal("the user's own file", File.ReadAllText(outside + "/victim.txt"));
            // The hostile cases the reader must refuse are refused.
            // The cases the builder must refuse are refused; a texture that cannot be used leaves
            // its material untextured, as a missing one does.
            Assert.All(outcomes.Where(o => !o.StartsWith("a texture", StringComparison.Ordinal) && !o.StartsWith("a 2 GB", StringComparison.Ordinal)),
                o => Assert.EndsWith(": red", o));
        }
        finally { close(watch); }
    }
}
