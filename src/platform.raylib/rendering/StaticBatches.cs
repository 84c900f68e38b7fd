using System.Numerics;

namespace Gorodok.Platform.Raylib;

/// <summary>
/// Static renderers merged into world-space meshes, one per material, layer and 64 m cell (so
/// culling still works in a town), split where 16-bit indices run out. Rebuilt per group when
/// its members or their materials change.
/// </summary>
internal sealed class StaticBatches
{
    public sealed class Batch
    {
        public required GpuMesh Mesh;
        public required Material Material;
        public int Layer;
        public Bounds Bounds;
        public int Members;
        /// <summary>World boxes of the merged renderers, for line-of-sight tests.</summary>
        public Bounds[] MemberBounds = [];
    }

    private const float CellSize = 64f;
    private readonly List<Batch> batches = new();
    private readonly HashSet<Renderer> batched = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Material, int, int, int), (long signature, List<Batch> built)> groups = new();
    private int builtVersion = int.MinValue;

    public IReadOnlyList<Batch> Batches => batches;

    public bool IsBatched(Renderer r) => batched.Contains(r);

    public void Clear()
    {
        foreach (var g in groups.Values)
            foreach (var b in g.built) b.Mesh.Release();
        groups.Clear();
        batches.Clear();
        batched.Clear();
        builtVersion = int.MinValue;
    }

    public void Refresh()
    {
        if (builtVersion == BackendSurface.StaticVersion) return;
        builtVersion = BackendSurface.StaticVersion;

        var members = new Dictionary<(Material, int, int, int), List<(MeshRenderer r, Mesh mesh, int sub)>>();
        batched.Clear();
        foreach (var r in BackendSurface.Renderers)
        {
            if (!r.IsStatic || !r.Enabled || r is not MeshRenderer mr) continue;
            var mesh = mr.Filter?.SharedMesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            var mats = r.SharedMaterialsNoCopy;
            int subs = Math.Min(mesh.SubMeshCount, mats.Length);
            bool any = false;
            for (int k = 0; k < subs; k++)
                if (mats[k] is { } m0 && (m0.Shader.IsTransparent || m0.Shader.Kind == ShaderKind.Water)) { any = true; break; }
            // Blended surfaces need sorting and water its own textures: they draw one by one.
            if (any) continue;
            var c = r.Transform.Position;
            int cx = (int)MathF.Floor(c.X / CellSize), cz = (int)MathF.Floor(c.Z / CellSize);
            for (int k = 0; k < subs; k++)
            {
                if (mats[k] is not { } m || m.IsDestroyed) continue;
                var key = (m, r.GameObject.Layer, cx, cz);
                if (!members.TryGetValue(key, out var list)) members[key] = list = new();
                list.Add((mr, mesh, k));
            }
            batched.Add(r);
        }

        // Drop groups that vanished, rebuild those whose members changed, keep the rest.
        foreach (var key in groups.Keys.ToArray())
        {
            if (members.ContainsKey(key)) continue;
            foreach (var b in groups[key].built) b.Mesh.Release();
            groups.Remove(key);
        }
        batches.Clear();
        foreach (var (key, list) in members)
        {
            long sig = 17;
            foreach (var (r, mesh, sub) in list)
                sig = sig * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r) * 7 + sub + mesh.VertexVersion * 13L + mesh.TopologyVersion;
            if (groups.TryGetValue(key, out var g) && g.signature == sig)
            {
                batches.AddRange(g.built);
                continue;
            }
            if (g.built is not null) foreach (var b in g.built) b.Mesh.Release();
            var built = Build(key.Item1, key.Item2, list);
            groups[key] = (sig, built);
            batches.AddRange(built);
        }
    }

    private static List<Batch> Build(Material material, int layer, List<(MeshRenderer r, Mesh mesh, int sub)> list)
    {
        var result = new List<Batch>();
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<Color>();
        var tan = new List<Vector4>();
        var idx = new List<int>();
        var bounds = new Bounds();
        bool hasBounds = false;
        int members = 0;
        var memberBounds = new List<Bounds>();

        void Flush()
        {
            if (idx.Count == 0) return;
            var gm = GpuMesh.Build(pos.ToArray(), nrm.ToArray(), uv.ToArray(), col.ToArray(), tan.ToArray(), [idx.ToArray()], false);
            result.Add(new Batch { Mesh = gm, Material = material, Layer = layer, Bounds = bounds, Members = members, MemberBounds = memberBounds.ToArray() });
            memberBounds.Clear();
            pos.Clear(); nrm.Clear(); uv.Clear(); col.Clear(); tan.Clear(); idx.Clear();
            hasBounds = false;
            members = 0;
        }

        foreach (var (r, mesh, sub) in list)
        {
            var verts = mesh.VerticesNoCopy;
            var tris = mesh.SubMeshesNoCopy[sub];
            if (tris.Length == 0) continue;
            // A mesh too large to share 16-bit indices with others goes alone (unindexed if need be).
            if (pos.Count + verts.Length > Mesh.MaxVerticesUInt16) Flush();
            var m = r.Transform.LocalToWorldMatrix;
            Matrix4x4.Invert(m, out var inv);
            var normalM = Matrix4x4.Transpose(inv);
            int baseIndex = pos.Count;
            var ns = mesh.NormalsNoCopy;
            var us = mesh.UVNoCopy;
            var cs = mesh.ColorsNoCopy;
            var ts = mesh.TangentsNoCopy;
            for (int i = 0; i < verts.Length; i++)
            {
                var w = Vector3.Transform(verts[i], m);
                pos.Add(w);
                if (!hasBounds) { bounds = new Bounds(w, Vector3.Zero); hasBounds = true; }
                else bounds.Encapsulate(w);
                nrm.Add(ns.Length == verts.Length ? SafeNormalize(Vector3.TransformNormal(ns[i], normalM)) : Vector3.UnitY);
                uv.Add(us.Length == verts.Length ? us[i] : Vector2.Zero);
                col.Add(cs is not null && cs.Length == verts.Length ? cs[i] : Color.White);
                tan.Add(ts.Length == verts.Length ? new Vector4(SafeNormalize(Vector3.TransformNormal(new Vector3(ts[i].X, ts[i].Y, ts[i].Z), m)), ts[i].W) : new Vector4(1, 0, 0, 1));
            }
            foreach (int t in tris) idx.Add(baseIndex + t);
            members++;
            memberBounds.Add(BackendSurface.TransformBounds(mesh.Bounds, m));
            if (pos.Count > Mesh.MaxVerticesUInt16) Flush();
        }
        Flush();
        return result;
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : Vector3.UnitY;
}
