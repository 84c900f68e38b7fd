namespace Gorodok.Menus;

/// <summary>
/// The loading screen of every scene. Any part of the game changes scene by writing the wanted
/// index into <see cref="level"/>; this behaviour then shows the loading screen and loads it.
/// </summary>
public sealed class loadskr : Behaviour
{
    /// <summary>The scene index wanted; reset to the current scene when a scene starts.</summary>
    public static int level { get => GameState.Current.Loadskr.level; set => GameState.Current.Loadskr.level = value; }

    /// <summary>True while a requested scene is being loaded.</summary>
    public static bool loading { get => GameState.Current.Loadskr.loading; set => GameState.Current.Loadskr.loading = value; }

    /// <summary>The "Loading..." screen, set in the scene.</summary>
    public GameObject? loadingScreen;

    protected override void Start()
    {
        level = SceneManager.ActiveScene.BuildIndex;
        // The scene asked for is here: its first frame must not still count as loading (the
        // driving buttons hide while loading).
        loading = false;
        if (loadingScreen != null) loadingScreen.SetActive(false);
    }

    protected override void Update()
    {
        if (SceneManager.ActiveScene.BuildIndex == level)
        {
            loading = false;
            return;
        }
        // A load asked for from a paused game must not leave the next scene frozen.
        Time.TimeScale = 1f;
        if (loadingScreen != null) loadingScreen.SetActive(true);
        SceneManager.LoadScene(level);
        loading = true;
    }
}
