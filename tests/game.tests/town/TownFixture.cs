using Gorodok.Content.Town;

namespace Gorodok.Tests.Towns;

/// <summary>The town built once in a headless scene, shared by the tests of one class.</summary>
public sealed class TownFixture : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public TownMap Map { get; }

    public TownFixture()
    {
        // The built-in map reads its surfaces from the wheels' own table, as after a map scene without a mod.
        Gorodok.Vehicle.wheels.surfaceTypes = new();
        TownMap? built = null;
        SceneManager.Register(1, "town-test", _ => built = Gorodok.Content.Town.Town.Build());
        SceneManager.LoadScene(1);
        // The scene is built at the end of the first frame; its behaviours start in the second.
        Host.Step(2);
        Map = built!;
    }

    public void Dispose() => Host.Dispose();
}
