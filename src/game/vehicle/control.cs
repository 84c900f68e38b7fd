using Gorodok.Cameras;
using Gorodok.Cars;
using Gorodok.Menus;

namespace Gorodok.Vehicle;

/// <summary>
/// Turns touch buttons, keys and tilt into the static input state the car under control reads,
/// and holds the roster of every car in the game. All of its state is static (kept in
/// <see cref="GameState"/>), so it outlives scene loads.
/// </summary>
public sealed class control : Behaviour
{
    // Input state, rebuilt each frame; the one-shot requests stay set until their consumer clears them.
    /// <summary>Steering input −1 (left) … 1 (right).</summary>
    public static float H { get => GameState.Current.Control.H; set => GameState.Current.Control.H = value; }
    /// <summary>Pedal input −1 (brake, reverse) … 1 (throttle).</summary>
    public static float V { get => GameState.Current.Control.V; set => GameState.Current.Control.V = value; }
    /// <summary>Handbrake held (Space).</summary>
    public static bool Spac { get => GameState.Current.Control.Spac; set => GameState.Current.Control.Spac = value; }
    /// <summary>Request: step the headlights to their next setting.</summary>
    public static bool svet { get => GameState.Current.Control.svet; set => GameState.Current.Control.svet = value; }
    /// <summary>Request: the next camera view.</summary>
    public static bool cam { get => GameState.Current.Control.cam; set => GameState.Current.Control.cam = value; }
    /// <summary>Request: the left turn signal on or off.</summary>
    public static bool povorL { get => GameState.Current.Control.povorL; set => GameState.Current.Control.povorL = value; }
    /// <summary>Request: the right turn signal on or off.</summary>
    public static bool povorR { get => GameState.Current.Control.povorR; set => GameState.Current.Control.povorR = value; }
    /// <summary>Request: the hazard lights on or off.</summary>
    public static bool povorA { get => GameState.Current.Control.povorA; set => GameState.Current.Control.povorA = value; }
    /// <summary>Request: shift up (manual gearbox).</summary>
    public static bool GearUp { get => GameState.Current.Control.GearUp; set => GameState.Current.Control.GearUp = value; }
    /// <summary>Request: shift down (manual gearbox).</summary>
    public static bool GearDown { get => GameState.Current.Control.GearDown; set => GameState.Current.Control.GearDown = value; }
    /// <summary>The inside view looks ahead (0), left (1) or right (2).</summary>
    public static int povor_cam { get => GameState.Current.Control.povor_cam; set => GameState.Current.Control.povor_cam = value; }
    /// <summary>Request: start or stop the engine.</summary>
    public static bool switch_startengine { get => GameState.Current.Control.switch_startengine; set => GameState.Current.Control.switch_startengine = value; }
    /// <summary>The horn, held down.</summary>
    public static bool horn { get => GameState.Current.Control.horn; set => GameState.Current.Control.horn = value; }

    // The car roster: parallel lists, one entry per car.
    /// <summary>Every car's "body", in roster order.</summary>
    public static List<Transform> carsList { get => GameState.Current.Control.carsList; set => GameState.Current.Control.carsList = value; }
    /// <summary>Each car's home position, where a respawn puts it.</summary>
    public static List<Vector3> carsPositionList { get => GameState.Current.Control.carsPositionList; set => GameState.Current.Control.carsPositionList = value; }
    /// <summary>Each car's home rotation.</summary>
    public static List<Quaternion> carsRotationList { get => GameState.Current.Control.carsRotationList; set => GameState.Current.Control.carsRotationList = value; }
    /// <summary>Each car's car id (built-in 0 … 2, then the car mods).</summary>
    public static List<int> carsIDList { get => GameState.Current.Control.carsIDList; set => GameState.Current.Control.carsIDList = value; }
    /// <summary>Each car's first paint colour.</summary>
    public static List<Color> carsColorBody1 { get => GameState.Current.Control.carsColorBody1; set => GameState.Current.Control.carsColorBody1 = value; }
    /// <summary>Each car's second paint colour.</summary>
    public static List<Color> carsColorBody2 { get => GameState.Current.Control.carsColorBody2; set => GameState.Current.Control.carsColorBody2 = value; }
    /// <summary>Index in the roster of the car under control; −1 for none.</summary>
    public static int currentCarNumber { get => GameState.Current.Control.currentCarNumber; set => GameState.Current.Control.currentCarNumber = value; }

