namespace Gorodok.Economy;

/// <summary>The order manager: every warehouse of the map, the cargo table and the town names.</summary>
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
    public float updatetimermimimap = 4.5f;

    /// <summary>Fills the tables and collects the warehouses tagged "Sklad", as the manager does when it is created.</summary>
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
    }
}
