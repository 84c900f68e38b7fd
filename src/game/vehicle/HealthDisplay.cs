using static Gorodok.Content.Menus.MenuWidgets;

namespace Gorodok.Vehicle;

/// <summary>
/// The health label and its warning lamp on the driving screen, handed to the `crush` of the
/// car under control (and taken back from the one before when the player changes cars), which
/// writes them. The black text sits on a light plate so that it reads over any sky.
/// </summary>
public sealed class HealthDisplay : Behaviour
{
    public Text? label;
    public GameObject? lamp;
    public GameObject? plate;
    [NonSerialized] private crush? shown;

    /// <param name="topRightInset">Room kept free in the top-right corner (for the minimap), as the top row of buttons keeps it.</param>
    public static HealthDisplay Create(float topRightInset = 0f)
    {
        var canvasObject = new GameObject("health canvas");
        canvasObject.AddComponent<Canvas>().SortingOrder = 2;
        var self = canvasObject.AddComponent<HealthDisplay>();
        var plate = Box("health plate", canvasObject.Transform, new Color(0.94f, 0.95f, 0.97f, 0.85f));
        plate.RaycastTarget = false;
        self.plate = plate.GameObject;
        Place(plate.GameObject, Vector2.One, Vector2.One, Vector2.One, new Vector2(-30f - topRightInset, -185f), new Vector2(230f, 64f));
        var lampImage = Box("hplamp", plate.Transform, new Color(0.9f, 0.1f, 0.08f, 1f));
        lampImage.RaycastTarget = false;
        Place(lampImage.GameObject, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(36f, 36f));
        self.lamp = lampImage.GameObject;
        self.lamp.SetActive(false);
        self.label = Label("hptextui", plate.Transform, "", 40, TextAnchor.MiddleRight, crush.Black);
        Place(self.label.GameObject, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-12f, 0f), new Vector2(-24f, 0f));
        return self;
    }

    // Late, so that a car spawned this frame has its label before the frame is drawn.
    protected override void LateUpdate()
    {
        // Like the rest of the driving screen, the label gives way to the pause panel.
        bool show = Cars.menupause.onoff == 0;
        if (plate is not null && plate.ActiveSelf != show) plate.SetActive(show);
        crush? now = null;
        if (control.currentCarNumber >= 0 && control.currentCarNumber < control.carsList.Count && control.carsList[control.currentCarNumber] is { } body)
            now = body.GetComponent<crush>();
        if (now == shown) return;
        if (shown is not null && !shown.IsDestroyed)
        {
            shown.hptextui = null;
            shown.hplamp = null;
        }
        shown = now;
        if (now is null) return;
        now.hptextui = label;
        now.hplamp = lamp;
        now.Refresh();
        now.Show();
    }
}
