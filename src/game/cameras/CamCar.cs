using Gorodok.Cars;
using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Cameras;

/// <summary>
/// The car camera, on the main camera of a driving scene. It follows the car under control in
/// five views, cycled by the camera button or key: 0 chase (behind the car at a fixed pitch of
/// 16 degrees, smoothed), 1 free orbit (turned by dragging one finger), 2 inside (the car's
/// "camcar4"), 3 and 4 fixed anchors ("camcar5", "camcar6"). The chase and orbit views move in
/// the physics step, the anchored views each frame. In tilt steering the view rolls against the
/// device's tilt.
/// </summary>
public sealed class CamCar : Behaviour
{
    public const int ViewCount = 5;
    public const float ChasePitch = 16f;

    /// <summary>How near and how far the wheel zooms the chase and orbit views (m).</summary>
    public const float MinDistance = 3f, MaxDistance = 20f;

    /// <summary>The lowest pitch of the orbit: below it the view would look up from under the road.</summary>
    public const float MinOrbitPitch = -10f;

    /// <summary>The current view: 0 chase, 1 free orbit, 2 inside, 3 and 4 fixed views.</summary>
    public static int zadcam { get => GameState.Current.CamCar.zadcam; set => GameState.Current.CamCar.zadcam = value; }

    /// <summary>The car under control's "body".</summary>
    public Transform? car;

    /// <summary>The anchor of the current fixed view.</summary>
    public Transform? target;

    public float distance = 6.4f;
    public float DefaultFOV = 60f;
    public float x, y;
    public float x2, y2;
    public float speedPlavnAuto = 1f;
    public float speedPlavnManual = 1f;
    public int lastzadcam;
    public int lastCurrentCarNumber = -1;
    public float LowPassFilterFactor = 0.2f;
    public Vector3 lowPassValue;

    /// <summary>
    /// Keeps fixed geometry (a wall, a ramp) from standing between the chase or orbit view and
    /// the car: the view stops just in front of it.
    /// </summary>
    public bool keepLineOfSight = true;
    public float clearance = 0.3f;

    /// <summary>
    /// How much higher than the car's base the chase and orbit views aim (m), set per car to the
    /// height of its roof: the view looks over the roof, so the road a few metres ahead of the
    /// bonnet (and a post standing there) shows.
    /// </summary>
    public float lift = 1.45f;

    /// <summary>The share of <see cref="lift"/> at which the raised view aims above the car's base.</summary>
    public const float AimShare = 0.35f;

    // The car the moving views were last placed for: a new one (the first after a scene load,
    // another one taken over) is met at once, not swung round to from where the view was.
    [NonSerialized] private Transform? placedFor;

    // Drag and wheel of the frames since the last physics step: input comes per frame, the two
    // moving views take it per step, so nothing is counted twice or lost between steps.
    [NonSerialized] private Vector2 pendingDrag;
    [NonSerialized] private float pendingScroll;
    [NonSerialized] private Camera? SKRcamera;
    [NonSerialized] private Navigation.minimap? SKRminimap;

    protected override void Start()
    {
        SKRcamera = GetComponent<Camera>();
        SKRminimap = GetComponent<Navigation.minimap>();
        lowPassValue = Input.Acceleration;
        zadcam = 0;
    }

    /// <summary>The chase distance of the car under control's model, from the pause menu's table.</summary>
    public void UpdateDistance()
    {
        int i = control.currentCarNumber;
        if (i < 0 || i >= control.carsIDList.Count) return;
        int id = control.carsIDList[i];
        var table = menupause.defaultCameraDistantions;
        if (id >= 0 && id < table.Count) distance = table[id];
    }

    /// <summary>
    /// Turns angle <paramref name="a"/> towards <paramref name="b"/> by the fraction
    /// <paramref name="t"/> (clamped to 0 … 1) of their difference, the short way round.
    /// </summary>
    public static float AngleBlend(float a, float b, float t)
    {
        float d = b - a;
        d -= MathF.Floor(d / 360f) * 360f;
        d = MathF.Min(d, 360f);
        if (d > 180f) d -= 360f;
        return a + d * Math.Clamp(t, 0f, 1f);
    }

