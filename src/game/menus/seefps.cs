using System.Globalization;

namespace Gorodok.Menus;

/// <summary>
/// The frame-rate counter and the frame-rate limit: the counter shows while the setting asks for
/// it, measured over half-second intervals of real time; the limit follows its setting.
/// </summary>
public sealed class seefps : Behaviour
{
    /// <summary>Frame rates for the four limit settings.</summary>
    public static readonly int[] FrameRates = [30, 60, 90, 120];

    public float updateInterval = 0.5f;
    [NonSerialized] public float lastInterval;
    [NonSerialized] public int frames;
    [NonSerialized] public float fps;
    [NonSerialized] public float timeNow;
    [NonSerialized] public int lastsfps = -1;
    [NonSerialized] public int lastlimitfps = -1;
    [NonSerialized] public int limitFPS = 60;

    /// <summary>The counter's display object and its label, set in the scene.</summary>
    public GameObject? counter;
    public Text? fpsText;

    protected override void Update()
    {
        if (menuoptions.sfps != lastsfps)
        {
            lastsfps = menuoptions.sfps;
            bool show = lastsfps == 1;
            if (counter != null) counter.SetActive(show);
            if (show)
            {
                frames = 0;
                lastInterval = Time.RealtimeSinceStartup;
            }
        }
        if (lastsfps == 1)
        {
            frames++;
            timeNow = Time.RealtimeSinceStartup;
            if (timeNow > lastInterval + updateInterval)
            {
                fps = frames / (timeNow - lastInterval);
                if (fpsText != null) fpsText.Content = fps.ToString("f1", CultureInfo.InvariantCulture);
                frames = 0;
                lastInterval = timeNow;
            }
        }
        if (menuoptions.limitfps != lastlimitfps)
        {
            lastlimitfps = menuoptions.limitfps;
            // A hand-edited value outside the four keeps the limit last set.
            if (lastlimitfps >= 0 && lastlimitfps < FrameRates.Length) limitFPS = FrameRates[lastlimitfps];
            Application.TargetFrameRate = limitFPS;
        }
    }
}
