namespace Gorodok.Traffic;

/// <summary>
/// One wheel of a traffic car: applies the drive's torques and steer angle to its physics wheel,
/// spins and steers the visible wheel and keeps it on the ground.
/// </summary>
public sealed class bot_wheels : Behaviour
{
    public WheelCollider? wheelcol;
    public Transform? wheeltrans;
    public Vector3 wheelStartPos;
    public bool povorot;
    public bool privod;
    public bool tormoz;
    public float startX;
    public float startY;
    public float startZ;
    public float rot;
    public bool rightleft;

    [NonSerialized] public bot_engine? SKRbot_engine;

    protected override void Start()
    {
        if (wheeltrans != null) wheelStartPos = wheeltrans.LocalPosition;
        wheelcol = GetComponent<WheelCollider>();
        SKRbot_engine = Transform.Parent?.GetComponent<bot_engine>();
    }

    protected override void Update()
    {
        if (wheelcol == null || SKRbot_engine == null) return;
        var e = SKRbot_engine;
        if (privod) wheelcol.MotorTorque = e.mottorq;
        if (tormoz) wheelcol.BrakeTorque = e.brktorq;
        if (povorot) wheelcol.SteerAngle = e.strangl;
        if (wheeltrans == null) return;

        float delta = wheelcol.Rpm * 360f / 60f * Time.DeltaTime;
        rot += rightleft ? -delta : delta;
        if (rot > 360f) rot -= 360f;
        if (rot < -360f) rot += 360f;

        float z = Transform.LocalRotation.Y != 0f ? startZ + rot : startZ - rot;
        float y = !povorot ? startY : Transform.LocalScale.X > 0f ? startY + wheelcol.SteerAngle : startY - wheelcol.SteerAngle;
        wheeltrans.LocalRotation = Quat.Euler(startX, y, z);

        var lp = wheeltrans.LocalPosition;
        if (wheelcol.GetGroundHit(out var contact))
        {
            float h = Vector3.Dot(wheeltrans.Position - contact.Point, Transform.Up);
            wheeltrans.LocalPosition = lp with { Y = lp.Y - (h - wheelcol.Radius) };
        }
        else wheeltrans.LocalPosition = lp with { Y = wheelStartPos.Y };
    }
}