    public float LowPassFilterFactor = 0.2f;
    public Vector3 lowPassValue;
    public int lastMenuoptionsRulen = -1;
    public int lastZadCam = -1;
    public int lastMenuoptionsGear = -1;
    public Color buttonUp = new(1f, 1f, 1f, 1f);
    public Color buttonDown = new(0.5f, 0.5f, 0.5f, 1f);

    public RawImage? rawImageW, rawImageS, rawImageW2, rawImageS2, rawImageA, rawImageD, rawImageSpa, rawImageSvet,
        rawImageCam, rawImagePovorCamL, rawImagePovorCamR, rawImagePovorL, rawImagePovorR, rawImagePovorA,
        rawImageEngine, rawImageGearUp, rawImageGearDown, rawImagePause, rawImageHorn;

    public bool isButtonWPressed, isButtonSPressed, isButtonAPressed, isButtonDPressed, isButtonSpaPressed,
        isButtonPovorCamLPressed, isButtonPovorCamRPressed, isButtonHornPressed;

    public GameObject? controlRoot;

    [NonSerialized] private GameObject? objW, objS, objA, objD, objW2, objS2, objPovorCamL, objPovorCamR, objGearUp, objGearDown;

    protected override void Start()
    {
        lowPassValue = Input.Acceleration;
        objW = rawImageW?.GameObject;
        objS = rawImageS?.GameObject;
        objA = rawImageA?.GameObject;
        objD = rawImageD?.GameObject;
        objW2 = rawImageW2?.GameObject;
        objS2 = rawImageS2?.GameObject;
        objPovorCamL = rawImagePovorCamL?.GameObject;
        objPovorCamR = rawImagePovorCamR?.GameObject;
        objGearUp = rawImageGearUp?.GameObject;
        objGearDown = rawImageGearDown?.GameObject;
        UpdateButtonsActive();
    }

    protected override void Update()
    {
        UpdateButtonsActive();
        H = 0f;
        V = 0f;
        povor_cam = 0;
        horn = false;

        if (menuoptions.rulen == 2)
        {
            lowPassValue = FilterTilt(lowPassValue, Input.Acceleration, LowPassFilterFactor);
            H = TiltSteering(lowPassValue.X);
        }

        if (menupause.onoff != 0 || loadskr.loading)
        {
            controlRoot?.SetActive(false);
            return;
        }
        controlRoot?.SetActive(true);
        ShowTouchButtons();
        ReadKeys();
    }

    // The buttons' canvas as the touch-button setting says: drawn; waiting unseen for the first
    // touch (which presses the button it lands on); or gone, touches and all.
    [NonSerialized] private Canvas? SKRcanvas;

    private void ShowTouchButtons()
    {
        SKRcanvas ??= GetComponent<Canvas>();
        if (SKRcanvas is null) return;
        bool drawn = TouchButtonsSetting.Shown(Input.TouchCount > 0);
        bool touchable = TouchButtonsSetting.Mode != TouchButtonsSetting.Off;
        if (SKRcanvas.Drawn != drawn) SKRcanvas.Drawn = drawn;
        if (SKRcanvas.Enabled != touchable) SKRcanvas.Enabled = touchable;
    }

    /// <summary>One step of the tilt low-pass filter; the weight is used clamped to 0 … 1.</summary>
    public static Vector3 FilterTilt(Vector3 filtered, Vector3 sample, float factor)
    {
        float t = Mathf.Clamp01(factor);
        return filtered + (sample - filtered) * t;
    }

    /// <summary>Steering demand from the filtered sideways tilt: |x|^1.3 × 1.5, at most 1, with the sign of x.</summary>
    public static float TiltSteering(float x)
    {
        float h = MathF.Min(MathF.Pow(MathF.Abs(x), 1.3f) * 1.5f, 1f);
        return x < 0f ? -h : h;
    }

