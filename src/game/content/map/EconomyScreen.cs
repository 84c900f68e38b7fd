/*
 * Builds the trade part of the driving screen and connects it to the objects that run the trade.
 * Create is the entry: it makes one canvas with the balance plate and, when the map has a trade,
 * the offer and delivery panels for the warehouse manager and one shared panel each for the fuel
 * and repair stations. The panels are built hidden and handed over as plain objects, to be shown
 * from elsewhere. Captions go through Word once, while a panel is built.
 */
using Gorodok.Cars;
using Gorodok.Economy;
using Gorodok.Menus;
using static Gorodok.Content.Menus.MenuWidgets;

namespace Gorodok.Content.Map;

/// <summary>
/// The trade on the driving screen: the balance under the health label, the cargo offer and
/// delivery panels of the warehouses, and the buttons of the fuel and repair stations, all in
/// the language in use (it cannot change while driving).
/// </summary>
public static class EconomyScreen
{
    /// <summary>
    /// The key is the English caption itself, matched exactly, and it is also the fallback: with
    /// language 1 Word("Pay") gives "Оплата", and a caption without an entry stays English.
    /// Rewording a caption in a panel therefore means changing its key here as well.
    /// </summary>
    private static readonly Dictionary<string, string> russian = new(StringComparer.Ordinal)
    {
        ["Cargo order"] = "Заказ груза",
        ["Delivery"] = "Доставка груза",
        ["From"] = "Откуда",
        ["To"] = "Куда",
        ["Warehouse"] = "Склад",
        ["Destination"] = "Пункт назначения",
        ["Distance"] = "Расстояние",
        ["Cargo"] = "Груз",
        ["Fragility"] = "Хрупкость",
        ["Weight"] = "Вес",
        ["Pay"] = "Оплата",
        ["Accept"] = "Принять",
        ["Deliver"] = "Сдать груз",
        ["Fuel station"] = "Заправка",
        ["Refuel"] = "Заправить",
        ["Stop"] = "Стоп",
        ["per litre"] = "за литр",
        ["Repair station"] = "Автосервис",
        ["Repair"] = "Ремонт",
    };

    /// <summary>A caption of these panels in the language in use.</summary>
    public static string Word(string english) => languages.lang == 1 && russian.TryGetValue(english, out var ru) ? ru : english;

    public static readonly Color PlateColor = new(0.94f, 0.95f, 0.97f, 0.85f);

    /// <summary>Builds the screen; the warehouses and stations of <paramref name="trade"/> (none on a map mod) get their panels.</summary>
    /// <param name="topRightInset">Room kept free in the top-right corner (for the minimap), as the health label keeps it.</param>
    public static Money Create(Town.TownEconomy.Result? trade, float topRightInset = 0f)
    {
        var canvasObject = new GameObject("economy canvas");
        // Above the touch buttons, below the pause panel.
        canvasObject.AddComponent<Canvas>().SortingOrder = 6;
        var t = canvasObject.Transform;
        var money = MoneyPlate(t, topRightInset);
        // Without a trade there is nothing to order, refuel or repair, but the balance still shows
        // and the caller still gets its Money.
        if (trade is null) return money;

        var manager = trade.Manager;
        manager.openbutton = OfferPanel(t, manager);
        manager.openEndZakazMenu = DeliveryPanel(t, manager);
        var fuel = FuelPanel(t);
        // Every fuel station is given the same panel object, and the repair stations share theirs
        // in the same way, so a change to the panel shows at all of them.
        foreach (var z in trade.Fuel) z.Buttons = fuel;
        var repair = RepairPanel(t);
        foreach (var s in trade.Repair) s.Buttons = repair;
        return money;
    }

