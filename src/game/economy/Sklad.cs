namespace Gorodok.Economy;

/// <summary>
/// A warehouse loading window: its town, its site and window numbers, and the offer it holds.
/// Its object carries the trigger volume where the player stops: a car standing still there
/// is shown the offer, or the delivery panel while an order runs.
/// </summary>
public sealed class Sklad : Behaviour
{
    public int ntown = -1;
    public int npunkt = -1;
    public int nokno = -1;
    public Sklads.unitzakaz myzakaz;

    [NonSerialized] private Sklads? manager;

    private Sklads? Manager => manager != null ? manager : manager = Transform.Parent?.Parent?.GetComponent<Sklads>() ?? GetComponentInParent<Sklads>();

    protected override void Start() => GetNewZakaz();

    /// <summary>Draws a fresh offer for this warehouse.</summary>
    public void GetNewZakaz()
    {
        if (Manager is { } m) myzakaz = m.GetZakaz(this);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GameObject.Tag != "Player" || Manager is not { } m) return;
        if (StationTrigger.SpeedOf(other) is not { } speed) return;
        if (speed.spe != 0)
        {
            m.HidePanels();
            return;
        }
        if (m.openmenu) return;
        if (m.EstZakaz)
        {
            var panel = m.openEndZakazMenu?.GetComponent<endzakazmenu>();
            if (panel is null) return;
            m.openEndZakazMenu!.SetActive(true);
            m.openmenu = true;
            panel.UpdateText(this);
        }
        else
        {
            // A warehouse with nowhere to send cargo (every warehouse of the map at its own site) offers nothing.
            var panel = m.openbutton?.GetComponent<openskladmenu>();
            if (panel is null || myzakaz.finish == null) return;
            m.openbutton!.SetActive(true);
            m.openmenu = true;
            panel.UpdateText(this);
        }
    }

    protected override void OnTriggerExit(Collider other) => Manager?.HidePanels();

    /// <summary>Where the warehouse is, as the panels write it: town, then site and window number.</summary>
    public string Place()
    {
        var towns = Manager?.towns ?? [];
        string town = ntown >= 0 && ntown < towns.Length ? towns[ntown] : "";
        return town + "  Point №" + npunkt.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "  Window №" + nokno.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
