using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Gorodok.Platform.Raylib;

/// <summary>
/// Draws the model's cameras in the window with the programs of <see cref="ShaderLibrary"/>.
/// The project's left-handed frame meets OpenGL here and only here: the cameras' projections
/// map left-handed view space straight to clip space (see <see cref="CameraMath"/>), which
/// keeps the picture upright but turns our clockwise front faces into what OpenGL calls back
/// faces, so culling is set to drop OpenGL's front faces while we draw; cube textures are
/// addressed with Z turned round (the shaders' cubeDir) and faces attached to match.
/// </summary>
public sealed partial class RaylibRenderer : IEngineSystem, IRenderBackend
{
    public int Order => 100;

    private readonly SceneDraw draw = new();
    private readonly Stopwatch clock = new();
    private int depth;
    // Screen cameras draw here when the quality level lowers the 3D resolution; the UI stays sharp.
    private RenderTexture? lowRes;
    private bool redirect;

    public static RaylibRenderer? Instance { get; private set; }

    public static void Install()
    {
        if (Instance is not null) return;
        Instance = new RaylibRenderer();
        Graphics.Backend = Instance;
        RenderPipeline.EnsureRegistered();
        EngineSystems.Register(Instance);
    }

    public void Render()
    {
        if (!Application.HasWindow) return;
        clock.Restart();
        Graphics.ScreenWidth = Raylib_cs.Raylib.GetRenderWidth();
        Graphics.ScreenHeight = Raylib_cs.Raylib.GetRenderHeight();
        draw.BeginFrame();
        // Copies of meshes and textures nobody holds any more: a second's frames apart is soon enough.
        if (Time.FrameCount % 60 == 0) GpuLeases.Sweep();
        float scale = Math.Clamp(QualitySettings.ResolutionScale, 0.25f, 1f);
        redirect = scale < 0.99f;
        if (redirect)
        {
            int w = Math.Max(16, (int)(Graphics.ScreenWidth * scale)), h = Math.Max(16, (int)(Graphics.ScreenHeight * scale));
            if (lowRes is null || lowRes.Width != w || lowRes.Height != h)
            {
                if (lowRes is not null) RenderTargets.Release(lowRes);
                lowRes = new RenderTexture(w, h, 24) { Name = "scaled screen", Hidden = true };
            }
        }
        var cams = RenderPipeline.CamerasInOrder();
        foreach (var cam in cams) RenderCamera(cam);
        if (redirect && lowRes is not null && draw.Stats.Cameras > 0) Present(lowRes);
        redirect = false;
        WindowHost.SceneRendererPresent = draw.Stats.Cameras > 0;
        draw.Stats.RenderMilliseconds = clock.Elapsed.TotalMilliseconds;
        draw.Stats.FrameMilliseconds = Time.UnscaledDeltaTime * 1000.0;
        BackendSurface.Publish(draw.Stats);
    }

    /// <summary>
    /// F3's statistics: the frame's figures, and above them where the last physics step went.
    /// The window draws them after the UI, so the driving screen does not hide them.
    /// </summary>
    public static void DrawStatistics()
    {
        // Through the input system, as every key: a scripted or replayed F3 shows the lines too.
        if (Input.GetKeyDown(KeyCode.F3)) Graphics.ShowStatistics = !Graphics.ShowStatistics;
        if (!Graphics.ShowStatistics || !Application.HasWindow) return;
        StatisticsLine(Graphics.Stats.ToString(), Graphics.ScreenHeight - 30);
        StatisticsLine(Physics.StepTimes.ToString(), Graphics.ScreenHeight - 56);
    }

    private static void StatisticsLine(string line, int y)
    {
        Raylib_cs.Raylib.DrawRectangle(8, y, Raylib_cs.Raylib.MeasureText(line, 18) + 12, 24, new Raylib_cs.Color(0, 0, 0, 150));
        Raylib_cs.Raylib.DrawText(line, 14, y + 3, 18, Raylib_cs.Color.RayWhite);
    }

