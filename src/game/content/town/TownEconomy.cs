using Gorodok.Economy;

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
        var managerObject = new GameObject("Sklads", parent);
        var warehouses = new List<Sklad>();
        foreach (var site in sites.Where(s => s.Kind == BlockUse.Warehouse).GroupBy(s => s.Site))
        {
            var siteObject = new GameObject($"site {site.Key}", managerObject.Transform);
            foreach (var w in site)
            {
                var go = Trigger($"Sklad {w.Site}-{w.Window}", w, siteObject.Transform);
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
                var go = Trigger($"Zapravka {Sklads.TownNames[site.Town]}", site, parent);
                var z = go.AddComponent<Zapravka>();
                z.Buttons = Panel("fuel buttons", go.Transform).GameObject;
                z.Buttons.AddComponent<ZapravkaButton>();
                fuel.Add(z);
            }
            else if (site.Kind == BlockUse.Repair)
            {
                var go = Trigger($"STO {Sklads.TownNames[site.Town]}", site, parent);
                var s = go.AddComponent<STO>();
                s.Buttons = Panel("repair buttons", go.Transform).GameObject;
                s.Buttons.AddComponent<STOButton>();
                repair.Add(s);
                // A towed car is set down facing out of the station, towards the street.
                var spot = new GameObject($"repair station {Sklads.TownNames[site.Town]}", tow);
                spot.Transform.Position = site.Position + Vector3.UnitY * 0.1f;
                spot.Transform.Rotation = Quat.Euler(0f, site.Heading, 0f);
            }
        }
        return new Result(manager, warehouses, fuel, repair, tow);
    }

    private static GameObject Trigger(string name, TownSite site, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = site.Position + Vector3.UnitY * (site.Size.Y / 2f);
        go.Transform.Rotation = Quat.Euler(0f, site.Heading, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = site.Size;
        return go;
    }

    /// <summary>The station's button panel: hidden until a car stands in the station.</summary>
    private static Transform Panel(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        return go.Transform;
    }
}
