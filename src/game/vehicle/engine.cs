using Gorodok.Cameras;
using Gorodok.Damage;
using Gorodok.Economy;
using Gorodok.Menus;
using Gorodok.Vehicle.Drivetrain;

namespace Gorodok.Vehicle;

/// <summary>
/// A player car's drivetrain, on the car's "body". Each physics step (<see cref="FixedUpdate"/>,
/// the one place the order is written) it takes the driver's input (when this car is the one
/// under control) and runs the parts of vehicle/drivetrain: gearbox, motor, steering and
/// brakes, then every wheel, then sound, head turn, lights, steering wheel, the fuel tank,
/// mirrors and dashboard. Its fields with the design's names read and write those parts.
/// </summary>
public sealed class engine : Behaviour
{
    // The drivetrain's parts; the fields below with the design's names read and write them.
    public Gearbox gearbox = new();
    public Motor motor = new();
    public Steering steering = new();
    public Brakes brakes = new();
    public FuelTank fuel = new();

    // Drive outputs the wheels apply, and the copied input.
    /// <summary>Engine torque to each driven wheel, N·m.</summary>
    public float mottorq { get => motor.torque; set => motor.torque = value; }
    /// <summary>Foot-brake torque to each braked wheel, N·m.</summary>
    public float brktorq { get => brakes.torque; set => brakes.torque = value; }
    /// <summary>Handbrake torque to each wheel with a handbrake, N·m.</summary>
    public float sptorq { get => brakes.handbrakeTorque; set => brakes.handbrakeTorque = value; }
    /// <summary>Steer angle of the front wheels, degrees, positive to the right.</summary>
    public float strangl { get => steering.angle; set => steering.angle = value; }
    /// <summary>Steering input −1 … 1, copied from the driver while under control.</summary>
    public float Hor;
    /// <summary>Pedal input −1 (back) … 1 (forward).</summary>
    public float Ver;
    /// <summary>Handbrake held.</summary>
    public bool Sp;
    /// <summary>This is the car the player drives.</summary>
    public bool isUnderControl;

    // Engine.
    /// <summary>The engine runs.</summary>
    public bool engwork { get => motor.running; set => motor.running = value; }
    /// <summary>Torque at the curve's peak, N·m per driven wheel.</summary>
    public float mot { get => motor.power; set => motor.power = value; }
    /// <summary>The torque curve's points.</summary>
    public EngineTorqueMultiplierOnRPM[] engineTorqueMultiplierOnRPM { get => motor.curve.points; set => motor.curve.points = value; }
    /// <summary>The curve's factor times the gear's ratio, this step.</summary>
    public float moment { get => motor.moment; set => motor.moment = value; }
    /// <summary>Where the last curve lookup fell between its two points, 0 … 1.</summary>
    public float ratioRPM { get => motor.curve.ratioRPM; set => motor.curve.ratioRPM = value; }
    /// <summary>The curve's factor at the last lookup.</summary>
    public float ratioTorqueMultiplier { get => motor.curve.multiplier; set => motor.curve.multiplier = value; }
    /// <summary>Revs the wheels and the pedal ask for (obor: revolutions).</summary>
    public float obor { get => motor.rpm; set => motor.rpm = value; }
    /// <summary>Revs the engine has reached, lagging <see cref="obor"/>: the dial, the sound and the curve read these.</summary>
    public float obor1 { get => motor.lagRpm; set => motor.lagRpm = value; }
    /// <summary>Idle revs.</summary>
    public float targetIdleObor { get => motor.idleRpm; set => motor.idleRpm = value; }
    /// <summary>The cut-off in gear.</summary>
    public float maxObor { get => motor.maxRpm; set => motor.maxRpm = value; }
    /// <summary>The cut-off in neutral.</summary>
    public float maxOborOnNeutralGear { get => motor.maxNeutralRpm; set => motor.maxNeutralRpm = value; }
    /// <summary>How fast <see cref="obor1"/> follows <see cref="obor"/>, per second.</summary>
    public float speedChangeObor1 { get => motor.followRate; set => motor.followRate = value; }

