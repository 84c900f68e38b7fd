using Gorodok.Cameras;
using Gorodok.Damage;
using Gorodok.Economy;
using Gorodok.Menus;

namespace Gorodok.Vehicle;

/// <summary>
/// A player car's drivetrain, on the car's "body". Each physics step it takes the driver's input
/// (when this car is the one under control) and runs gearbox, engine, steering and brakes, then
/// every wheel, then sound, head turn, lights, steering wheel, fuel, mirrors and dashboard.
/// </summary>
public sealed class engine : Behaviour
{
    // Drive outputs the wheels apply, and the copied input.
    public float mottorq;
    public float brktorq;
    public float sptorq;
    public float strangl;
    public float Hor;
    public float Ver;
    public bool Sp;
    public bool isUnderControl;

    // Engine.
    public bool engwork;
    public float mot = 50f;
    public EngineTorqueMultiplierOnRPM[] engineTorqueMultiplierOnRPM = DefaultTorqueCurve();
    public float moment = 1f;
    public float ratioRPM;
    public float ratioTorqueMultiplier;
    public float obor;
    public float obor1;
    public float targetIdleObor = 1000f;
    public float maxObor = 8000f;
    public float maxOborOnNeutralGear = 5500f;
    public float speedChangeObor1 = 2f;

    // Gearbox: 0 reverse, 1 neutral, 2 first forward gear, …
    public int gear = 1;
    public float[] gearRatio = [];
    public float mainPairValue = 1f;
    public bool autogear;
    public float gearUpOborotValue = 4250f;
    public float gearDownOborotValue = 2000f;
    public bool perekl;
    public float timeperekl;
    public float perekltimer = 0.5f;
    public int lastgear = 1;

    // Wheels and speed.
    public wheels[] wheelsArray = [];
    public int nbsprivwhs;
    public float sumspdprivwhs;
    public float srspd;
    public int realsp;

    // Steering.
    public float str = 45f;
    public float maxstr;
    public float speedstr = 70f;
    public float arcadeSteeringSpeed = 75f;
    public float forceback = 0.05f;
    public float forcehands = 20f;
    public float minpovorspeed = 7.5f;
    public float backSteering;
    public float handSteering;

    // Brakes.
    public float brk = 40f;
    public float spbrk = 100f;
    public int Brakeonoff;
    public bool stopsign;
    public bool zadsign;

    // Fuel, litres.
    public float kolvobnz = 70f;
    public float maxbnz = 70f;
    public float rashodbnz = 17f;
    public float minkolvosignlamp = 10f;
    public bool zapravl;

    // Sound, models and cameras.
    public GameObject? audio1;
    public float zvukaccel;
    public float zvukStepen = 1.3f;
    public float glush;
    public GameObject? rul;
    public float rulStepen = 1f;
    public Quaternion rulStartAngle = Quaternion.Identity;
    public GameObject? campos;
    public Quaternion camstartrot = Quaternion.Identity;
    public float campovormnozh = 1f;
    public float last_povor_head = 1f;
    public float last_povor_head_mnozh = 1f;
    public GameObject? camL;
    public GameObject? camR;
    public GameObject? otrazh;
    public GameObject? com;

    // Partners, found before the first step (lights and dashboard register themselves).
    public realspeed? SKRrealspeed;
    public Rigidbody? SKRrigidbody;
    public AudioSource? SKRaudiosource;
    public lights? lightControl;
    public PanelLights? panelLightsControl;
    public DeformElement? SKRDefElem;
    public ParticleSystem? engineSmoke;
    public bool engineSmokeIsWork = true;

    [NonSerialized] private crush? SKRcrush;

    public static EngineTorqueMultiplierOnRPM[] DefaultTorqueCurve() =>
    [
        new(0f, 0.3f), new(4000f, 1f), new(4500f, 1f), new(5500f, 0f), new(6500f, -1f), new(10000f, -1f),
    ];

    private int TopGear => gearRatio.Length - 1;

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

    public void GearUp()
    {
        if (gear != TopGear) gear += 1;
    }

    public void GearDown()
    {
        if (gear != 0) gear -= 1;
    }

    /// <summary>Torque factor at <paramref name="rpm"/> in the current gear; 0 outside the curve.</summary>
    public float GetMomentFromRPM(float rpm)
    {
        var curve = engineTorqueMultiplierOnRPM;
        for (int i = 0; i < curve.Length - 1; i++)
        {
            if (curve[i].rpm <= rpm && rpm < curve[i + 1].rpm)
            {
                ratioRPM = (rpm - curve[i].rpm) / (curve[i + 1].rpm - curve[i].rpm);
                ratioTorqueMultiplier = curve[i].torqueMultiplier + (curve[i + 1].torqueMultiplier - curve[i].torqueMultiplier) * ratioRPM;
                return ratioTorqueMultiplier * (1f + gearRatio[gear] * mainPairValue);
            }
        }
        return 0f;
    }

