using System.Globalization;
using Gorodok.Cars;
using Gorodok.Economy;

namespace Gorodok.Content.Map;

/// <summary>
/// Beside the balance, for a few seconds, what a payment just changed it by: "+4420$" in green
/// for a delivery, "-3750$" in red for a repair or the tow. The fuel flow, a few money a frame,
/// shows only on the balance itself.
/// </summary>
public sealed class BalanceChange : Behaviour
{
    public const float ShowSeconds = 3f;

    /// <summary>A change of less than this in one frame is a flow, not a payment.</summary>
    public const float Payment = 50f;

    public static readonly Color Gain = Color.FromBytes(30, 150, 50);
    public static readonly Color Loss = Color.FromBytes(200, 40, 30);

    public Text? label;
    public GameObject? plate;

    [NonSerialized] private float last = float.NaN;
    [NonSerialized] private float shown;
    [NonSerialized] private float left;

    protected override void Update()
    {
        float now = Money.klvmoney;
        float delta = float.IsNaN(last) ? 0f : now - last;
        last = now;
        if (MathF.Abs(delta) >= Payment)
        {
            // Payments close together add up.
            shown = left > 0f ? shown + delta : delta;
            left = ShowSeconds;
            if (label is not null)
            {
                label.Content = Text(shown);
                label.Color = shown >= 0f ? Gain : Loss;
            }
        }
        else left = MathF.Max(0f, left - Time.UnscaledDeltaTime);
        bool show = left > 0f && menupause.onoff == 0;
        if (plate is not null && plate.ActiveSelf != show) plate.SetActive(show);
    }

    /// <summary>The change with its sign, whole, then "$".</summary>
    public static string Text(float change) =>
        (change >= 0f ? "+" : "-") + Money.Whole(MathF.Abs(change)).ToString(CultureInfo.InvariantCulture) + "$";
}
