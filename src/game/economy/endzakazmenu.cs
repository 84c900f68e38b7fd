using static Gorodok.Economy.openskladmenu;

namespace Gorodok.Economy;

/// <summary>The delivery panel at the destination: the running order once more, and the button that hands it over for its pay.</summary>
public sealed class endzakazmenu : Behaviour
{
    public Sklads? based;
    public Text? textopen, textstart, textdistan, texttype, textdamage, textves, textcost;

    /// <summary>Shows the running order at warehouse <paramref name="skl"/>, which then draws its next offer.</summary>
    public void UpdateText(Sklad skl)
    {
        Set(textopen, skl.Place());
        if (based is { } m)
        {
            Set(textstart, m.zakaz_fn != null ? m.zakaz_fn.Place() : "");
            Set(textdistan, Distance(m.zakaz_distan));
            Set(texttype, m.zakaz_type >= 0 && m.zakaz_type < m.types.Length ? m.types[m.zakaz_type] : "");
            Set(textdamage, Fragility(m.zakaz_damage));
            Set(textves, Weight(m.zakaz_ves));
            Set(textcost, Pay(m.zakaz_cost));
        }
        skl.GetNewZakaz();
    }

    /// <summary>Completes the running order and closes the panel.</summary>
    public void EndZakaz()
    {
        based?.EndZakaz();
        GameObject.SetActive(false);
    }
}
