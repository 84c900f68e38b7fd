using Gorodok.Cameras;
using Gorodok.Cars;
using Gorodok.Vehicle;

namespace Gorodok.Navigation;

/// <summary>
/// The minimap, on the car camera's object. Closed, a 300 × 300 frame in the top-right corner,
/// centred on the player, turned with the camera's heading and zoomed out with speed. Open, a
/// full-screen north-up map that one finger pans (the mouse drags) and two fingers zoom (the
/// desktop pinch or the wheel).
/// </summary>
/// <remarks>
/// The map image is <c>mapsize</c> UI units wide at zoom 1 with its pivot at its centre. Its
/// texture rectangle starts at the world point's offset from <see cref="nullpos"/> in map widths,
/// so <see cref="nullpos"/> is the world point at the image's centre when the rectangle is
/// (0, 0, 1, 1): the centre of the world rectangle the picture covers.
/// </remarks>
public sealed class minimap : Behaviour
{
    public const float ClosedFrame = 300f;
    public static readonly Vector2 OpenFrame = new(1920f, 1080f);
    public const float MinOpenZoom = 1.5f, MaxOpenZoom = 15f, PanLimit = 250f;
    /// <summary>Zoom change of the open map per wheel notch, as a fraction of the zoom.</summary>
    public const float WheelZoomStep = 0.15f;

    public RawImage? CanvRawImg;
    public RectTransform? CanvRectTransf;
    public RectTransform? CanvMask;
    public float size;
    public float openmapsize = 1f;
    public Vector3 openmappos;
    public float touchmovespeed = 1f;
    public float touchsizespeed = 0.01f;
    public float magn;
    public Vector3 pos;
    public float rot;
    public Vector3 nullpos;
    public float sizex = 1f;
    public float sizey = 1f;
    public bool openmap;
    public realspeed? carspeed;

    [NonSerialized] private CamCar? cam;
    [NonSerialized] private Transform? speedOf;

    /// <summary>The map button: opens or closes the full map, each time from the overview.</summary>
    public void OpenMap()
    {
        openmapsize = MinOpenZoom;
        openmappos = new Vector3(175f, 0f, 0f);
        openmap = !openmap;
    }

    /// <summary>The texture rectangle's offset that puts world point (x, z) at the image's centre.</summary>
    public Vector2 TextureOffset(Vector3 world) =>
        new((world.X - nullpos.X) / sizex, (world.Z - nullpos.Z) / sizey);

    protected override void Awake() => cam = GetComponent<CamCar>();

    protected override void Update()
    {
        FindSpeed();
        // Like the rest of the driving screen, the map gives way to the pause panel.
        if (CanvMask is not null)
        {
            bool show = menupause.onoff == 0;
            if (CanvMask.GameObject.ActiveSelf != show) CanvMask.GameObject.SetActive(show);
        }
        pos = Transform.Position;
        if (openmap) Open();
        else Closed();
    }

    /// <summary>The speed of the car under the camera, taken again when the player changes cars.</summary>
    private void FindSpeed()
    {
        var car = cam?.car;
        if (carspeed is not null && !carspeed.IsDestroyed && speedOf == car) return;
        speedOf = car;
        carspeed = car is null ? null : car.GetComponent<realspeed>() ?? car.GetComponentInChildren<realspeed>();
    }

    private void Open()
    {
        if (CanvMask is not null) Frame(CanvMask, new Vector2(0.5f, 0.5f), Vector2.Zero, OpenFrame);
        rot = 0f;
        if (CanvRectTransf is not null)
        {
            Image(CanvRectTransf, new Vector2(0.5f, 0.5f), new Vector2(openmappos.X, openmappos.Y) * openmapsize, openmapsize, 0f);
            if (CanvRawImg is not null) CanvRawImg.UVRect = new Rect(0f, 0f, 1f, 1f);
        }
        Pan();
        Pinch();
    }

    private void Closed()
    {
        if (CanvMask is not null) Frame(CanvMask, Vector2.One, new Vector2(-ClosedFrame / 2f, -ClosedFrame / 2f), new Vector2(ClosedFrame, ClosedFrame));
        rot = Transform.EulerAngles.Y;
        if (CanvRectTransf is not null)
        {
            Image(CanvRectTransf, Vector2.One, new Vector2(-ClosedFrame / 2f, -ClosedFrame / 2f), size, rot);
            var at = TextureOffset(pos);
            if (CanvRawImg is not null) CanvRawImg.UVRect = new Rect(at.X, at.Y, 1f, 1f);
        }
        size = ClosedZoom(carspeed?.Speed ?? 0f);
    }

    /// <summary>Zoom of the closed map at a speed: 6 at rest, 3 at 100, 2 at 200, either way.</summary>
    public static float ClosedZoom(float speed) => 600f / (MathF.Abs(speed) + 100f);

    private void Pan()
    {
        if (Input.TouchCount != 1) return;
        var t = Input.GetTouch(0);
        if (t.Phase != TouchPhase.Moved) return;
        // The finger's movement in UI units, so the map keeps under the finger at any window size.
        var d = t.DeltaPosition / CanvasScale();
        openmappos.X += d.X * touchmovespeed / openmapsize;
        openmappos.Y += d.Y * touchmovespeed / openmapsize;
        openmappos.X = Math.Clamp(openmappos.X, -PanLimit, PanLimit);
        openmappos.Y = Math.Clamp(openmappos.Y, -PanLimit, PanLimit);
    }

    private void Pinch()
    {
        if (Input.TouchCount == 2)
        {
            var a = Input.GetTouch(0);
            var b = Input.GetTouch(1);
            float d = Vector2.Distance(a.Position, b.Position);
            if (a.Phase != TouchPhase.Began && b.Phase != TouchPhase.Began && d != magn)
                openmapsize = Math.Clamp(openmapsize - (magn - d) * touchsizespeed * openmapsize, MinOpenZoom, MaxOpenZoom);
            // Every two-finger frame remembers the spread, so a new pinch starts from where it is.
            magn = d;
        }
        float wheel = Input.MouseScrollDelta.Y;
        if (Input.TouchCount == 0 && wheel != 0f)
            openmapsize = Math.Clamp(openmapsize + wheel * WheelZoomStep * openmapsize, MinOpenZoom, MaxOpenZoom);
    }

    private float CanvasScale()
    {
        var canvas = CanvMask?.GetComponentInParent<Canvas>();
        return canvas is null ? 1f : MathF.Max(1e-3f, canvas.ScaleFactor);
    }

    private static void Frame(RectTransform r, Vector2 anchor, Vector2 position, Vector2 frameSize)
    {
        if (r.AnchorMin != anchor) r.AnchorMin = anchor;
        if (r.AnchorMax != anchor) r.AnchorMax = anchor;
        if (r.AnchoredPosition != position) r.AnchoredPosition = position;
        if (r.SizeDelta != frameSize) r.SizeDelta = frameSize;
    }

    private static void Image(RectTransform r, Vector2 anchor, Vector2 position, float zoom, float degrees)
    {
        if (r.AnchorMin != anchor) r.AnchorMin = anchor;
        if (r.AnchorMax != anchor) r.AnchorMax = anchor;
        if (r.AnchoredPosition != position) r.AnchoredPosition = position;
        var scale = new Vector3(zoom, zoom, 1f);
        if (r.LocalScale != scale) r.LocalScale = scale;
        r.LocalRotationZ = degrees;
    }
}
