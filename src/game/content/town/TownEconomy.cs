using Gorodok.Economy;
using Gorodok.World;

namespace Gorodok.Content.Town;

/// <summary>
/// The trade of the map: a warehouse trigger at every loading window, gathered by site under
/// one order manager, and a fuel and a repair station in every town, with the tow's
/// destinations at the repair stations.
/// </summary>
public static class TownEconomy
{
    public sealed record Result(Sklads Manager, List<Sklad> Warehouses, List<Zapravka> Fuel, List<STO> Repair, Transform RepairStations);

    public static Result Build(IReadOnlyList<TownSite> sites, Transform parent)
    {
        var ring = RingTexture();
        Material Paint(string name, Color c) => new(Shader.Find("Legacy Shaders/Transparent/Diffuse")) { Name = name, Color = c, MainTexture = ring };
        var markers = new Dictionary<BlockUse, Material>
        {
            [BlockUse.Warehouse] = Paint("warehouse marker", new Color(1f, 0.8f, 0.15f, 0.8f)),
            [BlockUse.Fuel] = Paint("fuel marker", new Color(0.2f, 0.9f, 0.35f, 0.8f)),
            [BlockUse.Repair] = Paint("repair marker", new Color(0.25f, 0.55f, 1f, 0.8f)),
        };
        var managerObject = new GameObject("Sklads", parent);
        // The frames pulse, so a player sees from afar where to stop.
        foreach (var marker in markers.Values)
        {
            var pulse = managerObject.AddComponent<World.trigger_light>();
            pulse.Mat = marker;
            pulse.Col = marker.Color;
            pulse.Speed = 0.8f;
            pulse.bright = 0.8f;
        }
        var warehouses = new List<Sklad>();
        foreach (var site in sites.Where(s => s.Kind == BlockUse.Warehouse).GroupBy(s => s.Site))
        {
            var siteObject = new GameObject($"site {site.Key}", managerObject.Transform);
            foreach (var w in site)
            {
                var go = Trigger($"Sklad {w.Site}-{w.Window}", w, siteObject.Transform, markers[BlockUse.Warehouse]);
                go.Tag = "Sklad";
                var s = go.AddComponent<Sklad>();
                s.ntown = w.Town;
                s.npunkt = w.Site;
                s.nokno = w.Window;
                warehouses.Add(s);
            }
        }
        // Made after its warehouses, so it finds them all when it wakes.
        var manager = managerObject.AddComponent<Sklads>();

        var fuel = new List<Zapravka>();
        var repair = new List<STO>();
        var tow = new GameObject("RepairStations", parent).Transform;
        foreach (var site in sites)
        {
            if (site.Kind == BlockUse.Fuel)
            {
                var go = Trigger($"Zapravka {Sklads.TownNames[site.Town]}", site, parent, markers[BlockUse.Fuel]);
                // Its button panel is the driving screen's.
                fuel.Add(go.AddComponent<Zapravka>());
            }
            else if (site.Kind == BlockUse.Repair)
            {
                var go = Trigger($"STO {Sklads.TownNames[site.Town]}", site, parent, markers[BlockUse.Repair]);
                repair.Add(go.AddComponent<STO>());
                // A towed car is set down facing out of the station, towards the street.
                var spot = new GameObject($"repair station {Sklads.TownNames[site.Town]}", tow);
                spot.Transform.Position = site.Position + Vector3.UnitY * 0.1f;
                spot.Transform.Rotation = Quat.Euler(0f, site.Heading, 0f);
            }
        }
        return new Result(manager, warehouses, fuel, repair, tow);
    }

    private static GameObject Trigger(string name, TownSite site, Transform parent, Material marker)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = site.Position + Vector3.UnitY * (site.Size.Y / 2f);
        go.Transform.Rotation = Quat.Euler(0f, site.Heading, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = site.Size;
        Marker(go.Transform, site.Size, marker);
        return go;
    }

    /// <summary>A painted frame on the ground where the car stops; it hides with its trigger.</summary>
    private static void Marker(Transform trigger, Vector3 size, Material material)
    {
        var go = new GameObject("marker", trigger);
        go.Transform.LocalPosition = new Vector3(0f, -size.Y / 2f + 0.04f, 0f);
        var mesh = new TownMesh();
        float hx = size.X / 2f, hz = size.Z / 2f;
        mesh.Quad(new(-hx, 0f, -hz), new(hx, 0f, -hz), new(hx, 0f, hz), new(-hx, 0f, hz), Vector3.UnitY, Color.White,
            Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
        go.AddComponent<MeshFilter>().SharedMesh = mesh.ToMesh("trigger marker", Vector3.Zero);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        var pulse = go.AddComponent<trigger_light>();
        pulse.Mat = material;
        pulse.Col = material.Color;
    }

    /// <summary>A frame: an opaque border round a faint fill.</summary>
    private static Texture2D RingTexture()
    {
        const int n = 64;
        var t = new Texture2D(n, n) { Name = "marker frame", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int edge = Math.Min(Math.Min(x, y), Math.Min(n - 1 - x, n - 1 - y));
                t.SetPixel(x, y, new Color(1f, 1f, 1f, edge < 5 ? 1f : 0.22f));
            }
        t.Apply();
        return t;
    }
}