    // Gearbox: 0 reverse, 1 neutral, 2 first forward gear, …
    /// <summary>The gear in: 0 reverse, 1 neutral, 2 the first forward gear.</summary>
    public int gear { get => gearbox.gear; set => gearbox.gear = value; }
    /// <summary>Ratio per gear, in the order of <see cref="gear"/>.</summary>
    public float[] gearRatio { get => gearbox.ratios; set => gearbox.ratios = value; }
    /// <summary>The final drive.</summary>
    public float mainPairValue { get => gearbox.mainPair; set => gearbox.mainPair = value; }
    /// <summary>The gearbox is automatic (from the settings when the car starts).</summary>
    public bool autogear { get => gearbox.automatic; set => gearbox.automatic = value; }
    /// <summary>Revs at which the automatic shifts up.</summary>
    public float gearUpOborotValue { get => gearbox.upRpm; set => gearbox.upRpm = value; }
    /// <summary>Revs at which the automatic shifts down.</summary>
    public float gearDownOborotValue { get => gearbox.downRpm; set => gearbox.downRpm = value; }
    /// <summary>A shift is under way and cuts the drive (perekl: shift).</summary>
    public bool perekl { get => gearbox.shifting; set => gearbox.shifting = value; }
    /// <summary>Seconds left of the shift.</summary>
    public float timeperekl { get => gearbox.shiftTimeLeft; set => gearbox.shiftTimeLeft = value; }
    /// <summary>How long a shift cuts the drive, seconds.</summary>
    public float perekltimer { get => gearbox.shiftTime; set => gearbox.shiftTime = value; }
    /// <summary>The gear of the last step.</summary>
    public int lastgear { get => gearbox.lastGear; set => gearbox.lastGear = value; }

    // Wheels and speed.
    /// <summary>The car's wheels, found when it starts.</summary>
    public wheels[] wheelsArray = [];
    /// <summary>Number of driven wheels.</summary>
    public int nbsprivwhs;
    /// <summary>Sum of the driven wheels' speeds.</summary>
    public float sumspdprivwhs;
    /// <summary>The driven wheels' mean speed, which the revs follow in a gear.</summary>
    public float srspd;
    /// <summary>The car's shown speed, whole km/h.</summary>
    public int realsp;

    // Steering.
    /// <summary>Full steering lock, degrees.</summary>
    public float str { get => steering.maxAngle; set => steering.maxAngle = value; }
    /// <summary>The arcade steering's lock this step.</summary>
    public float maxstr { get => steering.limit; set => steering.limit = value; }
    /// <summary>Speed at which the arcade lock has shrunk to a third.</summary>
    public float speedstr { get => steering.fadeSpeed; set => steering.fadeSpeed = value; }
    /// <summary>The arcade steering's rate, degrees a second.</summary>
    public float arcadeSteeringSpeed { get => steering.arcadeRate; set => steering.arcadeRate = value; }
    /// <summary>The realistic steering's pull back to the centre.</summary>
    public float forceback { get => steering.returnForce; set => steering.returnForce = value; }
    /// <summary>The realistic steering's hands' force.</summary>
    public float forcehands { get => steering.handForce; set => steering.handForce = value; }
    /// <summary>The realistic steering's least rate while steering.</summary>
    public float minpovorspeed { get => steering.minRate; set => steering.minRate = value; }
    /// <summary>The realistic steering's last pull back.</summary>
    public float backSteering { get => steering.backSteering; set => steering.backSteering = value; }
    /// <summary>The realistic steering's last push of the hands.</summary>
    public float handSteering { get => steering.handSteering; set => steering.handSteering = value; }

