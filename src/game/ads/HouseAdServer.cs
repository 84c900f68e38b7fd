namespace Gorodok.Ads;

/// <summary>
/// What one of the game's two local ad networks does when asked for an ad: how long a fill
/// takes, how often a load fails and how often a loaded full-screen ad fails to show. The
/// networks serve the game's own house ads, drawn on this computer; nothing goes over a network.
/// </summary>
public sealed class HouseAdNetworkSettings
{
    /// <summary>Seconds of real time from a load request to its answer.</summary>
    public float FillDelay = 2f;

    /// <summary>The chance, 0 to 1, that a load answers with "no fill".</summary>
    public float FailureRate;

    /// <summary>The chance, 0 to 1, that showing a loaded full-screen ad fails.</summary>
    public float ShowFailureRate;

    /// <summary>Parses "DELAY:FAILURE[:SHOWFAILURE]" (seconds and chances, '.' decimals).</summary>
    public static bool TryParse(string text, out HouseAdNetworkSettings settings)
    {
        settings = new HouseAdNetworkSettings();
        var parts = text.Split(':');
        if (parts.Length is < 2 or > 3) return false;
        var n = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out n[i])
                || !float.IsFinite(n[i]) || n[i] < 0f)
                return false;
        }
        if (n[0] > 3600f || n[1] > 1f || (n.Length == 3 && n[2] > 1f)) return false;
        settings.FillDelay = n[0];
        settings.FailureRate = n[1];
        if (n.Length == 3) settings.ShowFailureRate = n[2];
        return true;
    }
}

/// <summary>
/// The clock and the screen of the local ad networks: answers to load requests come due after
/// each network's fill delay of real time, and what the networks put on screen (a banner strip,
/// a full-screen card) is kept here for the ad view to draw.
/// </summary>
public static class HouseAdServer
{
    public const int Prime = 0, Backup = 1;

    /// <summary>The first network's and the second network's behaviour.</summary>
    public static readonly HouseAdNetworkSettings[] Networks = [new(), new() { FillDelay = 2.5f }];

    /// <summary>Off: nothing is ever filled (no ads at all, for benchmarks and screenshots).</summary>
    public static bool Enabled { get => GameState.Current.HouseAdServer.Enabled; set => GameState.Current.HouseAdServer.Enabled = value; }

    /// <summary>Seconds a full-screen card stays before it can be closed.</summary>
    public static float CloseAfter { get => GameState.Current.HouseAdServer.CloseAfter; set => GameState.Current.HouseAdServer.CloseAfter = value; }

    private static readonly List<(float Due, Action Answer)> pending = [];
    private static float clock;

    /// <summary>The network whose banner strip is on screen, or -1.</summary>
    public static int BannerOnScreen { get; private set; } = -1;

    /// <summary>The full-screen card on screen: its network (or -1), its house ad and its close callback.</summary>
    public static int CardOnScreen { get; private set; } = -1;
    public static int CardAd { get; private set; }
    public static float CardShownAt { get; private set; }
    private static Action? cardClosed;

    /// <summary>The house ad the banner strip shows; moves on with each banner shown.</summary>
    public static int BannerAd { get; private set; }

    public static float Clock => clock;

    /// <summary>Answers a load request after the network's fill delay: true for a fill, false for none.</summary>
    internal static void RequestFill(int network, Action<bool> answer)
    {
        var s = Networks[network];
        bool fill = Enabled && !Happens(s.FailureRate);
        pending.Add((clock + s.FillDelay, () => answer(fill)));
    }

    /// <summary>Whether showing a loaded full-screen ad of this network works this time.</summary>
    internal static bool ShowWorks(int network) => !Happens(Networks[network].ShowFailureRate);

    private static bool Happens(float chance) => chance >= 1f || (chance > 0f && Random.Value < chance);

    internal static void ShowBanner(int network)
    {
        if (BannerOnScreen != network) BannerAd = (BannerAd + 1) % HouseAdTexts.Count;
        BannerOnScreen = network;
    }

    internal static void HideBanner(int network)
    {
        if (BannerOnScreen == network) BannerOnScreen = -1;
    }

    internal static void ShowCard(int network, Action closed)
    {
        CardOnScreen = network;
        CardAd = (CardAd + 1) % HouseAdTexts.Count;
        CardShownAt = clock;
        cardClosed = closed;
    }

    /// <summary>Whether the card on screen may be closed yet.</summary>
    public static bool CardClosable => CardOnScreen >= 0 && clock - CardShownAt >= CloseAfter;

    /// <summary>The player closes the card: it leaves the screen and its network hears of it.</summary>
    public static bool CloseCard()
    {
        if (!CardClosable) return false;
        var closed = cardClosed;
        CardOnScreen = -1;
        cardClosed = null;
        closed?.Invoke();
        return true;
    }

    /// <summary>Moves the clock on by real time and delivers the answers that came due, in order.</summary>
    public static void Tick(float unscaledDelta)
    {
        if (!(unscaledDelta > 0f)) return;
        clock += unscaledDelta;
        for (int i = 0; i < pending.Count;)
        {
            if (pending[i].Due > clock) { i++; continue; }
            var answer = pending[i].Answer;
            pending.RemoveAt(i);
            answer();
        }
    }

    /// <summary>
    /// Sets the networks from a developer option: "off", or "FIRST,SECOND" with each as
    /// DELAY:FAILURE[:SHOWFAILURE]. Returns false, changing nothing, for anything else.
    /// </summary>
    public static bool TryConfigure(string spec)
    {
        if (spec == "off")
        {
            Enabled = false;
            return true;
        }
        var parts = spec.Split(',');
        if (parts.Length != 2
            || !HouseAdNetworkSettings.TryParse(parts[0], out var first)
            || !HouseAdNetworkSettings.TryParse(parts[1], out var second))
            return false;
        Enabled = true;
        Networks[Prime] = first;
        Networks[Backup] = second;
        return true;
    }

    /// <summary>Forgets every request, what is on screen and both networks' state (a new run, or a test).</summary>
    public static void Reset()
    {
        PrimeAdNetwork.Reset();
        BackupAdNetwork.Reset();
        GeneralAdsManager.instance = null;
        Admanager.instance = null;
        Admanager.bannerView = null;
        Admanager.fullScreenAd = null;
        BackupInitializer.instance = null;
        BackupBanner.instance = null;
        BackupInterstitial.instance = null;
        timeAd.timeRemainForVideoAd = 0f;
        pending.Clear();
        clock = 0f;
        BannerOnScreen = -1;
        CardOnScreen = -1;
        cardClosed = null;
        BannerAd = 0;
        CardAd = 0;
        Enabled = true;
        Networks[Prime] = new HouseAdNetworkSettings();
        Networks[Backup] = new HouseAdNetworkSettings { FillDelay = 2.5f };
    }
}
