using System.Numerics;

namespace Gorodok.Platform;

/// <summary>Width of a mesh's indices. 16-bit meshes hold at most 65,535 vertices.</summary>
public enum IndexFormat { UInt16, UInt32 }

/// <summary>
/// Triangle geometry: vertex arrays plus one index list per sub-mesh. Front faces wind
/// clockwise as seen from outside, the left-handed convention of the project; the renderer
/// turns that into OpenGL's order when it converts the axes.
/// Arrays read from the properties are copies: change one and assign it back.
/// </summary>
public sealed class Mesh : EngineObject
{
    public const int MaxVerticesUInt16 = 65535;

    private string name = "";
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Vector2[] uv2 = [];
    private Vector4[] tangents = [];
    private Color[]? colors;
    private readonly List<int[]> subMeshes = [Array.Empty<int>()];
    private IndexFormat indexFormat = IndexFormat.UInt16;
    private Bounds bounds;

    /// <summary>Bumped whenever vertex data changes; the renderer re-uploads vertex buffers only.</summary>
    public int VertexVersion { get; private set; }
    /// <summary>Bumped whenever the vertex count, the sub-meshes or the index format change.</summary>
    public int TopologyVersion { get; private set; }

    /// <summary>GPU-side state kept by the renderer backend.</summary>
    [NonSerialized] internal object? gpu;

    public Mesh() { }
    public Mesh(string name) => this.name = name ?? "";

    public override string Name { get => name; set => name = value ?? ""; }

    public int VertexCount => vertices.Length;