    // Brakes.
    /// <summary>Full foot-brake torque, N·m.</summary>
    public float brk { get => brakes.force; set => brakes.force = value; }
    /// <summary>Handbrake torque, N·m.</summary>
    public float spbrk { get => brakes.handbrakeForce; set => brakes.handbrakeForce = value; }
    /// <summary>1 while the foot brake is on.</summary>
    public int Brakeonoff { get => brakes.on ? 1 : 0; set => brakes.on = value == 1; }
    /// <summary>The brake lamps are lit.</summary>
    public bool stopsign { get => brakes.stopLamp; set => brakes.stopLamp = value; }
    /// <summary>The reversing lamps are lit.</summary>
    public bool zadsign;

    // Fuel, litres.
    /// <summary>Fuel in the tank, litres.</summary>
    public float kolvobnz { get => fuel.litres; set => fuel.litres = value; }
    /// <summary>The tank's size, litres.</summary>
    public float maxbnz { get => fuel.capacity; set => fuel.capacity = value; }
    /// <summary>Consumption factor (litres per step are revs × this × 10⁻⁶ × the step).</summary>
    public float rashodbnz { get => fuel.consumption; set => fuel.consumption = value; }
    /// <summary>Below this the fuel lamp lights.</summary>
    public float minkolvosignlamp { get => fuel.lowLevel; set => fuel.lowLevel = value; }
    /// <summary>Filling at a station.</summary>
    public bool zapravl { get => fuel.filling; set => fuel.filling = value; }

    // Sound, models and cameras.
    /// <summary>The object with the engine's sound source.</summary>
    public GameObject? audio1;
    /// <summary>The engine sound's pitch this step.</summary>
    public float zvukaccel;
    /// <summary>How strongly the pitch rises with the revs.</summary>
    public float zvukStepen = 1.3f;
    /// <summary>The engine sound's pitch as the exhaust (<see cref="glushit"/>) reads it.</summary>
    public float glush;
    /// <summary>The steering wheel model.</summary>
    public GameObject? rul;
    /// <summary>Steering wheel turn per degree of steer.</summary>
    public float rulStepen = 1f;
    public Quaternion rulStartAngle = Quaternion.Identity;
    /// <summary>The inside view's head, which turns with the steering and to the mirrors.</summary>
    public GameObject? campos;
    public Quaternion camstartrot = Quaternion.Identity;
    /// <summary>Head turn per degree of steer.</summary>
    public float campovormnozh = 1f;
    /// <summary>The head's turn to look left or right, and how fast it gets there.</summary>
    public float last_povor_head = 1f;
    public float last_povor_head_mnozh = 1f;
    /// <summary>The left and right mirror cameras.</summary>
    public GameObject? camL;
    public GameObject? camR;
    /// <summary>The paint's reflection probe (otrazh: reflection).</summary>
    public GameObject? otrazh;
    /// <summary>Marks the centre of mass.</summary>
    public GameObject? com;

    // Partners, found before the first step (lights and dashboard register themselves).
    public realspeed? SKRrealspeed;
    public Rigidbody? SKRrigidbody;
    public AudioSource? SKRaudiosource;
    public lights? lightControl;
    public PanelLights? panelLightsControl;
    public DeformElement? SKRDefElem;
    /// <summary>Smoke from a wrecked engine, and whether it shows.</summary>
    public ParticleSystem? engineSmoke;
    public bool engineSmokeIsWork = true;

    [NonSerialized] private crush? SKRcrush;

    public static EngineTorqueMultiplierOnRPM[] DefaultTorqueCurve() => TorqueCurve.Default();

    protected override void Start()
    {
        gear = 1;
        obor = obor1 = targetIdleObor;
        SKRrealspeed = GetComponent<realspeed>();
        SKRrigidbody = GetComponent<Rigidbody>();
        if (SKRrigidbody is not null && com is not null) SKRrigidbody.CenterOfMass = com.Transform.LocalPosition;
        SKRaudiosource = audio1?.GetComponent<AudioSource>();
        if (rul is not null) rulStartAngle = rul.Transform.LocalRotation;
        if (campos is not null) camstartrot = campos.Transform.LocalRotation;
        wheelsArray = GetComponentsInChildren<wheels>().ToArray();
        SKRDefElem = GetComponent<DeformElement>();
        SKRcrush = GetComponent<crush>();
        EngStart();
        autogear = menuoptions.gear == 0;
    }

