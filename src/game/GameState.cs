using System.Globalization;
using System.Runtime.CompilerServices;
using System.Xml;
using Gorodok.Ads;
using Gorodok.Cameras;
using Gorodok.Cars;
using Gorodok.Content;
using Gorodok.Content.Driving;
using Gorodok.Content.Garage;
using Gorodok.Content.Menus;
using Gorodok.Damage;
using Gorodok.Economy;
using Gorodok.Menus;
using Gorodok.Mods;
using Gorodok.Platform.Compute;
using Gorodok.Vehicle;
using Gorodok.World;

namespace Gorodok;

/// <summary>
/// The game's process-wide state in one instance: every static of the game's classes reads and
/// writes it here. The engine's reset starts it fresh, so a test begins with the state a new
/// process has, without resetting fields by hand.
/// </summary>
public sealed class GameState
{
    /// <summary>The state in use.</summary>
    public static GameState Current { get; private set; } = new();

    static GameState() => Engine.AddResetHook(StartFresh);

    /// <summary>Replaces the state with a new one, as the process starts with.</summary>
    public static void StartFresh() => Current = new();

    /// <summary>The static state of <see cref="Admanager"/>.</summary>
    public readonly AdmanagerState Admanager = new();

    /// <summary>The static state of <see cref="BackupBanner"/>.</summary>
    public readonly BackupBannerState BackupBanner = new();

    /// <summary>The static state of <see cref="BackupInitializer"/>.</summary>
    public readonly BackupInitializerState BackupInitializer = new();

    /// <summary>The static state of <see cref="BackupInterstitial"/>.</summary>
    public readonly BackupInterstitialState BackupInterstitial = new();

    /// <summary>The static state of <see cref="GeneralAdsManager"/>.</summary>
    public readonly GeneralAdsManagerState GeneralAdsManager = new();

    /// <summary>The static state of <see cref="HouseAdServer"/>.</summary>
    public readonly HouseAdServerState HouseAdServer = new();

    /// <summary>The static state of <see cref="timeAd"/>.</summary>
    public readonly TimeAdState TimeAd = new();

    /// <summary>The static state of <see cref="CamCar"/>.</summary>
    public readonly CamCarState CamCar = new();

    /// <summary>The static state of <see cref="RenderCubemapReflection"/>.</summary>
    public readonly RenderCubemapReflectionState RenderCubemapReflection = new();

    /// <summary>The static state of <see cref="CarColor"/>.</summary>
    public readonly CarColorState CarColor = new();

    /// <summary>The static state of <see cref="Gorodok.Menus.TouchButtonsSetting"/>.</summary>
    public readonly TouchButtonsSettingState TouchButtonsSetting = new();

    /// <summary>The static state of <see cref="menupause"/>.</summary>
    public readonly MenupauseState Menupause = new();

    /// <summary>The static state of <see cref="spawn"/>.</summary>
    public readonly SpawnState Spawn = new();

    /// <summary>The static state of <see cref="GarageScene"/>.</summary>
    public readonly GarageSceneState GarageScene = new();

    /// <summary>The static state of <see cref="Deformate"/>.</summary>
    public readonly DeformateState Deformate = new();

    /// <summary>The static state of <see cref="Money"/>.</summary>
    public readonly MoneyState Money = new();

    /// <summary>The static state of <see cref="save_progress"/>.</summary>
    public readonly SaveProgressState SaveProgress = new();

    /// <summary>The static state of <see cref="GameLinks"/>.</summary>
    public readonly GameLinksState GameLinks = new();

    /// <summary>The static state of <see cref="consts"/>.</summary>
    public readonly ConstsState Consts = new();

    /// <summary>The static state of <see cref="controlGar"/>.</summary>
    public readonly ControlGarState ControlGar = new();

    /// <summary>The static state of <see cref="languages"/>.</summary>
    public readonly LanguagesState Languages = new();

    /// <summary>The static state of <see cref="loadskr"/>.</summary>
    public readonly LoadskrState Loadskr = new();

    /// <summary>The static state of <see cref="menuoptions"/>.</summary>
    public readonly MenuoptionsState Menuoptions = new();

    /// <summary>The static state of <see cref="DaeLoader"/>.</summary>
    public readonly DaeLoaderState DaeLoader = new();

    /// <summary>The static state of <see cref="FileLoader"/>.</summary>
    public readonly FileLoaderState FileLoader = new();

    /// <summary>The static state of <see cref="MapModLoader"/>.</summary>
    public readonly MapModLoaderState MapModLoader = new();

    /// <summary>The static state of <see cref="UIDebugLog"/>.</summary>
    public readonly UIDebugLogState UIDebugLog = new();

    /// <summary>The static state of <see cref="UIPriborka"/>.</summary>
    public readonly UIPriborkaState UIPriborka = new();

