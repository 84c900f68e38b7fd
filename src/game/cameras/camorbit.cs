using Gorodok.Cars;
using Gorodok.Menus;

namespace Gorodok.Cameras;

/// <summary>
/// The garage camera: circles the car on show, turned by dragging one finger and zoomed by
/// pinching two; after seven seconds without a drag it turns slowly round the car by itself.
/// It takes no input while another garage screen is open or a finger is on the colour palette.
/// </summary>
public sealed class camorbit : Behaviour
{
    /// <summary>Seconds without a drag before the camera turns by itself again.</summary>
    public const float IdleDelay = 7f;

    /// <summary>Degrees per second of the turning by itself.</summary>
    public const float IdleTurnRate = 5f;

    public Transform? target;
    public float distance = 10f;
    public float xSpeed = 250f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float MinDist = 3f;
    public float MaxDist = 4.5f;
    [NonSerialized] public float x, y;
    [NonSerialized] public float x2, y2;
    public float speedPlavn = 1f;
    [NonSerialized] public float timemovex;
    [NonSerialized] public float magn;
    [NonSerialized] private CarColor? picker;

    protected override void Start()
    {
        var e = Transform.EulerAngles;
        x = e.Y;
        y = e.X;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.FreezeRotation = true;
        picker = GetComponent<CarColor>();
    }

    /// <summary>Wraps an angle once past ±360, then holds it within the limits.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    protected override void LateUpdate()
    {
        if (target == null) target = Transform.Parent;
        float dt = Time.DeltaTime;
        if (menuoptions.ind == 0) TakeInput(dt);

        y = ClampAngle(y, yMinLimit, yMaxLimit);
        x2 += (x - x2) * dt * speedPlavn;
        y2 += (y - y2) * dt * speedPlavn;
        var rotation = Quat.Euler(y2, x2, 0f);
        var centre = target != null ? target.Position : Vector3.Zero;
        var position = Vector3.Transform(new Vector3(0f, 0.5f, -distance), rotation) + centre;

        // The first second eases in from where the camera was placed; after it the view is exact.
        float k = Math.Clamp(Time.GameTime, 0f, 1f);
        Transform.Rotation = Quat.Slerp(Transform.Rotation, rotation, k);
        Transform.Position += (position - Transform.Position) * k;
    }

    private void TakeInput(float dt)
    {
        int touches = Input.TouchCount;
        if (touches == 0)
        {
            IdleTurn(dt);
            return;
        }
        if (CarColor.isGetColorNow) return;
        if (touches == 1)
        {
            var t = Input.GetTouch(0);
            if (t.Phase == TouchPhase.Moved && !OnPalette(t.Position))
            {
                timemovex = IdleDelay;
                x += t.DeltaPosition.X * xSpeed * 0.1f;
                y += t.DeltaPosition.Y * ySpeed * -0.1f;
            }
            else IdleTurn(dt);
            return;
        }
        timemovex = IdleDelay;
        var a = Input.GetTouch(0);
        var b = Input.GetTouch(1);
        float d = Vector2.Distance(a.Position, b.Position);
        if (a.Phase != TouchPhase.Began && b.Phase != TouchPhase.Began && d != magn)
        {
            distance += (magn - d) * 0.01f;
            distance = MathF.Max(MathF.Min(distance, MaxDist), MinDist);
        }
        magn = d;
    }

    private void IdleTurn(float dt)
    {
        if (timemovex > 0f) timemovex -= dt;
        else
        {
            timemovex = 0f;
            x += dt * IdleTurnRate;
        }
    }

    // While a colour is edited, a drag that starts on the palette picks colours, not the view.
    private bool OnPalette(Vector2 screenPoint)
    {
        var p = picker ?? CarColor.Instance;
        if (CarColor.ind == 0 || p == null) return false;
        return p._text.Contains(new Vector2(screenPoint.X, Screen.Height - screenPoint.Y));
    }
}
