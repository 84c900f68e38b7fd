using System.Globalization;

namespace Gorodok.Economy;

/// <summary>The player's money balance and its label; the balance may go negative.</summary>
public sealed class Money : Behaviour
{
    public static float klvmoney { get => GameState.Current.Money.klvmoney; set => GameState.Current.Money.klvmoney = value; }

    public Text? TextMoney;

    [NonSerialized] private long lastShown = long.MinValue;

    protected override void Start() => klvmoney = save_progress.money;

    protected override void Update()
    {
        long whole = Whole(klvmoney);
        if (TextMoney is null || whole == lastShown) return;
        lastShown = whole;
        TextMoney.Content = Label(klvmoney);
    }

    /// <summary>The balance cut towards zero to a whole number; beyond the 64-bit range it stops at the range's end.</summary>
    public static long Whole(float balance) =>
        float.IsNaN(balance) ? 0L : balance >= 9.2e18f ? long.MaxValue : balance <= -9.2e18f ? long.MinValue : (long)balance;

    /// <summary>The label for a balance: the whole number with its sign, then "$" (345.9 shows "345$", −0.5 "0$", −5000 "-5000$").</summary>
    public static string Label(float balance) => Whole(balance).ToString(CultureInfo.InvariantCulture) + "$";
}
