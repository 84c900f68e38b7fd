using Gorodok.Content.Cars;
using Gorodok.Mods;

namespace Gorodok.Content.Map;

/// <summary>
/// What the map scene gives a map mod: the spawn point and sun it moves, the built-in map it
/// removes, the two water materials and the ready-made objects a mod can ask for by name.
/// </summary>
internal static class MapModSetup
{
    /// <summary>Model objects whose names start with this become the game's street lamp.</summary>
    public const string StreetLampPrefix = "StreetLamp_";

    public static void Configure(MapModLoader loader, MapWorld.Built world, Transform spawnPoint)
    {
        loader.SpawnPoint = spawnPoint;
        loader.Sun = world.Sun.Transform;
        loader.disableObjects = [world.Root];
        loader.WaterMaterialLow = new Material(Shader.Find("Legacy Shaders/Transparent/Diffuse"))
        {
            Name = "mod water plain",
            Color = new Color(0.2f, 0.38f, 0.48f, 0.8f),
        };
        loader.WaterMaterialHight = new Material(Shader.Find("Water/Planar"))
        {
            Name = "mod water",
            Color = new Color(0.25f, 0.42f, 0.5f, 0.85f),
        };
        loader.replaceObjects = [new MapModLoader.ReplaceObject { name = StreetLampPrefix, gameObject = StreetLamp() }];
    }

    /// <summary>A 9 m street lamp standing on the object's origin, with a glowing head over the road side (+z).</summary>
    private static GameObject StreetLamp()
    {
        var lamp = GameObject.CreateTemplate("street lamp");
        var metal = new Material(Shader.Find("Specular")) { Name = "lamp metal", Color = new Color(0.32f, 0.34f, 0.36f) };
        var glow = new Material(Shader.Find("Custom/selfillum+alpha")) { Name = "lamp glow", Color = new Color(1f, 0.93f, 0.75f) };

        var pole = new GameObject("pole", lamp.Transform);
        var poleMesh = new MeshBuilder()
            .Box(new Vector3(0f, 0.3f, 0f), new Vector3(0.3f, 0.6f, 0.3f))
            .Beam(new Vector3(0f, 0.6f, 0f), new Vector3(0f, 9f, 0f), 0.14f)
            .Beam(new Vector3(0f, 8.9f, 0f), new Vector3(0f, 9.1f, 1.6f), 0.1f)
            .Box(new Vector3(0f, 9.05f, 1.75f), new Vector3(0.35f, 0.14f, 0.6f))
            .ToMesh("street lamp pole");
        pole.AddComponent<MeshFilter>().SharedMesh = poleMesh;
        pole.AddComponent<MeshRenderer>().SharedMaterial = metal;
        var body = pole.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, 4.5f, 0f);
        body.Size = new Vector3(0.3f, 9f, 0.3f);

        var head = new GameObject("glow", lamp.Transform);
        head.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder()
            .Box(new Vector3(0f, 8.96f, 1.75f), new Vector3(0.3f, 0.04f, 0.5f))
            .ToMesh("street lamp glow");
        head.AddComponent<MeshRenderer>().SharedMaterial = glow;
        return lamp;
    }
}
