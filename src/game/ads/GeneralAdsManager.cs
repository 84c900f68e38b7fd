namespace Gorodok.Ads;

/// <summary>
/// The ad mediator the menus talk to, one for the whole run. The first network is always asked
/// first; the second network is asked only when the first has not delivered within
/// <see cref="BackupAfter"/> seconds of real time.
/// </summary>
public sealed class GeneralAdsManager : Behaviour
{
    public const float BackupAfter = 15f;

    public static GeneralAdsManager? instance { get => GameState.Current.GeneralAdsManager.instance; set => GameState.Current.GeneralAdsManager.instance = value; }

    public bool PrimeBannerLoaded, PrimeVideoLoaded, BackupBannerLoaded, BackupVideoLoaded;
    public bool isBannerShow;
    public bool isPrimeBannerShow, isBackupBannerShow;
    public bool isVideoShow;

    protected override void Start()
    {
        if (instance != null) return;
        instance = this;
        DontDestroyOnLoad(GameObject);
        Admanager.LoadBanner();
        Invoke(() =>
        {
            if (!PrimeBannerLoaded) BackupBanner.instance?.LoadBanner();
        }, BackupAfter, realtime: true);
        Admanager.LoadVideo();
        Invoke(() =>
        {
            if (!PrimeVideoLoaded) BackupInterstitial.instance?.LoadAd();
        }, BackupAfter, realtime: true);
    }

    protected override void Update()
    {
        if (instance == this) HouseAdServer.Tick(Time.UnscaledDeltaTime);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public bool isVideoLoaded() => PrimeVideoLoaded || BackupVideoLoaded;

    public void ShowBanner()
    {
        if (PrimeBannerLoaded)
        {
            Admanager.bannerView?.Show();
            isPrimeBannerShow = true;
        }
        else if (BackupBannerLoaded)
        {
            BackupBanner.instance?.ShowBannerAd();
            isBackupBannerShow = true;
        }
        isBannerShow = true;
    }

    public void HideBanner()
    {
        if (isPrimeBannerShow)
        {
            Admanager.bannerView?.Hide();
            isPrimeBannerShow = false;
        }
        else if (isBackupBannerShow)
        {
            BackupBanner.instance?.HideBannerAd();
            isBackupBannerShow = false;
        }
        isBannerShow = false;
    }

    /// <summary>
    /// Shows a loaded full-screen ad. <see cref="isVideoShow"/> stays set only while one is on
    /// screen: an ad that cannot be shown hands control straight back to the caller's wait.
    /// </summary>
    public void ShowVideo()
    {
        isVideoShow = true;
        if (PrimeVideoLoaded)
        {
            if (Admanager.fullScreenAd is { } ad && ad.IsLoaded()) ad.Show();
            else
            {
                Debug.Log("FullScreenAd not loaded");
                VideoShowFailed(HouseAdServer.Prime);
            }
        }
        else if (BackupVideoLoaded && BackupInterstitial.instance is { } backup) backup.ShowAd();
        else isVideoShow = false;
    }

    /// <summary>A banner of network <paramref name="network"/> finished loading.</summary>
    internal void BannerLoaded(int network)
    {
        if (network == HouseAdServer.Prime) PrimeBannerLoaded = true;
        else BackupBannerLoaded = true;
        if (isBannerShow && !isPrimeBannerShow && !isBackupBannerShow) ShowBanner();
    }

    internal void VideoLoaded(int network)
    {
        if (network == HouseAdServer.Prime) PrimeVideoLoaded = true;
        else BackupVideoLoaded = true;
    }

    /// <summary>The player closed the network's full-screen ad: the next one is asked for at once.</summary>
    internal void VideoClosed(int network)
    {
        isVideoShow = false;
        LoadNext(network);
    }

    /// <summary>A full-screen ad that did not show: the wait ends and a fresh ad is asked for.</summary>
    internal void VideoShowFailed(int network)
    {
        isVideoShow = false;
        LoadNext(network);
    }

    private void LoadNext(int network)
    {
        if (network == HouseAdServer.Prime)
        {
            PrimeVideoLoaded = false;
            Admanager.LoadVideo();
        }
        else
        {
            BackupVideoLoaded = false;
            BackupInterstitial.instance?.LoadAd();
        }
    }
}
