using System.Globalization;

namespace Gorodok.Economy;

/// <summary>The offer panel: where from and to, how far, what cargo, how fragile, how heavy, and the pay; accepting makes it the running order.</summary>
public sealed class openskladmenu : Behaviour
{
    public Sklads? based;
    public Text? textopen, textfinish, textdistan, texttype, textdamage, textves, textcost;
    public Sklad? zakaz_st, zakaz_fn;
    public float zakaz_distan;
    public int zakaz_type;
    public short zakaz_damage;
    public int zakaz_ves;
    public int zakaz_cost;

    /// <summary>Shows the offer of <paramref name="skl"/>.</summary>
    public void UpdateText(Sklad skl)
    {
        zakaz_st = skl;
        Set(textopen, skl.Place());
        zakaz_fn = skl.myzakaz.finish;
        Set(textfinish, zakaz_fn != null ? zakaz_fn.Place() : "");
        zakaz_distan = zakaz_fn != null ? Vector3.Distance(skl.Transform.Position, zakaz_fn.Transform.Position) : 0f;
        Set(textdistan, Distance(zakaz_distan));
        zakaz_type = skl.myzakaz.type;
        var damages = based?.damages ?? Sklads.CargoDamages;
        var types = based?.types ?? Sklads.CargoTypes;
        Set(texttype, zakaz_type >= 0 && zakaz_type < types.Length ? types[zakaz_type] : "");
        zakaz_damage = zakaz_type >= 0 && zakaz_type < damages.Length ? damages[zakaz_type] : (short)0;
        Set(textdamage, Fragility(zakaz_damage));
        zakaz_ves = skl.myzakaz.ves;
        Set(textves, Weight(zakaz_ves));
        zakaz_cost = Sklads.Cost(zakaz_distan, zakaz_damage, zakaz_ves);
        Set(textcost, Pay(zakaz_cost));
    }

    /// <summary>Takes the offer shown, unless an order already runs; the start warehouse then draws its next offer.</summary>
    public void AccessZakaz()
    {
        if (based is null || based.EstZakaz || zakaz_st == null || zakaz_fn == null) return;
        based.EstZakaz = true;
        based.zakaz_st = zakaz_st;
        based.zakaz_fn = zakaz_fn;
        based.zakaz_distan = zakaz_distan;
        based.zakaz_type = zakaz_type;
        based.zakaz_damage = zakaz_damage;
        based.zakaz_ves = zakaz_ves;
        based.zakaz_cost = zakaz_cost;
        based.BuildWayToFinish();
        GameObject.SetActive(false);
        zakaz_st.GetNewZakaz();
    }

    internal static void Set(Text? label, string text)
    {
        if (label is not null) label.Content = text;
    }

    /// <summary>Whole metres, cut, not rounded: 999.9 shows "999 m".</summary>
    public static string Distance(float metres) => ((int)metres).ToString(CultureInfo.InvariantCulture) + " m";

    public static string Fragility(short percent) => percent.ToString(CultureInfo.InvariantCulture) + "%";

    public static string Weight(int kg) => kg.ToString(CultureInfo.InvariantCulture) + "kg";

    public static string Pay(int cost) => cost.ToString(CultureInfo.InvariantCulture) + "$";
}
