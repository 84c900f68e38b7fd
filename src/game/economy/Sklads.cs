using Gorodok.Navigation;

namespace Gorodok.Economy;

/// <summary>
/// The order manager: every warehouse of the map, the cargo table and the town names, the offer
/// and delivery panels, and the running order, whose route it keeps fresh on the minimap.
/// </summary>
public sealed class Sklads : Behaviour
{
    /// <summary>One offer: destination warehouse, cargo type index and weight in kg.</summary>
    [Serializable]
    public struct unitzakaz
    {
        public Sklad? finish;
        public int type;
        public int ves;
    }

    public const float RouteRefreshSeconds = 5f;

    public static readonly string[] TownNames = ["Maintown", "Intercity", "Secondtown"];
    public static readonly string[] CargoTypes =
        ["Toys", "Furniture", "Dishes", "Food", "Wood", "Plywood", "Electrical goods", "Glass", "Hay", "Auto parts"];
    public static readonly short[] CargoDamages = [40, 30, 70, 50, 15, 15, 80, 100, 5, 35];

    public Sklad[] sklad = [];
    public string[] types = [];
    public short[] damages = [];
    public string[] towns = [];
    public GameObject? openbutton;
    public GameObject? openEndZakazMenu;
    public bool openmenu;
    public bool EstZakaz;
    public Sklad? zakaz_st;
    public Sklad? zakaz_fn;
    public float zakaz_distan;
    public int zakaz_type;
    public short zakaz_damage;
    public int zakaz_ves;
    public int zakaz_cost;
    public minimap_gps? minimap;
    public float updatetimermimimap = 4.5f;

    /// <summary>Fills the tables and collects the warehouses tagged "Sklad" before any of them draws an offer.</summary>
    protected override void Awake()
    {
        types = (string[])CargoTypes.Clone();
        damages = (short[])CargoDamages.Clone();
        towns = (string[])TownNames.Clone();
        sklad = GameObject.FindGameObjectsWithTag("Sklad")
            .Where(g => g.ActiveInHierarchy)
            .Select(g => g.GetComponent<Sklad>())
            .Where(s => s is not null)
            .Select(s => s!)
            .ToArray();
        save_progress.based = this;
    }

    /// <summary>Takes up the order the progress file says is running; one whose warehouses this map lacks is dropped.</summary>
    protected override void Start()
    {
        if (minimap == null) minimap = FindObjectOfType<minimap_gps>();
        EstZakaz = false;
        if (!save_progress.EstZakaz) return;
        zakaz_st = Find(save_progress.zakaz_st_punkt, save_progress.zakaz_st_okno);
        zakaz_fn = Find(save_progress.zakaz_fn_punkt, save_progress.zakaz_fn_okno);
        if (zakaz_st is null || zakaz_fn is null)
        {
            save_progress.DropOrder("its warehouses are not on this map");
            return;
        }
        if (save_progress.zakaz_type < 0 || save_progress.zakaz_type >= types.Length)
        {
            save_progress.DropOrder("its cargo type " + save_progress.zakaz_type + " is unknown");
            return;
        }
        EstZakaz = true;
        zakaz_distan = save_progress.zakaz_distan;
        zakaz_type = save_progress.zakaz_type;
        zakaz_damage = save_progress.zakaz_damage;
        zakaz_ves = save_progress.zakaz_ves;
        zakaz_cost = save_progress.zakaz_cost;
        BuildWayToFinish();
    }

    /// <summary>The last warehouse at site <paramref name="punkt"/>, window <paramref name="okno"/>.</summary>
    private Sklad? Find(int punkt, int okno) => sklad.LastOrDefault(s => s != null && s.npunkt == punkt && s.nokno == okno);

    /// <summary>
    /// Draws an offer for <paramref name="skl"/>: a warehouse of another site, chosen evenly, a
    /// cargo type and a weight of 100 to 1499 kg. With no warehouse at another site there is no
    /// destination, and the offer has none.
    /// </summary>
    public unitzakaz GetZakaz(Sklad skl)
    {
        var others = sklad.Where(s => s != null && s.npunkt != skl.npunkt).ToArray();
        var z = new unitzakaz();
        if (others.Length > 0) z.finish = others[Random.Range(0, others.Length)];
        z.type = Random.Range(0, types.Length);
        z.ves = Random.Range(100, 1500);
        return z;
    }

    /// <summary>The pay for an order: whole metres × (fragility / 2 + 1) × (weight / 3000 + 1) / 5, in whole numbers.</summary>
    public static int Cost(float distance, short damage, int weight) => (int)distance * (damage / 2 + 1) * (weight / 3000 + 1) / 5;

    /// <summary>Only the destination's trigger stays, and the route leads there.</summary>
    public void BuildWayToFinish()
    {
        foreach (var s in sklad)
            if (s != null) s.GameObject.SetActive(false);
        if (zakaz_fn == null) return;
        zakaz_fn.GameObject.SetActive(true);
        if (minimap == null) return;
        minimap.targetrealpos = zakaz_fn.Transform.Position;
        minimap.FindWay();
    }

    protected override void Update()
    {
        if (!EstZakaz) return;
        updatetimermimimap += Time.DeltaTime;
        if (updatetimermimimap <= RouteRefreshSeconds) return;
        updatetimermimimap = 0f;
        if (minimap != null) minimap.FindWay();
    }

    /// <summary>Completes the running order: every warehouse is open again, the pay is added and the progress written at once.</summary>
    public void EndZakaz()
    {
        if (!EstZakaz) return;
        EstZakaz = false;
        foreach (var s in sklad)
            if (s != null) s.GameObject.SetActive(true);
        Money.klvmoney += zakaz_cost;
        save_progress.Save();
        if (minimap != null) minimap.ClearWay();
    }

    /// <summary>Both panels away, as when the car moves or leaves a trigger.</summary>
    public void HidePanels()
    {
        openbutton?.SetActive(false);
        openEndZakazMenu?.SetActive(false);
        openmenu = false;
    }
}
