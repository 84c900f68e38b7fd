using Gorodok.Traffic;

namespace Gorodok.Tests.Traffic;

/// <summary>The spawner's pool, ring and block, with bare bot templates and one spawn waypoint per group.</summary>
public sealed class BotSpawnTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GameObject player = new("player");

    public void Dispose() => host.Dispose();

    private static pointNext Spawn(string tag, Vector3 at)
    {
        var go = new GameObject("spawn " + tag) { Tag = tag };
        go.Transform.Position = at;
        var p = go.AddComponent<pointNext>();
        p.pos = at;
        return p;
    }

    private bot_spawn Spawner(int numb)
    {
        var template = GameObject.CreateTemplate("bot");
        template.AddComponent<bot_AI>();
        var go = new GameObject("bot_spawn");
        var s = go.AddComponent<bot_spawn>();
        s.Player = player;
        s.PrefBot = [template];
        s.BotCountRare = [1];
        s.numb = numb;
        return s;
    }

    private static int Active(GameObject[] group) => group.Count(b => b.ActiveSelf);

    [Theory]
    [InlineData(new[] { 0, 0, 0 }, 0, 0)]
    [InlineData(new[] { 1, 2, 3 }, 0, 0)]
    [InlineData(new[] { 1, 2, 3 }, 1, 1)]
    [InlineData(new[] { 1, 2, 3 }, 2, 1)]
    [InlineData(new[] { 1, 2, 3 }, 3, 2)]
    [InlineData(new[] { 1, 2, 3 }, 5, 2)]
    [InlineData(new[] { 0, 4 }, 0, 1)]
    public void TemplatesAreDrawnByTheirRunningWeights(int[] weights, int r, int expected) =>
        Assert.Equal(expected, bot_spawn.Pick(weights, r));

    [Fact]
    public void EachFramePlacesAtMostOneBotOfOneGroupAndTheGroupsTakeTurns()
    {
        var p1 = Spawn("Point1", new Vector3(75f, 0f, 0f));
        var p2 = Spawn("Point2", new Vector3(-75f, 0f, 0f));
        var s = Spawner(3);
        host.Step(1);
        Assert.Equal(3, s.Bots1.Length);
        Assert.Equal(1, Active(s.Bots1));
        Assert.Equal(1, s.activebots1);
        Assert.Equal(1, p1.zanyat);
        host.Step(1);
        Assert.Equal(1, Active(s.Bots2));
        Assert.Equal(1, p2.zanyat);
        // Both spawn waypoints now carry a bot within 5 units: every further attempt is blocked.
        host.Step(6);
        Assert.Equal(1, Active(s.Bots1));
        Assert.Equal(1, Active(s.Bots2));
        var placed = s.Bots1.Single(b => b.ActiveSelf);
        Assert.Equal(p1.pos, placed.Transform.Position);
        Assert.Same(p1, placed.GetComponent<bot_AI>()!.target);

        // The placed bot moves on: the waypoint is free again, one more bot of group 1 comes.
        placed.Transform.Position = p1.pos + new Vector3(0f, 0f, 5.5f);
        host.Step(2);
        Assert.Equal(2, Active(s.Bots1));
    }

    [Theory]
    [InlineData(50f, false)]
    [InlineData(50.01f, true)]
    [InlineData(99.99f, true)]
    [InlineData(100f, false)]
    public void ASpawnWaypointOnTheRingsEdgeIsNotUsed(float distance, bool used)
    {
        var p = Spawn("Point1", new Vector3(distance, 0f, 0f));
        var s = Spawner(1);
        host.Step(1);
        Assert.Equal(used ? 1 : 0, Active(s.Bots1));
        Assert.Equal(used ? 1 : 0, p.zanyat);
    }

    [Fact]
    public void ABotBeyondTheOuterRadiusIsParkedAndCountedOutOfItsTarget()
    {
        var p = Spawn("Point1", new Vector3(75f, 0f, 0f));
        var s = Spawner(1);
        host.Step(1);
        var bot = s.Bots1[0];
        var target = bot.GetComponent<bot_AI>()!.target!;
        // Exactly on the outer radius it stays.
        player.Transform.Position = bot.Transform.Position - new Vector3(100f, 0f, 0f);
        host.Step(2);
        Assert.True(bot.ActiveSelf);
        player.Transform.Position = bot.Transform.Position - new Vector3(100.5f, 0f, 0f);
        host.Step(2);
        Assert.False(bot.ActiveSelf);
        Assert.Equal(0, target.zanyat);
        Assert.Null(bot.GetComponent<bot_AI>()!.target);
        Assert.Equal(bot_spawn.Parked, bot.Transform.Position);
        Assert.Equal(0, s.activebots1);
        Assert.Equal(0, p.zanyat);
    }

    [Fact]
    public void ABotOfTheOtherGroupOnTheWaypointOrComingUpTheLaneBlocksItToo()
    {
        var p1 = Spawn("Point1", new Vector3(75f, 0f, 0f));
        Spawn("Point2", new Vector3(-75f, 0f, 0f));
        var s = Spawner(1);
        host.Step(2);
        var other = s.Bots2.Single(b => b.ActiveSelf);
        var mine = s.Bots1[0];
        // Group 1's bot goes; group 2's stands on group 1's waypoint (it turned into that lane).
        mine.Transform.Position = new Vector3(500f, 0f, 0f);
        other.Transform.Position = p1.pos + new Vector3(0f, 0f, -3f);
        host.Step(2);
        Assert.False(mine.ActiveSelf);
        // Further back, but coming up the lane the new car would face.
        other.Transform.Position = p1.pos + new Vector3(0f, 0f, -15f);
        host.Step(2);
        Assert.False(mine.ActiveSelf);
        other.Transform.Position = p1.pos + new Vector3(0f, 0f, 15f);
        host.Step(2);
        Assert.True(mine.ActiveSelf);
    }

    [Fact]
    public void WithoutSpawnWaypointsTheSpawnerOnlyParks()
    {
        var s = Spawner(2);
        host.Step(4);
        Assert.Equal(0, Active(s.Bots1) + Active(s.Bots2));
    }
}
