using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Content.Dev;

/// <summary>
/// The test ground's help line in the top left corner: the keys, and the gearbox, steering mode
/// and surface under the wheels of the car under control. The figures are the dashboard's.
/// </summary>
public sealed class TestGroundHud : Behaviour
{
    public Text? label;

    /// <summary>A line of keys a scene built on the test ground adds (the crash test's).</summary>
    public string extraKeys = "";

    [NonSerialized] private string last = "";

    public static TestGroundHud Create()
    {
        var canvasObject = new GameObject("hud");
        canvasObject.AddComponent<Canvas>();
        var hud = canvasObject.AddComponent<TestGroundHud>();
        var go = new GameObject("keys", canvasObject.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = new Vector2(30f, -24f);
        rt.SizeDelta = new Vector2(1000f, 190f);
        var t = go.AddComponent<Text>();
        t.FontSize = 22;
        t.Color = new Color(1f, 1f, 1f, 0.85f);
        var s = go.AddComponent<Shadow>();
        s.EffectColor = new Color(0f, 0f, 0f, 0.6f);
        s.EffectDistance = new Vector2(2f, -2f);
        hud.label = t;
        return hud;
    }

    protected override void Update()
    {
        if (label is null) return;
        string text = Compose(extraKeys);
        if (text == last) return;
        last = text;
        label.Content = text;
    }

    /// <summary>The help text with the modes of the car under control.</summary>
    public static string Compose(string extraKeys = "")
    {
        string modes = (menuoptions.gear == 1 ? "manual" : "automatic") + ", " + SteeringName(menuoptions.rulen) + " steering";
        if (control.currentCarNumber >= 0 && control.currentCarNumber < control.carsList.Count
            && control.carsList[control.currentCarNumber].GetComponent<engine>() is { } e)
        {
            foreach (var w in e.wheelsArray)
            {
                if (!w.GetGround) continue;
                modes += ", on " + (w.materialInd switch { 0 => "grass", 1 => "sand", 2 => "dirt", _ => "asphalt" });
                break;
            }
            if (!e.engwork) modes += ", <color=red>engine stopped</color>";
        }
        return "W/S drive and brake, A/D steer, Space handbrake, X/Z gears (manual), I engine\n" +
            "L headlights, [ ] signals, P hazard, N dusk, 1 2 3 car, 4 car mod, R reset, G gearbox, T steering mode (tilt: arrow keys), Escape pause\n" +
            (extraKeys.Length > 0 ? extraKeys + "\n" : "") +
            modes;
    }

    private static string SteeringName(int mode) => mode switch { 0 => "arcade", 1 => "realistic", 2 => "tilt", _ => "?" };
}
