namespace Gorodok.Menus;

/// <summary>
/// The garage's light buttons: headlights, left and right signals and hazard, as four squares
/// along the bottom-right edge drawn in the immediate-mode pass, and the keys L, Q, E and F.
/// They work only on the garage view.
/// </summary>
public sealed class controlGar : Behaviour
{
    /// <summary>Headlights of the shown car on.</summary>
    public static bool svet { get => GameState.Current.ControlGar.svet; set => GameState.Current.ControlGar.svet = value; }

    /// <summary>Signals of the shown car: 0 off, 1 left, 2 right, 3 hazard.</summary>
    public static int povor { get => GameState.Current.ControlGar.povor; set => GameState.Current.ControlGar.povor = value; }

    public Texture? SVET, POVORL, POVORR, POVORA;
    /// <summary>Called when a square is pressed (the garage's button click).</summary>
    public Action? onPress;

    // Screen rectangles, origin at the top left.
    [NonSerialized] public Rect _svet, _povorl, _povorr, _povora;
    [NonSerialized] public float wight = -1f;

    // A full-screen ad covers the garage: its squares neither show nor take a touch under it.
    private static bool Covered => Ads.HouseAdServer.CardOnScreen >= 0;

    protected override void Update()
    {
        if (menuoptions.ind != 0 || Covered) return;
        Layout();
        int h = Screen.Height;
        for (int n = 0; n < Input.TouchCount; n++)
        {
            var t = Input.GetTouch(n);
            if (t.Phase != TouchPhase.Began) continue;
            var p = new Vector2(t.Position.X, h - t.Position.Y);
            if (_svet.Contains(p)) svet = !svet;
            else if (_povorl.Contains(p)) Signal(1);
            else if (_povorr.Contains(p)) Signal(2);
            else if (_povora.Contains(p)) Signal(3);
            else continue;
            onPress?.Invoke();
        }
        if (Input.GetKeyDown(KeyCode.L)) svet = !svet;
        if (Input.GetKeyDown(KeyCode.Q)) Signal(1);
        if (Input.GetKeyDown(KeyCode.E)) Signal(2);
        if (Input.GetKeyDown(KeyCode.F)) Signal(3);
    }

    // A second press of the same signal switches it off; another one takes over.
    private static void Signal(int kind) => povor = povor == kind ? 0 : kind;

    /// <summary>Places the four squares for the current screen; recomputed when the width changes.</summary>
    public void Layout()
    {
        if (wight == Screen.Width) return;
        wight = Screen.Width;
        int w = Screen.Width, h = Screen.Height;
        float a = h / 100 * 25, s = a * 0.5f;
        _svet = new Rect(w - s, h - s, s, s);
        _povorr = new Rect(w - a, h - s, s, s);
        _povora = new Rect(w - 1.5f * a, h - s, s, s);
        _povorl = new Rect(w - 2f * a, h - s, s, s);
    }

    protected override void OnGUI()
    {
        if (menuoptions.ind != 0 || loadskr.loading || Covered) return;
        Layout();
        // A switched-on square is drawn in full, the others dimmed: the car's own lamps may be
        // turned away from the camera.
        Draw(_svet, SVET, svet);
        Draw(_povorl, POVORL, povor == 1);
        Draw(_povorr, POVORR, povor == 2);
        Draw(_povora, POVORA, povor == 3);
        GUI.Color = Color.White;
    }

    /// <summary>The tint of a square whose light is off.</summary>
    public static readonly Color OffTint = new(0.55f, 0.55f, 0.55f, 1f);

    private static void Draw(Rect square, Texture? texture, bool on)
    {
        GUI.Color = on ? Color.White : OffTint;
        GUI.DrawTexture(square, texture);
    }
}
