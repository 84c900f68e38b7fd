namespace Gorodok.Damage;

/// <summary>
/// The dent on the processor: each vertex within the radius of the contact point (in world
/// space) moves along the dent vector by (radius − distance) × depth factor. Vertices outside
/// the radius are left exactly as they were. Large meshes are split over threads; nothing is
/// allocated per dent below that size.
/// </summary>
public static class DentMath
{
    /// <summary>Vertices from which a dent is spread over threads; below it one thread is faster.</summary>
    public static int ParallelFrom { get; set; } = 65536;

    private const int Chunk = 16384;

    /// <summary>Dents <paramref name="vertices"/> (mesh-local) in place; returns the largest displacement (world units).</summary>
    public static float Apply(Span<Vector3> vertices, in Matrix4x4 m, Vector3 point, float radius, Vector3 velocity, float multiply)
    {
        if (!(radius > 0f) || vertices.Length == 0) return 0f;
        if (!Matrix4x4.Invert(m, out var inv)) return 0f;
        if (vertices.Length < ParallelFrom) return Range(vertices, m, inv, point, radius, velocity, multiply);
        return ApplyParallel(vertices, m, inv, point, radius, velocity, multiply);
    }

    private static float Range(Span<Vector3> v, in Matrix4x4 m, in Matrix4x4 inv, Vector3 point, float radius, Vector3 velocity, float multiply)
    {
        // Rows of the matrix as vectors: the transform is three multiply-adds of Vector3s.
        var r0 = new Vector3(m.M11, m.M12, m.M13);
        var r1 = new Vector3(m.M21, m.M22, m.M23);
        var r2 = new Vector3(m.M31, m.M32, m.M33);
        var t = new Vector3(m.M41, m.M42, m.M43);
        float r2max = radius * radius;
        float largest = 0f;
        for (int i = 0; i < v.Length; i++)
        {
            var p = v[i];
            var w = p.X * r0 + p.Y * r1 + p.Z * r2 + t;
            float dd = Vector3.DistanceSquared(point, w);
            if (!(dd < r2max)) continue;
            float d = MathF.Sqrt(dd);
            var move = velocity * ((radius - d) * multiply);
            float len = move.Length();
            if (len > largest) largest = len;
            v[i] = Vector3.Transform(w + move, inv);
        }
        return largest;
    }

    private sealed class Job
    {
        public Vector3[]? Array;
        public int Length, Chunks;
        public Matrix4x4 M, Inv;
        public Vector3 Point, Velocity;
        public float Radius, Multiply;
        public readonly float[] Largest = new float[64];
        public Action<int>? Body;
    }

    [ThreadStatic] private static Job? job;

    private static float ApplyParallel(Span<Vector3> vertices, in Matrix4x4 m, in Matrix4x4 inv, Vector3 point, float radius, Vector3 velocity, float multiply)
    {
        // Threads need the vertices in an array they can reach: a pooled one, copied in and out.
        int n = vertices.Length;
        var j = job ??= new Job();
        if (j.Array is null || j.Array.Length < n) j.Array = new Vector3[n];
        vertices.CopyTo(j.Array);
        int chunks = Math.Min((n + Chunk - 1) / Chunk, j.Largest.Length);
        j.Length = n; j.Chunks = chunks; j.M = m; j.Inv = inv; j.Point = point; j.Velocity = velocity; j.Radius = radius; j.Multiply = multiply;
        j.Body ??= c =>
        {
            var jj = j;
            int per = (jj.Length + jj.Chunks - 1) / jj.Chunks;
            int from = c * per, to = Math.Min(jj.Length, from + per);
            jj.Largest[c] = from < to ? Range(jj.Array.AsSpan(from, to - from), jj.M, jj.Inv, jj.Point, jj.Radius, jj.Velocity, jj.Multiply) : 0f;
        };
        Parallel.For(0, chunks, j.Body);
        j.Array.AsSpan(0, n).CopyTo(vertices);
        float largest = 0f;
        for (int c = 0; c < chunks; c++) largest = MathF.Max(largest, j.Largest[c]);
        return largest;
    }
}
