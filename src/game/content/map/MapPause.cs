using Gorodok.Cameras;
using Gorodok.Cars;
using Gorodok.Menus;
using static Gorodok.Content.Menus.MenuWidgets;

namespace Gorodok.Content.Map;

/// <summary>
/// The map scene's pause panel: Escape or the pause button opens it, Continue or Escape closes
/// it, and "Garage" drives back to the garage.
/// </summary>
public sealed class MapPause : Behaviour
{
    public GameObject? panel;
    public menupause? pause;

    public static MapPause Create(menupause pause)
    {
        var canvasObject = new GameObject("pause canvas");
        // Above the dashboard and the touch buttons, which must not take its clicks.
        canvasObject.AddComponent<Canvas>().SortingOrder = 10;
        var self = canvasObject.AddComponent<MapPause>();
        self.pause = pause;

        var shade = Box("pause panel", canvasObject.Transform, new Color(0.05f, 0.06f, 0.08f, 0.6f));
        Stretch(shade.GameObject);
        var box = Box("box", shade.Transform, PanelColor);
        Place(box.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 420f));
        var (go, goLabel) = Button("ContinueButton", box.Transform, "", self.Continue, 48, color: AccentColor);
        goLabel.GameObject.AddComponent<Menus.TableWord>().id = 3;
        Row(go.GameObject, 60f, 120f, 80f);
        var (garage, garageLabel) = Button("GarageButton", box.Transform, "", self.ToGarage, 48);
        garageLabel.GameObject.AddComponent<Menus.TableWord>().id = 19;
        Row(garage.GameObject, 230f, 120f, 80f);
        self.panel = shade.GameObject;
        self.panel.SetActive(false);
        return self;
    }

    public void Continue() => pause?.ClosePause();

    public void ToGarage()
    {
        // The scene stays up until the next one is built: its sounds must not resume meanwhile.
        AudioListener.HoldUntilNextScene();
        pause?.ClosePause();
        CamCar.zadcam = 0;
        menuoptions.ind = 0;
        loadskr.level = GameScenes.Garage.Index;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && !loadskr.loading)
        {
            if (menupause.onoff == 0) pause?.OpenPause();
            else pause?.ClosePause();
        }
        bool show = menupause.onoff != 0;
        if (panel != null && panel.ActiveSelf != show) panel.SetActive(show);
    }
}
