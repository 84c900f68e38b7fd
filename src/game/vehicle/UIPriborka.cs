using System.Globalization;
using Gorodok.Cars;

namespace Gorodok.Vehicle;

/// <summary>
/// The on-screen dashboard of the car under control: speed and engine-speed needles, the speed
/// and gear as text, and the lamps of that car's own dashboard as icons with the fuel level.
/// Hidden while the game is paused and in the inside view.
/// </summary>
public sealed class UIPriborka : Behaviour
{
    public static float SpeedValue { get => GameState.Current.UIPriborka.SpeedValue; set => GameState.Current.UIPriborka.SpeedValue = value; }
    public static float TahomValue { get => GameState.Current.UIPriborka.TahomValue; set => GameState.Current.UIPriborka.TahomValue = value; }
    public static int gear { get => GameState.Current.UIPriborka.gear; set => GameState.Current.UIPriborka.gear = value; }

    public GameObject? root;
    public Graphic? TahomStrelImage, SpeedStrelImage;
    public Text? TahomText, SpeedText, GearText;
    public float StartTahomStrelPosition, StartSpeedStrelPosition;
    public float MnozhTahomStrel, MnozhSpeedStrel;

    // The icons follow the car's own dashboard lamps, in its order: left, right, position lights,
    // low beam, high beam, handbrake, check engine, low fuel. Each shows its lit colour or a dim one.
    public Graphic?[] icons = new Graphic?[8];
    public Color[] iconOnColors = new Color[8];
    public Color iconOffColor = new(1f, 1f, 1f, 0.12f);
    /// <summary>A filled image showing the tank's level.</summary>
    public Image? fuelBar;

    protected override void Update()
    {
        if (root is null) return;
        // In the inside view the car's own wheel and cluster are the dashboard: this one gives way.
        if (menupause.onoff != 0 || Cameras.CamCar.zadcam == 2)
        {
            if (root.ActiveSelf) root.SetActive(false);
            return;
        }
        if (!root.ActiveSelf) root.SetActive(true);
        if (TahomStrelImage is not null) TahomStrelImage.Transform.LocalRotation = Quat.Euler(0f, 0f, StartTahomStrelPosition + TahomValue * MnozhTahomStrel);
        SetText(TahomText, ((int)TahomValue).ToString(CultureInfo.InvariantCulture));
        if (SpeedStrelImage is not null) SpeedStrelImage.Transform.LocalRotation = Quat.Euler(0f, 0f, StartSpeedStrelPosition + MathF.Abs(SpeedValue) * MnozhSpeedStrel);
        SetText(SpeedText, SpeedLabel(SpeedValue));
        SetText(GearText, GearLabel(gear));
        ShowLamps();
    }

    private void ShowLamps()
    {
        var body = control.currentCarNumber >= 0 && control.currentCarNumber < control.carsList.Count ? control.carsList[control.currentCarNumber] : null;
        var panel = body == null ? null : body.GetComponent<PanelLights>();
        ReadOnlySpan<bool> on = panel is null
            ? stackalloc bool[8]
            : [panel.turnLeft, panel.turnRight, panel.svetGabarit, panel.svetBlizh, panel.svetDaln, panel.handbrake, panel.checkEngine, panel.endBenzin];
        for (int i = 0; i < icons.Length && i < on.Length; i++)
        {
            var icon = icons[i];
            if (icon is null) continue;
            var c = on[i] ? iconOnColors[i] : iconOffColor;
            if (icon.Color != c) icon.Color = c;
        }
        if (fuelBar is not null && body != null && body.GetComponent<engine>() is { } e && e.maxbnz > 0f)
            fuelBar.FillAmount = e.kolvobnz / e.maxbnz;
    }

    private static void SetText(Text? label, string s)
    {
        if (label is not null && label.Content != s) label.Content = s;
    }

    /// <summary>The speed truncated to a whole number; negative while reversing.</summary>
    public static string SpeedLabel(float speed) => ((int)speed).ToString(CultureInfo.InvariantCulture);

    /// <summary>"R" for reverse, "N" for neutral, else the forward gear's number.</summary>
    public static string GearLabel(int gear) => gear switch
    {
        0 => "R",
        1 => "N",
        _ => (gear - 1).ToString(CultureInfo.InvariantCulture),
    };
}