    /// <summary>The static state of <see cref="control"/>.</summary>
    public readonly ControlState Control = new();

    /// <summary>The static state of <see cref="skid"/>.</summary>
    public readonly SkidState Skid = new();

    /// <summary>The static state of <see cref="wheels"/>.</summary>
    public readonly WheelsState Wheels = new();

    /// <summary>The static state of <see cref="GameTime"/>.</summary>
    public readonly GameTimeState GameTime = new();

    /// <summary>The static state of <see cref="DayNightSky"/>.</summary>
    public readonly DayNightSkyState DayNightSky = new();
}

/// <summary>What <see cref="Gorodok.Ads.Admanager"/> keeps for the whole game.</summary>
public sealed class AdmanagerState
{
    public Admanager? instance;
    public PrimeBannerView? bannerView;
    public PrimeFullScreenAd? fullScreenAd;
    public string bannerID = "gorodok-house-banner";
    public string fullScreenID = "gorodok-house-fullscreen";
    public bool isTest;
    public string test_bannerID = "gorodok-house-banner-test";
    public string test_fullScreenID = "gorodok-house-fullscreen-test";
}

/// <summary>What <see cref="Gorodok.Ads.BackupBanner"/> keeps for the whole game.</summary>
public sealed class BackupBannerState
{
    public BackupBanner? instance;
}

/// <summary>What <see cref="Gorodok.Ads.BackupInitializer"/> keeps for the whole game.</summary>
public sealed class BackupInitializerState
{
    public BackupInitializer? instance;
}

/// <summary>What <see cref="Gorodok.Ads.BackupInterstitial"/> keeps for the whole game.</summary>
public sealed class BackupInterstitialState
{
    public BackupInterstitial? instance;
}

/// <summary>What <see cref="Gorodok.Ads.GeneralAdsManager"/> keeps for the whole game.</summary>
public sealed class GeneralAdsManagerState
{
    public GeneralAdsManager? instance;
}

/// <summary>What <see cref="Gorodok.Ads.HouseAdServer"/> keeps for the whole game.</summary>
public sealed class HouseAdServerState
{
    public bool Enabled = true;
    public float CloseAfter = 3f;
}

/// <summary>What <see cref="Gorodok.Ads.timeAd"/> keeps for the whole game.</summary>
public sealed class TimeAdState
{
    public float timeForVideoAd = 300f;
    public float timeRemainForVideoAd;
}

/// <summary>What <see cref="Gorodok.Cameras.CamCar"/> keeps for the whole game.</summary>
public sealed class CamCarState
{
    public int zadcam;
}

/// <summary>What <see cref="Gorodok.Cameras.RenderCubemapReflection"/> keeps for the whole game.</summary>
public sealed class RenderCubemapReflectionState
{
    public RenderTexture? rtex;
}

/// <summary>What <see cref="Gorodok.Cars.CarColor"/> keeps for the whole game.</summary>
public sealed class CarColorState
{
    public CarColor? Instance;
    public bool toldUnwritable;
    public int ind;
    public bool isGetColorNow;
}

/// <summary>What <see cref="Gorodok.Cars.menupause"/> keeps for the whole game.</summary>
public sealed class MenupauseState
{
    public int onoff;
    public List<float> defaultCameraDistantions = new();
}

/// <summary>What <see cref="Gorodok.Cars.spawn"/> keeps for the whole game.</summary>
public sealed class SpawnState
{
    public int numbcar = 2;
}

/// <summary>What <see cref="Gorodok.Content.Garage.GarageScene"/> keeps for the whole game.</summary>
public sealed class GarageSceneState
{
    public int shownCar;
}

/// <summary>What <see cref="Gorodok.Damage.Deformate"/> keeps for the whole game.</summary>
public sealed class DeformateState
{
    public List<Deformate.paramsForShaderCalculate> listShaderTasksParams = new();
    public int lastFrameCount = -1;
}

/// <summary>What <see cref="Gorodok.Economy.Money"/> keeps for the whole game.</summary>
public sealed class MoneyState
{
    public float klvmoney = 100000f;
}

/// <summary>What <see cref="Gorodok.Economy.save_progress"/> keeps for the whole game.</summary>
public sealed class SaveProgressState
{
    public float posx;
    public float posy;
    public float posz;
    public float rotx;
    public float roty;
    public float rotz;
    public float bnz;
    public float hp;
    public float money;
    public bool EstZakaz;
    public int zakaz_st_punkt;
    public int zakaz_st_okno;
    public int zakaz_fn_punkt;
    public int zakaz_fn_okno;
    public float zakaz_distan;
    public int zakaz_type;
    public short zakaz_damage;
    public int zakaz_ves;
    public int zakaz_cost;
    public Sklads? based;
    public GameObject? me;
    public float time_auto_save;
    public Bounds? mapExtent;
}

