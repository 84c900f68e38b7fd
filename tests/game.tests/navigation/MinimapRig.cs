using Gorodok.Content.Driving;
using Gorodok.Navigation;

namespace Gorodok.Tests.Navigation;

/// <summary>
/// The driving screen's minimap over a small square world 200 m across (corner at (−100, −100)),
/// with two marked places, built by the game's own builder on a bare camera object.
/// </summary>
internal sealed class MinimapRig
{
    public const float World = 200f;
    public static readonly Vector3 Corner = new(-100f, 0f, -100f);

    public GameObject Camera { get; }
    public minimap Map { get; }
    public minimap_points Points { get; }
    public minimap_gps Gps { get; }
    public Transform[] Places { get; }

    public MinimapRig(Vector3 cameraAt, params Vector3[] places)
    {
        var root = new GameObject("world");
        Places = places.Select((p, i) =>
        {
            var go = new GameObject("place " + i, root.Transform);
            go.Transform.Position = p;
            return go.Transform;
        }).ToArray();
        Camera = new GameObject("MainCamera");
        Camera.Transform.Position = cameraAt;
        var icons = new[] { new Texture2D(4, 4), new Texture2D(4, 4) };
        Gps = MinimapScreen.Build(Camera, new MinimapScreen.Map(new Texture2D(8, 8), Corner, World, World, icons, Places,
            places.Select((_, i) => (short)(i % 2)).ToArray(), root));
        Map = Camera.GetComponent<minimap>()!;
        Points = Camera.GetComponent<minimap_points>()!;
    }

    /// <summary>Screen centre of a UI rectangle, pixels.</summary>
    public static Vector2 ScreenCentre(RectTransform r)
    {
        var c = r.GetWorldCorners();
        var m = (c[0] + c[2]) / 2f;
        return new Vector2(m.X, m.Y);
    }

    /// <summary>Where a world point is drawn on screen: the map picture's place that shows it.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var uv = Map.CanvRawImg!.UVRect;
        var r = Map.CanvRectTransf!;
        // Picture texture coordinate of the world point, then its spot in the image's own rectangle.
        float u = (world.X - Corner.X) / World, v = (world.Z - Corner.Z) / World;
        var rect = r.Rect;
        var local = new Vector3(rect.XMin + (u - uv.X) / uv.Width * rect.Width, rect.YMin + (v - uv.Y) / uv.Height * rect.Height, 0f);
        var p = Vector3.Transform(local, r.Transform.LocalToWorldMatrix);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A checkpoint at a place, linked later.</summary>
    public static minimap_checkpoints Checkpoint(string name, float x, float z)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0f, z);
        var c = go.AddComponent<minimap_checkpoints>();
        c.pos = go.Transform.Position;
        return c;
    }
}
