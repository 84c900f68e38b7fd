using Gorodok.Ads;
using Gorodok.Content.Menus;
using Gorodok.Menus;

namespace Gorodok.Tests.Ads;

/// <summary>The mediation between the two local ad networks, the pacing and the menus' ad wait.</summary>
public sealed class AdMediationTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public AdMediationTests() => HouseAdServer.Reset();

    public void Dispose()
    {
        HouseAdServer.Reset();
        host.Dispose();
    }

    /// <summary>The run's ad objects with each network's fill delay (seconds; null: never fills).</summary>
    private GeneralAdsManager Start(float? prime, float? backup)
    {
        HouseAdServer.Networks[HouseAdServer.Prime] = Network(prime);
        HouseAdServer.Networks[HouseAdServer.Backup] = Network(backup);
        HouseAdScreen.Ensure();
        host.Step();
        return GeneralAdsManager.instance!;
    }

    private static HouseAdNetworkSettings Network(float? delay) =>
        delay is float d ? new HouseAdNetworkSettings { FillDelay = d } : new HouseAdNetworkSettings { FillDelay = 1f, FailureRate = 1f };

    [Fact]
    public void TheFirstNetworksBannerIsShownAndTheSecondIsNeverAskedWhileItHasOne()
    {
        var ads = Start(prime: 1f, backup: 0.5f);
        host.RunFor(20f);
        Assert.True(ads.PrimeBannerLoaded);
        Assert.False(ads.BackupBannerLoaded);
        Assert.Equal(-1, HouseAdServer.BannerOnScreen);

        ads.ShowBanner();
        Assert.Equal((true, false, true), (ads.isPrimeBannerShow, ads.isBackupBannerShow, ads.isBannerShow));
        Assert.Equal(HouseAdServer.Prime, HouseAdServer.BannerOnScreen);
        ads.HideBanner();
        Assert.Equal((false, false, -1), (ads.isBannerShow, ads.isPrimeBannerShow, HouseAdServer.BannerOnScreen));
    }

    [Theory]
    // A banner asked for before any has loaded shows when the first one loads, unless it was
    // hidden in between; without the first network the second's stands in after 15 s.
    [InlineData(2f, false, HouseAdServer.Prime, 3f)]
    [InlineData(2f, true, -1, 3f)]
    [InlineData(null, false, HouseAdServer.Backup, 17f)]
    public void ABannerAskedForEarlyShowsWhenOneLoads(float? prime, bool hideBetween, int expected, float wait)
    {
        var ads = Start(prime, backup: 1f);
        ads.ShowBanner();
        Assert.Equal(-1, HouseAdServer.BannerOnScreen);
        if (hideBetween) ads.HideBanner();
        host.RunFor(wait);
        Assert.Equal(expected, HouseAdServer.BannerOnScreen);
        Assert.Equal(expected == HouseAdServer.Backup, ads.isBackupBannerShow);
    }

    [Fact]
    public void WithoutTheFirstNetworksFullScreenAdTheSecondsIsLoadedAfterFifteenSecondsAndUsed()
    {
        var ads = Start(prime: null, backup: 1f);
        host.RunFor(14.9f);
        Assert.False(ads.isVideoLoaded());
        host.RunFor(0.5f);
        Assert.Equal((false, false), (ads.PrimeVideoLoaded, ads.BackupVideoLoaded));
        host.RunFor(0.8f);
        Assert.True(ads.BackupVideoLoaded);

        ads.ShowVideo();
        Assert.True(ads.isVideoShow);
        Assert.Equal(HouseAdServer.Backup, HouseAdServer.CardOnScreen);
        // The card cannot be closed in its first seconds.
        Assert.False(HouseAdServer.CloseCard());
        host.RunFor(HouseAdServer.CloseAfter);
        Assert.True(HouseAdServer.CloseCard());
        Assert.Equal((false, false, -1), (ads.isVideoShow, ads.BackupVideoLoaded, HouseAdServer.CardOnScreen));
        // The next ad of the same network is asked for at once.
        host.RunFor(1.1f);
        Assert.True(ads.BackupVideoLoaded);
        Assert.False(ads.PrimeVideoLoaded);
    }

    [Fact]
    public void AfterAnAdTheNextIsAskedForAtOnceAndNoneShowsForThePacingTime()
    {
        var ads = Start(prime: 0.5f, backup: 0.5f);
        var go = new GameObject("menu");
        var mn = go.AddComponent<menu>();
        loadskr.level = 1;
        host.RunFor(1f);
        Assert.True(timeAd.timeRemainForVideoAd < 0f);

        mn.ClickButtonGo();
        host.RunFor(2.1f);
        Assert.True(ads.isVideoShow);
        Assert.InRange(timeAd.timeRemainForVideoAd, timeAd.timeForVideoAd - 0.5f, timeAd.timeForVideoAd);
        host.RunFor(HouseAdServer.CloseAfter + 1f);
        Assert.Equal(1, loadskr.level);
        HouseAdServer.CloseCard();
        host.Step();
        Assert.Equal(Gorodok.Content.GameScenes.Map.Index, loadskr.level);
        host.RunFor(1f);
        Assert.True(ads.PrimeVideoLoaded);

        // Within the pacing time the next drive goes at once, loaded ad or not.
        loadskr.level = 1;
        mn.load = false;
        host.RunFor(290f);
        mn.ClickButtonGo();
        Assert.Equal(Gorodok.Content.GameScenes.Map.Index, loadskr.level);
        Assert.False(ads.isVideoShow);

        // And the timer stops at -10 however long nobody asks.
        host.RunFor(330f);
        Assert.Equal(timeAd.Floor, timeAd.timeRemainForVideoAd);
    }

    [Theory]
    // The first network's ad fails to draw, the second's does, or the flag says loaded while
    // the first network's ad is gone: each time the wait ends and the map loads.
    [InlineData(0.5f, null, 1f, 0f)]
    [InlineData(null, 0.5f, 0f, 1f)]
    public void AFullScreenAdThatFailsToShowHandsControlBack(float? prime, float? backup, float primeShowFail, float backupShowFail)
    {
        var ads = Start(prime, backup);
        HouseAdServer.Networks[HouseAdServer.Prime].ShowFailureRate = primeShowFail;
        HouseAdServer.Networks[HouseAdServer.Backup].ShowFailureRate = backupShowFail;
        var mn = new GameObject("menu").AddComponent<menu>();
        loadskr.level = 1;
        host.RunFor(17f);
        Assert.True(ads.isVideoLoaded());

        mn.ClickButtonGo();
        host.RunFor(2.1f);
        Assert.False(ads.isVideoShow);
        Assert.Equal(-1, HouseAdServer.CardOnScreen);
        host.RunFor(1f);
        Assert.Equal(Gorodok.Content.GameScenes.Map.Index, loadskr.level);
    }

    [Fact]
    public void AFlagWithoutAnAdOfTheFirstNetworkDoesNotHoldTheCaller()
    {
        var ads = Start(prime: null, backup: null);
        ads.PrimeVideoLoaded = true;
        ads.ShowVideo();
        Assert.False(ads.isVideoShow);
        Assert.False(ads.PrimeVideoLoaded);
    }

    [Theory]
    [InlineData("off", true)]
    [InlineData("2:0,2.5:0", true)]
    [InlineData("0:1:0.5,1:0", true)]
    [InlineData("2:0", false)]
    [InlineData("2:1.5,1:0", false)]
    [InlineData("-1:0,1:0", false)]
    [InlineData("NaN:0,1:0", false)]
    public void TheDeveloperOptionSetsBothNetworksOrNothing(string spec, bool accepted)
    {
        Assert.Equal(accepted, HouseAdServer.TryConfigure(spec));
        if (spec == "off") Assert.False(HouseAdServer.Enabled);
    }
}
