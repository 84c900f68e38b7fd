using System.Numerics;
using Raylib_cs;

namespace Gorodok.Platform.Raylib;

/// <summary>One view to draw: matrices, target, what to clear and what to leave out.</summary>
internal sealed class ViewSetup
{
    public Matrix4x4 View, Proj;
    public Vector3 Position;
    public int ViewportX, ViewportY, ViewportW, ViewportH;
    public GpuTexture? Fbo;
    public int Face = -1;
    public CameraClearFlags Clear;
    public Color Background;
    public int CullingMask = LayerMask.Everything;
    public float CullDistance = float.MaxValue;
    public Vector4 ClipPlane;
    public bool NoPixelLights;
    public bool SkipEffects;
    public bool NoWater;
    /// <summary>A mirrored view (water reflection): front faces turn round.</summary>
    public bool Mirrored;
    public Camera? Camera;

    public static ViewSetup FromCamera(Camera c)
    {
        var v = new ViewSetup
        {
            View = c.WorldToCameraMatrix,
            Proj = c.ProjectionMatrix,
            Position = c.Transform.Position,
            Clear = c.ClearFlags,
            Background = c.BackgroundColor,
            CullingMask = c.CullingMask,
            CullDistance = c.FarClipPlane * MathF.Max(QualitySettings.DrawDistanceScale, 0.05f),
            SkipEffects = c.SkipEffects,
            Camera = c,
        };
        int tw = c.TargetTexture?.Width ?? Graphics.ScreenWidth;
        int th = c.TargetTexture?.Height ?? Graphics.ScreenHeight;
        v.ViewportX = (int)(c.Rect.X * tw);
        v.ViewportY = (int)(c.Rect.Y * th);
        v.ViewportW = Math.Max(1, (int)(c.Rect.Width * tw));
        v.ViewportH = Math.Max(1, (int)(c.Rect.Height * th));
        return v;
    }

    public void SetRotation(Vector3 position, Quaternion rotation, float fov, float aspect, float near, float far)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out View);
        Proj = CameraMath.PerspectiveLH(fov, aspect, near, far);
        Position = position;
    }
}

/// <summary>Collects, sorts and draws what one view sees.</summary>
internal sealed partial class SceneDraw
{
    private struct Item
    {
        public GpuMesh Mesh;
        public int Sub;
        public Material Material;
        public GpuProgram Program;
        public Matrix4x4 Model;
        public Bounds Bounds;
        public float Distance;
        public int Queue;
        public Renderer? Owner;
    }

    public readonly FrameCounters Stats = new();
    private readonly List<Item> opaque = new(), transparent = new();
    private readonly Plane[] planes = new Plane[6];
    private readonly Vector4[] lightPos = new Vector4[8], lightColor = new Vector4[8], lightSpot = new Vector4[8];
    private readonly List<Light> pointLights = new();
    private int viewStamp;
    private GpuMesh? skyCube;
    private readonly StaticBatches batches = new();

    public void BeginFrame() => Stats.Clear();

    public void Reset()
    {
        ReleaseShadows();
        batches.Clear();
        waterTargets.Clear();
    }

    public void DrawView(ViewSetup v)
    {
        viewStamp++;
        Stats.Cameras++;
        blendNow = null;
        // Nothing is bound between views: every program and material loads afresh.
        currentProgram = null;
        currentMaterial = null;
        CameraMath.FrustumPlanes(v.View * v.Proj, planes);
        batches.Refresh();

        Collect(v);
        if (!v.SkipEffects && !v.NoWater) DrawWaterTextures(v);
        DrawShadowMap(v);

        // The passes above left their own targets bound: bind ours now.
        Rlgl.DrawRenderBatchActive();
        if (v.Fbo is { } fbo) RenderTargets.Bind(fbo, v.Face);
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(v.ViewportX, v.ViewportY, v.ViewportW, v.ViewportH);
        Clear(v);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        SetCulling(v.Mirrored, twoSided: false);

        if (v.Clear == CameraClearFlags.Skybox && RenderSettings.Skybox is { } sky && sky.Shader.Kind == ShaderKind.SkyboxBlended)
            DrawSkybox(v, sky);

        var frame = new FrameUniforms(v, viewStamp);
        Rlgl.DisableColorBlend();
        foreach (var it in opaque) DrawItem(it, v, ref frame);
        if (transparent.Count > 0)
        {
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            foreach (var it in transparent) DrawItem(it, v, ref frame);
            Rlgl.EnableDepthMask();
        }
        DrawParticles(v, ref frame);
        if (!v.SkipEffects) DrawFlares(v);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        currentProgram = null;
        currentMaterial = null;
    }

