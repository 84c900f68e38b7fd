using System.Numerics;
using Raylib_cs;

namespace Gorodok.Platform.Raylib;

/// <summary>A mesh on the GPU: one vertex array with its buffers, sub-meshes as index ranges.</summary>
internal sealed unsafe class GpuMesh
{
    public uint Vao, VboPos, VboNormal, VboUv, VboColor, VboTangent, Ebo;
    public int VertexCount;
    /// <summary>Past 16-bit indices the triangles are unrolled and drawn without an index buffer.</summary>
    public bool Unindexed;
    public int[]? UnrollMap;
    public (int offset, int count)[] SubMeshes = [];
    public int VertexVersion = -1, TopologyVersion = -1;
    public int TriangleCount;

    public const int AttribPosition = 0, AttribTexCoord = 1, AttribNormal = 2, AttribColor = 3, AttribTangent = 4;

    public void Draw(int sub)
    {
        if ((uint)sub >= (uint)SubMeshes.Length) return;
        var (offset, count) = SubMeshes[sub];
        if (count == 0) return;
        Rlgl.EnableVertexArray(Vao);
        if (Unindexed) Rlgl.DrawVertexArray(offset, count);
        else Rlgl.DrawVertexArrayElements(offset, count, null);
    }

    public void Release()
    {
        if (Vao != 0) Rlgl.UnloadVertexArray(Vao);
        foreach (var b in new[] { VboPos, VboNormal, VboUv, VboColor, VboTangent, Ebo })
            if (b != 0) Rlgl.UnloadVertexBuffer(b);
        Vao = VboPos = VboNormal = VboUv = VboColor = VboTangent = Ebo = 0;
    }

    /// <summary>Builds from plain arrays (world-space batches and built-in shapes use this too).</summary>
    public static GpuMesh Build(Vector3[] pos, Vector3[]? nrm, Vector2[]? uv, Color[]? col, Vector4[]? tan, IReadOnlyList<int[]> subs, bool dynamic)
    {
        var g = new GpuMesh();
        g.Upload(pos, nrm, uv, col, tan, subs, dynamic);
        return g;
    }

