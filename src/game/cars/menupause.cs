using System.Globalization;
using Gorodok.Ads;
using Gorodok.Cameras;
using Gorodok.Content;
using Gorodok.Damage;
using Gorodok.Economy;
using Gorodok.Menus;
using Gorodok.Mods;
using Gorodok.Vehicle;

namespace Gorodok.Cars;

/// <summary>
/// The pause menu of the map scene. <see cref="onoff"/> says which page is up (0 while driving);
/// any other value holds the game still: time scale 0, sound paused, driving input idle. From
/// here the player continues, goes to the garage, quits, spawns or replaces a car (built-in or
/// a car mod) in two chosen colours, switches cars, respawns, makes the body see-through, cycles
/// the frame-rate limit, calls the tow to the nearest repair station, or reads the on-screen log.
/// A car change or respawn may show a full-screen ad before the menu closes.
/// </summary>
public sealed partial class menupause : Behaviour, ICarModListReceiver
{
    public const int Driving = 0, MainPage = 1, GarageQuestion = 2, ExitQuestion = 4,
        CarListPage = 50, CarCardPage = 51, ColorPickerPage = 52, CarModsPage = 53, LogPage = 54, AdWait = 999;

    /// <summary>What the tow costs, and the fuel (litres) and health points it leaves the car at least.</summary>
    public const float TowCost = 5000f, TowFuel = 20f, TowHealth = 10f;

    /// <summary>The camera distance of a car that says none (every built-in car).</summary>
    public const float DefaultCameraDistance = 4f;

    /// <summary>The frame-rate button's targets, by <see cref="intFPSLimit"/>: the platform default, then 15 to 120.</summary>
    public static readonly int[] FPSLimits = [-1, 15, 30, 60, 120];

    /// <summary>The pause state; 0 while driving. Outlives the scene.</summary>
    public static int onoff { get => GameState.Current.Menupause.onoff; set => GameState.Current.Menupause.onoff = value; }

    /// <summary>The chase camera's distance by car id.</summary>
    public static List<float> defaultCameraDistantions { get => GameState.Current.Menupause.defaultCameraDistantions; set => GameState.Current.Menupause.defaultCameraDistantions = value; }

    /// <summary>The two body colours chosen for one car id.</summary>
    public sealed class BodyColors
    {
        public Color color1, color2;

        public BodyColors(Color color1, Color color2)
        {
            this.color1 = color1;
            this.color2 = color2;
        }
    }

    /// <summary>An ad is pending before going to the garage / before closing the menu.</summary>
    public bool load, loadAdInGame;

    /// <summary>The waiting screen's countdown, seconds of real time.</summary>
    public float time = 5f;

    /// <summary>Where the tow can take the car.</summary>
    public Transform?[] RepairStations = [];

    public spawn? spawnObject;

    /// <summary>The car camera whose distance follows the car under control.</summary>
    public CamCar? camCar;

    /// <summary>The car id on the car card.</summary>
    public int selectedCarID;

    // The pause frame and its pages, set in the scene.
    public GameObject? menuPauseCanvas, mainMenuCanvas, menuGarageCanvas, menuExitCanvas;
    public GameObject? CarMenuMain, CarModesMenu, CarMenuCar, CarMenuColor, LogScreenMenu;

    /// <summary>The preview picture by car id: the built-in cars' first, then each car mod's (null without one).</summary>
    [NonSerialized] public List<Texture2D?> carMenuImages = new();

    /// <summary>The card's preview, its two colour swatches, the picker's current colour, and the card's title.</summary>
    public RawImage? CarPreviewImage;
    public Image? ColorImage1, ColorImage2, ColorChange;
    public Text? CarTitleText;

    /// <summary>The built-in cars' names by id, for the card's title.</summary>
    public string[] builtInCarNames = [];

    /// <summary>Body colours by car id; they live for the scene only.</summary>
    [NonSerialized] public List<BodyColors> bodyColors = new();

    public Texture2D? palitra;
    public RectTransform? palitraRect;

    /// <summary>Which colour the picker edits: 1 or 2.</summary>
    public int changeColorID;

    public int lastOnOff = -1;

    /// <summary>The last palette position, in texture pixels.</summary>
    public Vector2 cursorPosition;

    public GameObject? screenWait;

    public int intFPSLimit;
    public Text? textFPSLimit;

    private static GeneralAdsManager? Ads => GeneralAdsManager.instance;

    private static bool AdLoaded => Ads != null && Ads.isVideoLoaded();

    private static bool AdShowing => Ads != null && Ads.isVideoShow;

