using Gorodok.Content.Map;
using Gorodok.Content.Town;
using Gorodok.Economy;
using Gorodok.Navigation;
using Gorodok.Vehicle;
using Gorodok.World;

namespace Gorodok.Tests.Economy;

/// <summary>
/// A small trade ground built by the town's own builders: warehouse windows at a few sites, a
/// fuel and a repair station, the driving screen's panels, the route finder, and a "car": a
/// weightless box tagged "Player" with a speedometer that rolls at a set speed.
/// </summary>
public sealed class TradeScene
{
    public static readonly Vector3 Size = new(6f, 3f, 8f);

    public TownEconomy.Result Trade { get; }
    public Sklads Manager => Trade.Manager;
    public minimap_gps Gps { get; }
    public GameObject Body { get; }
    public Roller Roll { get; }
    public openskladmenu Offer => Manager.openbutton!.GetComponent<openskladmenu>()!;
    public endzakazmenu Delivery => Manager.openEndZakazMenu!.GetComponent<endzakazmenu>()!;

    /// <summary>Warehouses as (site, window, x, z); the fuel station stands at x = −100, the repair station at x = −200.</summary>
    public TradeScene(params (int site, int window, float x, float z)[] warehouses)
    {
        var sites = warehouses.Select(w => new TownSite(BlockUse.Warehouse, 0, w.site, w.window, new Vector3(w.x, 0f, w.z), 0f, Size)).ToList();
        sites.Add(new TownSite(BlockUse.Fuel, 0, 0, 0, new Vector3(-100f, 0f, 0f), 0f, Size));
        sites.Add(new TownSite(BlockUse.Repair, 0, 0, 0, new Vector3(-200f, 0f, 0f), 0f, Size));
        Trade = TownEconomy.Build(sites, new GameObject("town").Transform);
        EconomyScreen.Create(Trade);
        Gps = new GameObject("gps").AddComponent<minimap_gps>();

        var car = new GameObject("car");
        Body = new GameObject("body", car.Transform) { Tag = "Player" };
        var rb = Body.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.FreezeRotation = true;
        Body.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4f);
        Body.AddComponent<realspeed>();
        Roll = Body.AddComponent<Roller>();
        Park(new Vector3(0f, -1000f, 0f));
    }

    public Sklad Warehouse(int site, int window) => Trade.Warehouses.Single(w => w.npunkt == site && w.nokno == window);

    /// <summary>The car stands still at <paramref name="place"/> (at the height of a trigger's middle).</summary>
    public void Park(Vector3 place, float speedUnits = 0f)
    {
        Body.Transform.Position = place with { Y = Size.Y / 2f };
        Roll.speed = speedUnits / realspeed.UnitsPerMetrePerSecond;
        Body.GetComponent<Rigidbody>()!.Velocity = Vector3.UnitZ * Roll.speed;
    }

    public void Park(Sklad at, float speedUnits = 0f) => Park(at.Transform.Position, speedUnits);

    /// <summary>Keeps a body rolling straight ahead at <see cref="speed"/> metres per second.</summary>
    public sealed class Roller : Behaviour
    {
        public float speed;

        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.Velocity = Transform.Forward * speed;
        }
    }
}