    protected override void FixedUpdate()
    {
        isUnderControl = control.isUnderControl(Transform);
        if (isUnderControl)
        {
            Hor = control.H;
            Ver = control.V;
            Sp = control.Spac;
            if (control.switch_startengine)
            {
                control.switch_startengine = false;
                EngStart();
            }
        }
        realsp = SKRrealspeed?.spe ?? 0;

        nbsprivwhs = 0;
        sumspdprivwhs = 0f;
        foreach (var w in wheelsArray)
        {
            if (w.torqueRatio <= 0f) continue;
            nbsprivwhs += 1;
            sumspdprivwhs += w.WheelSpeed();
        }
        // A car with no driven wheel would divide by zero; it then has no drive speed at all.
        srspd = nbsprivwhs > 0 ? sumspdprivwhs / nbsprivwhs : 0f;

        WorkGearbox();
        WorkEngine();
        WorkSteering();
        WorkBrake();
        foreach (var w in wheelsArray) w.WheelUpdate();
        WorkSound();
        glush = zvukaccel;
        WorkCamera();
        WorkLight();
        WorkSteeringWheel();
        WorkBenzine();
        WorkMirror();
        UpdateUI();
    }

    /// <summary>Starts or stops the engine, only with fuel in the tank and a car that is not wrecked.</summary>
    public void EngStart()
    {
        float hp = SKRcrush?.hp ?? 100f;
        if (kolvobnz > 0f && hp > 0f) engwork = !engwork;
    }

    public void GearUp() => gearbox.ShiftUp();

    public void GearDown() => gearbox.ShiftDown();

    /// <summary>Torque factor at <paramref name="rpm"/> in the current gear; 0 outside the curve.</summary>
    public float GetMomentFromRPM(float rpm) => motor.MomentAt(rpm, gearbox);

    internal void WorkGearbox()
    {
        bool up = false, down = false;
        if (!autogear && isUnderControl)
        {
            up = control.GearUp;
            down = control.GearDown;
            control.GearUp = false;
            control.GearDown = false;
        }
        gearbox.Step(Ver, Sp, obor1, realsp, srspd, up, down, Time.FixedDeltaTime);
    }

    internal void WorkEngine()
    {
        motor.Step(gearbox, Ver, brakes.on, srspd, Time.FixedDeltaTime);
        WorkSmoke();
    }

    private void WorkSmoke()
    {
        bool wrecked = SKRDefElem is not null && SKRDefElem.HealthPoints <= 0f;
        if (wrecked)
        {
            if (!engineSmokeIsWork)
            {
                engineSmoke?.GameObject.SetActive(true);
                engineSmokeIsWork = true;
                if (panelLightsControl is not null) panelLightsControl.checkEngine = true;
            }
            if (engineSmoke is not null)
            {
                float s = SKRrealspeed?.SpeedAbs ?? 0f;
                engineSmoke.StartLifetime = 1.5f - 0.25f * MathF.Sqrt(s);
                engineSmoke.EmissionRate = s + 20f;
                engineSmoke.StartSpeed = 0.5f + 0.15f * s;
            }
        }
        else if (engineSmokeIsWork)
        {
            engineSmoke?.GameObject.SetActive(false);
            engineSmokeIsWork = false;
            if (panelLightsControl is not null) panelLightsControl.checkEngine = false;
        }
    }

    internal void WorkSteering() =>
        steering.Step((SteeringMode)menuoptions.rulen, Hor, SKRrealspeed?.Speed ?? 0f, Time.FixedDeltaTime);

    internal void WorkBrake()
    {
        float speed = SKRrealspeed?.Speed ?? 0f;
        if (brakes.Step(autogear, gear, Ver, Sp, realsp, srspd, speed, Time.FixedDeltaTime)) mottorq = 0f;
        if (panelLightsControl is not null) panelLightsControl.handbrake = Sp;
    }

