using Gorodok.Cameras;

namespace Gorodok.Navigation;

/// <summary>
/// The minimap's icons: one copy of an icon template per marked place, and the player arrow.
/// They hang under the map image (so they follow it as it turns and zooms) but stand upright
/// and keep their size on screen at every zoom.
/// </summary>
public sealed class minimap_points : Behaviour
{
    public minimap? baseskript;
    public GameObject? father;
    public GameObject[] Icons = [];
    public Transform[] pos = [];
    public short[] numbicon = [];
    public RectTransform[] objicons = [];
    public Vector3 nullpos;
    public float mapsize;
    public Vector3 iconsize = Vector3.One;
    public RectTransform? player_icon;
    public CamCar? Cam;

    protected override void Start()
    {
        if (objicons.Length < pos.Length) Array.Resize(ref objicons, pos.Length);
        for (int i = 0; i < pos.Length; i++)
        {
            int kind = i < numbicon.Length ? numbicon[i] : -1;
            if (kind < 0 || kind >= Icons.Length || Icons[kind] is null || father is null) continue;
            var icon = Instantiate(Icons[kind], father.Transform);
            icon.SetActive(true);
            objicons[i] = icon.GetComponent<RectTransform>() ?? icon.AddComponent<RectTransform>();
        }
        Cam = baseskript?.GetComponent<CamCar>();
    }

    protected override void Update()
    {
        var m = baseskript;
        if (m is null) return;
        float yaw = Cam?.car is { } car ? car.EulerAngles.Y : 0f;
        if (m.openmap)
        {
            var scale = iconsize / m.openmapsize;
            for (int i = 0; i < pos.Length && i < objicons.Length; i++)
                if (objicons[i] is { } icon && pos[i] is { } place)
                    Place(icon, new Vector2(0.5f, 0.5f), OpenAt(m, place.Position, mapsize), scale, 0f);
            if (player_icon is not null) Place(player_icon, new Vector2(0.5f, 0.5f), OpenAt(m, m.pos, mapsize), scale, -yaw);
        }
        else
        {
            var scale = iconsize / m.size;
            for (int i = 0; i < pos.Length && i < objicons.Length; i++)
                if (objicons[i] is { } icon && pos[i] is { } place)
                    Place(icon, Vector2.One, ClosedAt(m, place.Position, mapsize, nullpos), scale, 0f);
            if (player_icon is not null) Place(player_icon, Vector2.One, nullpos, scale, m.rot - yaw);
        }
    }

    /// <summary>Where a world point sits on the open map, from the image's centre (the world's <c>nullpos</c>).</summary>
    public static Vector3 OpenAt(minimap m, Vector3 world, float mapsize) =>
        new((world.X - m.nullpos.X) * mapsize / m.sizex, (world.Z - m.nullpos.Z) * mapsize / m.sizey, 0f);

    /// <summary>Where a world point sits on the closed map, from the corner whose offset <paramref name="centre"/> is the player's place.</summary>
    public static Vector3 ClosedAt(minimap m, Vector3 world, float mapsize, Vector3 centre) =>
        new((world.X - m.pos.X) * mapsize / m.sizex + centre.X, (world.Z - m.pos.Z) * mapsize / m.sizey + centre.Y, centre.Z);

    /// <summary>Anchors, position and scale, and a turn about the screen axis in screen terms (the parent's turn undone).</summary>
    internal static void Place(RectTransform r, Vector2 anchor, Vector3 at, Vector3 scale, float worldDegrees)
    {
        if (r.AnchorMin != anchor) r.AnchorMin = anchor;
        if (r.AnchorMax != anchor) r.AnchorMax = anchor;
        if (r.AnchoredPosition3D != at) r.AnchoredPosition3D = at;
        if (r.LocalScale != scale) r.LocalScale = scale;
        r.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, worldDegrees * MathF.PI / 180f);
    }
}