    private void ReadKeys()
    {
        if (Input.GetKey(KeyCode.W) || isButtonWPressed) V += 1f;
        if (Input.GetKey(KeyCode.S) || isButtonSPressed) V -= 1f;
        if (Input.GetKey(KeyCode.D) || isButtonDPressed) H += 1f;
        if (Input.GetKey(KeyCode.A) || isButtonAPressed) H -= 1f;
        if (Input.GetKeyDown(KeyCode.X)) GearUp = true;
        if (Input.GetKeyDown(KeyCode.Z)) GearDown = true;
        Spac = Input.GetKey(KeyCode.Space) || isButtonSpaPressed;
        if (Input.GetKeyDown(KeyCode.L)) svet = true;
        if (Input.GetKeyDown(KeyCode.C)) cam = true;
        if (Input.GetKeyDown(KeyCode.I)) switch_startengine = true;
        if (Input.GetKeyDown(KeyCode.LeftBracket)) povorL = true;
        if (Input.GetKeyDown(KeyCode.RightBracket)) povorR = true;
        if (Input.GetKeyDown(KeyCode.P)) povorA = true;
        if (Input.GetKey(KeyCode.Q) || isButtonPovorCamLPressed) povor_cam = 1;
        if (Input.GetKey(KeyCode.E) || isButtonPovorCamRPressed) povor_cam = 2;
        horn = Input.GetKey(KeyCode.H) || isButtonHornPressed;
    }

    /// <summary>Shows the touch buttons the current steering mode, camera view and gearbox need.</summary>
    public void UpdateButtonsActive()
    {
        if (menuoptions.rulen != lastMenuoptionsRulen)
        {
            lastMenuoptionsRulen = menuoptions.rulen;
            bool tilt = menuoptions.rulen == 2;
            objW?.SetActive(!tilt);
            objS?.SetActive(!tilt);
            objA?.SetActive(!tilt);
            objD?.SetActive(!tilt);
            objW2?.SetActive(tilt);
            objS2?.SetActive(tilt);
        }
        if (CamCar.zadcam != lastZadCam)
        {
            lastZadCam = CamCar.zadcam;
            bool inside = CamCar.zadcam == 2;
            objPovorCamL?.SetActive(inside);
            objPovorCamR?.SetActive(inside);
            isButtonPovorCamLPressed = false;
            isButtonPovorCamRPressed = false;
            Tint(rawImagePovorCamL, buttonUp);
            Tint(rawImagePovorCamR, buttonUp);
        }
        if (menuoptions.gear != lastMenuoptionsGear)
        {
            lastMenuoptionsGear = menuoptions.gear;
            bool manual = menuoptions.gear == 1;
            objGearUp?.SetActive(manual);
            objGearDown?.SetActive(manual);
        }
    }

    /// <summary>Releases every held button; the pause menu calls it so nothing stays held across a pause.</summary>
    public void ResetControlButtonsAndVariables()
    {
        isButtonWPressed = isButtonSPressed = isButtonAPressed = isButtonDPressed = false;
        isButtonSpaPressed = isButtonPovorCamLPressed = isButtonPovorCamRPressed = isButtonHornPressed = false;
        foreach (var img in AllImages()) Tint(img, buttonUp);
    }

    private IEnumerable<RawImage?> AllImages() =>
    [
        rawImageW, rawImageS, rawImageW2, rawImageS2, rawImageA, rawImageD, rawImageSpa, rawImageSvet, rawImageCam,
        rawImagePovorCamL, rawImagePovorCamR, rawImagePovorL, rawImagePovorR, rawImagePovorA, rawImageEngine,
        rawImageGearUp, rawImageGearDown, rawImagePause, rawImageHorn,
    ];

    private static void Tint(RawImage? image, Color color)
    {
        if (image is not null) image.Color = color;
    }

    /// <summary>Hands control to the next car of the roster, wrapping to the first.</summary>
    public static void SwitchNextCar()
    {
        currentCarNumber += 1;
        if (currentCarNumber >= carsList.Count) currentCarNumber = 0;
    }

    /// <summary>True when <paramref name="car"/> is the "body" of the car under control.</summary>
    public static bool isUnderControl(Transform car) =>
        currentCarNumber >= 0 && currentCarNumber < carsList.Count && ReferenceEquals(car, carsList[currentCarNumber]);

    /// <summary>Empties the roster and the input state, as a new game starts.</summary>
    public static void ClearRoster()
    {
        carsList.Clear();
        carsPositionList.Clear();
        carsRotationList.Clear();
        carsIDList.Clear();
        carsColorBody1.Clear();
        carsColorBody2.Clear();
        currentCarNumber = -1;
    }

