using System.Numerics;
using Raylib_cs;

namespace Gorodok.Platform.Raylib;

internal sealed partial class SceneDraw
{
    private readonly HashSet<PlanarWater> waterTargets = new(ReferenceEqualityComparer.Instance);

    /// <summary>Reflection and refraction textures of the water surfaces this view sees.</summary>
    private void DrawWaterTextures(ViewSetup v)
    {
        if (BackendSurface.Waters.Count == 0) return;
        foreach (var w in BackendSurface.Waters.ToArray())
        {
            if (!w.IsActiveAndEnabled || w.Mode == WaterMode.Simple) continue;
            var r = w.GetComponent<MeshRenderer>();
            if (r is null || !r.Enabled || (v.CullingMask & (1 << w.GameObject.Layer)) == 0) continue;
            if (!CameraMath.Intersects(planes, r.Bounds)) continue;
            var n = w.Transform.Up;
            var p0 = w.Transform.Position;
            float d = -Vector3.Dot(n, p0);
            if (Vector3.Dot(n, v.Position) + d <= 0f) continue; // under water: nothing to mirror
            int size = Math.Clamp(w.TextureSize, 16, 4096);
            waterTargets.Add(w);

            var reflection = Target(w.ReflectionTarget, size, "water reflection");
            w.ReflectionTarget = reflection;
            // Mirror the world in the water plane (row vectors: p·A + t).
            var mirror = new Matrix4x4(
                1 - 2 * n.X * n.X, -2 * n.X * n.Y, -2 * n.X * n.Z, 0,
                -2 * n.Y * n.X, 1 - 2 * n.Y * n.Y, -2 * n.Y * n.Z, 0,
                -2 * n.Z * n.X, -2 * n.Z * n.Y, 1 - 2 * n.Z * n.Z, 0,
                -2 * d * n.X, -2 * d * n.Y, -2 * d * n.Z, 1);
            var refl = new ViewSetup
            {
                View = mirror * v.View,
                Proj = v.Proj,
                Position = Vector3.Transform(v.Position, mirror),
                ViewportW = size,
                ViewportH = size,
                Fbo = RenderTargets.Ensure(reflection),
                Clear = v.Clear == CameraClearFlags.Depth ? CameraClearFlags.Skybox : v.Clear,
                Background = v.Background,
                CullingMask = v.CullingMask & w.ReflectLayers,
                CullDistance = v.CullDistance,
                ClipPlane = new Vector4(n, d - w.ClipPlaneOffset),
                NoPixelLights = w.DisablePixelLights,
                SkipEffects = true,
                NoWater = true,
                Mirrored = true,
                Camera = v.Camera,
            };
            DrawNested(refl, v);
            reflection.CountRender();

            if (w.Mode == WaterMode.Refractive)
            {
                var refraction = Target(w.RefractionTarget, size, "water refraction");
                w.RefractionTarget = refraction;
                var below = new ViewSetup
                {
                    View = v.View,
                    Proj = v.Proj,
                    Position = v.Position,
                    ViewportW = size,
                    ViewportH = size,
                    Fbo = RenderTargets.Ensure(refraction),
                    Clear = CameraClearFlags.SolidColor,
                    Background = w.GetComponent<MeshRenderer>()?.SharedMaterial?.GetColor("_RefrColor") ?? Color.Black,
                    CullingMask = v.CullingMask & w.RefractLayers,
                    CullDistance = v.CullDistance,
                    ClipPlane = new Vector4(-n, -d + w.ClipPlaneOffset),
                    NoPixelLights = w.DisablePixelLights,
                    SkipEffects = true,
                    NoWater = true,
                    Camera = v.Camera,
                };
                DrawNested(below, v);
                refraction.CountRender();
            }
            w.LastRenderedFrame = Time.FrameCount;
            w.LastRenderedCamera = v.Camera;
        }
        // Back to this view's own culling and lists.
        viewStamp++;
        CameraMath.FrustumPlanes(v.View * v.Proj, planes);
        Collect(v);
    }

    /// <summary>Draws a helper view in the middle of another one, then puts the outer view's frustum back.</summary>
    private void DrawNested(ViewSetup inner, ViewSetup outer)
    {
        DrawView(inner);
        CameraMath.FrustumPlanes(outer.View * outer.Proj, planes);
    }

    private static RenderTexture Target(RenderTexture? rt, int size, string name)
    {
        if (rt is not null && rt.Width == size) return rt;
        if (rt is not null) RenderTargets.Release(rt);
        return new RenderTexture(size, size, 24) { Name = name, Hidden = true };
    }

    private void LoadWater(GpuProgram p, Material m, Renderer? owner)
    {
        var w = owner?.GetComponent<PlanarWater>();
        var mode = w is null || !w.IsActiveAndEnabled ? WaterMode.Simple : w.Mode;
        if (mode >= WaterMode.Reflective && w!.ReflectionTarget is null) mode = WaterMode.Simple;
        if (mode == WaterMode.Refractive && w!.RefractionTarget is null) mode = WaterMode.Reflective;
        p.Set("u_mode", (int)mode);
        p.BindTexture("u_reflectionTex", 5, mode >= WaterMode.Reflective ? GpuTextures.Id(w!.ReflectionTarget) : GpuTextures.White);
        p.BindTexture("u_refractionTex", 6, mode == WaterMode.Refractive ? GpuTextures.Id(w!.RefractionTarget) : GpuTextures.White);
        uint bump = GpuTextures.Id(m.GetTexture("_BumpMap"));
        p.BindTexture("u_bumpMap", 1, bump == 0 ? GpuTextures.FlatNormal : bump);
        Rlgl.ActiveTextureSlot(0);
        p.Set("u_hasBump", bump == 0 ? 0 : 1);
        p.Set("u_horizonColor", m.GetColor("_HorizonColor"));
        p.Set("u_refrColor", m.GetColor("_RefrColor"));
        p.Set("u_waveScale", m.GetFloat("_WaveScale"));
        p.Set("u_reflDistort", m.GetFloat("_ReflDistort"));
        p.Set("u_refrDistort", m.GetFloat("_RefrDistort"));
    }
}
