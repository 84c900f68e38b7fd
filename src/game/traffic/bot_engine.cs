using Gorodok.Vehicle;
using Gorodok.Vehicle.Drivetrain;

namespace Gorodok.Traffic;

/// <summary>
/// A traffic car's drive: turns its driver's throttle and steering into the motor torque, the
/// brake torque and the steer angle its wheels apply, and lights the brake lamp while braking.
/// The driver's demand acts at once (no engine revs, no gearbox, no brake build-up as in a
/// player's car), so only the steering is the drivetrain's own, in its direct mode.
/// </summary>
public sealed class bot_engine : Behaviour
{
    public float Hor;
    public float Ver;
    public int sp;
    public float mottorq;
    public float brktorq;
    public float strangl;
    public float mot = 50f;
    public float brk = 40f;
    public float str = 45f;
    public GameObject? com;
    public GameObject? stopsign;

    [NonSerialized] public realspeed? SKRrealspeed;
    [NonSerialized] public bot_AI? SKRbot_AI;
    [NonSerialized] public Rigidbody? SKRrigidbody;
    [NonSerialized] private readonly Steering steering = new();

    protected override void Start()
    {
        SKRrealspeed = GetComponent<realspeed>();
        SKRbot_AI = GetComponent<bot_AI>();
        SKRrigidbody = GetComponent<Rigidbody>();
        if (SKRrigidbody != null && com != null) SKRrigidbody.CenterOfMass = com.Transform.LocalPosition;
    }

    protected override void Update()
    {
        if (SKRbot_AI == null) return;
        Drive(SKRbot_AI.Horizon, SKRbot_AI.Vertic, SKRrealspeed?.spe ?? 0);
    }

    /// <summary>The torques and steer angle for a demand and the speed rounded to a whole unit.</summary>
    public void Drive(float horizon, float vertic, int speed)
    {
        Hor = horizon;
        Ver = vertic;
        sp = speed;
        mottorq = 0f;
        brktorq = 0f;
        if (Ver > 0f)
        {
            // Rolling backwards against a forward demand: brake first.
            if (sp < 0) brktorq = Ver * brk;
            else mottorq = Ver * mot;
        }
        else if (Ver < 0f)
        {
            if (sp > 0) brktorq = -Ver * brk;
            else mottorq = Ver * mot;
        }
        else if (sp == 0) brktorq = brk;
        if (stopsign != null && stopsign.ActiveSelf != (brktorq != 0f)) stopsign.SetActive(brktorq != 0f);
        steering.maxAngle = str;
        steering.Step(SteeringMode.Tilt, Hor, 0f, 0f);
        strangl = steering.angle;
    }
}
