using System.Runtime.InteropServices;
using System.Text;
using Gorodok.Content.CarMod;
using Gorodok.Vehicle;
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

    private static string ParametersWith(string find, string replace)
    {
        var text = CarModFixture.ExampleParameters;
        Assert.Contains(find, text);
        return text.Replace(find, replace, StringComparison.Ordinal);
    }

    private static readonly string[] hostileNumbers = ["-1150", "0", "-0", "1e6", "1e9", "1e38", "-1e38", "3e39", "NaN", "1e-30", "-1", "99999999", "0.0000001", "65535", "-180.5"];

    /// <summary>The parameter file with one to four of its numbers swapped for numbers no car has, or random ones.</summary>
    internal static string MutateNumbers(string text, System.Random rng)
    {
        var numbers = AttributeNumber().Matches(text);
        var picked = Enumerable.Range(0, rng.Next(1, 5)).Select(_ => numbers[rng.Next(numbers.Count)]).DistinctBy(m => m.Index).OrderByDescending(m => m.Index);
        foreach (var m in picked)
        {
            var value = rng.Next(3) == 0
                ? (rng.NextDouble() * 2e4 - 1e4).ToString("R", System.Globalization.CultureInfo.InvariantCulture)
                : hostileNumbers[rng.Next(hostileNumbers.Length)];
            var g = m.Groups[1];
            text = text[..g.Index] + value + text[(g.Index + g.Length)..];
        }
        return text;
    }

    [System.Text.RegularExpressions.GeneratedRegex("=\"(-?\\d+(\\.\\d+)?)\"")]
    private static partial System.Text.RegularExpressions.Regex AttributeNumber();

    /// <summary>Every number the car took stays in its range, and a second of full throttle keeps it on the ground at a car's speed.</summary>
    private void AssertDrivable(string name, GameObject car)
    {
        var body = car.Transform.Find("body")!;
        var e = body.GetComponent<engine>()!;
        var rb = body.GetComponent<Rigidbody>()!;
        Assert.InRange(rb.Mass, 20f, 10000f);
        Assert.InRange(e.mot, 1f, 5000f);
        Assert.True(e.gearRatio.Length <= ModeCarLoader.MaxGears + 2 && e.gearRatio.All(g => g >= 0f && g <= 20f), name + ": gears " + string.Join(",", e.gearRatio));
        foreach (var w in body.GameObject.GetComponentsInChildren<WheelCollider>())
            Assert.True(w.Radius >= 0.045f && w.Radius <= 1.8f && w.SuspensionDistance <= 0.9f, name + ": wheel radius " + w.Radius);
        control.carsList.Clear();
        control.carsList.Add(body);
        control.currentCarNumber = 0;
        control.V = 1f;
        mod.Host.RunFor(1f);
        control.V = 0f;
        control.carsList.Clear();
        control.currentCarNumber = -1;
        Assert.True(float.IsFinite(body.Position.Y) && body.Position.Y > -5f && body.Position.Y < 10f, name + ": the car is at height " + body.Position.Y);
        Assert.True(rb.Velocity.Length() * 3.6f < 300f, name + ": " + rb.Velocity.Length() * 3.6f + " km/h");
    }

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
            ("a node name of 20 MB", () => Write("model.dae", ModelWith("<visual_scene id=\"Scene\" name=\"Scene\">", "<visual_scene id=\"Scene\" name=\"Scene\"><node name=\"" + new string('n', 20 << 20) + "\"/>"))),
            ("100,000 gears", () => Write("parameters.xml", ParametersWith("gears_count=\"5\"", "gears_count=\"100000\"" + string.Concat(Enumerable.Range(6, 99_995).Select(i => " gear_" + i + "=\"1\""))))),
            ("10,000 light points", () => Write("parameters.xml", ParametersWith("<light_points>", "<light_points>" + string.Concat(Enumerable.Repeat("<light_point name=\"Light_low_L\" type=\"low_beam\" size=\"1\" color_r=\"1\" color_g=\"1\" color_b=\"1\"/>", 10_000))))),
            ("mass -1150", () => Write("parameters.xml", ParametersWith("mass=\"1150\"", "mass=\"-1150\""))),
            ("wheel radius 1e6", () => Write("parameters.xml", ParametersWith("radius=\"0.32\"", "radius=\"1e6\""))),
            ("wheel radius 0", () => Write("parameters.xml", ParametersWith("radius=\"0.32\"", "radius=\"0\""))),
            ("torque 1e9", () => Write("parameters.xml", ParametersWith("torque=\"170\"", "torque=\"1e9\""))),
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
            for (int i = 0; i < 120; i++) cases.Add(("parameters numbers " + i, () => { }, MutateNumbers(parameters, rng), "parameters.xml"));
            CarModFixture.Ground(0f);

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

                    var car = EngineObject.Instantiate(CarModTemplate.Template(), new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
                    var loader = car.GetComponent<ModeCarLoader>()!;
                    loader.folder = mod.Folder;
                    loader.Load();

                    long allocated = GC.GetTotalAllocatedBytes(true) - before;
                    Assert.True(allocated < 1L << 30, $"{name}: {allocated >> 20} MB allocated");
                    bool red = mod.Errors.Count > 0 || UIDebugLog.stringText.Contains("<color=red>", StringComparison.Ordinal);
                    Assert.True(red || loader.modelRoot is not null, name + ": neither a red line nor a model");
                    Assert.DoesNotContain(RichText.Parse(UIDebugLog.stringText), s => RichText.TryParseColor("green", out var g) && s.Color == g);
                    if (loader.modelRoot is not null && (damage is null || name.StartsWith("parameters numbers", StringComparison.Ordinal))) AssertDrivable(name, car);
                    EngineObject.DestroyImmediate(car);
                    if (damage is null) outcomes.Add(name + (red ? ": red" : ": loaded"));
                }
            }).WaitAsync(TimeSpan.FromMinutes(6));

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
