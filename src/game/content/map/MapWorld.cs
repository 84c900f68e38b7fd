namespace Gorodok.Content.Map;

/// <summary>
/// The built-in map of the map scene: its ground, its light and where the player's first car
/// stands. Until the town is built this is the test ground's ground.
/// </summary>
public static class MapWorld
{
    /// <summary>What the map scene needs to know of its world.</summary>
    public sealed record Built(GameObject Root, Light Sun, Vector3 SpawnPosition, Quaternion SpawnRotation);

    /// <summary>Builds the world under one root, which a map mod removes whole.</summary>
    public static Built Build(Scene scene)
    {
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 1.1f;
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Transform.Rotation = Quat.Euler(50f, -35f, 0f);
        sun.Shadows = LightShadows.Soft;
        RenderSettings.Sun = sun;
        RenderSettings.AmbientLight = new Color(0.42f, 0.45f, 0.5f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.7f, 0.78f, 0.86f);
        RenderSettings.FogDensity = 0.004f;

        var root = new GameObject("built-in map");
        var before = new HashSet<GameObject>(scene.RootObjects);
        TestGround.BuildGround();
        foreach (var o in scene.RootObjects.ToArray())
            if (!before.Contains(o) && o != root) o.Transform.SetParent(root.Transform, true);
        return new Built(root, sun, TestGround.StartPosition, Quaternion.Identity);
    }
}