    private static Transform? CarUnderControl()
    {
        int i = control.currentCarNumber;
        if (i < 0 || i >= control.carsList.Count) return null;
        var b = control.carsList[i];
        return b == null ? null : b;
    }

    protected override void FixedUpdate()
    {
        car = CarUnderControl();
        if (control.cam)
        {
            zadcam += 1;
            if (zadcam >= ViewCount) zadcam = 0;
            control.cam = false;
        }
        float scroll = pendingScroll;
        var drag = pendingDrag;
        pendingScroll = 0f;
        pendingDrag = Vector2.Zero;
        if (zadcam >= 2 && target != null)
        {
            SetFov();
            return;
        }
        if (car is null) return;

        if (zadcam == 1)
        {
            x += drag.X * 0.35f;
            y += drag.Y * -0.15f;
            x %= 360f;
            y = Math.Clamp(y, MinOrbitPitch, 90f);
            distance = Zoom(distance, scroll);
            x2 = AngleBlend(x2, x, speedPlavnManual) % 360f;
            y2 = AngleBlend(y2, y, speedPlavnManual) % 360f;
        }
        else
        {
            // The chase view; also the stand-in for an anchored view whose car has no anchor.
            x = Quat.ToEuler(car.Rotation).Y;
            y = ChasePitch;
            distance = Zoom(distance, scroll);
            float t = Time.FixedDeltaTime * speedPlavnAuto;
            x2 = AngleBlend(x2, x, t) % 360f;
            y2 = AngleBlend(y2, y, t) % 360f;
        }
        Follow();
        SetFov();
        if (menuoptions.rulen == 2) Roll();
    }

    /// <summary>The distance after a turn of the wheel, held within the views' sensible range.</summary>
    public static float Zoom(float distance, float scroll) => Math.Clamp(distance + scroll * -5f, MinDistance, MaxDistance);

    /// <summary>Places the chase or orbit view from the smoothed yaw and pitch.</summary>
    private void Follow()
    {
        if (!ReferenceEquals(placedFor, car))
        {
            // A car met for the first time: take its heading now, and its place exactly.
            placedFor = car;
            lift = RoofHeight(car!);
            if (zadcam != 1) x = Quat.ToEuler(car!.Rotation).Y;
            x2 = x;
            y2 = y;
            Place(1f);
            return;
        }
        Place(Math.Clamp(Time.TimeSinceLevelLoad, 0f, 1f));
    }

    /// <summary>The top of the car's visible body above its base (m), from what it draws.</summary>
    public static float RoofHeight(Transform body)
    {
        var root = body.Parent ?? body;
        float top = float.NegativeInfinity;
        foreach (var r in root.GameObject.GetComponentsInChildren<MeshRenderer>())
            if (r.Enabled) top = MathF.Max(top, r.Bounds.Center.Y + r.Bounds.Extents.Y);
        float h = top - body.Position.Y;
        // A car with nothing drawn yet (a mod still building) gets a small car's height.
        return float.IsFinite(h) && h > 0.5f ? MathF.Min(h, 4f) : 1.45f;
    }

    private void Place(float k)
    {
        var r = Quat.Euler(y2, x2, 0f);
        var pivot = car!.Position + new Vector3(0f, lift, 0f) + Vector3.Transform(new Vector3(0f, 0.5f, 0f), r) - new Vector3(0f, 0.5f, 0f);
        var wanted = pivot + Vector3.Transform(new Vector3(0f, 0f, -distance), r);
        // Raised over the roof, the view looks down a little more, at the car's middle rather
        // than over it, so the car stays above the dashboard on the screen.
        float down = MathF.Atan2(lift * (1f - AimShare), MathF.Max(distance, 0.1f)) * Quat.Rad2Deg;
        var look = Quat.Euler(y2 + down, x2, 0f);
        var t = Transform;
        t.Rotation = Quat.Slerp(t.Rotation, look, k);
        var position = t.Position + (wanted - t.Position) * k;
        t.Position = keepLineOfSight ? AboveGround(ClearView(position)) : position;
    }

