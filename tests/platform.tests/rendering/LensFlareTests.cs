namespace Gorodok.Platform.Tests.Rendering;

public sealed class LensFlareTests
{
    [Theory]
    [InlineData(false, 0f, 0f, -5f, 1f)]   // two-sided: seen from behind as well
    [InlineData(true, 0f, 0f, 5f, 1f)]     // straight in front
    [InlineData(true, 5f, 0f, 5f, 0.7071f)] // at 45 degrees
    [InlineData(true, 5f, 0f, 0f, 0f)]     // from the side
    [InlineData(true, 0f, 0f, -5f, 0f)]    // from behind
    public void AOneSidedFlareFacesOnlyTheViewsInFrontOfIt(bool oneSided, float x, float y, float z, float facing)
    {
        using var host = new HeadlessHost();
        var f = new GameObject("lamp").AddComponent<LensFlare>();
        f.OneSided = oneSided;
        Assert.Equal(facing, f.Facing(new Vector3(x, y, z)), 3);
    }
}
