namespace Gorodok.World;

/// <summary>
/// Switches the town's night on and off by the sun's height: street lamps light, their pools of
/// light show on the road and windows glow once the sun is below <see cref="OnBelow"/> degrees,
/// and all go out above <see cref="OffAbove"/>.
/// </summary>
public sealed class NightLights : Behaviour
{
    public const float OnBelow = 3f, OffAbove = 5f;

    /// <summary>Side of the square of road a lamp's pool covers, metres; pools are merged by cells of <see cref="PoolCell"/>.</summary>
    public const float PoolSize = 13f, PoolCell = 96f;

    /// <summary>The glow of a lit window.</summary>
    public static readonly Color WindowLight = new(1f, 0.78f, 0.42f);

    /// <summary>Whether it is night now (lamps lit); false without a day-night clock.</summary>
    public static bool IsNight { get; private set; }

    /// <summary>The lamp posts of the scene, which add themselves when they wake.</summary>
    internal static readonly List<StolbBrok> Lamps = [];

    /// <summary>Materials whose windows glow at night (the facades).</summary>
    public List<Material> windows = new();

    /// <summary>The additive material the pools of light under the lamps are drawn with; none draws no pools.</summary>
    public Material? poolMaterial;

    [NonSerialized] private int litCount = -1;
    [NonSerialized] private GameObject? pools;
    [NonSerialized] private int pooledCount = -1;

    protected override void OnDestroy() => IsNight = false;

    protected override void Update()
    {
        float e = GameTime.SunElevation;
        bool night = IsNight ? e < OffAbove : e < OnBelow;
        // A lamp that wakes later (or one knocked out) is caught by the count.
        if (night == IsNight && litCount == Lamps.Count) return;
        IsNight = night;
        litCount = Lamps.Count;
        foreach (var lamp in Lamps)
            if (lamp.light != null && lamp.light.GetComponent<Light>() is { } l) l.Enabled = night;
        foreach (var m in windows) m.SetColor("_EmissionColor", night ? WindowLight : Color.Black);
        if (night && pooledCount != Lamps.Count) BuildPools();
        pools?.SetActive(night);
    }

    /// <summary>
    /// The pools of light under the lamps, merged into one mesh per cell: a lamp's own light
    /// reaches the road only when it is among the few nearest lights of the road's patch, so
    /// the pools are drawn on the ground as well.
    /// </summary>
    private void BuildPools()
    {
        if (poolMaterial is null) return;
        if (pools != null) Destroy(pools);
        pooledCount = Lamps.Count;
        pools = new GameObject("light pools", Transform.Parent);
        var cells = new Dictionary<(int, int), List<Vector3>>();
        foreach (var lamp in Lamps)
        {
            if (lamp.light == null) continue;
            var p = lamp.light.Transform.Position;
            var key = ((int)MathF.Floor(p.X / PoolCell), (int)MathF.Floor(p.Z / PoolCell));
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new();
            // On the road, a little above it; the pavement (a kerb higher) hides its own part.
            list.Add(p with { Y = 0.035f });
        }
        foreach (var (key, centres) in cells)
        {
            var go = new GameObject($"pools {key.Item1},{key.Item2}", pools.Transform);
            go.AddComponent<MeshFilter>().SharedMesh = PoolMesh(centres);
            go.AddComponent<MeshRenderer>().SharedMaterial = poolMaterial;
        }
    }

    private static Mesh PoolMesh(List<Vector3> centres)
    {
        var pos = new Vector3[centres.Count * 4];
        var nrm = new Vector3[pos.Length];
        var uv = new Vector2[pos.Length];
        var tri = new int[centres.Count * 6];
        float h = PoolSize / 2f;
        for (int i = 0; i < centres.Count; i++)
        {
            var c = centres[i];
            int v = i * 4;
            pos[v] = c + new Vector3(-h, 0f, -h);
            pos[v + 1] = c + new Vector3(-h, 0f, h);
            pos[v + 2] = c + new Vector3(h, 0f, h);
            pos[v + 3] = c + new Vector3(h, 0f, -h);
            uv[v] = new Vector2(0f, 0f);
            uv[v + 1] = new Vector2(0f, 1f);
            uv[v + 2] = new Vector2(1f, 1f);
            uv[v + 3] = new Vector2(1f, 0f);
            for (int k = 0; k < 4; k++) nrm[v + k] = Vector3.UnitY;
            int t = i * 6;
            tri[t] = v;
            tri[t + 1] = v + 1;
            tri[t + 2] = v + 2;
            tri[t + 3] = v;
            tri[t + 4] = v + 2;
            tri[t + 5] = v + 3;
        }
        var m = new Mesh("lamp pools");
        if (pos.Length > Mesh.MaxVerticesUInt16) m.IndexFormat = IndexFormat.UInt32;
        m.Vertices = pos;
        m.Normals = nrm;
        m.UV = uv;
        m.Triangles = tri;
        return m;
    }
}
