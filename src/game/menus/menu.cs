using Gorodok.Ads;
using Gorodok.Content;
using Gorodok.Mods;

namespace Gorodok.Menus;

/// <summary>
/// Drives off to the map scene from the garage, waiting first for a full-screen ad when one is
/// due and loaded: a "Wait..." screen counts three seconds of real time, the ad shows in the
/// last second, and the map loads once it is closed.
/// </summary>
public sealed class menu : Behaviour
{
    public bool load;
    public float time = 3f;
    public int nextload;

    /// <summary>The "Wait..." screen, set in the scene.</summary>
    public GameObject? screenWait;

    private static bool AdLoaded => GeneralAdsManager.instance != null && GeneralAdsManager.instance.isVideoLoaded();

    private static bool AdShowing => GeneralAdsManager.instance != null && GeneralAdsManager.instance.isVideoShow;

    /// <summary>Drive to the built-in map.</summary>
    public void ClickButtonGo()
    {
        MapModLoader.currentMapID = -1;
        GoToMapLevel();
    }

    public void GoToMapLevel()
    {
        if (timeAd.timeRemainForVideoAd < 0f && AdLoaded)
        {
            time = 3f;
            load = true;
            nextload = GameScenes.Map.Index;
        }
        else loadskr.level = GameScenes.Map.Index;
    }

    protected override void Update()
    {
        if (!load)
        {
            if (screenWait != null && screenWait.ActiveSelf) screenWait.SetActive(false);
            return;
        }
        if (time > 0f)
        {
            time -= Time.UnscaledDeltaTime;
            if (screenWait != null && !screenWait.ActiveSelf) screenWait.SetActive(true);
            if (time < 1f && AdLoaded)
            {
                GeneralAdsManager.instance!.ShowVideo();
                timeAd.timeRemainForVideoAd = timeAd.timeForVideoAd;
                time = -1f;
            }
        }
        if (time <= 0f && !AdShowing) loadskr.level = nextload;
    }
}
