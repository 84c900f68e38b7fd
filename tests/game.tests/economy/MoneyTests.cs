/*
 * Checks how the balance becomes text and how changes to it are shown. Label is tested alone with
 * given numbers, then through a Money component that takes its start from the progress record and
 * rewrites its label as the game steps. The last test builds the whole economy screen and watches
 * the plate that sums up payments.
 */
using Gorodok.Economy;

namespace Gorodok.Tests.Economy;

/// <summary>The balance taken from the progress record and its label.</summary>
public sealed class MoneyTests : EconomyFixture
{
    /// <summary>
    /// The fraction is cut towards zero, so -0.5 shows no minus sign, and a balance beyond the
    /// range of a long stops at its lowest value.
    /// </summary>
    [Theory]
    [InlineData(345.9f, "345$")]
    [InlineData(-0.5f, "0$")]
    [InlineData(-5000.7f, "-5000$")]
    [InlineData(30000f, "30000$")]
    [InlineData(-3e30f, "-9223372036854775808$")]
    public void TheLabelShowsTheWholeBalanceWithItsSign(float balance, string shown) => Assert.Equal(shown, Money.Label(balance));

    [Fact]
    public void TheBalanceComesFromTheRecordAndTheLabelFollowsIt()
    {
        save_progress.money = 812.75f;
        var go = new GameObject("money");
        var label = go.AddComponent<Text>();
        go.AddComponent<Money>().TextMoney = label;
        host.Step();
        Assert.Equal(812.75f, Money.klvmoney);
        Assert.Equal("812$", label.Content);
        Money.klvmoney -= 5000f;
        host.Step();
        Assert.Equal("-4187$", label.Content);
    }

    [Fact]
    public void APaymentShowsBesideTheBalanceForAFewSecondsAndTheFuelFlowDoesNot()
    {
        var screen = Gorodok.Content.Map.EconomyScreen.Create(null);
        var change = EngineObject.FindObjectOfType<Gorodok.Content.Map.BalanceChange>()!;
        host.Step(2);
        Assert.False(change.plate!.ActiveSelf);
        // Fifty steps of 3 each take 150 in all, yet no single step is large enough to bring up
        // the plate.
        for (int i = 0; i < 50; i++)
        {
            Money.klvmoney -= 3f;
            host.Step();
        }
        Assert.False(change.plate.ActiveSelf);

        Money.klvmoney += 4420f;
        host.Step();
        Assert.True(change.plate.ActiveSelf);
        Assert.Equal("+4420$", change.label!.Content);
        // Payments made while the plate is up are added together: 4420 - 3750 = 670, and two
        // seconds later 670 - 5000 = -4330.
        Money.klvmoney -= 3750f;
        host.Step();
        Assert.Equal("+670$", change.label.Content);
        host.RunFor(2f);
        Money.klvmoney -= 5000f;
        host.Step();
        Assert.Equal("-4330$", change.label.Content);
        Assert.Equal(Gorodok.Content.Map.BalanceChange.Loss, change.label.Color);
        host.RunFor(3.1f);
        Assert.False(change.plate.ActiveSelf);
        Assert.Equal(Money.Label(Money.klvmoney), screen.TextMoney!.Content);
    }
}
