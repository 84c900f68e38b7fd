using Gorodok.Content;
using Gorodok.Content.Dev;
using StbImageSharp;

namespace Gorodok.Tests.Rendering;

/// <summary>Runs the renderer's check scenes in the real window (under Xvfb in CI) and reads pixels back.</summary>
public class RenderWindowTests
{
    private static ImageResult Shot(string scene)
    {
        var dir = Directory.CreateTempSubdirectory("gorodok-render").FullName;
        var shot = Path.Combine(dir, "frame.png");
        var (code, output) = WindowSmokeTests.RunGame(dir, "--scene", scene, "--screenshot", shot, "--frames", "4");
        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), "no screenshot written: " + output);
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
    }

    /// <summary>Pixel at (x, y) counted from the picture's bottom-left, as camera rectangles are.</summary>
    private static (int r, int g, int b) At(ImageResult img, float fx, float fy)
    {
        int x = (int)(fx * img.Width), y = img.Height - 1 - (int)(fy * img.Height);
        int i = (y * img.Width + x) * 3;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    private static void Near((int r, int g, int b) got, (int r, int g, int b) want, int tolerance, string what) =>
        Assert.True(Math.Abs(got.r - want.r) <= tolerance && Math.Abs(got.g - want.g) <= tolerance && Math.Abs(got.b - want.b) <= tolerance,
            $"{what}: got {got}, want {want} ± {tolerance}");

    /// <summary>Pixel of a cell of the check scene's 4 × 3 grid; offsets are fractions of a cell.</summary>
    private static (int r, int g, int b) Cell(ImageResult img, int column, int row, float dx = 0f, float dy = 0f) =>
        At(img, (column + 0.5f + dx) / 4f, (row + 0.5f + dy) / 3f);

    [SkippableFact]
    public void QuadsMasksBigMeshesBlendingLightingAndShadowsReadBack()
    {
        WindowSmokeTests.SkipWithoutDisplay();
        var img = Shot(GameScenes.RenderCheck.Name);
        Near(Cell(img, 0, 0), (255, 0, 0), 2, "red unlit quad ahead of the camera");
        Near(Cell(img, 1, 0), (255, 0, 0), 2, "a quad on a layer outside the culling mask is not drawn");
        Near(Cell(img, 2, 0), (0, 255, 0), 2, "a mesh past 65,535 vertices draws");
        Near(Cell(img, 0, 1), (128, 128, 255), 4, "half-transparent white over opaque blue blends");
        var lit = Cell(img, 1, 1, 0f, 0.08f);
        var rim = Cell(img, 1, 1, 0f, -0.18f);
        Assert.True(lit.r > 150, $"the sphere's side towards the sun is bright: {lit}");
        Assert.True(rim.r < lit.r - 60, $"the side away from the sun is darker: {lit} against {rim}");
        var shadowed = Cell(img, 2, 1);
        var open = Cell(img, 2, 1, 0.3f, 0f);
        Assert.True(open.r > 140, $"the floor in the sun is bright: {open}");
        Assert.True(shadowed.r < 40, $"the floor under the box is in its shadow: {shadowed}");

        // Red far, green near, each at half: drawn back to front the green one is on top.
        Near(Cell(img, 3, 0), (64, 128, 0), 4, "blended quads draw back to front");
        Near(Cell(img, 3, 1), (0, 0, 255), 2, "a flare behind an opaque quad is hidden");
        var flare = Cell(img, 3, 2);
        Assert.True(flare.r > 200 && flare.g > 200 && flare.b > 200, $"a flare in the open shows: {flare}");
        Near(Cell(img, 0, 2), (0, 255, 0), 2, "new vertices and texture coordinates of a drawn mesh reach the GPU");
        var refractive = Cell(img, 1, 2);
        Assert.True(refractive.g > 150, $"refractive water shows the green quad below it: {refractive}");
        Assert.True(refractive.r > 20, $"and mirrors the red one above, not the green one cut at the plane: {refractive}");
        var simple = Cell(img, 2, 2);
        Assert.True(Math.Abs(simple.r - simple.g) < 10 && simple.b > simple.r, $"simple water mirrors nothing: {simple}");
    }

    [SkippableFact]
    public void AllSixCubemapFacesAreWrittenAndSampledInTheirDirections()
    {
        WindowSmokeTests.SkipWithoutDisplay();
        var img = Shot(GameScenes.RenderCheckCube.Name);
        for (int f = 0; f < 6; f++)
        {
            var c = RenderDemoChecks.FaceColors[f];
            Near(At(img, (f % 3 + 0.5f) / 3f, (f / 3 + 0.5f) * 0.5f), (c.R8, c.G8, c.B8), 3, $"face {(CubemapFace)f}");
        }
    }
}
