using Gorodok.Cars;
using Gorodok.Menus;
using static Gorodok.Content.Menus.MenuWidgets;

namespace Gorodok.Content.Dev;

/// <summary>
/// The test ground's pause panel: shown while the game is paused, with Continue and a way back
/// to the menu, so a player who started from the menu never has to close the window to leave.
/// </summary>
public sealed class TestGroundPause : Behaviour
{
    public GameObject? panel;
    public menupause? pause;

    public static TestGroundPause Create(menupause pause)
    {
        var canvasObject = new GameObject("pause canvas");
        // Above the HUD and the touch buttons, which must not take its clicks.
        canvasObject.AddComponent<Canvas>().SortingOrder = 10;
        var self = canvasObject.AddComponent<TestGroundPause>();
        self.pause = pause;

        var shade = Box("pause panel", canvasObject.Transform, new Color(0.05f, 0.06f, 0.08f, 0.6f));
        Stretch(shade.GameObject);
        var box = Box("box", shade.Transform, PanelColor);
        Place(box.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 420f));
        var (go, _) = Button("ContinueButton", box.Transform, Word(3), self.Continue, 48, color: AccentColor);
        Row(go.GameObject, 60f, 120f, 80f);
        var (menu, _) = Button("MenuButton", box.Transform, Word(2), self.ToMenu, 48);
        Row(menu.GameObject, 230f, 120f, 80f);
        self.panel = shade.GameObject;
        self.panel.SetActive(false);
        return self;
    }

    private static string Word(int id) => (languages.TableOf(languages.lang) ?? languages.English)[id];

    public void Continue() => pause?.ClosePause();

    public void ToMenu()
    {
        // The scene stays up until the next one is built: its sounds must not resume meanwhile.
        AudioListener.HoldUntilNextScene();
        pause?.ClosePause();
        SceneManager.LoadScene(GameScenes.FirstMenu.Index);
    }

    protected override void Update()
    {
        bool show = menupause.onoff != 0;
        if (panel != null && panel.ActiveSelf != show) panel.SetActive(show);
    }
}
