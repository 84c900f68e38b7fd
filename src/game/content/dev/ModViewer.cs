using Gorodok.Mods;
using static Gorodok.Content.Menus.MenuWidgets;

namespace Gorodok.Content.Dev;

/// <summary>
/// A developer scene for looking at what the mod readers make: the example map and car as the
/// Collada reader builds them, from the mods folder, with the on-screen log's text printed to
/// the developer log.
/// </summary>
public static class ModViewer
{

    public static void Build(Scene scene)
    {
        BuildLogPanel();
        FileLoader.PrepareModsFolder(Application.PersistentDataPath);
        RenderSettings.AmbientLight = new Color(0.42f, 0.45f, 0.5f);
        var sun = new GameObject("sun");
        sun.Transform.Rotation = Quat.Euler(45f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1.1f;
        RenderSettings.Sun = light;

        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.FarClipPlane = 500f;
        cam.BackgroundColor = new Color(0.62f, 0.72f, 0.84f);

        var spawn = new Vector3(0f, 0.5f, 0f);
        var spawnRotation = Quaternion.Identity;
        foreach (var map in FileLoader.mapModeDirectoryList)
        {
            // A broken map that sorts first must not leave the viewer without any map.
            var root = Read(map, "map.dae");
            if (root is null) continue;
            var point = root.Transform.FindDeep("SpawnPoint");
            if (point is not null) { spawn = point.Position; spawnRotation = point.Rotation; }
            // The car stands on the map, as on the map the map builder makes.
            foreach (var filter in root.GetComponentsInChildren<MeshFilter>())
                filter.GameObject.AddComponent<MeshCollider>().SharedMesh = filter.SharedMesh;
            break;
        }
        // The car as the car mod builder makes it, standing on its wheels.
        foreach (var car in FileLoader.carModeDirectoryList)
        {
            var built = Content.CarMod.CarModTemplate.Spawn(car, spawn + new Vector3(0f, 0.3f, 0f), spawnRotation);
            // The body colours the car list would offer.
            var info = ModeCarLoader.ReadListInfo(car);
            foreach (var m in built.GetComponent<ModeCarLoader>()!.materials)
            {
                if (m.Name == "body1") m.Color = info.color1;
                else if (m.Name == "body2") m.Color = info.color2;
            }
            break;
        }
        var orbit = camera.AddComponent<ModViewerOrbit>();
        orbit.centre = spawn + new Vector3(0f, 0.8f, 0f);
        Debug.Log("On-screen log:\n" + UIDebugLog.stringText);
        UIDebugLog.UpdateTextOnGUI();
    }

    /// <summary>The on-screen log in the lower left, scrolled to its last line; Escape goes back to the menu.</summary>
    private static void BuildLogPanel()
    {
        var canvasObject = new GameObject("log canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<ModViewerKeys>();

        var view = Box("Log", canvasObject.Transform, new Color(0.08f, 0.1f, 0.14f, 0.78f));
        // Pivot on the top edge: the log places its content by local position from there.
        var viewRect = Place(view.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(30f + 550f, 30f + 330f), new Vector2(1100f, 330f));
        LogView(view, viewRect, 28, 36f);

        var hint = Label("Hint", canvasObject.Transform, "Escape: menu", 26, TextAnchor.UpperRight, new Color(1f, 1f, 1f, 0.85f));
        Place(hint.GameObject, Vector2.One, Vector2.One, Vector2.One, new Vector2(-30f, -24f), new Vector2(400f, 40f));
    }

    private static GameObject? Read(string folder, string file)
    {
        try
        {
            var root = DaeLoader.LoadFile(folder, file, out _);
            if (root is null) UIDebugLog.WriteLine("No " + file + " in " + folder, "red");
            else UIDebugLog.WriteLine("Loaded " + Path.GetFileName(folder) + "/" + file, "green");
            return root;
        }
        catch (ModFormatException e)
        {
            UIDebugLog.WriteLine("Error in " + folder + "/" + file + ": " + e.Message, "red");
            return null;
        }
    }
}

/// <summary>Circles the camera slowly round a point.</summary>
public sealed class ModViewerOrbit : Behaviour
{
    public Vector3 centre;
    public float radius = 6.5f;
    public float height = 2.2f;
    public float degreesPerSecond = 12f;
    public float startAngle = 200f;

    protected override void LateUpdate()
    {
        float a = (startAngle + Time.TimeSinceLevelLoad * degreesPerSecond) * Quat.Deg2Rad;
        Transform.Position = centre + new Vector3(MathF.Cos(a) * radius, height, MathF.Sin(a) * radius);
        Transform.LookAt(centre);
    }
}

/// <summary>The viewer's keys: Escape goes back to the menu.</summary>
public sealed class ModViewerKeys : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) SceneManager.LoadScene(GameScenes.Boot.Index);
    }
}
