using System.Numerics;
using Raylib_cs;

namespace Gorodok.Platform.Raylib;

/// <summary>A growing set of dynamic quads (particles, flares), drawn in one call per batch.</summary>
internal sealed unsafe class QuadBuffer
{
    private uint vao, vboPos, vboUv, vboColor, ebo;
    private int capacity;
    public Vector3[] Pos = new Vector3[256];
    public Vector2[] Uv = new Vector2[256];
    public Color[] Col = new Color[256];
    public int Quads;

    public const int MaxQuads = 16383; // 16-bit indices

    public void Begin() => Quads = 0;

    public bool Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        if (Quads >= MaxQuads) return false;
        int v = Quads * 4;
        if (v + 4 > Pos.Length)
        {
            int n = Pos.Length * 2;
            Array.Resize(ref Pos, n); Array.Resize(ref Uv, n); Array.Resize(ref Col, n);
        }
        Pos[v] = a; Pos[v + 1] = b; Pos[v + 2] = c; Pos[v + 3] = d;
        Uv[v] = new Vector2(0, 0); Uv[v + 1] = new Vector2(0, 1); Uv[v + 2] = new Vector2(1, 1); Uv[v + 3] = new Vector2(1, 0);
        Col[v] = Col[v + 1] = Col[v + 2] = Col[v + 3] = color;
        Quads++;
        return true;
    }

    /// <summary>Uploads and draws the quads gathered since <see cref="Begin"/>.</summary>
    public void Draw()
    {
        if (Quads == 0) return;
        if (Quads > capacity) Grow(Math.Min(MaxQuads, Math.Max(Quads, capacity * 2)));
        int n = Quads * 4;
        Rlgl.EnableVertexArray(vao);
        fixed (Vector3* p = Pos) Rlgl.UpdateVertexBuffer(vboPos, p, n * sizeof(Vector3), 0);
        fixed (Vector2* p = Uv) Rlgl.UpdateVertexBuffer(vboUv, p, n * sizeof(Vector2), 0);
        fixed (Color* p = Col) Rlgl.UpdateVertexBuffer(vboColor, p, n * sizeof(Color), 0);
        Rlgl.DrawVertexArrayElements(0, Quads * 6, null);
    }

    private void Grow(int quads)
    {
        if (vao != 0)
        {
            Rlgl.UnloadVertexArray(vao);
            Rlgl.UnloadVertexBuffer(vboPos); Rlgl.UnloadVertexBuffer(vboUv); Rlgl.UnloadVertexBuffer(vboColor); Rlgl.UnloadVertexBuffer(ebo);
        }
        capacity = Math.Max(quads, 64);
        int n = capacity * 4;
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        var zeros3 = new Vector3[n];
        fixed (Vector3* p = zeros3) vboPos = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector3), true);
        Rlgl.SetVertexAttribute(GpuMesh.AttribPosition, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(GpuMesh.AttribPosition);
        var zeros2 = new Vector2[n];
        fixed (Vector2* p = zeros2) vboUv = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector2), true);
        Rlgl.SetVertexAttribute(GpuMesh.AttribTexCoord, 2, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(GpuMesh.AttribTexCoord);
        var zeros4 = new Color[n];
        fixed (Color* p = zeros4) vboColor = Rlgl.LoadVertexBuffer(p, n * sizeof(Color), true);
        Rlgl.SetVertexAttribute(GpuMesh.AttribColor, 4, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(GpuMesh.AttribColor);
        // Normals and tangents are unused by the quad program; fixed values keep the inputs defined.
        Rlgl.DisableVertexAttribute(GpuMesh.AttribNormal);
        Rlgl.DisableVertexAttribute(GpuMesh.AttribTangent);
        var idx = new ushort[capacity * 6];
        for (int q = 0; q < capacity; q++)
        {
            int v = q * 4;
            // Clockwise seen from the front, like every other face we draw.
            idx[q * 6] = (ushort)v; idx[q * 6 + 1] = (ushort)(v + 1); idx[q * 6 + 2] = (ushort)(v + 2);
            idx[q * 6 + 3] = (ushort)v; idx[q * 6 + 4] = (ushort)(v + 2); idx[q * 6 + 5] = (ushort)(v + 3);
        }
        fixed (ushort* p = idx) ebo = Rlgl.LoadVertexBufferElement(p, idx.Length * 2, false);
        Rlgl.DisableVertexArray();
    }
}

