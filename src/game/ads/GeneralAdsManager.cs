namespace Gorodok.Ads;

/// <summary>
/// The ad mediator the menus talk to. Until the ad networks are wired in nothing ever loads, so
/// the menus go on at once; the members are the ones the menus call.
/// </summary>
public sealed class GeneralAdsManager : Behaviour
{
    public static GeneralAdsManager? instance;

    public bool PrimeVideoLoaded, BackupVideoLoaded;
    public bool isBannerShow;
    public bool isVideoShow;

    protected override void Awake()
    {
        if (instance == null) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public bool isVideoLoaded() => PrimeVideoLoaded || BackupVideoLoaded;

    public void ShowBanner() => isBannerShow = true;

    public void HideBanner() => isBannerShow = false;

    public void ShowVideo() => isVideoShow = true;
}