    internal void WorkGearbox()
    {
        if (autogear)
        {
            if (gear == 1)
            {
                // A gearbox of reverse and neutral only (a mod may give no forward gears) stays in neutral.
                if (Ver > 0f && !Sp && TopGear >= 2) gear = 2;
                else if (Ver < 0f && !Sp) gear = 0;
            }
            else if (gear >= 2)
            {
                if (obor1 > gearUpOborotValue && gearUpOborotValue * 0.9f / (gearRatio[gear] * mainPairValue * 45f) < realsp && gear != TopGear)
                    gear += 1;
                if (obor1 < gearDownOborotValue && gearDownOborotValue * 1.1f / (gearRatio[gear] * mainPairValue * 45f) > realsp && gear != 2)
                    gear -= 1;
                if (gear == 2 && Ver <= 0f && realsp == 0) gear = 1;
            }
            if (gear == 0)
            {
                if (Mathf.RoundToInt(srspd) >= 1) gear += 1;
                if (realsp == 0 && Ver == 0f) gear += 1;
            }
        }
        else if (isUnderControl)
        {
            if (control.GearUp)
            {
                if (gear != TopGear) gear += 1;
                control.GearUp = false;
            }
            if (control.GearDown)
            {
                if (gear != 0) gear -= 1;
                control.GearDown = false;
            }
        }

        float dt = Time.FixedDeltaTime;
        if (gear != lastgear)
        {
            if (lastgear != 1)
            {
                perekl = true;
                timeperekl = perekltimer;
            }
            lastgear = gear;
        }
        if (perekl) timeperekl -= dt;
        if (timeperekl <= 0f)
        {
            timeperekl = 0f;
            perekl = false;
        }
    }

    internal void WorkEngine()
    {
        float dt = Time.FixedDeltaTime;
        if (engwork)
        {
            if (gear == 1)
            {
                if (Ver != 0f && obor < maxOborOnNeutralGear && Brakeonoff != 1) obor += 5500f * dt;
                if (Ver <= 0f && obor > targetIdleObor) obor -= 4000f * dt;
                obor = MathF.Min(MathF.Max(obor, targetIdleObor), maxOborOnNeutralGear);
            }
            else if (gear >= 2)
            {
                obor = MathF.Min(MathF.Max(srspd * gearRatio[gear] * mainPairValue * 45f, targetIdleObor), maxObor);
            }
            else
            {
                obor = MathF.Min(MathF.Max(srspd * gearRatio[0] * mainPairValue * -45f, targetIdleObor), maxObor);
            }
            obor1 += (obor - obor1) * dt * speedChangeObor1;
            moment = GetMomentFromRPM(obor1);

            if (gear == 1) mottorq = 0f;
            else if (Brakeonoff == 1) { }
            else if (perekl) mottorq = 0f;
            else
            {
                float drive = moment * (mot * Ver);
                mottorq = gear == 0 && !autogear ? -drive : drive;
            }
        }
        else
        {
            obor = 0f;
            mottorq = 0f;
            moment = 0f;
            obor1 += (0f - obor1) * 0.1f;
        }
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

    internal void WorkSteering()
    {
        float dt = Time.FixedDeltaTime;
        float speed = SKRrealspeed?.Speed ?? 0f;
        switch (menuoptions.rulen)
        {
            case 0:
            {
                float factor = MathF.Max(1f - MathF.Abs(speed / speedstr), 0.33f);
                maxstr = str * factor;
                float step = arcadeSteeringSpeed * dt;
                if (Hor == 0f)
                {
                    if (strangl > 0f) strangl = MathF.Max(strangl - step, 0f);
                    else if (strangl < 0f) strangl = MathF.Min(strangl + step, 0f);
                }
                else
                {
                    maxstr = Hor * maxstr;
                    if (strangl > maxstr) strangl = MathF.Max(strangl - step, maxstr);
                    else if (strangl < maxstr) strangl = MathF.Min(strangl + step, maxstr);
                }
                break;
            }
            case 1:
            {
                backSteering = strangl * forceback * MathF.Abs(speed);
                handSteering = forcehands * Hor;
                float d = handSteering - backSteering;
                if (Hor > 0f && d < minpovorspeed) strangl += minpovorspeed * dt;
                else if (Hor < 0f && d > -minpovorspeed) strangl -= minpovorspeed * dt;
                else strangl += d * dt;
                strangl = Mathf.Clamp(strangl, -str, str);
                break;
            }
            case 2:
                strangl = str * Hor;
                break;
        }
    }

    internal void WorkBrake()
    {
        float dt = Time.FixedDeltaTime;
        bool b;
        if (autogear)
        {
            b = (gear >= 1 && Ver < 0f && realsp != 0)
                || (Mathf.RoundToInt(srspd) <= -6 && Ver > 0f)
                || (gear == 0 && Ver > 0f && realsp != 0);
        }
        else
        {
            b = Ver < 0f;
        }
        stopsign = b;
        Brakeonoff = b ? 1 : 0;

        float speed = SKRrealspeed?.Speed ?? 0f;
        if (speed > -0.5f && speed < 0.5f && Ver == 0f)
        {
            Brakeonoff = 1;
            stopsign = true;
        }

        if (Brakeonoff == 1)
        {
            brktorq = brktorq == 0f ? brk * 0.5f : MathF.Min(brktorq + 50f * dt, brk);
            mottorq = 0f;
        }
        else
        {
            brktorq = 0f;
        }

        sptorq = Sp ? spbrk : 0f;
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
        kolvobnz -= dt * obor1 * rashodbnz * 1e-6f;
        if (kolvobnz < 0f)
        {
            kolvobnz = 0f;
            engwork = false;
        }
        if (!zapravl) return;
        if (realsp != 0)
        {
            zapravl = false;
        }
        else if (kolvobnz >= maxbnz)
        {
            zapravl = false;
            kolvobnz = maxbnz;
        }
        else
        {
            kolvobnz += consts.SpeedZapravki * dt;
            Money.klvmoney -= dt * consts.StoimBenzLitr * consts.SpeedZapravki;
        }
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
        panelLightsControl.endBenzin = kolvobnz < minkolvosignlamp;
        panelLightsControl.speedValue = realsp;
        panelLightsControl.tahomValue = obor1;
        panelLightsControl.fuelValue = kolvobnz;
        panelLightsControl.UpdatePanelLights();
    }
}