    public IndexFormat IndexFormat
    {
        get => indexFormat;
        set
        {
            if (value == indexFormat) return;
            if (value == IndexFormat.UInt16 && vertices.Length > MaxVerticesUInt16)
            {
                Debug.LogError($"Mesh '{name}': {vertices.Length} vertices do not fit 16-bit indices; the index format stays 32-bit.");
                return;
            }
            indexFormat = value;
            TopologyVersion++;
        }
    }

    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set
        {
            value ??= [];
            if (indexFormat == IndexFormat.UInt16 && value.Length > MaxVerticesUInt16)
            {
                Debug.LogError($"Mesh '{name}': {value.Length} vertices need 32-bit indices (set IndexFormat to UInt32 first); the vertices were not changed.");
                return;
            }
            bool resized = value.Length != vertices.Length;
            vertices = (Vector3[])value.Clone();
            if (resized)
            {
                // Attributes of another length no longer describe these vertices.
                if (normals.Length != vertices.Length) normals = [];
                if (uv.Length != vertices.Length) uv = [];
                if (uv2.Length != vertices.Length) uv2 = [];
                if (tangents.Length != vertices.Length) tangents = [];
                if (colors is not null && colors.Length != vertices.Length) colors = null;
                TopologyVersion++;
            }
            VertexVersion++;
            RecalculateBounds();
        }
    }

    /// <summary>
    /// Overwrites the positions of a mesh of the same vertex count in place, without the copy
    /// the <see cref="Vertices"/> setter makes (meshes rewritten every frame, such as tyre marks).
    /// Another count goes through the setter.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        if (values.Length != vertices.Length)
        {
            Vertices = values.ToArray();
            return;
        }
        values.CopyTo(vertices);
        VertexVersion++;
        RecalculateBounds();
    }

    /// <summary>Direct read of the vertex array for the renderer and physics (do not modify).</summary>
    internal Vector3[] VerticesNoCopy => vertices;
    internal Vector3[] NormalsNoCopy => normals;
    internal Vector2[] UVNoCopy => uv;
    internal Vector2[] UV2NoCopy => uv2;
    internal Vector4[] TangentsNoCopy => tangents;
    internal Color[]? ColorsNoCopy => colors;
    internal IReadOnlyList<int[]> SubMeshesNoCopy => subMeshes;

    public Vector3[] Normals
    {
        get => (Vector3[])normals.Clone();
        set { normals = CheckLength(value, "normals"); VertexVersion++; }
    }

    public Vector2[] UV
    {
        get => (Vector2[])uv.Clone();
        set { uv = CheckLength(value, "texture coordinates"); VertexVersion++; }
    }

    public Vector2[] UV2
    {
        get => (Vector2[])uv2.Clone();
        set { uv2 = CheckLength(value, "second texture coordinates"); VertexVersion++; }
    }

    /// <summary>xyz tangent, w the bitangent sign.</summary>
    public Vector4[] Tangents
    {
        get => (Vector4[])tangents.Clone();
        set { tangents = CheckLength(value, "tangents"); VertexVersion++; }
    }

    public Color[]? Colors
    {
        get => colors is null ? null : (Color[])colors.Clone();
        set { colors = value is null || value.Length == 0 ? null : CheckLength(value, "colours"); VertexVersion++; }
    }

    private T[] CheckLength<T>(T[]? value, string what)
    {
        if (value is null || value.Length == 0) return [];
        if (value.Length != vertices.Length)
        {
            Debug.LogError($"Mesh '{name}': {value.Length} {what} for {vertices.Length} vertices; ignored.");
            return what switch
            {
                "normals" => (T[])(object)normals,
                "texture coordinates" => (T[])(object)uv,
                "second texture coordinates" => (T[])(object)uv2,
                "tangents" => (T[])(object)tangents,
                _ => colors is T[] c ? c : [],
            };
        }
        return (T[])value.Clone();
    }

    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            while (subMeshes.Count < value) subMeshes.Add([]);
            if (subMeshes.Count > value) subMeshes.RemoveRange(value, subMeshes.Count - value);
            TopologyVersion++;
        }
    }

    /// <summary>All sub-meshes' triangles in order (get); replaces everything with one sub-mesh (set).</summary>
    public int[] Triangles
    {
        get
        {
            if (subMeshes.Count == 1) return (int[])subMeshes[0].Clone();
            var all = new int[subMeshes.Sum(s => s.Length)];
            int at = 0;
            foreach (var s in subMeshes) { s.CopyTo(all, at); at += s.Length; }
            return all;
        }
        set
        {
            value ??= [];
            if (!ValidIndices(value)) return;
            subMeshes.Clear();
            subMeshes.Add((int[])value.Clone());
            TopologyVersion++;
        }
    }

    public int[] GetTriangles(int submesh)
    {
        if (submesh < 0 || submesh >= subMeshes.Count)
        {
            Debug.LogError($"Mesh '{name}': sub-mesh {submesh} out of range (count {subMeshes.Count}).");
            return [];
        }
        return (int[])subMeshes[submesh].Clone();
    }

    /// <summary>Sets one sub-mesh's indices. Out-of-range sub-meshes and indices are refused with a log line.</summary>
    public void SetTriangles(int[] indices, int submesh)
    {
        if (submesh < 0 || submesh >= subMeshes.Count)
        {
            Debug.LogError($"Mesh '{name}': sub-mesh {submesh} out of range (count {subMeshes.Count}); raise SubMeshCount first.");
            return;
        }
        indices ??= [];
        if (!ValidIndices(indices)) return;
        subMeshes[submesh] = (int[])indices.Clone();
        TopologyVersion++;
    }

    private bool ValidIndices(int[] indices)
    {
        if (indices.Length % 3 != 0)
        {
            Debug.LogError($"Mesh '{name}': {indices.Length} indices is not a whole number of triangles; ignored.");
            return false;
        }
        int n = vertices.Length;
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)n)
            {
                Debug.LogError($"Mesh '{name}': index {i} out of range for {n} vertices; ignored.");
                return false;
            }
        }
        return true;
    }

    public int TriangleCount => subMeshes.Sum(s => s.Length) / 3;

    public Bounds Bounds { get => bounds; set => bounds = value; }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        bounds = default;
        bounds.SetMinMax(min, max);
    }

    /// <summary>Area-weighted face normals summed per vertex (shared vertices smooth, split ones stay sharp).</summary>
    public void RecalculateNormals()
    {
        // Normals of the same length are overwritten in place: a mesh reshaped every frame allocates nothing.
        var n = normals.Length == vertices.Length ? normals : new Vector3[vertices.Length];
        Array.Clear(n);
        foreach (var s in subMeshes)
        {
            for (int t = 0; t + 2 < s.Length; t += 3)
            {
                int a = s[t], b = s[t + 1], c = s[t + 2];
                // Clockwise front faces in a left-handed frame: (b − a) × (c − a) points outwards.
                var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                n[a] += f; n[b] += f; n[c] += f;
            }
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        VertexVersion++;
    }

    /// <summary>Tangents from the first texture coordinates, for normal-mapped shaders.</summary>
    public void RecalculateTangents()
    {
        int count = vertices.Length;
        if (uv.Length != count || normals.Length != count) { tangents = []; return; }
        var tan = new Vector3[count];
        var bit = new Vector3[count];
        foreach (var s in subMeshes)
        {
            for (int t = 0; t + 2 < s.Length; t += 3)
            {
                int a = s[t], b = s[t + 1], c = s[t + 2];
                var e1 = vertices[b] - vertices[a];
                var e2 = vertices[c] - vertices[a];
                var d1 = uv[b] - uv[a];
                var d2 = uv[c] - uv[a];
                float r = d1.X * d2.Y - d2.X * d1.Y;
                if (MathF.Abs(r) < 1e-12f) continue;
                r = 1f / r;
                var sdir = (e1 * d2.Y - e2 * d1.Y) * r;
                var tdir = (e2 * d1.X - e1 * d2.X) * r;
                tan[a] += sdir; tan[b] += sdir; tan[c] += sdir;
                bit[a] += tdir; bit[b] += tdir; bit[c] += tdir;
            }
        }
        var result = new Vector4[count];
        for (int i = 0; i < count; i++)
        {
            var nn = normals[i];
            var tt = tan[i] - nn * Vector3.Dot(nn, tan[i]);
            tt = tt.LengthSquared() > 1e-20f ? Vector3.Normalize(tt) : Vector3.UnitX;
            float w = Vector3.Dot(Vector3.Cross(nn, tt), bit[i]) < 0f ? -1f : 1f;
            result[i] = new Vector4(tt, w);
        }
        tangents = result;
        VertexVersion++;
    }

    /// <summary>Copies the vertices into <paramref name="into"/> (at least <see cref="VertexCount"/> long) without allocating.</summary>
    public void GetVertices(Span<Vector3> into) => vertices.AsSpan().CopyTo(into);

    /// <summary>
    /// Overwrites the vertices from a span of the same length without allocating (code that
    /// reshapes a mesh every frame); bounds are recalculated only when asked.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> values, bool recalculateBounds)
    {
        if (values.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{name}': {values.Length} vertices for {vertices.Length}; assign Vertices to change the count");
        values.CopyTo(vertices);
        VertexVersion++;
        if (recalculateBounds) RecalculateBounds();
    }

    /// <summary>Marks the vertex data changed without assigning (for code that filled the arrays in place).</summary>
    public void MarkVerticesChanged()
    {
        VertexVersion++;
        RecalculateBounds();
    }

    /// <summary>Empties the mesh (vertices, attributes, sub-meshes).</summary>
    public void Clear()
    {
        vertices = []; normals = []; uv = []; uv2 = []; tangents = []; colors = null;
        subMeshes.Clear();
        subMeshes.Add([]);
        bounds = default;
        VertexVersion++;
        TopologyVersion++;
    }

    /// <summary>A deep copy with the same name.</summary>
    public Mesh Clone()
    {
        var m = new Mesh(name)
        {
            indexFormat = indexFormat,
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            uv = (Vector2[])uv.Clone(),
            uv2 = (Vector2[])uv2.Clone(),
            tangents = (Vector4[])tangents.Clone(),
            colors = colors is null ? null : (Color[])colors.Clone(),
            bounds = bounds,
        };
        m.subMeshes.Clear();
        foreach (var s in subMeshes) m.subMeshes.Add((int[])s.Clone());
        return m;
    }
}
