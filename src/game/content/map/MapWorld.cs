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
        // The sky behaviour on the camera sets the sun's angle, colour, fog and ambient light.
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        RenderSettings.Sun = sun;

        var root = new GameObject("built-in map");
        var before = new HashSet<GameObject>(scene.RootObjects);
        TestGround.BuildGround();
        foreach (var o in scene.RootObjects.ToArray())
            if (!before.Contains(o) && o != root) o.Transform.SetParent(root.Transform, true);
        return new Built(root, sun, TestGround.StartPosition, Quaternion.Identity);
    }
}
