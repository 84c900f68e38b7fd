using Gorodok.Cameras;
using Gorodok.Cars;
using Gorodok.Content.Menus;
using Gorodok.Menus;
using Gorodok.Mods;
using Gorodok.Vehicle;

namespace Gorodok.Content.Garage;

/// <summary>
/// The garage scene: the chosen built-in car on show in a lit garage under the orbit camera,
/// its colour picker and light buttons, and the main menu with the settings, the about page,
/// the quit question, the map mods list and the log. "To the city" drives to the map scene.
/// </summary>
public static class GarageScene
{

    /// <summary>The point the camera circles: the middle of the car on show.</summary>
    public static readonly Vector3 Focus = new(0f, 0.8f, 0f);

    /// <summary>The car the garage last showed, so it shows it again when the player comes back.</summary>
    public static int shownCar { get => GameState.Current.GarageScene.shownCar; set => GameState.Current.GarageScene.shownCar = value; }

    public static void Build(Scene scene)
    {
        control.ResetInputState();
        menupause.onoff = 0;
        Time.TimeScale = 1f;
        CarColor.ind = 0;
        CarColor.isGetColorNow = false;

        Lighting();
        GarageRoom.Build();

        // The spawner shows the chosen car at the centre of the bay, nose towards the door.
        var spawner = SpawnPoint.Create(new Vector3(0f, 0.02f, 0f), Quaternion.Identity);
        spawner.GameObject.AddComponent<GarageCarLights>().spawner = spawner;
        spawner.GameObject.AddComponent<ShownCarMemory>();

        var picker = BuildCamera();
        BuildMenus(picker);
    }

    private static void Lighting()
    {
        RenderSettings.Fog = false;
        RenderSettings.AmbientLight = new Color(0.36f, 0.37f, 0.4f);
        // A soft light from the ceiling lamps' side for shading and the car's shadow.
        var sun = new GameObject("ceiling light").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 0.55f;
        sun.Color = new Color(1f, 0.97f, 0.92f);
        sun.Shadows = LightShadows.Soft;
        sun.Transform.Rotation = Quat.Euler(70f, 30f, 0f);
        RenderSettings.Sun = sun;
    }

    private static CarColor BuildCamera()
    {
        var focus = new GameObject("car focus");
        focus.Transform.Position = Focus;

        var cam = new GameObject("MainCamera") { Tag = "MainCamera" };
        cam.SetActive(false);
        // A quarter turn off the car's nose, a little from above.
        cam.Transform.Position = Focus + new Vector3(6f, 3f, 8f);
        cam.Transform.Rotation = Quat.Euler(12f, 215f, 0f);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 40f;
        c.NearClipPlane = 0.1f;
        c.FarClipPlane = 200f;
        c.ClearFlags = CameraClearFlags.SolidColor;
        c.BackgroundColor = new Color(0.05f, 0.05f, 0.06f);
        cam.AddComponent<AudioListener>();
        cam.AddComponent<camorbit>().target = focus.Transform;

        var picker = cam.AddComponent<CarColor>();
        picker.palitra = Garage.GarageTextures.Palette();
        picker.mat1 = Paint("body1");
        picker.mat2 = Paint("body2");
        cam.SetActive(true);
        return picker;
    }

    private static Material Paint(string name)
    {
        var m = new Material(Shader.Find("Specular")) { Name = name };
        m.SetFloat("_Shininess", 0.6f);
        return m;
    }

    private static void BuildMenus(CarColor picker)
    {
        var root = new GameObject("Garage UI");
        root.SetActive(false);
        var options = root.AddComponent<menuoptions>();
        options.garage = true;
        options.numbCar = shownCar;
        var go = root.AddComponent<menu>();
        var langs = root.AddComponent<languages>();
        var texts = root.AddComponent<ChangerUITexts>();
        root.AddComponent<ChangerUIColors>().colorBlock = MenuWidgets.ButtonColors;
        var keys = root.AddComponent<GarageKeys>();
        keys.options = options;
        keys.picker = picker;

        var lightButtons = root.AddComponent<controlGar>();
        lightButtons.SVET = GarageTextures.HeadlightIcon();
        lightButtons.POVORL = GarageTextures.SignalIcon(1);
        lightButtons.POVORR = GarageTextures.SignalIcon(2);
        lightButtons.POVORA = GarageTextures.SignalIcon(3);
        lightButtons.onPress = Sounds.UiClick.Play;

        GarageScreens.Build(root.Transform, options, go, picker);
        FpsCounter.Build(root.Transform);
        LoadingScreen.Build(root.Transform);

        var mods = root.AddComponent<FileLoader>();
        mods.menuOptions = options;

        texts.canvas = root;
        texts.menuOptions = options;
        langs.changerUITexts = texts;
        root.SetActive(true);
    }
}

/// <summary>Remembers the car on show, so that the garage opens on it again after a drive.</summary>
public sealed class ShownCarMemory : Behaviour
{
    protected override void Update() => GarageScene.shownCar = spawn.numbcar;
}
