using Gorodok.Content.Town;

namespace Gorodok.Mods;

/// <summary>
/// Turns a map mod's solid objects into the town's static batches: one mesh per material and
/// 64 m patch of the ground, drawn static (culled by view and distance) and colliding as itself,
/// so the wheel's ray still finds the surface's material. A map of a hundred thousand small
/// objects then draws and steps like the town, not as a hundred thousand objects.
/// </summary>
internal static class MapStaticBatches
{
    /// <summary>
    /// Moves the geometry of every object that still carries the collider the map builder gave it
    /// (not a barrier, the water, a replaced or removed object) into batches under a new child of
    /// <paramref name="root"/>; the objects stay as empty places (names, children, markers).
    /// </summary>
    public static int Build(GameObject root, List<GameObject> walk, HashSet<GameObject> removed)
    {
        var buckets = new GeometryBuckets();
        int batched = 0;
        foreach (var o in walk)
        {
            if (o.IsDestroyed || removed.Contains(o)) continue;
            var collider = o.GetComponent<MeshCollider>();
            var filter = o.GetComponent<MeshFilter>();
            var renderer = o.GetComponent<MeshRenderer>();
            if (collider is null || filter?.SharedMesh is not { } mesh || renderer is null || !renderer.Enabled) continue;
            var slots = renderer.SharedMaterials;
            if (slots.Length < mesh.SubMeshCount || slots.Take(mesh.SubMeshCount).Any(m => m is null)) continue;

            Add(buckets, mesh, slots, o.Transform.LocalToWorldMatrix);
            EngineObject.DestroyImmediate(collider);
            EngineObject.DestroyImmediate(renderer);
            EngineObject.DestroyImmediate(filter);
            EngineObject.DestroyImmediate(mesh);
            batched++;
        }
        var parent = new GameObject("static", root.Transform);
        parent.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        buckets.Emit(parent.Transform);
        foreach (var r in parent.GetComponentsInChildren<MeshRenderer>()) r.ReceiveShadows = true;
        return batched;
    }

    private static void Add(GeometryBuckets buckets, Mesh mesh, Material[] slots, Matrix4x4 world)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.UV;
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // A mirroring placement turns the faces inside out; the corners swap to keep them facing out.
        bool mirrored = world.GetDeterminant() < 0f;
        for (int k = 0; k < mesh.SubMeshCount; k++)
        {
            var material = slots[k];
            buckets.MakeSolid(material);
            var tris = mesh.GetTriangles(k);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int i0 = tris[t], i1 = mirrored ? tris[t + 2] : tris[t + 1], i2 = mirrored ? tris[t + 1] : tris[t + 2];
                var a = Vector3.Transform(v[i0], world);
                var b = Vector3.Transform(v[i1], world);
                var c = Vector3.Transform(v[i2], world);
                buckets.At(material, (a + b + c) / 3f).Triangle(a, b, c,
                    Normal(n, i0, normalMatrix), Normal(n, i1, normalMatrix), Normal(n, i2, normalMatrix),
                    At(uv, i0), At(uv, i1), At(uv, i2));
            }
        }
    }

    private static Vector3 Normal(Vector3[] normals, int i, Matrix4x4 m)
    {
        if (i >= normals.Length) return Vector3.UnitY;
        var n = Vector3.TransformNormal(normals[i], m);
        float l = n.Length();
        return l > 1e-12f ? n / l : Vector3.UnitY;
    }

    private static Vector2 At(Vector2[] uv, int i) => i < uv.Length ? uv[i] : Vector2.Zero;
}