    /// <summary>The view position, raised where it would sit below the ground under it.</summary>
    public Vector3 AboveGround(Vector3 at)
    {
        if (car is null) return at;
        // Looked for from above the view (and the car's roof), so a view already under the road still finds it.
        float top = MathF.Max(at.Y, car.Position.Y + 1f) + 0.5f;
        var from = at with { Y = top };
        if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, top - at.Y + clearance, Physics.DefaultRaycastLayers, car.GetComponent<Rigidbody>())) return at;
        if (hit.Rigidbody is not null) return at;
        float floor = hit.Point.Y + clearance;
        return at.Y < floor ? at with { Y = floor } : at;
    }

    /// <summary>The view position, or the point just in front of the first fixed obstacle between it and the car.</summary>
    public Vector3 ClearView(Vector3 wanted)
    {
        if (car is null) return wanted;
        // From a metre above the car's base, where its own roof and the ground are not in the way.
        var from = car.Position + car.Up;
        var line = wanted - from;
        float length = line.Length();
        if (length < 1e-3f) return wanted;
        var dir = line / length;
        if (!Physics.Raycast(from, dir, out var hit, length + clearance, Physics.DefaultRaycastLayers, car.GetComponent<Rigidbody>())) return wanted;
        // Other cars and loose things pass in front of the view; only fixed geometry moves it.
        if (hit.Rigidbody is not null) return wanted;
        return from + dir * MathF.Max(hit.Distance - clearance, 0.5f);
    }

    protected override void Update()
    {
        // The full map over the screen takes the wheel and the finger for itself.
        bool mapOpen = SKRminimap is { openmap: true, IsActiveAndEnabled: true };
        if (!mapOpen) pendingScroll += Input.GetAxis("Mouse ScrollWheel");
        if (Input.TouchCount == 1 && !mapOpen)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Moved) pendingDrag += touch.DeltaPosition;
        }

        car = CarUnderControl();
        if (control.currentCarNumber != lastCurrentCarNumber || target == null)
        {
            LookUpAnchor();
            lastCurrentCarNumber = control.currentCarNumber;
        }
        if (zadcam is >= 2 and <= 4)
        {
            if (zadcam != lastzadcam) LookUpAnchor();
            if (target != null)
            {
                Transform.Position = target.Position;
                Transform.Rotation = target.Rotation;
            }
        }
        lastzadcam = zadcam;
        if (menuoptions.rulen == 2 && zadcam is >= 2 and <= 4 && target != null) Roll();
    }

    protected override void LateUpdate()
    {
        // A car that appeared this frame (the spawn on a scene's first frame) is shown from the
        // moving view at once, before any physics step has placed the camera.
        car = CarUnderControl();
        if (car is null || ReferenceEquals(placedFor, car) || (zadcam >= 2 && target != null)) return;
        y = zadcam == 1 ? y : ChasePitch;
        Follow();
        SetFov();
    }

    private void LookUpAnchor()
    {
        string? name = zadcam switch { 2 => "camcar4", 3 => "camcar5", 4 => "camcar6", _ => null };
        if (name is null || car is null)
        {
            target = null;
            return;
        }
        var anchor = car.Find(name);
        target = anchor == null ? null : anchor;
    }

    private void SetFov()
    {
        if (SKRcamera != null) SKRcamera.FieldOfView = DefaultFOV;
    }

    /// <summary>Rolls the view against the device's sideways tilt, at most 20 degrees either way.</summary>
    private void Roll()
    {
        float t = Math.Clamp(LowPassFilterFactor, 0f, 1f);
        lowPassValue += (Input.Acceleration - lowPassValue) * t;
        float r = Math.Clamp(2f * lowPassValue.X, -1f, 1f);
        var e = Quat.ToEuler(Transform.Rotation);
        Transform.Rotation = Quat.Euler(e.X, e.Y, e.Z - 20f * r);
    }
}