    public void Upload(Vector3[] pos, Vector3[]? nrm, Vector2[]? uv, Color[]? col, Vector4[]? tan, IReadOnlyList<int[]> subs, bool dynamic)
    {
        Release();
        int n = pos.Length;
        int total = 0;
        foreach (var s in subs) total += s.Length;
        TriangleCount = total / 3;
        SubMeshes = new (int, int)[subs.Count];
        Unindexed = n > Mesh.MaxVerticesUInt16;
        if (Unindexed)
        {
            var map = new int[total];
            int at = 0;
            for (int k = 0; k < subs.Count; k++)
            {
                SubMeshes[k] = (at, subs[k].Length);
                subs[k].CopyTo(map, at);
                at += subs[k].Length;
            }
            UnrollMap = map;
            pos = Gather(pos, map);
            nrm = nrm is { Length: > 0 } ? Gather(nrm, map) : null;
            uv = uv is { Length: > 0 } ? Gather(uv, map) : null;
            col = col is { Length: > 0 } ? Gather(col, map) : null;
            tan = tan is { Length: > 0 } ? Gather(tan, map) : null;
            n = total;
        }
        else UnrollMap = null;
        VertexCount = n;

        Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(Vao);
        VboPos = Attribute(pos, AttribPosition, 3, dynamic);
        VboNormal = Attribute(nrm is { Length: > 0 } ? nrm : Fill(n, Vector3.UnitY), AttribNormal, 3, dynamic);
        VboUv = Attribute(uv is { Length: > 0 } ? uv : new Vector2[n], AttribTexCoord, 2, false);
        VboColor = Attribute(col is { Length: > 0 } ? col : Fill(n, Color.White), AttribColor, 4, dynamic);
        VboTangent = Attribute(tan is { Length: > 0 } ? tan : Fill(n, new Vector4(1, 0, 0, 1)), AttribTangent, 4, dynamic);
        if (!Unindexed)
        {
            var idx = new ushort[Math.Max(total, 1)];
            int at = 0;
            for (int k = 0; k < subs.Count; k++)
            {
                SubMeshes[k] = (at, subs[k].Length);
                foreach (int i in subs[k]) idx[at++] = (ushort)i;
            }
            fixed (ushort* p = idx) Ebo = Rlgl.LoadVertexBufferElement(p, idx.Length * 2, false);
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>New vertex data of the same count: only the vertex buffers are written.</summary>
    public void UpdateVertices(Vector3[] pos, Vector3[]? nrm, Vector2[]? uv, Color[]? col, Vector4[]? tan)
    {
        if (UnrollMap is { } map)
        {
            pos = Gather(pos, map);
            nrm = nrm is { Length: > 0 } ? Gather(nrm, map) : null;
            uv = uv is { Length: > 0 } ? Gather(uv, map) : null;
            col = col is { Length: > 0 } ? Gather(col, map) : null;
            tan = tan is { Length: > 0 } ? Gather(tan, map) : null;
        }
        Write(VboPos, pos);
        if (nrm is { Length: > 0 }) Write(VboNormal, nrm);
        if (uv is { Length: > 0 }) Write(VboUv, uv);
        if (col is { Length: > 0 }) Write(VboColor, col);
        if (tan is { Length: > 0 }) Write(VboTangent, tan);
    }

    private void Write<T>(uint vbo, T[] data) where T : unmanaged
    {
        if (data.Length != VertexCount) return;
        fixed (T* p = data) Rlgl.UpdateVertexBuffer(vbo, p, data.Length * sizeof(T), 0);
    }

    private static uint Attribute<T>(T[] data, uint index, int components, bool dynamic) where T : unmanaged
    {
        uint vbo;
        fixed (T* p = data) vbo = Rlgl.LoadVertexBuffer(p, Math.Max(1, data.Length) * sizeof(T), dynamic);
        Rlgl.SetVertexAttribute(index, components, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(index);
        return vbo;
    }

    private static T[] Fill<T>(int n, T v)
    {
        var a = new T[n];
        Array.Fill(a, v);
        return a;
    }

    private static T[] Gather<T>(T[] src, int[] map)
    {
        var a = new T[map.Length];
        for (int i = 0; i < map.Length; i++) a[i] = src[map[i]];
        return a;
    }

    /// <summary>The GPU copy of a model mesh, made or refreshed as its versions say.</summary>
    public static GpuMesh? For(Mesh mesh)
    {
        if (mesh.VertexCount == 0) return null;
        var g = mesh.GpuCopy as GpuMesh;
        if (g is null || g.TopologyVersion != mesh.TopologyVersion)
        {
            if (g is null)
            {
                g = new GpuMesh();
                var lease = g;
                GpuLeases.Add(mesh, lease.Release);
            }
            bool dynamic = g.TopologyVersion >= 0; // a mesh rebuilt once will likely change again
            g.Upload(mesh.VerticesNoCopy, mesh.NormalsNoCopy, mesh.UVNoCopy, mesh.ColorsNoCopy, TangentsFor(mesh), mesh.SubMeshesNoCopy, dynamic);
            g.TopologyVersion = mesh.TopologyVersion;
            g.VertexVersion = mesh.VertexVersion;
            mesh.GpuCopy = g;
        }
        else if (g.VertexVersion != mesh.VertexVersion)
        {
            g.UpdateVertices(mesh.VerticesNoCopy, mesh.NormalsNoCopy, mesh.UVNoCopy, mesh.ColorsNoCopy, mesh.TangentsNoCopy.Length > 0 ? mesh.TangentsNoCopy : null);
            g.VertexVersion = mesh.VertexVersion;
        }
        return g;
    }

    private static Vector4[]? TangentsFor(Mesh mesh)
    {
        if (mesh.TangentsNoCopy.Length == mesh.VertexCount) return mesh.TangentsNoCopy;
        if (mesh.UVNoCopy.Length != mesh.VertexCount || mesh.NormalsNoCopy.Length != mesh.VertexCount) return null;
        // Work on a copy: drawing must not change the model.
        var c = mesh.Clone();
        c.RecalculateTangents();
        return c.TangentsNoCopy;
    }
}

/// <summary>A texture on the GPU.</summary>
internal sealed class GpuTexture
{
    public uint Id;
    public int Width, Height, Version = -1;
    public bool Cube;
    // Render targets
    public uint Fbo, Depth;
    public RenderTexture2D Target;
    public bool IsTarget;

    /// <summary>Frees what the GPU holds; safe to call twice.</summary>
    public void Release()
    {
        if (IsTarget)
        {
            if (Cube)
            {
                if (Fbo != 0) Rlgl.UnloadFramebuffer(Fbo); // frees the attached depth buffer too
                if (Id != 0) Rlgl.UnloadTexture(Id);
            }
            else if (Fbo != 0) Raylib_cs.Raylib.UnloadRenderTexture(Target);
        }
        else if (Id != 0) Rlgl.UnloadTexture(Id);
        Id = Fbo = Depth = 0;
        Target = default;
    }
}

/// <summary>
/// GPU copies the renderer made for model objects. The model knows nothing of the GPU and
/// never frees them, so the renderer sweeps now and then and lets go of those whose owner
/// was destroyed or collected (a scene's meshes and textures after it unloads, a car's own
/// mesh copies after the car is gone). The owner is held weakly, so a lease never keeps it alive.
/// </summary>
internal static class GpuLeases
{
    private static readonly List<(WeakReference<EngineObject> owner, Action release)> leases = new();

    public static int Count => leases.Count;

    public static void Add(EngineObject owner, Action release) => leases.Add((new WeakReference<EngineObject>(owner), release));

    /// <summary>Frees the copies of dead owners; live ones stay.</summary>
    public static int Sweep()
    {
        int freed = 0;
        for (int i = leases.Count - 1; i >= 0; i--)
        {
            var (owner, release) = leases[i];
            if (owner.TryGetTarget(out var o) && !o.IsDestroyed) continue;
            release();
            switch (o)
            {
                case Mesh m: m.GpuCopy = null; break;
                case Texture t: t.GpuCopy = null; break;
            }
            leases[i] = leases[^1];
            leases.RemoveAt(leases.Count - 1);
            freed++;
        }
        return freed;
    }
}

/// <summary>
/// GPU copies of the model's textures, uploaded lazily when first drawn and again after
/// <see cref="Texture2D.Apply"/>. Texels go up bottom row first, so texture coordinate (0, 0)
/// is the picture's lower-left corner, as in the model.
/// </summary>
public static unsafe class GpuTextures
{
    private static uint whiteId, normalId;

    /// <summary>
    /// The raylib texture of a model texture (uploading it first), for code that draws with
    /// raylib directly (the UI). Rows are bottom first: draw with a negative source height to
    /// show the picture upright. A default texture (id 0) comes back without a window.
    /// </summary>
    public static Raylib_cs.Texture2D Get(Texture texture)
    {
        var id = Id(texture);
        return new Raylib_cs.Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    internal static uint White
    {
        get
        {
            if (whiteId == 0) whiteId = Rlgl.GetTextureIdDefault();
            return whiteId;
        }
    }

    internal static uint FlatNormal
    {
        get
        {
            if (normalId == 0)
            {
                byte[] px = [128, 128, 255, 255];
                fixed (byte* p = px) normalId = Rlgl.LoadTexture(p, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
            }
            return normalId;
        }
    }

    internal static uint Id(Texture? texture)
    {
        if (texture is null || texture.IsDestroyed || !Application.HasWindow) return 0;
        switch (texture)
        {
            case Texture2D t2: return Upload(t2);
            case RenderTexture rt: return RenderTargets.Ensure(rt)?.Id ?? 0;
            default: return 0;
        }
    }

    private static uint Upload(Texture2D t)
    {
        var g = t.GpuCopy as GpuTexture;
        if (g is not null && g.Version == t.Version) return g.Id;
        var data = t.RawRgba;
        if (g is null)
        {
            g = new GpuTexture();
            GpuLeases.Add(t, g.Release);
            t.GpuCopy = g;
        }
        if (g.Id == 0 || g.Width != t.Width || g.Height != t.Height)
        {
            g.Release();
            g.Width = t.Width;
            g.Height = t.Height;
            fixed (byte* p = data) g.Id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        else
        {
            fixed (byte* p = data) Rlgl.UpdateTexture(g.Id, 0, 0, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, p);
        }
        bool mips = t.MipMaps && t.FilterMode != FilterMode.Point;
        if (mips)
        {
            int count = 1;
            Rlgl.GenTextureMipmaps(g.Id, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, &count);
        }
        int min = t.FilterMode == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : mips ? Rlgl.TEXTURE_FILTER_MIP_LINEAR : Rlgl.TEXTURE_FILTER_LINEAR;
        int mag = t.FilterMode == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int wrap = t.WrapMode == TextureWrapMode.Clamp ? Rlgl.TEXTURE_WRAP_CLAMP : Rlgl.TEXTURE_WRAP_REPEAT;
        Rlgl.TextureParameters(g.Id, Rlgl.TEXTURE_MIN_FILTER, min);
        Rlgl.TextureParameters(g.Id, Rlgl.TEXTURE_MAG_FILTER, mag);
        Rlgl.TextureParameters(g.Id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(g.Id, Rlgl.TEXTURE_WRAP_T, wrap);
        g.Version = t.Version;
        return g.Id;
    }
}

/// <summary>Framebuffers behind <see cref="RenderTexture"/>s: 2D colour plus depth, or a cubemap with one depth buffer.</summary>
internal static unsafe class RenderTargets
{
    public static GpuTexture? Ensure(RenderTexture rt)
    {
        if (!Application.HasWindow) return null;
        if (rt.GpuCopy is GpuTexture g) return g;
        g = new GpuTexture { Width = rt.Width, Height = rt.Height, IsTarget = true, Cube = rt.IsCubemap };
        GpuLeases.Add(rt, g.Release);
        if (rt.IsCubemap)
        {
            g.Id = Rlgl.LoadTextureCubemap(null, rt.Width, PixelFormat.UncompressedR8G8B8A8, 1);
            g.Fbo = Rlgl.LoadFramebuffer();
            g.Depth = Rlgl.LoadTextureDepth(rt.Width, rt.Width, true);
            Rlgl.FramebufferAttach(g.Fbo, g.Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            Rlgl.FramebufferAttach(g.Fbo, g.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.CubemapPositiveX, 0);
            if (!Rlgl.FramebufferComplete(g.Fbo)) Debug.LogError($"Cubemap target '{rt.Name}' is incomplete.");
        }
        else
        {
            g.Target = Raylib_cs.Raylib.LoadRenderTexture(rt.Width, rt.Height);
            g.Id = g.Target.Texture.Id;
            g.Fbo = g.Target.Id;
            int wrap = rt.WrapMode == TextureWrapMode.Clamp ? Rlgl.TEXTURE_WRAP_CLAMP : Rlgl.TEXTURE_WRAP_REPEAT;
            Rlgl.TextureParameters(g.Id, Rlgl.TEXTURE_WRAP_S, wrap);
            Rlgl.TextureParameters(g.Id, Rlgl.TEXTURE_WRAP_T, wrap);
            Rlgl.TextureParameters(g.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(g.Id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        }
        rt.GpuCopy = g;
        return g;
    }

    /// <summary>Binds the target (a cube face when <paramref name="glFace"/> ≥ 0) for drawing.</summary>
    public static void Bind(GpuTexture g, int glFace)
    {
        Rlgl.DrawRenderBatchActive();
        if (g.Cube && glFace >= 0)
            Rlgl.FramebufferAttach(g.Fbo, g.Id, FramebufferAttachType.ColorChannel0, (FramebufferAttachTextureType)glFace, 0);
        Rlgl.EnableFramebuffer(g.Fbo);
    }

    public static void Release(RenderTexture rt)
    {
        if (rt.GpuCopy is not GpuTexture g) return;
        g.Release();
        rt.GpuCopy = null;
    }
}
