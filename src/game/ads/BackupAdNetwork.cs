/*
 * Imitates an ad network on top of HouseAdServer, which decides whether a request is filled and
 * draws the result. Callers initialize first, then load, then show; a load before that is refused
 * through its callback. Full-screen ads are tracked per placement and used up by showing, whereas
 * the banner has a single loaded flag that lasts until Reset. This state sits in the class's own
 * statics, outside GameState, so replacing GameState.Current leaves it alone.
 */
namespace Gorodok.Ads;

/// <summary>Where the second network puts its banner.</summary>
public enum BackupBannerPosition
{
    TopCenter,
    BottomCenter,
}

/// <summary>Why the second network could not load or show an ad.</summary>
public enum BackupAdError
{
    NoFill,
    NotInitialized,
    NotReady,
    ShowFailed,
}

public interface IBackupInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(BackupAdError error, string message);
}

public interface IBackupLoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, BackupAdError error, string message);
}

public interface IBackupShowListener
{
    void OnShowFailure(string placementId, BackupAdError error, string message);
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowComplete(string placementId);
}

/// <summary>
/// The second ad network's calls as the mediator uses them, in its listener style: initialize
/// with a game id, a test flag and a listener; a banner for a placement; a full-screen ad for a
/// placement, loaded and shown with listeners. It serves the game's house ads.
/// </summary>
public static class BackupAdNetwork
{
    public static bool Initialized { get; private set; }
    public static string GameId { get; private set; } = "";
    public static bool TestMode { get; private set; }

    /// <summary>
    /// Placements filled but not yet shown. As a set it holds a placement once, so loading it twice
    /// still allows one show.
    /// </summary>
    private static readonly HashSet<string> loadedPlacements = [];

    public static void Initialize(string gameId, bool testMode, IBackupInitializationListener listener)
    {
        // An empty id reports failure and leaves the values of any earlier initialization in
        // place.
        if (string.IsNullOrEmpty(gameId))
        {
            listener.OnInitializationFailed(BackupAdError.NotInitialized, "no game id");
            return;
        }
        GameId = gameId;
        TestMode = testMode;
        // Set before the listener is told, so the listener can already call Load from inside
        // OnInitializationComplete.
        Initialized = true;
        listener.OnInitializationComplete();
    }

    public static void Load(string placementId, IBackupLoadListener listener)
    {
        if (!Initialized)
        {
            listener.OnAdFailedToLoad(placementId, BackupAdError.NotInitialized, "the network is not initialized");
            return;
        }
        // The answer arrives through the callback, and the placement is recorded before the
        // listener hears of it, so OnAdLoaded may call Show directly.
        HouseAdServer.RequestFill(HouseAdServer.Backup, fill =>
        {
            if (fill)
            {
                loadedPlacements.Add(placementId);
                listener.OnAdLoaded(placementId);
            }
            else listener.OnAdFailedToLoad(placementId, BackupAdError.NoFill, "no ad to fill the placement");
        });
    }

    public static void Show(string placementId, IBackupShowListener listener)
    {
        // Remove both tests for the ad and uses it up. A show that then fails to draw has spent it
        // too, so the placement must be loaded again before another try.
        if (!loadedPlacements.Remove(placementId))
        {
            listener.OnShowFailure(placementId, BackupAdError.NotReady, "no ad loaded for the placement");
            return;
        }
        if (!HouseAdServer.ShowWorks(HouseAdServer.Backup))
        {
            listener.OnShowFailure(placementId, BackupAdError.ShowFailed, "the ad could not be drawn");
            return;
        }
        listener.OnShowStart(placementId);
        // Completion is reported from the callback given to ShowCard, not when this method
        // returns.
        HouseAdServer.ShowCard(HouseAdServer.Backup, () => listener.OnShowComplete(placementId));
    }

    /// <summary>The second network's banner.</summary>
    public static class Banner
    {
        public static BackupBannerPosition Position { get; private set; } = BackupBannerPosition.BottomCenter;
        /// <summary>
        /// One flag for all placement ids. Hide leaves it set, so a hidden banner can be shown
        /// again without a new load.
        /// </summary>
        private static bool loaded;

        public static bool IsLoaded => loaded;

        public static void SetPosition(BackupBannerPosition position) => Position = position;

        public static void Load(string placementId, Action loadCallback, Action<string> errorCallback)
        {
            if (!Initialized)
            {
                errorCallback("the network is not initialized");
                return;
            }
            HouseAdServer.RequestFill(HouseAdServer.Backup, fill =>
            {
                if (fill)
                {
                    loaded = true;
                    loadCallback();
                }
                else errorCallback("no banner to fill " + placementId);
            });
        }

        public static void Show(string placementId, Action? click = null, Action? shown = null, Action? hidden = null)
        {
            _ = placementId;
            _ = click;
            // Without a filled banner this returns silently, and the shown callback is not
            // invoked.
            if (!loaded) return;
            HouseAdServer.ShowBanner(HouseAdServer.Backup);
            shown?.Invoke();
            _ = hidden;
        }

        public static void Hide() => HouseAdServer.HideBanner(HouseAdServer.Backup);

        internal static void Reset()
        {
            loaded = false;
            Position = BackupBannerPosition.BottomCenter;
        }
    }

    /// <summary>
    /// Clears the banner's state along with the network's, so Initialize and the loads must be
    /// repeated afterwards.
    /// </summary>
    internal static void Reset()
    {
        Initialized = false;
        GameId = "";
        TestMode = false;
        loadedPlacements.Clear();
        Banner.Reset();
    }
}