    private static Money MoneyPlate(Transform parent, float topRightInset)
    {
        var plate = Box("money plate", parent, PlateColor);
        plate.RaycastTarget = false;
        // The inset only moves the plate left: with 0 its right edge is 30 from the screen edge,
        // with 300 it is 330.
        Place(plate.GameObject, Vector2.One, Vector2.One, Vector2.One, new Vector2(-30f - topRightInset, -262f), new Vector2(230f, 64f));
        var label = Label("TextMoney", plate.Transform, "", 40, TextAnchor.MiddleRight, Color.FromBytes(20, 90, 30));
        label.RaycastTarget = false;
        // The shift of -12 and the 24 taken off the width leave the left edge where it is and keep
        // the right-aligned figures 24 from the plate's right edge.
        Place(label.GameObject, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-12f, 0f), new Vector2(-24f, 0f));
        // The components sit on an object of their own that stays active. BalanceChange switches
        // its plate off and on in Update, which would stop running if it sat on the plate it
        // hides.
        var holder = new GameObject("Money", parent);
        var money = holder.AddComponent<Money>();
        money.TextMoney = label;
        holder.AddComponent<HideWhilePaused>().target = plate.GameObject;

        var changePlate = Box("money change plate", parent, PlateColor);
        changePlate.RaycastTarget = false;
        // Just left of the balance: that plate is 230 wide, so moving 240 further leaves a gap of
        // 10. Widening the balance plate means raising the 240.
        Place(changePlate.GameObject, Vector2.One, Vector2.One, Vector2.One, new Vector2(-30f - topRightInset - 240f, -262f), new Vector2(210f, 64f));
        // The colour is only a start; BalanceChange sets green or red with each payment.
        var change = Label("change", changePlate.Transform, "", 38, TextAnchor.MiddleRight, BalanceChange.Gain);
        change.RaycastTarget = false;
        Place(change.GameObject, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-12f, 0f), new Vector2(-24f, 0f));
        changePlate.GameObject.SetActive(false);
        var flash = holder.AddComponent<BalanceChange>();
        flash.label = change;
        flash.plate = changePlate.GameObject;
        return money;
    }

    /// <summary>
    /// A panel on the left, below the row of buttons along the top and right of the look-left
    /// button, so that none of the driving buttons is covered.
    /// </summary>
    private static Image Panel(string name, Transform parent, string title, float height)
    {
        var box = Box(name, parent, PanelColor);
        // Every panel here opens at this same spot, 180 from the left and 170 from the top; only
        // the height differs.
        Place(box.GameObject, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(180f, -170f), new Vector2(860f, height));
        var head = Label("title", box.Transform, Word(title), 42, TextAnchor.MiddleCenter, AccentColor);
        head.FontStyle = FontStyle.Bold;
        Row(head.GameObject, 10f, 54f, 30f);
        return box;
    }

    /// <summary>
    /// Takes up the lowest 14 to 90 of the panel, so rows above it must end before that.
    /// </summary>
    private static void BottomButton(Button b) =>
        Place(b.GameObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(340f, 76f));

    /// <summary>A caption on the left and its value label on the right, one row of a panel.</summary>
    private static Text Line(Transform panel, int row, string caption)
    {
        // Row 0 starts at 70, below the title that ends at 64, and row 6 at 334, ending at 376. In
        // a panel 470 high the bottom button begins at 380, so an eighth row would run into it.
        float top = 70f + row * 44f;
        var c = Label("caption " + caption, panel, Word(caption), 30, TextAnchor.MiddleLeft, DimTextColor);
        Place(c.GameObject, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(36f, -top), new Vector2(270f, 42f));
        var v = Label("value " + caption, panel, "", 32, TextAnchor.MiddleLeft, TextColor);
        // Stretches with the panel: it starts at 300 and, with 330 taken off the width of 860,
        // ends 30 before the right edge.
        Place(v.GameObject, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 1f), new Vector2(300f, -top), new Vector2(-330f, 42f));
        return v;
    }

    private static GameObject OfferPanel(Transform parent, Sklads manager)
    {
        // The panel carries its own menu component, which gets the manager and the seven value
        // labels. The labels start empty, and the button calls AccessZakaz on that same component.
        var box = Panel("openbutton", parent, "Cargo order", 470f);
        var menu = box.GameObject.AddComponent<openskladmenu>();
        menu.based = manager;
        var p = box.Transform;
        menu.textopen = Line(p, 0, "From");
        menu.textfinish = Line(p, 1, "To");
        menu.textdistan = Line(p, 2, "Distance");
        menu.texttype = Line(p, 3, "Cargo");
        menu.textdamage = Line(p, 4, "Fragility");
        menu.textves = Line(p, 5, "Weight");
        menu.textcost = Line(p, 6, "Pay");
        BottomButton(Button("AccessZakaz", p, Word("Accept"), menu.AccessZakaz, 38, color: AccentColor).Button);
        box.GameObject.SetActive(false);
        return box.GameObject;
    }

    private static GameObject DeliveryPanel(Transform parent, Sklads manager)
    {
        var box = Panel("openEndZakazMenu", parent, "Delivery", 470f);
        var menu = box.GameObject.AddComponent<endzakazmenu>();
        menu.based = manager;
        var p = box.Transform;
        // Go by the captions, not the field names: here textopen is the warehouse row and
        // textstart the destination, while the offer panel uses textopen and textfinish for its
        // first two rows.
        menu.textopen = Line(p, 0, "Warehouse");
        menu.textstart = Line(p, 1, "Destination");
        menu.textdistan = Line(p, 2, "Distance");
        menu.texttype = Line(p, 3, "Cargo");
        menu.textdamage = Line(p, 4, "Fragility");
        menu.textves = Line(p, 5, "Weight");
        menu.textcost = Line(p, 6, "Pay");
        BottomButton(Button("EndZakaz", p, Word("Deliver"), menu.EndZakaz, 38, color: AccentColor).Button);
        box.GameObject.SetActive(false);
        return box.GameObject;
    }

    /// <summary>
    /// Sets only the fuel link of the shared labels component; the repair panel sets only the
    /// repair link.
    /// </summary>
    private static GameObject FuelPanel(Transform parent) =>
        StationPanel<ZapravkaButton>(parent, "fuel buttons", "Fuel station", "fuel", "ZapravlBenz", "Refuel", b => b.ZapravlBenz, (l, b) => l.fuel = b);

    private static GameObject RepairPanel(Transform parent) =>
        StationPanel<STOButton>(parent, "repair buttons", "Repair station", "health", "STOwork", "Repair", b => b.STOwork, (l, b) => l.repair = b);

    /// <summary>A station's panel: its line of what the station gives and its one button.</summary>
    private static GameObject StationPanel<T>(Transform parent, string name, string title, string infoName, string buttonName, string word,
        Func<T, Action> press, Action<StationPanelLabels, T> link) where T : Component, new()
    {
        var box = Panel(name, parent, title, 200f);
        // The component is created in here, so callers cannot pass its method or reference
        // directly. They pass functions instead: link stores the new component in the labels, and
        // press picks the method the button will call.
        var buttons = box.GameObject.AddComponent<T>();
        var labels = box.GameObject.AddComponent<StationPanelLabels>();
        link(labels, buttons);
        labels.info = Label(infoName, box.Transform, "", 32, TextAnchor.MiddleLeft, TextColor);
        // Info and button share one line, 30 to 106 above the bottom. The info ends at 36 + 420 =
        // 456 and the button starts at 860 - 36 - 320 = 504, so a longer text has 48 to spare.
        Place(labels.info.GameObject, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(36f, 30f), new Vector2(420f, 76f));
        var (b, label) = Button(buttonName, box.Transform, Word(word), press(buttons), 40, color: AccentColor);
        labels.button = label;
        Place(b.GameObject, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-36f, 30f), new Vector2(320f, 76f));
        box.GameObject.SetActive(false);
        return box.GameObject;
    }
}