    private void Clear(ViewSetup v)
    {
        if (v.Clear == CameraClearFlags.Nothing) return;
        var full = v.Fbo is null
            ? v.ViewportX == 0 && v.ViewportY == 0 && v.ViewportW >= Graphics.ScreenWidth && v.ViewportH >= Graphics.ScreenHeight
            : v.ViewportW >= v.Fbo.Width && v.ViewportH >= v.Fbo.Height;
        if (!full)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(v.ViewportX, v.ViewportY, v.ViewportW, v.ViewportH);
        }
        if (v.Clear == CameraClearFlags.Depth)
        {
            if (!GlNative.ClearDepth()) Rlgl.ClearScreenBuffers();
        }
        else
        {
            var c = v.Background;
            if (v.Clear == CameraClearFlags.Skybox && RenderSettings.Fog && RenderSettings.Skybox is null) c = RenderSettings.FogColor;
            Rlgl.ClearColor(c.R8, c.G8, c.B8, 255);
            Rlgl.ClearScreenBuffers();
        }
        if (!full) Rlgl.DisableScissorTest();
    }

    private Raylib_cs.BlendMode? blendNow;

    /// <summary>
    /// Sets the blend mode; true when it changed. A change makes raylib flush its own batch,
    /// which unbinds the program, the vertex array and the textures: the caller binds again
    /// after it (so set the blend mode before binding anything).
    /// </summary>
    private bool SetBlend(Platform.BlendMode mode)
    {
        var want = mode == Platform.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha;
        if (blendNow == want) return false;
        blendNow = want;
        Rlgl.SetBlendMode(want);
        return true;
    }

    private static void SetCulling(bool mirrored, bool twoSided)
    {
        if (twoSided) { Rlgl.DisableBackfaceCulling(); return; }
        Rlgl.EnableBackfaceCulling();
        // Our clockwise front faces are OpenGL's back faces: drop what it calls front.
        Rlgl.SetCullFace(mirrored ? 1 : 0);
    }

    public void RestoreRaylibState()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        blendNow = null; // others may change it before our next view
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTextureCubemap();
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private void Collect(ViewSetup v)
    {
        opaque.Clear();
        transparent.Clear();
        float cullSq = v.CullDistance >= float.MaxValue / 2 ? float.MaxValue : v.CullDistance * v.CullDistance;
        foreach (var b in batches.Batches)
        {
            if ((v.CullingMask & (1 << b.Layer)) == 0 || b.Material.IsDestroyed) continue;
            if (!CameraMath.Intersects(planes, b.Bounds) || DistanceSq(b.Bounds, v.Position) > cullSq) { Stats.CulledRenderers += b.Members; continue; }
            Stats.VisibleRenderers += b.Members;
            Add(new Item { Mesh = b.Mesh, Sub = 0, Material = b.Material, Model = Matrix4x4.Identity, Bounds = b.Bounds }, v);
        }
        var list = BackendSurface.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r is not MeshRenderer mr || !r.Enabled || batches.IsBatched(r)) continue;
            if ((v.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            var mesh = mr.Filter?.SharedMesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            var model = r.Transform.LocalToWorldMatrix;
            var bounds = BackendSurface.TransformBounds(mesh.Bounds, model);
            if (!CameraMath.Intersects(planes, bounds) || DistanceSq(bounds, v.Position) > cullSq) { Stats.CulledRenderers++; continue; }
            var gm = GpuMesh.For(mesh);
            if (gm is null) continue;
            Stats.VisibleRenderers++;
            var mats = r.SharedMaterialsNoCopy;
            int subs = Math.Min(mesh.SubMeshCount, mats.Length);
            for (int k = 0; k < subs; k++)
            {
                var m = mats[k];
                if (m is null || m.IsDestroyed) continue;
                Add(new Item { Mesh = gm, Sub = k, Material = m, Model = model, Bounds = bounds, Owner = r }, v);
            }
        }
        opaque.Sort(static (a, b) =>
        {
            int c = a.Queue.CompareTo(b.Queue);
            if (c != 0) return c;
            c = a.Program.Id.CompareTo(b.Program.Id);
            if (c != 0) return c;
            c = a.Material.GetHashCode().CompareTo(b.Material.GetHashCode());
            return c != 0 ? c : a.Distance.CompareTo(b.Distance);
        });
        // Blended surfaces go back to front so nearer glass covers farther glass.
        transparent.Sort(static (a, b) =>
        {
            int c = a.Queue.CompareTo(b.Queue);
            return c != 0 ? c : b.Distance.CompareTo(a.Distance);
        });
    }

    private static float DistanceSq(in Bounds b, Vector3 p)
    {
        var d = Vector3.Max(Vector3.Abs(p - b.Center) - b.Extents, Vector3.Zero);
        return d.LengthSquared();
    }

    private void Add(Item it, ViewSetup v)
    {
        it.Program = ShaderLibrary.For(it.Material.Shader);
        it.Queue = it.Material.RenderQueue;
        it.Distance = Vector3.DistanceSquared(it.Bounds.Center, v.Position);
        if (it.Material.Shader.Kind == ShaderKind.Water && v.NoWater) return;
        if (it.Queue >= RenderQueue.Transparent - 500 && it.Material.Shader.IsTransparent || it.Queue >= RenderQueue.Transparent) transparent.Add(it);
        else opaque.Add(it);
    }

    /// <summary>Per-view values each program takes once per view.</summary>
    private struct FrameUniforms
    {
        public Vector3 Ambient, SunDir, SunColor;
        public int FogMode;
        public Vector4 FogParams;
        public Vector3 FogColor;
        public Matrix4x4 ViewProj;
        public int Stamp;
        public int MaxLights;

        public FrameUniforms(ViewSetup v, int stamp)
        {
            var a = RenderSettings.AmbientLight * RenderSettings.AmbientIntensity;
            Ambient = new Vector3(a.R, a.G, a.B);
            var sun = RenderSettings.ActiveSun;
            if (sun is not null)
            {
                SunDir = -sun.Transform.Forward;
                var c = sun.Color * sun.Intensity;
                SunColor = new Vector3(c.R, c.G, c.B);
            }
            else { SunDir = Vector3.UnitY; SunColor = Vector3.Zero; }
            FogMode = !RenderSettings.Fog ? 0 : RenderSettings.FogMode switch
            {
                Platform.FogMode.Linear => 1,
                Platform.FogMode.Exponential => 2,
                _ => 3,
            };
            FogParams = new Vector4(RenderSettings.FogDensity, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, 0f);
            var f = RenderSettings.FogColor;
            FogColor = new Vector3(f.R, f.G, f.B);
            ViewProj = v.View * v.Proj;
            Stamp = stamp;
            MaxLights = v.NoPixelLights ? 0 : Math.Clamp(QualitySettings.PixelLightCount, 0, 8);
        }
    }

    private void LoadFrameUniforms(GpuProgram p, ViewSetup v, ref FrameUniforms f)
    {
        if (p.ViewStamp == f.Stamp) return;
        p.ViewStamp = f.Stamp;
        p.SetMatrix("u_viewProj", f.ViewProj);
        p.Set("u_cameraPos", v.Position);
        p.Set("u_fogMode", f.FogMode);
        p.Set("u_fogParams", f.FogParams);
        p.Set("u_fogColor", f.FogColor);
        p.Set("u_clipPlane", v.ClipPlane);
        p.Set("u_ambient", f.Ambient);
        p.Set("u_sunDir", f.SunDir);
        p.Set("u_sunColor", f.SunColor);
        p.Set("u_time", Time.GameTime);
        if (p.Loc("u_shadowOn") >= 0) LoadShadowUniforms(p);
    }

    private GpuProgram? currentProgram;
    private Material? currentMaterial;

    private void DrawItem(in Item it, ViewSetup v, ref FrameUniforms f)
    {
        var p = it.Program;
        var shader = it.Material.Shader;
        // First: a change of blend mode leaves nothing bound (see SetBlend).
        bool rebind = shader.IsTransparent && SetBlend(shader.Blend);
        if (rebind || !ReferenceEquals(p, currentProgram))
        {
            Rlgl.EnableShader(p.Id);
            currentProgram = p;
            currentMaterial = null;
        }
        if (rebind) p.ViewStamp = -1; // its per-view textures (the shadow map) go on again
        LoadFrameUniforms(p, v, ref f);
        // A mirrored object (a negative scale, as a right wheel copied from a left one) turns its faces round too.
        SetCulling(v.Mirrored ^ (it.Model.GetDeterminant() < 0f), shader.TwoSided);

        p.SetMatrix("u_model", it.Model);
        if (Matrix4x4.Invert(it.Model, out var inv)) p.SetMatrixColumns("u_normalMatrix", inv);
        if (!ReferenceEquals(currentMaterial, it.Material))
        {
            currentMaterial = it.Material;
            LoadMaterial(p, it.Material, it.Owner);
        }
        if (shader.Lit)
        {
            LoadLights(p, it.Bounds, f.MaxLights, it.Owner?.GameObject.Layer ?? 0);
            p.Set("u_shadowOn", shadowValid && (it.Owner?.ReceiveShadows ?? true) ? shadowMode : 0);
        }
        it.Mesh.Draw(it.Sub);
        Stats.DrawCalls++;
        Stats.Triangles += it.Mesh.SubMeshes[it.Sub].count / 3;
    }

    private void LoadMaterial(GpuProgram p, Material m, Renderer? owner)
    {
        var s = m.Shader;
        var st = new Vector4(m.MainTextureScale, m.MainTextureOffset.X, m.MainTextureOffset.Y);
        p.Set("u_mainST", st);
        uint tex = GpuTextures.Id(m.MainTexture);
        p.BindTexture("u_mainTex", 0, tex == 0 ? GpuTextures.White : tex);
        switch (s.Kind)
        {
            case ShaderKind.ParticleAdditive or ShaderKind.ParticleAlphaBlended:
                p.Set("u_hasTex", tex == 0 ? 0 : 1);
                p.Set("u_tint", (m.HasProperty("_TintColor") ? m.GetColor("_TintColor") : m.Color) * 2f);
                p.Set("u_additive", s.Blend == Platform.BlendMode.Additive ? 1 : 0);
                p.Set("u_shape", 0);
                p.Set("u_fogged", s.Fogged ? 1 : 0);
                return;
            case ShaderKind.Water:
                LoadWater(p, m, owner);
                return;
        }
        p.Set("u_color", m.Color);
        p.Set("u_specColor", m.GetColor("_SpecColor"));
        p.Set("u_shininess", m.GetFloat("_Shininess"));
        p.Set("u_emission", m.HasProperty("_EmissionColor") ? m.GetColor("_EmissionColor") : Color.Black);
        p.Set("u_emissionMask", m.HasProperty("_EmissionMask") ? m.GetFloat("_EmissionMask") : 0f);
        if (s.Kind is ShaderKind.BumpedDiffuse or ShaderKind.BumpedSpecular)
        {
            uint bump = GpuTextures.Id(m.GetTexture("_BumpMap"));
            p.BindTexture("u_bumpMap", 1, bump == 0 ? GpuTextures.FlatNormal : bump);
            p.Set("u_hasBump", bump == 0 ? 0 : 1);
        }
        if (s.Kind == ShaderKind.ReflectiveSpecular)
        {
            var cube = m.GetTexture("_Cube");
            uint id = cube is RenderTexture { IsCubemap: true } ? GpuTextures.Id(cube) : 0;
            Rlgl.ActiveTextureSlot(2);
            p.BindTexture("u_cube", 2, id, cube: true);
            p.Set("u_hasCube", id == 0 ? 0 : 1);
            p.Set("u_reflectColor", m.GetColor("_ReflectColor") * new Color(1, 1, 1, RenderSettings.ReflectionIntensity));
            var sky = RenderSettings.Skybox;
            var skyColor = sky is not null && sky.HasProperty("_DayHorizon")
                ? Color.Lerp(sky.GetColor("_DayHorizon"), sky.GetColor("_NightHorizon"), sky.GetFloat("_Blend")) * sky.GetColor("_Tint") * 2f
                : RenderSettings.FogColor;
            p.SetRgb("u_skyColor", skyColor);
            Rlgl.ActiveTextureSlot(0);
        }
    }

    private void LoadLights(GpuProgram p, in Bounds b, int max, int layer)
    {
        int n = 0;
        if (max > 0)
        {
            pointLights.Clear();
            foreach (var l in BackendSurface.Lights)
            {
                if (l.Type == LightType.Directional || !l.IsShining || (l.CullingMask & (1 << layer)) == 0) continue;
                var lp = l.Transform.Position;
                if (DistanceSq(b, lp) > l.Range * l.Range) continue;
                pointLights.Add(l);
            }
            if (pointLights.Count > max)
            {
                var c = b.Center;
                pointLights.Sort((x, y) => Score(y, c).CompareTo(Score(x, c)));
            }
            n = Math.Min(max, pointLights.Count);
            for (int i = 0; i < n; i++)
            {
                var l = pointLights[i];
                var col = l.Color * l.Intensity;
                lightPos[i] = new Vector4(l.Transform.Position, l.Range);
                lightColor[i] = new Vector4(col.R, col.G, col.B, 1f);
                lightSpot[i] = l.Type == LightType.Spot
                    ? new Vector4(l.Transform.Forward, MathF.Cos(l.SpotAngle * 0.5f * Quat.Deg2Rad))
                    : new Vector4(0, 0, 0, -2f);
            }
        }
        p.Set("u_lightCount", n);
        if (n > 0)
        {
            p.SetArray("u_lightPos", lightPos, n);
            p.SetArray("u_lightColor", lightColor, n);
            p.SetArray("u_lightSpot", lightSpot, n);
        }
    }

    private static float Score(Light l, Vector3 c) =>
        l.Intensity / (1f + Vector3.DistanceSquared(l.Transform.Position, c) / MathF.Max(l.Range * l.Range, 1e-4f));

    private void DrawSkybox(ViewSetup v, Material sky)
    {
        skyCube ??= BuildSkyCube();
        var p = ShaderLibrary.Skybox;
        Rlgl.EnableShader(p.Id);
        currentProgram = p;
        currentMaterial = null;
        var view = v.View;
        view.Translation = Vector3.Zero;
        p.SetMatrix("u_viewProj", view * v.Proj);
        var t1 = sky.GetTexture("_Tex") as RenderTexture;
        var t2 = sky.GetTexture("_Tex2") as RenderTexture;
        uint id1 = t1 is { IsCubemap: true } ? GpuTextures.Id(t1) : 0;
        uint id2 = t2 is { IsCubemap: true } ? GpuTextures.Id(t2) : 0;
        p.BindTexture("u_tex", 3, id1, cube: true);
        p.BindTexture("u_tex2", 4, id2, cube: true);
        Rlgl.ActiveTextureSlot(0);
        p.Set("u_hasTex", id1 == 0 ? 0 : 1);
        p.Set("u_hasTex2", id2 == 0 ? 0 : 1);
        p.Set("u_blend", sky.GetFloat("_Blend"));
        p.Set("u_tint", sky.GetColor("_Tint"));
        p.SetRgb("u_dayTop", sky.GetColor("_DayTop"));
        p.SetRgb("u_dayHorizon", sky.GetColor("_DayHorizon"));
        p.SetRgb("u_nightTop", sky.GetColor("_NightTop"));
        p.SetRgb("u_nightHorizon", sky.GetColor("_NightHorizon"));
        p.SetRgb("u_ground", sky.GetColor("_Ground"));
        p.Set("u_stars", sky.HasProperty("_Stars") ? sky.GetFloat("_Stars") : 0f);
        var sun = RenderSettings.ActiveSun;
        p.Set("u_sunDir", sun is null ? Vector3.UnitY : -sun.Transform.Forward);
        var sc = sun is null ? Color.Black : sun.Color * sun.Intensity;
        p.SetRgb("u_sunColor", sc);
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        skyCube.Draw(0);
        Stats.DrawCalls++;
        Stats.Triangles += 12;
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        SetCulling(v.Mirrored, false);
    }

    private static GpuMesh BuildSkyCube()
    {
        var pos = new Vector3[8];
        for (int i = 0; i < 8; i++) pos[i] = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
        int[] tris =
        [
            0, 1, 3, 0, 3, 2, 4, 6, 7, 4, 7, 5, 0, 4, 5, 0, 5, 1,
            2, 3, 7, 2, 7, 6, 0, 2, 6, 0, 6, 4, 1, 5, 7, 1, 7, 3,
        ];
        return GpuMesh.Build(pos, null, null, null, null, [tris], false);
    }
}
