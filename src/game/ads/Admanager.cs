namespace Gorodok.Ads;

/// <summary>
/// The first ad network's wrapper: its ad unit ids, its banner view and its full-screen ad.
/// The ids are settings; the test ids are used when <see cref="isTest"/> is set.
/// </summary>
public sealed class Admanager : Behaviour
{
    public static Admanager? instance { get => GameState.Current.Admanager.instance; set => GameState.Current.Admanager.instance = value; }
    public static PrimeBannerView? bannerView { get => GameState.Current.Admanager.bannerView; set => GameState.Current.Admanager.bannerView = value; }
    public static PrimeFullScreenAd? fullScreenAd { get => GameState.Current.Admanager.fullScreenAd; set => GameState.Current.Admanager.fullScreenAd = value; }

    public static string bannerID { get => GameState.Current.Admanager.bannerID; set => GameState.Current.Admanager.bannerID = value; }
    public static string fullScreenID { get => GameState.Current.Admanager.fullScreenID; set => GameState.Current.Admanager.fullScreenID = value; }
    public static bool isTest { get => GameState.Current.Admanager.isTest; set => GameState.Current.Admanager.isTest = value; }
    public static string test_bannerID { get => GameState.Current.Admanager.test_bannerID; set => GameState.Current.Admanager.test_bannerID = value; }
    public static string test_fullScreenID { get => GameState.Current.Admanager.test_fullScreenID; set => GameState.Current.Admanager.test_fullScreenID = value; }

    /// <summary>The ids in use: the test ones when <see cref="isTest"/> was set at creation.</summary>
    [NonSerialized] public string usedBannerID = "", usedFullScreenID = "";

    protected override void Awake()
    {
        if (instance != null) return;
        usedBannerID = isTest ? test_bannerID : bannerID;
        usedFullScreenID = isTest ? test_fullScreenID : fullScreenID;
        PrimeAdNetwork.Initialize(() => { });
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        bannerView?.Destroy();
        bannerView = null;
        fullScreenAd = null;
    }

    /// <summary>Creates the banner view at the top of the screen, loads it and hides it at once.</summary>
    public static void LoadBanner()
    {
        if (instance == null) return;
        bannerView?.Destroy();
        var view = new PrimeBannerView(instance.usedBannerID);
        bannerView = view;
        view.OnBannerAdLoaded += () =>
        {
            if (bannerView != view) return;
            GeneralAdsManager.instance?.BannerLoaded(HouseAdServer.Prime);
        };
        view.LoadAd(new AdRequest());
        view.Hide();
    }

    /// <summary>Creates the full-screen ad and loads it.</summary>
    public static void LoadVideo()
    {
        if (instance == null) return;
        var ad = new PrimeFullScreenAd(instance.usedFullScreenID);
        fullScreenAd = ad;
        ad.LoadAd(new AdRequest());
        ad.OnAdLoaded += () =>
        {
            if (fullScreenAd == ad) GeneralAdsManager.instance?.VideoLoaded(HouseAdServer.Prime);
        };
        ad.OnAdClosed += () => GeneralAdsManager.instance?.VideoClosed(HouseAdServer.Prime);
        ad.OnAdFailedToShow += message =>
        {
            Debug.Log("FullScreenAd failed to show: " + message);
            GeneralAdsManager.instance?.VideoShowFailed(HouseAdServer.Prime);
        };
    }
}
