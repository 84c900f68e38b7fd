/*
 * Connects the second network's banner to the mediator: the first instance to wake sets the unit
 * id and position, and load results are passed on to GeneralAdsManager.
 */
namespace Gorodok.Ads;

/// <summary>The second ad network's banner, at the top centre of the screen.</summary>
public sealed class BackupBanner : Behaviour
{
    public static BackupBanner? instance { get => GameState.Current.BackupBanner.instance; set => GameState.Current.BackupBanner.instance = value; }

    public BackupBannerPosition _bannerPosition = BackupBannerPosition.TopCenter;
    public string _androidAdUnitId = "Banner_Android";
    public string _iOSAdUnitId = "Banner_iOS";
    [NonSerialized] public string _adUnitId = "";

    protected override void Awake()
    {
        // A later duplicate stops here, so its unit id stays empty and it does not move the
        // banner.
        if (instance != null) return;
        instance = this;
        _adUnitId = _androidAdUnitId;
        BackupAdNetwork.Banner.SetPosition(_bannerPosition);
    }

    protected override void OnDestroy()
    {
        // The comparison keeps a destroyed duplicate from clearing the active instance.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Success reaches the mediator only if one exists at that moment; failure is only logged.
    /// </summary>
    public void LoadBanner() =>
        BackupAdNetwork.Banner.Load(_adUnitId,
            () => GeneralAdsManager.instance?.BannerLoaded(HouseAdServer.Backup),
            message => Debug.Log("Banner Error: " + message));

    public void ShowBannerAd() => BackupAdNetwork.Banner.Show(_adUnitId, () => { }, () => { }, () => { });

    public void HideBannerAd() => BackupAdNetwork.Banner.Hide();
}
