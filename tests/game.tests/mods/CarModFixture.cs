using Gorodok.Content.CarMod;
using Gorodok.Menus;
using Gorodok.Mods;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Mods;

/// <summary>
/// A car mod folder of the example's model and textures with a parameter file of the test's
/// own, built through the car mod template; collects the red lines the build writes.
/// </summary>
internal sealed class CarModFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly string Folder;
    public readonly List<BuildLog.Line> Lines = new();
    public GameObject? Car;

    public static string ExampleFolder => Path.Combine(Application.AssetsPath, "Mods/Cars/CarModExample").Replace('\\', '/');

    public static string ExampleParameters => File.ReadAllText(ExampleFolder + "/parameters.xml");

    public CarModFixture()
    {
        CarModTemplate.Forget();
        Folder = Path.Combine(Path.GetTempPath(), "gorodok-carmod-" + Guid.NewGuid().ToString("N")).Replace('\\', '/');
        Directory.CreateDirectory(Folder);
        foreach (var file in Directory.GetFiles(ExampleFolder))
            if (Path.GetFileName(file) != "parameters.xml") File.Copy(file, Folder + "/" + Path.GetFileName(file));
        ModeCarLoader.Lines.LineWritten += Collect;
    }

    private void Collect(BuildLog.Line line) => Lines.Add(line);

    /// <summary>The red lines written so far, in order.</summary>
    public List<string> Errors => Lines.Where(l => l.Color == "red").Select(l => l.Text).ToList();

    /// <summary>Writes the parameter file and builds the car at a place; the car's root.</summary>
    public GameObject Build(string parameters, Vector3? position = null, Action<ModeCarLoader>? before = null)
    {
        File.WriteAllText(Folder + "/parameters.xml", parameters);
        Car = EngineObject.Instantiate(CarModTemplate.Template(), position ?? Vector3.Zero, Quaternion.Identity);
        var loader = Car.GetComponent<ModeCarLoader>()!;
        loader.folder = Folder;
        before?.Invoke(loader);
        loader.Load();
        return Car;
    }

    /// <summary>The example's parameter file with one text replaced (which must be there).</summary>
    public static string ExampleWith(string find, string replace)
    {
        var text = ExampleParameters;
        Assert.Contains(find, text);
        return text.Replace(find, replace, StringComparison.Ordinal);
    }

    public ModeCarLoader Loader => Car!.GetComponent<ModeCarLoader>()!;
    public Transform Body => Car!.Transform.Find("body")!;
    public engine Engine => Body.GetComponent<engine>()!;
    public Transform Model => Loader.modelRoot!.Transform;
    public List<wheels> Wheels => Body.GameObject.GetComponentsInChildren<wheels>();
    public wheels Wheel(string name) => Body.Find(name)!.GetComponent<wheels>()!;

    /// <summary>A flat solid ground whose top is at height <paramref name="y"/>.</summary>
    public static void Ground(float y)
    {
        var ground = new GameObject("ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(400f, 1f, 400f);
        ground.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
    }

    public void Dispose()
    {
        ModeCarLoader.Lines.LineWritten -= Collect;
        control.ClearRoster();
        control.ResetInputState();
        CarModTemplate.Forget();
        Host.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