/// <summary>What <see cref="Gorodok.Menus.GameLinks"/> keeps for the whole game.</summary>
public sealed class GameLinksState
{
    public string VK = "https://vk.com/";
    public string Facebook = "https://www.facebook.com/";
    public string Twitter = "https://x.com/";
    public string YouTube = "https://www.youtube.com/";
    public string GooglePlay = "https://play.google.com/store/games";
    public string PrivacyPolicy = "";
}

/// <summary>What <see cref="Gorodok.Menus.consts"/> keeps for the whole game.</summary>
public sealed class ConstsState
{
    public int KolvoCar = 3;
    public int countCarMode;
    public int KolvoMap = 1;
    public int countMapMode;
    public float StoimBenzLitr = 50f;
    public float SpeedZapravki = 3f;
    public float StoimRemont = 100f;
}

/// <summary>What <see cref="Gorodok.Menus.controlGar"/> keeps for the whole game.</summary>
public sealed class ControlGarState
{
    public bool svet;
    public int povor;
}

/// <summary>What <see cref="Gorodok.Menus.languages"/> keeps for the whole game.</summary>
public sealed class LanguagesState
{
    public string[] textstr = languages.EmptyTable(20);
    public int lang;
}

/// <summary>What <see cref="Gorodok.Menus.loadskr"/> keeps for the whole game.</summary>
public sealed class LoadskrState
{
    public int level;
    public bool loading;
}

/// <summary>What <see cref="Gorodok.Menus.TouchButtonsSetting"/> keeps for the whole game.</summary>
public sealed class TouchButtonsSettingState
{
    public int Mode = Gorodok.Menus.TouchButtonsSetting.Automatic;
    public bool touched;
    public bool toldFault;
}

/// <summary>What <see cref="Gorodok.Menus.menuoptions"/> keeps for the whole game.</summary>
public sealed class MenuoptionsState
{
    public int quallvl;
    public int reflect;
    public int bots;
    public int water;
    public int sfps;
    public int rulen;
    public int gear;
    public int mirrors;
    public int deformMode;
    public int limitfps;
    public float soundVolume;
    public int ind;
}

/// <summary>What <see cref="Gorodok.Mods.DaeLoader"/> keeps for the whole game.</summary>
public sealed class DaeLoaderState
{
    public XmlNode? library_geometries;
    public XmlNode? library_visual_scenes;
}

/// <summary>What <see cref="Gorodok.Mods.FileLoader"/> keeps for the whole game.</summary>
public sealed class FileLoaderState
{
    public List<string> carModeDirectoryList = new();
    public List<string> mapModeDirectoryList = new();
}

/// <summary>What <see cref="Gorodok.Mods.MapModLoader"/> keeps for the whole game.</summary>
public sealed class MapModLoaderState
{
    public int currentMapID = -1;
}

/// <summary>What <see cref="Gorodok.Mods.UIDebugLog"/> keeps for the whole game.</summary>
public sealed class UIDebugLogState
{
    public string stringText = "";
    public Text? staticText;
    public RectTransform? staticContent;
    public RectTransform? staticScrollView;
}

/// <summary>What <see cref="Gorodok.Vehicle.UIPriborka"/> keeps for the whole game.</summary>
public sealed class UIPriborkaState
{
    public float SpeedValue;
    public float TahomValue;
    public int gear;
}

/// <summary>What <see cref="Gorodok.Vehicle.control"/> keeps for the whole game.</summary>
public sealed class ControlState
{
    public float H;
    public float V;
    public bool Spac;
    public bool svet;
    public bool cam;
    public bool povorL;
    public bool povorR;
    public bool povorA;
    public bool GearUp;
    public bool GearDown;
    public int povor_cam;
    public bool switch_startengine;
    public bool horn;
    public List<Transform> carsList = new();
    public List<Vector3> carsPositionList = new();
    public List<Quaternion> carsRotationList = new();
    public List<int> carsIDList = new();
    public List<Color> carsColorBody1 = new();
    public List<Color> carsColorBody2 = new();
    public int currentCarNumber = -1;
}

/// <summary>What <see cref="Gorodok.Vehicle.skid"/> keeps for the whole game.</summary>
public sealed class SkidState
{
    public int maxCountMarks = 256;
}

/// <summary>What <see cref="Gorodok.Vehicle.wheels"/> keeps for the whole game.</summary>
public sealed class WheelsState
{
    public List<wheels.SurfaceType> surfaceTypes = new();
}

/// <summary>What <see cref="Gorodok.World.GameTime"/> keeps for the whole game.</summary>
public sealed class GameTimeState
{
    public GameTime? instance;
    public float startHourOverride = -1f;
}

/// <summary>What <see cref="Gorodok.Content.Driving.DayNightSky"/> keeps for the whole game.</summary>
public sealed class DayNightSkyState
{
    public float? StartHour;
}