    /// <summary>Returns every static of the input state to its start value (tests and new processes).</summary>
    public static void ResetInputState()
    {
        H = V = 0f;
        Spac = svet = cam = povorL = povorR = povorA = GearUp = GearDown = switch_startengine = horn = false;
        povor_cam = 0;
    }

    // Touch handlers, bound to the press and release events of the buttons.
    public void ButtonDownW() { isButtonWPressed = true; Tint(rawImageW, buttonDown); }
    public void ButtonUpW() { isButtonWPressed = false; Tint(rawImageW, buttonUp); }
    public void ButtonDownS() { isButtonSPressed = true; Tint(rawImageS, buttonDown); }
    public void ButtonUpS() { isButtonSPressed = false; Tint(rawImageS, buttonUp); }
    public void ButtonDownW2() { isButtonWPressed = true; Tint(rawImageW2, buttonDown); }
    public void ButtonUpW2() { isButtonWPressed = false; Tint(rawImageW2, buttonUp); }
    public void ButtonDownS2() { isButtonSPressed = true; Tint(rawImageS2, buttonDown); }
    public void ButtonUpS2() { isButtonSPressed = false; Tint(rawImageS2, buttonUp); }
    public void ButtonDownA() { isButtonAPressed = true; Tint(rawImageA, buttonDown); }
    public void ButtonUpA() { isButtonAPressed = false; Tint(rawImageA, buttonUp); }
    public void ButtonDownD() { isButtonDPressed = true; Tint(rawImageD, buttonDown); }
    public void ButtonUpD() { isButtonDPressed = false; Tint(rawImageD, buttonUp); }
    public void ButtonDownSpa() { isButtonSpaPressed = true; Tint(rawImageSpa, buttonDown); }
    public void ButtonUpSpa() { isButtonSpaPressed = false; Tint(rawImageSpa, buttonUp); }
    public void ButtonDownPovorCamL() { isButtonPovorCamLPressed = true; Tint(rawImagePovorCamL, buttonDown); }
    public void ButtonUpPovorCamL() { isButtonPovorCamLPressed = false; Tint(rawImagePovorCamL, buttonUp); }
    public void ButtonDownPovorCamR() { isButtonPovorCamRPressed = true; Tint(rawImagePovorCamR, buttonDown); }
    public void ButtonUpPovorCamR() { isButtonPovorCamRPressed = false; Tint(rawImagePovorCamR, buttonUp); }
    public void ButtonDownSvet() { svet = true; Tint(rawImageSvet, buttonDown); }
    public void ButtonUpSvet() => Tint(rawImageSvet, buttonUp);
    public void ButtonDownCam() { cam = true; Tint(rawImageCam, buttonDown); }
    public void ButtonUpCam() => Tint(rawImageCam, buttonUp);
    public void ButtonDownPovorL() { povorL = true; Tint(rawImagePovorL, buttonDown); }
    public void ButtonUpPovorL() => Tint(rawImagePovorL, buttonUp);
    public void ButtonDownPovorR() { povorR = true; Tint(rawImagePovorR, buttonDown); }
    public void ButtonUpPovorR() => Tint(rawImagePovorR, buttonUp);
    public void ButtonDownPovorA() { povorA = true; Tint(rawImagePovorA, buttonDown); }
    public void ButtonUpPovorA() => Tint(rawImagePovorA, buttonUp);
    public void ButtonDownEngine() { switch_startengine = true; Tint(rawImageEngine, buttonDown); }
    public void ButtonUpEngine() => Tint(rawImageEngine, buttonUp);
    public void ButtonDownGearUp() { GearUp = true; Tint(rawImageGearUp, buttonDown); }
    public void ButtonUpGearUp() => Tint(rawImageGearUp, buttonUp);
    public void ButtonDownGearDown() { GearDown = true; Tint(rawImageGearDown, buttonDown); }
    public void ButtonUpGearDown() => Tint(rawImageGearDown, buttonUp);
    public void ButtonDownHorn() { isButtonHornPressed = true; Tint(rawImageHorn, buttonDown); }
    public void ButtonUpHorn() { isButtonHornPressed = false; Tint(rawImageHorn, buttonUp); }
    public void ButtonDownPause() => Tint(rawImagePause, buttonDown);

    public void ButtonUpPause()
    {
        Tint(rawImagePause, buttonUp);
        GetComponent<menupause>()?.OpenPause();
    }
}