    /// <summary>Seconds the engine's sound takes to die away after it is switched off.</summary>
    public const float SoundWindDown = 0.8f;

    [NonSerialized] private float soundLevel, soundVolumeAtOff;

    private void WorkSound()
    {
        zvukaccel = engwork ? 1f + obor1 / 4000f * zvukStepen : 0f;
        if (SKRaudiosource is null) return;
        float pitch, volume;
        if (engwork)
        {
            soundLevel = 1f;
            pitch = zvukaccel;
            volume = Ver == 0f || stopsign || perekl ? zvukaccel * 0.3f : zvukaccel * 0.5f;
            soundVolumeAtOff = volume;
        }
        else
        {
            // Switched off, the engine runs down: its note falls and fades instead of stopping dead.
            soundLevel = MathF.Max(0f, soundLevel - Time.FixedDeltaTime / SoundWindDown);
            pitch = (1f + obor1 / 4000f * zvukStepen) * (0.55f + 0.45f * soundLevel);
            volume = soundVolumeAtOff * soundLevel * soundLevel;
        }
        SKRaudiosource.Pitch = pitch;
        SKRaudiosource.Volume = volume;
        // It starts at the values just computed, not at full volume for its first moments.
        if (soundLevel > 0f && !SKRaudiosource.IsPlaying && SKRaudiosource.Clip is not null && SKRaudiosource.IsActiveAndEnabled) SKRaudiosource.Play();
    }

    private void WorkCamera()
    {
        float target = control.povor_cam switch { 1 => -60f, 2 => 60f, _ => 0f };
        last_povor_head += (target - last_povor_head) * last_povor_head_mnozh;
        if (campos is null) return;
        var e = Quat.ToEuler(camstartrot);
        campos.Transform.LocalRotation = Quat.Euler(e.X, e.Y + strangl * campovormnozh + last_povor_head, e.Z);
    }

    private void WorkLight()
    {
        zadsign = gear == 0 && !perekl;
        if (lightControl is null) return;
        lightControl.stop = stopsign;
        lightControl.reverse = zadsign;
        lightControl.WorkLights(isUnderControl);
        lightControl.UpdateLights();
    }

    private void WorkSteeringWheel()
    {
        if (rul is null) return;
        var e = Quat.ToEuler(rulStartAngle);
        rul.Transform.LocalRotation = Quat.Euler(e.X, e.Y, e.Z + strangl * rulStepen);
    }

    internal void WorkBenzine()
    {
        float dt = Time.FixedDeltaTime;
        var (ranDry, filled) = fuel.Step(obor1, realsp, dt);
        if (ranDry) engwork = false;
        if (filled) Money.klvmoney -= dt * consts.StoimBenzLitr * consts.SpeedZapravki;
    }

    private void WorkMirror()
    {
        if (isUnderControl)
        {
            otrazh?.SetActive(CamCar.zadcam != 2);
            if (menuoptions.mirrors == 1 && CamCar.zadcam == 2)
            {
                bool right = control.povor_cam == 2;
                camR?.SetActive(right);
                camL?.SetActive(!right);
            }
            else
            {
                camL?.SetActive(false);
                camR?.SetActive(false);
            }
        }
        else
        {
            otrazh?.SetActive(false);
            camL?.SetActive(false);
            camR?.SetActive(false);
        }
    }

    private void UpdateUI()
    {
        if (isUnderControl)
        {
            UIPriborka.SpeedValue = realsp;
            UIPriborka.TahomValue = obor1;
            UIPriborka.gear = gear;
        }
        if (panelLightsControl is null) return;
        panelLightsControl.endBenzin = fuel.Low;
        panelLightsControl.speedValue = realsp;
        panelLightsControl.tahomValue = obor1;
        panelLightsControl.fuelValue = kolvobnz;
        panelLightsControl.UpdatePanelLights();
    }
}