    protected override void Awake()
    {
        bodyColors = new List<BodyColors>();
        defaultCameraDistantions = new List<float>();
        carMenuImages = new List<Texture2D?>();
        for (int id = 0; id < consts.KolvoCar; id++)
        {
            bodyColors.Add(new BodyColors(CarColor.GetDefaultColor1(id), CarColor.GetDefaultColor2(id)));
            defaultCameraDistantions.Add(DefaultCameraDistance);
        }
        HidePages();
    }

    /// <summary>Hides the car pages and the log page; the builder calls it again once it has set them.</summary>
    public void HidePages()
    {
        foreach (var page in new[] { CarMenuMain, CarModesMenu, CarMenuCar, CarMenuColor, LogScreenMenu })
            Show(page, false);
    }

    protected override void Start()
    {
        if (camCar == null) camCar = FindObjectOfType<CamCar>();
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go != null && go.ActiveSelf != on) go.SetActive(on);
    }

    // ---- Open, close and the main page --------------------------------------------------------

    /// <summary>Pauses the game: time and sound stop and the driver's held buttons are released.</summary>
    public void OpenPause()
    {
        onoff = MainPage;
        Time.TimeScale = 0f;
        AudioListener.Pause = true;
        GetComponent<control>()?.ResetControlButtonsAndVariables();
        Ads?.ShowBanner();
    }

    public void ClosePause()
    {
        onoff = Driving;
        Time.TimeScale = 1f;
        AudioListener.Pause = false;
        Ads?.HideBanner();
    }

    public void ClickButtonContinue() => ClosePause();

    public void ClickButtonGarage() => onoff = GarageQuestion;

    public void ClickButtonGarageNo() => onoff = MainPage;

    public void ClickButtonExit() => onoff = ExitQuestion;

    public void ClickButtonExitNo() => onoff = MainPage;

    public void ClickButtonExitYes() => Application.Quit();

    /// <summary>Back to the garage, after a full-screen ad when one is due and loaded.</summary>
    public void ClickButtonGarageYes()
    {
        // The scene stays up until the garage is built (and through an ad's wait): its sounds
        // must not resume meanwhile.
        AudioListener.HoldUntilNextScene();
        onoff = Driving;
        AudioListener.Pause = false;
        CamCar.zadcam = 0;
        // The garage opens on its car, not on the menu it was left from.
        menuoptions.ind = 0;
        Ads?.HideBanner();
        if (timeAd.timeRemainForVideoAd < 0f && AdLoaded)
        {
            time = 3f;
            load = true;
            Time.TimeScale = 1f;
        }
        else loadskr.level = GameScenes.Garage.Index;
    }

    public void ClickButtonSpawnNewCar()
    {
        onoff = CarListPage;
        Show(CarMenuMain, true);
    }

    public void ButtonGoToCarModesMenu(int unused)
    {
        Show(CarMenuMain, false);
        Show(CarModesMenu, true);
        onoff = CarModsPage;
    }

    public void ButtonLogScreenMenu(int unused)
    {
        Show(CarModesMenu, false);
        Show(LogScreenMenu, true);
        onoff = LogPage;
        UIDebugLog.UpdateTextOnGUI();
    }

    public void ClickButtonSwitchToNext()
    {
        control.SwitchNextCar();
        camCar?.UpdateDistance();
        ClosePause();
    }

    /// <summary>The car under control again, at its home place.</summary>
    public void ClickButtonRespawn() => Respawn(id => spawnObject!.RespawnCar(id));

    /// <summary>The car under control again where it stands, on its wheels.</summary>
    public void ClickButtonRespawnHere() => Respawn(id => spawnObject!.RespawnCarHere(id));

    /// <summary>The car under control again in its slot beside the spawn point.</summary>
    public void ClickButtonRespawnAtTheStart() => Respawn(id => spawnObject!.RespawnCarDefaultPosition(id));

    private void Respawn(Action<int> respawn)
    {
        int i = control.currentCarNumber;
        if (spawnObject != null && i >= 0 && i < control.carsIDList.Count)
        {
            respawn(control.carsIDList[i]);
            camCar?.UpdateDistance();
        }
        TryShowAdAndClosePause();
    }

    /// <summary>Switches the see-through body of the car under control; the menu stays open.</summary>
    public void ClickButtonTransparentBody()
    {
        var body = CurrentBody();
        var carObject = body?.Parent;
        carObject?.GetComponent<Deformate>()?.HideNonVisibleCarObjects();
    }

    /// <summary>The next frame-rate limit: the platform default, 15, 30, 60, 120, and round again.</summary>
    public void ButtonChangeFPSLimit()
    {
        intFPSLimit = intFPSLimit + 1 >= FPSLimits.Length ? 0 : intFPSLimit + 1;
        int rate = FPSLimits[intFPSLimit];
        Application.TargetFrameRate = rate;
        if (textFPSLimit != null) textFPSLimit.Content = rate.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The tow: the car under control goes to the nearest repair station (the earlier one of two
    /// as near), stands there at rest with at least 20 litres of fuel and 10 health points, and
    /// the balance is 5000 lower, below zero if need be. The menu stays open.
    /// </summary>
    public void Call911()
    {
        var car = camCar != null && camCar.car != null ? camCar.car : CurrentBody();
        if (car == null) return;
        var station = NearestStation(RepairStations, car.Position);
        // A map without repair stations has nowhere to tow to, and a tow that does not come costs nothing.
        if (station == null)
        {
            Debug.LogWarning("the tow has no repair station to go to");
            return;
        }
        car.Position = station.Position;
        car.Rotation = station.Rotation;
        Money.klvmoney -= TowCost;
        car.GetComponent<Rigidbody>()?.Sleep();
        var eng = car.GetComponent<engine>();
        if (eng != null && eng.kolvobnz < TowFuel) eng.kolvobnz = TowFuel;
        var health = car.GetComponent<crush>();
        if (health != null && health.hp < TowHealth) health.hp = TowHealth;
    }

    /// <summary>The station nearest to <paramref name="from"/> in a straight line; on a tie the earlier. Missing entries are passed over.</summary>
    public static Transform? NearestStation(IReadOnlyList<Transform?> stations, Vector3 from)
    {
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var s in stations)
        {
            if (s == null) continue;
            float d = Vector3.DistanceSquared(s.Position, from);
            if (d < bestDistance)
            {
                best = s;
                bestDistance = d;
            }
        }
        return best;
    }

    private static Transform? CurrentBody()
    {
        int i = control.currentCarNumber;
        if (i < 0 || i >= control.carsList.Count) return null;
        var b = control.carsList[i];
        return b == null ? null : b;
    }

    // ---- Back, the pages and the ad wait --------------------------------------------------------

    /// <summary>One step back: the back key and every page's Back button.</summary>
    public void ButtonCancelFromCarMenu()
    {
        switch (onoff)
        {
            case Driving:
                OpenPause();
                break;
            case CarListPage:
                Show(CarMenuMain, false);
                onoff = MainPage;
                break;
            case CarCardPage:
                Show(CarMenuCar, false);
                if (IsBuiltIn(selectedCarID))
                {
                    Show(CarMenuMain, true);
                    onoff = CarListPage;
                }
                else
                {
                    Show(CarModesMenu, true);
                    onoff = CarModsPage;
                }
                break;
            case ColorPickerPage:
                Show(CarMenuCar, true);
                Show(CarMenuColor, false);
                onoff = CarCardPage;
                break;
            case CarModsPage:
                Show(CarMenuMain, true);
                Show(CarModesMenu, false);
                onoff = CarListPage;
                break;
            case LogPage:
                Show(CarModesMenu, true);
                Show(LogScreenMenu, false);
                onoff = CarModsPage;
                break;
            default:
                ClosePause();
                break;
        }
    }

    private static bool IsBuiltIn(int id) => id >= 0 && id < consts.KolvoCar;

    /// <summary>Closes the menu, or first waits for a full-screen ad when one is due and loaded.</summary>
    public void TryShowAdAndClosePause()
    {
        if (timeAd.timeRemainForVideoAd < 0f && AdLoaded)
        {
            time = 3f;
            loadAdInGame = true;
            onoff = AdWait;
            Ads?.HideBanner();
        }
        else ClosePause();
    }

    protected override void Update()
    {
        // The back key: not while a scene is loading, nor during an ad wait, which ends by itself.
        if (menuPauseCanvas != null && Input.GetKeyDown(KeyCode.Escape) && !loadskr.loading && !load && !loadAdInGame)
            ButtonCancelFromCarMenu();

        if (onoff != lastOnOff)
        {
            lastOnOff = onoff;
            if (onoff == Driving) Show(menuPauseCanvas, false);
            else
            {
                Show(menuPauseCanvas, true);
                Show(mainMenuCanvas, onoff == MainPage);
                Show(menuGarageCanvas, onoff == GarageQuestion);
                Show(menuExitCanvas, onoff == ExitQuestion);
            }
        }

        if ((load || loadAdInGame) && time > 0f)
        {
            time -= Time.UnscaledDeltaTime;
            Show(screenWait, true);
            if (time < 1f && AdLoaded)
            {
                Ads!.ShowVideo();
                timeAd.timeRemainForVideoAd = timeAd.timeForVideoAd;
                time = -1f;
            }
        }
        if (load && time <= 0f && !AdShowing) loadskr.level = GameScenes.Garage.Index;
        if (loadAdInGame && time <= 0f && !AdShowing)
        {
            ClosePause();
            loadAdInGame = false;
        }
        if (!load && !loadAdInGame) Show(screenWait, false);

        BuildPendingList();
    }
}