internal sealed partial class SceneDraw
{
    private readonly QuadBuffer quads = new();
    private readonly List<(ParticleSystem ps, float dist)> visibleSystems = new();
    private static readonly Material defaultParticleMaterial = new(Platform.Shader.Find("Particles/Alpha Blended")) { Name = "Default-Particle" };

    private void DrawParticles(ViewSetup v, ref FrameUniforms f)
    {
        visibleSystems.Clear();
        foreach (var ps in BackendSurface.ParticleSystems)
        {
            if (!ps.Enabled || ps.ParticleCount == 0 || (v.CullingMask & (1 << ps.GameObject.Layer)) == 0) continue;
            visibleSystems.Add((ps, Vector3.DistanceSquared(ps.Transform.Position, v.Position)));
        }
        if (visibleSystems.Count == 0) return;
        visibleSystems.Sort(static (a, b) => b.dist.CompareTo(a.dist));
        Matrix4x4.Invert(v.View, out var camWorld);
        var right = Vector3.Normalize(new Vector3(camWorld.M11, camWorld.M12, camWorld.M13));
        var up = Vector3.Normalize(new Vector3(camWorld.M21, camWorld.M22, camWorld.M23));
        var p = ShaderLibrary.Particle;
        Rlgl.EnableShader(p.Id);
        currentProgram = p;
        currentMaterial = null;
        LoadFrameUniforms(p, v, ref f);
        p.SetMatrix("u_model", Matrix4x4.Identity);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var (ps, _) in visibleSystems)
        {
            var m = ps.Material ?? defaultParticleMaterial;
            bool local = ps.SimulationSpace == ParticleSpace.Local;
            var l2w = ps.Transform.LocalToWorldMatrix;
            quads.Begin();
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (ref readonly var q in ps.Particles)
            {
                float t = q.Age / q.Lifetime;
                float size = q.Size * (1f + (ps.EndSizeMultiplier - 1f) * t) * 0.5f;
                var c = q.Color;
                c.A *= 1f + (ps.EndAlphaMultiplier - 1f) * t;
                var pos = local ? Vector3.Transform(q.Position, l2w) : q.Position;
                min = Vector3.Min(min, pos - new Vector3(size));
                max = Vector3.Max(max, pos + new Vector3(size));
                float a = q.Rotation * Quat.Deg2Rad;
                var rr = (right * MathF.Cos(a) + up * MathF.Sin(a)) * size;
                var uu = (up * MathF.Cos(a) - right * MathF.Sin(a)) * size;
                if (!quads.Add(pos - rr - uu, pos - rr + uu, pos + rr + uu, pos + rr - uu, c)) break;
            }
            var box = new Bounds();
            box.SetMinMax(min, max);
            if (!CameraMath.Intersects(planes, box)) continue;
            var s = m.Shader;
            if (SetBlend(s.Blend)) Rlgl.EnableShader(p.Id);
            uint tex = GpuTextures.Id(m.MainTexture);
            p.BindTexture("u_mainTex", 0, tex == 0 ? GpuTextures.White : tex);
            p.Set("u_hasTex", tex == 0 ? 0 : 1);
            p.Set("u_tint", (m.HasProperty("_TintColor") ? m.GetColor("_TintColor") : m.Color) * 2f);
            p.Set("u_additive", s.Blend == Platform.BlendMode.Additive ? 1 : 0);
            p.Set("u_shape", 0);
            p.Set("u_fogged", s.Fogged ? 1 : 0);
            quads.Draw();
            Stats.DrawCalls++;
            Stats.Triangles += quads.Quads * 2;
            Stats.Particles += quads.Quads;
        }
        Rlgl.EnableDepthMask();
        SetCulling(v.Mirrored, false);
    }

    private void DrawFlares(ViewSetup v)
    {
        if (BackendSurface.Flares.Count == 0 || v.Camera is null) return;
        var cam = v.Camera;
        float dt = Time.UnscaledDeltaTime;
        var p = ShaderLibrary.Particle;
        quads.Begin();
        Color? first = null;
        float aspect = v.ViewportW / (float)Math.Max(1, v.ViewportH);
        var viewProj = v.View * v.Proj;
        foreach (var fl in BackendSurface.Flares)
        {
            if (!fl.Enabled || (v.CullingMask & (1 << fl.GameObject.Layer)) == 0) continue;
            var src = fl.SourcePosition(v.Position, cam.FarClipPlane);
            var clip = Vector4.Transform(new Vector4(src, 1f), viewProj);
            bool onScreen = clip.W > 1e-4f && MathF.Abs(clip.X / clip.W) < 1.1f && MathF.Abs(clip.Y / clip.W) < 1.1f;
            float facing = fl.Facing(v.Position);
            bool visible = onScreen && facing > 0f && !Occluded(fl, v.Position, src);
            float target = visible ? 1f : 0f;
            fl.SetVisibility(MathF.Abs(target - fl.Visibility) <= fl.FadeSpeed * dt || fl.FadeSpeed <= 0f
                ? target : fl.Visibility + MathF.Sign(target - fl.Visibility) * fl.FadeSpeed * dt);
            if (fl.Visibility <= 0.001f || !onScreen || fl.Brightness <= 0f) continue;
            var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            float h = MathF.Min(fl.Size * fl.Brightness * MathF.Sqrt(facing), 1.5f) * 2f;
            float w = h / aspect;
            var c = fl.Color * new Color(1, 1, 1, fl.Visibility);
            Quad(ndc, w, h, c);
            if (fl.Ghosts)
            {
                // A few ghosts along the line through the screen centre.
                float[] at = [-0.4f, -0.7f, -1.2f];
                float[] size = [0.25f, 0.12f, 0.35f];
                for (int i = 0; i < at.Length; i++)
                    Quad(ndc * at[i], w * size[i], h * size[i], c * new Color(0.8f, 0.9f, 1f, 0.35f));
            }
            first ??= c;
        }
        if (quads.Quads == 0) return;
        SetBlend(Platform.BlendMode.Additive);
        Rlgl.EnableShader(p.Id);
        currentProgram = p;
        currentMaterial = null;
        p.ViewStamp = -1; // its view-projection is replaced for this screen-space pass
        p.SetMatrix("u_viewProj", Matrix4x4.Identity);
        p.SetMatrix("u_model", Matrix4x4.Identity);
        p.Set("u_clipPlane", Vector4.Zero);
        p.BindTexture("u_mainTex", 0, GpuTextures.White);
        p.Set("u_hasTex", 0);
        p.Set("u_tint", Color.White);
        p.Set("u_additive", 1);
        p.Set("u_shape", 1);
        p.Set("u_fogged", 0);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        quads.Draw();
        Stats.DrawCalls++;
        Stats.Triangles += quads.Quads * 2;
        Rlgl.EnableDepthTest();
        SetCulling(v.Mirrored, false);
    }

    private void Quad(Vector2 c, float w, float h, Color color)
    {
        var a = new Vector3(c.X - w, c.Y - h, 0f);
        var b = new Vector3(c.X - w, c.Y + h, 0f);
        var d = new Vector3(c.X + w, c.Y + h, 0f);
        var e = new Vector3(c.X + w, c.Y - h, 0f);
        quads.Add(a, b, d, e, color);
    }

    /// <summary>Something opaque between the eye and the source: the hook if set, else the renderers' boxes.</summary>
    private bool Occluded(LensFlare fl, Vector3 eye, Vector3 src)
    {
        if (LensFlare.OcclusionTest is { } test) return test(eye, src);
        var dir = src - eye;
        float len = dir.Length();
        if (len < 1e-3f) return false;
        dir /= len;
        foreach (var b in batches.Batches)
        {
            if (b.Material.Shader.IsTransparent || !RayHitsBox(eye, dir, len, b.Bounds, out _)) continue;
            foreach (var mb in b.MemberBounds)
                if (!mb.Contains(src) && !mb.Contains(eye) && RayHitsBox(eye, dir, len, mb, out _)) return true;
        }
        foreach (var r in BackendSurface.Renderers)
        {
            if (!r.Enabled || batches.IsBatched(r) || r is not MeshRenderer) continue;
            var m = r.SharedMaterial;
            if (m is null || m.Shader.IsTransparent || !m.Shader.Lit && m.Shader.Kind != ShaderKind.Unlit) continue;
            var bb = r.Bounds;
            // The lamp the flare sits in does not hide it.
            if (bb.Contains(src) || bb.Contains(eye)) continue;
            if (RayHitsBox(eye, dir, len, bb, out _)) return true;
        }
        return false;
    }

    private static bool RayHitsBox(Vector3 o, Vector3 d, float maxT, in Bounds b, out float t)
    {
        float tmin = 0f, tmax = maxT;
        t = 0f;
        var min = b.Min;
        var max = b.Max;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        t = tmin;
        return true;
    }
}
