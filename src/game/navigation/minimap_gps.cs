namespace Gorodok.Navigation;

/// <summary>
/// The route on the minimap: the shortest way along the checkpoints' one-way edges from the
/// checkpoint nearest the player to the one nearest <see cref="targetrealpos"/>, drawn as one
/// stretched segment image per edge, with a marker at the target.
/// </summary>
public sealed class minimap_gps : Behaviour
{
    /// <summary>Where a target is parked when there is none: far outside every map.</summary>
    public static readonly Vector3 NoTarget = new(1000000f, 1000000f, 1000000f);

    /// <summary>Length scale of a segment per map width it spans (its template is a sixth of the map image wide).</summary>
    public const float LengthScale = 6f;

    public minimap? baseskript;
    public minimap_checkpoints[] Points = [];
    public GameObject? gpsway;
    public GameObject? father_gpsway;
    public Vector3 nullpos = new(-300f, -300f, 0f);
    public float mapsize = 600f;
    public Vector3 iconsize = new(0.2f, 0.2f, 1f);
    public minimap_checkpoints[] arrpointofway = [];
    public RectTransform[] arrgpsway = [];
    public RectTransform? pntTarget;
    public Vector3 targetrealpos = NoTarget;

    [NonSerialized] private readonly RouteSearch search = new();
    // The destination last reported as out of reach, so a route searched every few seconds logs it once.
    [NonSerialized] private minimap_checkpoints? unreachableLogged;

    protected override void Awake()
    {
        GatherPoints();
    }

    private void GatherPoints()
    {
        Points = FindObjectsOfType<minimap_checkpoints>().ToArray();
        foreach (var p in Points)
            if (p.GetComponent<MeshRenderer>() is { } r) r.Enabled = false;
    }

    /// <summary>Rebuilds the path and its segment images for the current target and the player's map position.</summary>
    public void FindWay()
    {
        // A finder made before the map's checkpoints looks for them on its first search.
        if (Points.Length == 0) GatherPoints();
        var from = baseskript is not null ? baseskript.pos : Transform.Position;
        var path = search.Run(Points, from, targetrealpos, out var start, out var destination);
        if (path is null && start is not null && destination is not null)
        {
            // No chain of predecessors leads back to the start: show no route rather than walk one.
            if (unreachableLogged != destination)
                Debug.LogWarning($"GPS: checkpoint '{destination.Name}' at the target cannot be reached from '{start.Name}'; no route is shown.");
            unreachableLogged = destination;
        }
        else if (path is not null) unreachableLogged = null;
        arrpointofway = path ?? [];
        Segments(Math.Max(0, arrpointofway.Length - 1));
    }

    /// <summary>Drops the route: a path from the player to the player, then the target parked far away.</summary>
    public void ClearWay()
    {
        targetrealpos = baseskript is not null ? baseskript.pos : Transform.Position;
        FindWay();
        targetrealpos = NoTarget;
    }

    /// <summary>
    /// One segment image per path edge. The images of the last route are kept and only the
    /// difference is made or destroyed: the route is searched again every few seconds. New ones
    /// wait hidden until the frame's placement has put them on the map.
    /// </summary>
    private void Segments(int count)
    {
        var old = arrgpsway;
        var now = new RectTransform[count];
        for (int i = 0; i < count; i++)
        {
            if (i < old.Length && old[i] is { } kept && !kept.IsDestroyed) now[i] = kept;
            else if (gpsway is not null && father_gpsway is not null)
            {
                var copy = Instantiate(gpsway, father_gpsway.Transform);
                copy.SetActive(false);
                now[i] = copy.GetComponent<RectTransform>() ?? copy.AddComponent<RectTransform>();
            }
        }
        for (int i = count; i < old.Length; i++)
            if (old[i] is { } gone && !gone.IsDestroyed) Destroy(gone.GameObject);
        arrgpsway = now;
    }

    // After the minimap has taken the player's place and the map's turn and zoom for this frame.
    protected override void LateUpdate() => Place();

    /// <summary>Lays the segments and the marker over the map in its open or closed mode.</summary>
    private void Place()
    {
        var m = baseskript;
        if (m is null) return;
        bool open = m.openmap;
        float zoom = open ? m.openmapsize : m.size;
        if (zoom <= 0f) zoom = 1f;
        for (int i = 0; i < arrgpsway.Length && i + 1 < arrpointofway.Length; i++)
        {
            var segment = arrgpsway[i];
            if (segment is null || segment.IsDestroyed || arrpointofway[i] is not { } a || arrpointofway[i + 1] is not { } b) continue;
            var pa = a.Transform.Position;
            var pb = b.Transform.Position;
            float du = (pb.X - pa.X) / m.sizex, dv = (pb.Z - pa.Z) / m.sizey;
            float angle = SegmentAngle(du, dv);
            var mid = (pa + pb) / 2f;
            iconsize.X = LengthScale * MathF.Sqrt(du * du + dv * dv);
            // The line keeps one width on screen at every zoom, so it reads at a glance at speed
            // and on the whole-town view alike.
            var scale = new Vector3(iconsize.X, iconsize.Y / zoom, iconsize.Z);
            if (open) minimap_points.Place(segment, new Vector2(0.5f, 0.5f), minimap_points.OpenAt(m, mid, mapsize), scale, angle);
            else minimap_points.Place(segment, Vector2.One, minimap_points.ClosedAt(m, mid, mapsize, nullpos), scale, m.rot + angle);
            // Whatever the segment's template carries (round caps at its ends) keeps its shape however long the segment is.
            var keep = new Vector3(scale.X > 1e-6f ? scale.Y / scale.X : 1f, 1f, 1f);
            var st = segment.Transform;
            for (int c = 0; c < st.ChildCount; c++)
                if (st.GetChild(c).LocalScale != keep) st.GetChild(c).LocalScale = keep;
            if (!segment.GameObject.ActiveSelf) segment.GameObject.SetActive(true);
        }
        if (pntTarget is not null)
        {
            var at = open ? minimap_points.OpenAt(m, targetrealpos, mapsize) : minimap_points.ClosedAt(m, targetrealpos, mapsize, nullpos);
            minimap_points.Place(pntTarget, open ? new Vector2(0.5f, 0.5f) : Vector2.One, at, new Vector3(0.3f / zoom, 0.3f / zoom, 1f / zoom), 0f);
        }
    }

    /// <summary>The turn of a segment on the map, degrees in −90 … 90: a north-south one stands at 90.</summary>
    public static float SegmentAngle(float du, float dv)
    {
        if (du == 0f && dv == 0f) return 0f;
        return MathF.Atan(dv / du) * 180f / MathF.PI;
    }
}
