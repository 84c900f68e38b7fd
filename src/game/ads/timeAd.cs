namespace Gorodok.Ads;

/// <summary>
/// Paces full-screen ads: one is due while <see cref="timeRemainForVideoAd"/> is below 0. The
/// statics are what the menus read; the per-frame count-down comes with the ads.
/// </summary>
public sealed class timeAd : Behaviour
{
    /// <summary>Least time between two full-screen ads, seconds.</summary>
    public static float timeForVideoAd = 300f;

    /// <summary>Time left until the next full-screen ad is allowed.</summary>
    public static float timeRemainForVideoAd;
}
