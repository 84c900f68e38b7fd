namespace Gorodok.Ads;

/// <summary>
/// Paces full-screen ads: one is due while <see cref="timeRemainForVideoAd"/> is below 0. It
/// runs down in real time, so a paused game does not hold it back.
/// </summary>
public sealed class timeAd : Behaviour
{
    /// <summary>The count-down never goes below this.</summary>
    public const float Floor = -10f;

    /// <summary>Least time between two full-screen ads, seconds.</summary>
    public static float timeForVideoAd { get => GameState.Current.TimeAd.timeForVideoAd; set => GameState.Current.TimeAd.timeForVideoAd = value; }

    /// <summary>Time left until the next full-screen ad is allowed.</summary>
    public static float timeRemainForVideoAd { get => GameState.Current.TimeAd.timeRemainForVideoAd; set => GameState.Current.TimeAd.timeRemainForVideoAd = value; }

    protected override void Update() =>
        timeRemainForVideoAd = MathF.Max(Floor, timeRemainForVideoAd - Time.UnscaledDeltaTime);
}
