using Gorodok.Economy;

namespace Gorodok.Tests.Economy;

/// <summary>The balance taken from the progress record and its label.</summary>
public sealed class MoneyTests : EconomyFixture
{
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
}
