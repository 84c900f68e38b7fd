using System.Numerics;
using Raylib_cs;

namespace Gorodok.Platform.Raylib;

internal sealed partial class SceneDraw
{
    private GpuTexture? shadowTarget;
    private uint shadowColor;
    private int shadowSize;
    private bool shadowValid;
    private int shadowMode;
    private Matrix4x4 shadowMatrix;
    private Vector4 shadowParams;
    private readonly Plane[] shadowPlanes = new Plane[6];
    public const int ShadowSlot = 7;

    private static GpuProgram DepthProgram => ShaderLibrary.Depth;

    /// <summary>
    /// The sun's shadow map for this view: an orthographic depth picture of the casters within
    /// the quality level's shadow distance in front of the eye, snapped to its texels so edges
    /// do not crawl while the camera moves.
    /// </summary>
    private unsafe void DrawShadowMap(ViewSetup v)
    {
        shadowValid = false;
        if (v.SkipEffects || QualitySettings.Shadows == ShadowQuality.Disable || QualitySettings.ShadowDistance <= 0f) return;
        var sun = RenderSettings.ActiveSun;
        if (sun is null || sun.Shadows == LightShadows.None) return;
        int size = Math.Clamp(QualitySettings.ShadowResolution, 256, 4096);
        if (shadowTarget is null || shadowSize != size) CreateShadowTarget(size);
        if (shadowTarget is null) return;

        float dist = QualitySettings.ShadowDistance;
        Matrix4x4.Invert(v.View, out var camWorld);
        var camFwd = Vector3.Normalize(new Vector3(camWorld.M31, camWorld.M32, camWorld.M33));
        float radius = dist * 0.6f;
        var centre = v.Position + camFwd * dist * 0.45f;
        var fwd = sun.Transform.Forward;
        var rot = Quat.LookRotation(fwd, MathF.Abs(fwd.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        // Snap the centre to whole texels across the light's view.
        var inv = Quaternion.Inverse(rot);
        var local = Vector3.Transform(centre, inv);
        float texel = 2f * radius / size;
        local.X = MathF.Floor(local.X / texel) * texel;
        local.Y = MathF.Floor(local.Y / texel) * texel;
        centre = Vector3.Transform(local, rot);
        float back = radius + 150f;
        var eye = centre - fwd * back;
        var world = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(world, out var lightView);
        var proj = CameraMath.OrthographicLH(radius, radius, 0.1f, back + radius);
        var lightVP = lightView * proj;
        var toTexture = new Matrix4x4(0.5f, 0, 0, 0, 0, 0.5f, 0, 0, 0, 0, 0.5f, 0, 0.5f, 0.5f, 0.5f, 1f);
        shadowMatrix = lightVP * toTexture;
        shadowParams = new Vector4(1f / size, dist * 0.8f, dist, 0f);
        shadowMode = QualitySettings.Shadows == ShadowQuality.HardOnly || sun.Shadows == LightShadows.Hard ? 1 : 2;
        CameraMath.FrustumPlanes(lightVP, shadowPlanes);

        RenderTargets.Bind(shadowTarget, -1);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        // Back faces only: a closed caster's far side takes the depth, so lit faces do not shadow themselves.
        SetCulling(mirrored: true, twoSided: false);
        var p = DepthProgram;
        Rlgl.EnableShader(p.Id);
        currentProgram = p;
        currentMaterial = null;
        p.SetMatrix("u_viewProj", lightVP);
        foreach (var b in batches.Batches)
        {
            if (b.Material.Shader.IsTransparent || !b.Material.Shader.Lit || !CameraMath.Intersects(shadowPlanes, b.Bounds)) continue;
            p.SetMatrix("u_model", Matrix4x4.Identity);
            b.Mesh.Draw(0);
            Stats.DrawCalls++;
        }
        foreach (var r in BackendSurface.Renderers)
        {
            if (r is not MeshRenderer mr || !r.Enabled || !r.CastShadows || batches.IsBatched(r)) continue;
            var mesh = mr.Filter?.SharedMesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            var model = r.Transform.LocalToWorldMatrix;
            if (!CameraMath.Intersects(shadowPlanes, BackendSurface.TransformBounds(mesh.Bounds, model))) continue;
            var gm = GpuMesh.For(mesh);
            if (gm is null) continue;
            var mats = r.SharedMaterialsNoCopy;
            bool modelSet = false;
            int subs = Math.Min(mesh.SubMeshCount, mats.Length);
            for (int k = 0; k < subs; k++)
            {
                var m = mats[k];
                if (m is null || m.Shader.IsTransparent || !m.Shader.Lit) continue;
                if (!modelSet) { p.SetMatrix("u_model", model); modelSet = true; }
                gm.Draw(k);
                Stats.DrawCalls++;
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        currentProgram = null;
        shadowValid = true;
    }

    private unsafe void CreateShadowTarget(int size)
    {
        if (shadowTarget is not null)
        {
            Rlgl.UnloadFramebuffer(shadowTarget.Fbo);
            Rlgl.UnloadTexture(shadowColor);
            shadowTarget = null;
        }
        var g = new GpuTexture { Width = size, Height = size, IsTarget = true };
        g.Fbo = Rlgl.LoadFramebuffer();
        shadowColor = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        g.Depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(g.Fbo, shadowColor, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(g.Fbo, g.Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(g.Fbo))
        {
            Debug.LogWarning("Shadow map target is incomplete; shadows are off.");
            Rlgl.UnloadFramebuffer(g.Fbo);
            return;
        }
        Rlgl.TextureParameters(g.Depth, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(g.Depth, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(g.Depth, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(g.Depth, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        shadowTarget = g;
        shadowSize = size;
    }

    private void LoadShadowUniforms(GpuProgram p)
    {
        if (!shadowValid || shadowTarget is null) { p.Set("u_shadowOn", 0); return; }
        p.BindTexture("u_shadowMap", ShadowSlot, shadowTarget.Depth);
        Rlgl.ActiveTextureSlot(0);
        p.SetMatrix("u_shadowMatrix", shadowMatrix);
        p.Set("u_shadowParams", shadowParams);
    }

    private void ReleaseShadows()
    {
        shadowTarget = null;
        shadowValid = false;
    }
}