    public void RenderCamera(Camera camera)
    {
        if (!Application.HasWindow || camera.IsDestroyed || depth > 3) return;
        depth++;
        var previous = Camera.Current;
        BackendSurface.SetCurrentCamera(camera);
        try
        {
            FrameLoop.CameraCallbacks(camera.GameObject, true);
            var view = ViewSetup.FromCamera(camera);
            if (camera.TargetTexture is { } rt)
            {
                var g = RenderTargets.Ensure(rt);
                if (g is not null)
                {
                    view.Fbo = g;
                    view.Face = rt.IsCubemap ? 0 : -1;
                    draw.DrawView(view);
                    rt.CountRender();
                }
            }
            else if (redirect && lowRes is not null && RenderTargets.Ensure(lowRes) is { } low)
            {
                // The same picture at fewer pixels: the viewport shrinks with the target.
                float k = lowRes.Width / (float)Graphics.ScreenWidth;
                view.Fbo = low;
                view.ViewportX = (int)(view.ViewportX * k);
                view.ViewportY = (int)(view.ViewportY * k);
                view.ViewportW = Math.Max(1, (int)(view.ViewportW * k));
                view.ViewportH = Math.Max(1, (int)(view.ViewportH * k));
                draw.DrawView(view);
            }
            else draw.DrawView(view);
            camera.CountRender();
            FrameLoop.CameraCallbacks(camera.GameObject, false);
        }
        finally
        {
            BackendSurface.SetCurrentCamera(previous);
            depth--;
            draw.RestoreRaylibState();
        }
    }

    public bool RenderToCubemap(Camera camera, RenderTexture cube, int faceMask)
    {
        if (!Application.HasWindow || depth > 3) return false;
        var g = RenderTargets.Ensure(cube);
        if (g is null) return false;
        depth++;
        var previous = Camera.Current;
        BackendSurface.SetCurrentCamera(camera);
        try
        {
            FrameLoop.CameraCallbacks(camera.GameObject, true);
            for (int f = 0; f < 6; f++)
            {
                if ((faceMask & (1 << f)) == 0) continue;
                var face = (CubemapFace)f;
                var view = ViewSetup.FromCamera(camera);
                view.SetRotation(camera.Transform.Position, Camera.CubeFaceRotation(face), 90f, 1f, camera.NearClipPlane, camera.FarClipPlane);
                view.Fbo = g;
                view.Face = GlFace(face);
                view.ViewportW = cube.Width;
                view.ViewportH = cube.Height;
                view.SkipEffects = true;
                draw.DrawView(view);
                cube.MarkFaceRendered(f);
            }
            cube.CountRender();
            camera.CountRender();
            FrameLoop.CameraCallbacks(camera.GameObject, false);
        }
        finally
        {
            BackendSurface.SetCurrentCamera(previous);
            depth--;
            draw.RestoreRaylibState();
        }
        return true;
    }

    /// <summary>Stretches the scaled picture over the window (its rows are bottom first, as raylib's targets are).</summary>
    private void Present(RenderTexture rt)
    {
        draw.RestoreRaylibState();
        var g = RenderTargets.Ensure(rt);
        if (g is null) return;
        var tex = g.Target.Texture;
        // Blended surfaces left the target's alpha below one: copy, do not blend.
        Rlgl.DisableColorBlend();
        Raylib_cs.Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height),
            new Rectangle(0, 0, Graphics.ScreenWidth, Graphics.ScreenHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>OpenGL's face for one of ours: its Z faces are ours turned round.</summary>
    internal static int GlFace(CubemapFace face) => face switch
    {
        CubemapFace.PositiveZ => (int)FramebufferAttachTextureType.CubemapNegativeZ,
        CubemapFace.NegativeZ => (int)FramebufferAttachTextureType.CubemapPositiveZ,
        _ => (int)face,
    };

    public bool CreateRenderTexture(RenderTexture rt) => RenderTargets.Ensure(rt) is not null;

    public void ReleaseRenderTexture(RenderTexture rt) => RenderTargets.Release(rt);

    public Texture2D? ReadRenderTexture(RenderTexture rt, CubemapFace face)
    {
        var g = RenderTargets.Ensure(rt);
        if (g is null) return null;
        RenderTargets.Bind(g, rt.IsCubemap ? GlFace(face) : -1);
        var data = GlNative.ReadPixels(0, 0, rt.Width, rt.Height);
        Rlgl.DisableFramebuffer();
        if (data is null) return null;
        var t = new Texture2D(1, 1) { Name = rt.Name + " read-back" };
        t.SetRawRgba(rt.Width, rt.Height, data);
        return t;
    }

    public void Reset() => draw.Reset();

    public void SceneUnloaded() => draw.Reset();
}
