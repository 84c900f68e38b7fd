namespace Gorodok.Content.Town;

/// <summary>
/// Sorts the map's static geometry by material and by a 64 m patch of the ground, so each patch
/// draws as one mesh per material and the renderer can cull patches out of view. Ground surfaces
/// also get a collider from the same mesh, so a wheel's ray finds the surface's material.
/// </summary>
public sealed class GeometryBuckets
{
    public const float PatchSize = 64f;

    private readonly Dictionary<(Material, int, int), TownMesh> buckets = new();
    private readonly HashSet<Material> solid = new(ReferenceEqualityComparer.Instance);

    /// <summary>Geometry drawn with <paramref name="material"/> also collides.</summary>
    public void MakeSolid(Material material) => solid.Add(material);

    public bool IsSolid(Material material) => solid.Contains(material);

    /// <summary>The mesh for <paramref name="material"/> in the patch that holds <paramref name="at"/>.</summary>
    public TownMesh At(Material material, Vector3 at)
    {
        var key = (material, (int)MathF.Floor(at.X / PatchSize), (int)MathF.Floor(at.Z / PatchSize));
        if (!buckets.TryGetValue(key, out var m)) buckets[key] = m = new TownMesh();
        return m;
    }

    public int TriangleCount => buckets.Values.Sum(b => b.TriangleCount);

    /// <summary>Makes one static object per material and patch under <paramref name="parent"/>.</summary>
    public void Emit(Transform parent)
    {
        foreach (var ((material, cx, cz), tm) in buckets)
        {
            if (tm.TriangleCount == 0) continue;
            var origin = new Vector3((cx + 0.5f) * PatchSize, 0f, (cz + 0.5f) * PatchSize);
            var go = new GameObject($"{material.Name} {cx},{cz}", parent);
            go.Transform.Position = origin;
            var mesh = tm.ToMesh(go.Name, origin);
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = material;
            r.IsStatic = true;
            if (solid.Contains(material)) go.AddComponent<MeshCollider>().SharedMesh = mesh;
        }
        buckets.Clear();
    }
}
