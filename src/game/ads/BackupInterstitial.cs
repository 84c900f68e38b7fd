/*
 * Carries full-screen ad requests from GeneralAdsManager to BackupAdNetwork and reports the
 * outcomes back under HouseAdServer.Backup. The manager calls LoadAd if the first network has no
 * video after its wait, and again after a close or failed show. It calls ShowAd only once
 * OnAdLoaded has set its BackupVideoLoaded.
 */
namespace Gorodok.Ads;

/// <summary>The second ad network's full-screen ad.</summary>
public sealed class BackupInterstitial : Behaviour, IBackupLoadListener, IBackupShowListener
{
    public static BackupInterstitial? instance { get => GameState.Current.BackupInterstitial.instance; set => GameState.Current.BackupInterstitial.instance = value; }

    public string _androidAdUnitId = "Interstitial_Android";
    public string _iOsAdUnitId = "Interstitial_iOS";
    [NonSerialized] public string _adUnitId = "";

    protected override void Awake()
    {
        // The first instance to awake keeps the slot; a later one returns before choosing an ad
        // unit.
        if (instance != null) return;
        instance = this;
        _adUnitId = OperatingSystem.IsIOS() ? _iOsAdUnitId : _androidAdUnitId;
    }

    protected override void OnDestroy()
    {
        // Destroying a duplicate must not unregister the live instance.
        if (instance == this) instance = null;
    }

    public void LoadAd() => BackupAdNetwork.Load(_adUnitId, this);

    public void ShowAd() => BackupAdNetwork.Show(_adUnitId, this);

    public void OnAdLoaded(string placementId)
    {
        if (placementId == _adUnitId) GeneralAdsManager.instance?.VideoLoaded(HouseAdServer.Backup);
    }

    /// <summary>
    /// Only logs, so the manager's BackupVideoLoaded stays unset.
    /// </summary>
    public void OnAdFailedToLoad(string placementId, BackupAdError error, string message) =>
        Debug.Log($"Error loading Ad Unit: {placementId} - {error} - {message}");

    public void OnShowFailure(string placementId, BackupAdError error, string message)
    {
        Debug.Log($"Error showing Ad Unit {placementId}: {error} - {message}");
        // Clears isVideoShow, ending the caller's wait, then re-enters LoadAd.
        GeneralAdsManager.instance?.VideoShowFailed(HouseAdServer.Backup);
    }

    public void OnShowStart(string placementId) { }

    public void OnShowClick(string placementId) { }

    public void OnShowComplete(string placementId) => GeneralAdsManager.instance?.VideoClosed(HouseAdServer.Backup);
}
