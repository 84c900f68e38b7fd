using System.Globalization;
using Gorodok.Economy;
using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Content.Map;

/// <summary>
/// The words of a station's panel that change while it shows: the fuel in the tank and the
/// price of a litre, and "Stop" while fuel flows; the health and what its repair costs.
/// </summary>
public sealed class StationPanelLabels : Behaviour
{
    public ZapravkaButton? fuel;
    public STOButton? repair;
    public Text? info;
    public Text? button;

    protected override void Update()
    {
        if (fuel is not null)
        {
            var e = fuel.PlayerCar != null ? fuel.PlayerCar.GetComponent<engine>() : null;
            string tank = e is null ? "" : Number(e.kolvobnz) + " / " + Number(e.maxbnz) + " l   ";
            Set(info, tank + Number(consts.StoimBenzLitr) + "$ " + EconomyScreen.Word("per litre"));
            Set(button, EconomyScreen.Word(e is { zapravl: true } ? "Stop" : "Refuel"));
        }
        if (repair is not null)
        {
            var c = repair.PlayerCar != null ? repair.PlayerCar.GetComponent<crush>() : null;
            Set(info, c is null ? "" : crush.Label(c.hp));
            Set(button, EconomyScreen.Word("Repair") + (c is null ? "" : ": " + Money.Label(STOButton.Cost(c.hp))));
        }
    }

    private static string Number(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);

    private static void Set(Text? label, string text)
    {
        if (label is not null && label.Content != text) label.Content = text;
    }
}
