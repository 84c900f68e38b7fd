using System.Numerics;

namespace Gorodok.Platform.Backend;

/// <summary>
/// What a window, drawing or UI backend needs of the engine and game code never does: the GPU
/// copy slot of meshes and textures, their arrays without a copy, the lists of things to draw,
/// and the counters and flags the backend reports. Only a backend imports this namespace; the
/// members behind it stay internal to the engine.
/// </summary>
public static class BackendSurface
{
    extension(Mesh mesh)
    {
        /// <summary>The backend's copy of the mesh on the GPU; freed by the backend.</summary>
        public object? GpuCopy { get => mesh.gpu; set => mesh.gpu = value; }
        public Vector3[] VerticesNoCopy => mesh.VerticesNoCopy;
        public Vector3[] NormalsNoCopy => mesh.NormalsNoCopy;
        public Vector2[] UVNoCopy => mesh.UVNoCopy;
        public Vector4[] TangentsNoCopy => mesh.TangentsNoCopy;
        public Color[]? ColorsNoCopy => mesh.ColorsNoCopy;
        public IReadOnlyList<int[]> SubMeshesNoCopy => mesh.SubMeshesNoCopy;
    }

    extension(Texture texture)
    {
        /// <summary>The backend's copy of the texture or render target on the GPU.</summary>
        public object? GpuCopy { get => texture.gpu; set => texture.gpu = value; }
    }

    extension(Texture2D texture)
    {
        /// <summary>The texels, four bytes each, row 0 at the bottom, without a copy.</summary>
        public byte[] RawRgba => texture.RawRgba;

        /// <summary>Replaces the texels with <paramref name="data"/> (read back from the GPU), without a copy.</summary>
        public void SetRawRgba(int width, int height, byte[] data) => texture.SetRawRgba(width, height, data);
    }

    extension(RenderTexture target)
    {
        /// <summary>Counts one more render into the target.</summary>
        public void CountRender() => target.RenderCount++;

        /// <summary>Marks cube face <paramref name="face"/> as drawn at least once.</summary>
        public void MarkFaceRendered(int face) => target.FacesRendered |= 1 << face;
    }

    extension(Camera camera)
    {
        public void CountRender() => camera.RenderCount++;
    }

    extension(Renderer renderer)
    {
        public Material?[] SharedMaterialsNoCopy => renderer.SharedMaterialsNoCopy;
    }

    extension(LensFlare flare)
    {
        /// <summary>Sets the flare's faded visibility for the camera being drawn.</summary>
        public void SetVisibility(float visibility) => flare.visibility = visibility;
    }

    extension(MeshRenderer renderer)
    {
        /// <summary>The object's mesh filter, cached.</summary>
        public MeshFilter? Filter => renderer.Filter;
    }

    extension(PlanarWater water)
    {
        /// <summary>The water's reflection and refraction targets, made by the backend.</summary>
        public RenderTexture? ReflectionTarget { get => water.reflection; set => water.reflection = value; }
        public RenderTexture? RefractionTarget { get => water.refraction; set => water.refraction = value; }
        /// <summary>The frame and camera the targets were last drawn for.</summary>
        public int LastRenderedFrame { get => water.lastRenderedFrame; set => water.lastRenderedFrame = value; }
        public Camera? LastRenderedCamera { get => water.lastRenderedCamera; set => water.lastRenderedCamera = value; }
    }

    extension(Font font)
    {
        /// <summary>The backend's glyph atlases for the font.</summary>
        public object? BackendData { get => font.BackendData; set => font.BackendData = value; }
    }

    /// <summary>The renderers, lights, cameras, particle systems, flares and waters of the loaded scenes.</summary>
    public static List<Renderer> Renderers => RenderRegistry.renderers;
    public static List<Light> Lights => RenderRegistry.lights;
    public static List<ParticleSystem> ParticleSystems => RenderRegistry.particleSystems;
    public static List<LensFlare> Flares => RenderRegistry.flares;
    public static List<PlanarWater> Waters => RenderRegistry.waters;

    /// <summary>Changes when static renderers come, go or change materials: batches are rebuilt.</summary>
    public static int StaticVersion => RenderRegistry.staticVersion;

    /// <summary>World bounds of <paramref name="local"/> under <paramref name="model"/>.</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 model) => Renderer.TransformBounds(local, model);

    /// <summary>The camera being drawn, for the callbacks that run meanwhile.</summary>
    public static void SetCurrentCamera(Camera? camera) => Camera.Current = camera;

    public static void SetHasWindow(bool hasWindow) => Application.HasWindow = hasWindow;

    public static void InstallGuiBackend(IGuiBackend? backend) => GUI.Backend = backend;

    /// <summary>Shows the frame's counters as <see cref="Graphics.Stats"/>.</summary>
    public static void Publish(FrameCounters counters)
    {
        var s = Graphics.Stats;
        s.DrawCalls = counters.DrawCalls; s.Triangles = counters.Triangles; s.Vertices = counters.Vertices;
        s.VisibleRenderers = counters.VisibleRenderers; s.CulledRenderers = counters.CulledRenderers;
        s.Cameras = counters.Cameras; s.Particles = counters.Particles;
        s.RenderMilliseconds = counters.RenderMilliseconds; s.FrameMilliseconds = counters.FrameMilliseconds;
    }
}

/// <summary>What the renderer counts over a frame, published as <see cref="Graphics.Stats"/>.</summary>
public sealed class FrameCounters
{
    public int DrawCalls { get; set; }
    public int Triangles { get; set; }
    public int Vertices { get; set; }
    public int VisibleRenderers { get; set; }
    public int CulledRenderers { get; set; }
    public int Cameras { get; set; }
    public int Particles { get; set; }
    public double RenderMilliseconds { get; set; }
    public double FrameMilliseconds { get; set; }

    public void Clear()
    {
        DrawCalls = 0; Triangles = 0; Vertices = 0; VisibleRenderers = 0; CulledRenderers = 0; Cameras = 0; Particles = 0;
    }
}
