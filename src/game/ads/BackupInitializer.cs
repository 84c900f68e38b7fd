/*
 * Initializes the second network from the first instance to wake and acts as its own listener,
 * logging the outcome.
 */
namespace Gorodok.Ads;

/// <summary>Starts the second ad network once, with the game id of the platform it runs on.</summary>
public sealed class BackupInitializer : Behaviour, IBackupInitializationListener
{
    public static BackupInitializer? instance { get => GameState.Current.BackupInitializer.instance; set => GameState.Current.BackupInitializer.instance = value; }

    public string _androidGameId = "gorodok-house-android";
    public string _iOSGameId = "gorodok-house-ios";
    public bool _testMode;
    [NonSerialized] public string _gameId = "";

    protected override void Awake()
    {
        if (instance != null) return;
        instance = this;
        // Every platform other than iOS, desktop included, takes the Android id.
        _gameId = OperatingSystem.IsIOS() ? _iOSGameId : _androidGameId;
        // The network calls back on this object before Initialize returns, so the outcome is
        // logged within Awake.
        BackupAdNetwork.Initialize(_gameId, _testMode, this);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void OnInitializationComplete() => Debug.Log("Backup ads initialization complete.");

    public void OnInitializationFailed(BackupAdError error, string message) =>
        Debug.Log($"Backup ads initialization failed: {error} - {message}");
}
