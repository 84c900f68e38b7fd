namespace Gorodok.Ads;

/// <summary>An empty ad request: the game sends nothing about the player.</summary>
public sealed class AdRequest;

/// <summary>
/// The first ad network's calls as the mediator uses them: initialize, a banner view that
/// loads, shows and hides with a loaded event, and a full-screen ad that loads, tells whether it
/// is loaded and shows, with loaded and closed events. It serves the game's house ads.
/// </summary>
public static class PrimeAdNetwork
{
    public static bool Initialized { get; private set; }

    public static void Initialize(Action onComplete)
    {
        Initialized = true;
        onComplete();
    }

    internal static void Reset() => Initialized = false;
}

/// <summary>The first network's banner view: a strip at the top of the screen, of the standard banner size.</summary>
public sealed class PrimeBannerView
{
    public const float Width = 1280f, Height = 100f;

    public string AdUnitId { get; }
    public bool Loaded { get; private set; }
    public bool Destroyed { get; private set; }

    public event Action? OnBannerAdLoaded;

    public PrimeBannerView(string adUnitId) => AdUnitId = adUnitId;

    public void LoadAd(AdRequest request)
    {
        _ = request;
        HouseAdServer.RequestFill(HouseAdServer.Prime, fill =>
        {
            if (!fill || Destroyed) return;
            Loaded = true;
            OnBannerAdLoaded?.Invoke();
        });
    }

    public void Show()
    {
        if (Loaded && !Destroyed) HouseAdServer.ShowBanner(HouseAdServer.Prime);
    }

    public void Hide() => HouseAdServer.HideBanner(HouseAdServer.Prime);

    public void Destroy()
    {
        Hide();
        Destroyed = true;
    }
}

/// <summary>The first network's full-screen ad.</summary>
public sealed class PrimeFullScreenAd
{
    public string AdUnitId { get; }
    private bool loaded, used;

    public event Action? OnAdLoaded;
    public event Action? OnAdClosed;

    /// <summary>Raised when a loaded ad could not be shown.</summary>
    public event Action<string>? OnAdFailedToShow;

    public PrimeFullScreenAd(string adUnitId) => AdUnitId = adUnitId;

    public void LoadAd(AdRequest request)
    {
        _ = request;
        HouseAdServer.RequestFill(HouseAdServer.Prime, fill =>
        {
            if (!fill || used) return;
            loaded = true;
            OnAdLoaded?.Invoke();
        });
    }

    public bool IsLoaded() => loaded && !used;

    public void Show()
    {
        if (!IsLoaded()) return;
        used = true;
        if (!HouseAdServer.ShowWorks(HouseAdServer.Prime))
        {
            OnAdFailedToShow?.Invoke("the ad could not be drawn");
            return;
        }
        HouseAdServer.ShowCard(HouseAdServer.Prime, () => OnAdClosed?.Invoke());
    }
}
