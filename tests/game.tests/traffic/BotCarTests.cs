/*
 * Checks the traffic cars twice over: first the templates' parts and sizes, then live bots
 * simulated on a flat ground. The constructor lays the ground, Point makes waypoints and Bot
 * places a car with its target set, after which the tests run the host for a time and read
 * positions and waypoint counts. Time passes only through the host, so scene objects must be in
 * place before it is run.
 */
using Gorodok.Content.Bots;
using Gorodok.Damage;
using Gorodok.Traffic;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Traffic;

/// <summary>The traffic car templates, and real bots on a flat ground: driving their waypoints, and a stand-off broken.</summary>
public sealed class BotCarTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so the host exists when the ground is
    /// made.
    /// </summary>
    private readonly HeadlessHost host = new();

    public BotCarTests()
    {
        BotCars.Forget();
        var ground = new GameObject("ground") { Tag = "barier" };
        // The box is 1 m thick, so centring it at -0.5 puts its top at height 0, where bots and
        // waypoints are placed.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(600f, 1f, 600f);
    }

    public void Dispose()
    {
        host.Dispose();
        BotCars.Forget();
    }

    [Fact]
    public void SevenCheapTemplatesOfClearlyDifferentSizes()
    {
        var templates = BotCars.Templates();
        Assert.Equal(7, templates.Length);
        // Template i is paired with design i, so both arrays must keep the same order. Length and
        // height are compared together: two designs may share one of them but not both.
        Assert.Equal(7, templates.Select(t => (BotCars.All[Array.IndexOf(templates, t)].Length, t.GetComponent<BoxCollider>()!.Size.Y)).Distinct().Count());
        foreach (var t in templates)
        {
            Assert.Equal("AI", t.Tag);
            // One body and one collider, ray-cast wheels, no dents, no interior, no reflections.
            Assert.Single(t.GetComponentsInChildren<Rigidbody>(true));
            Assert.Single(t.GetComponentsInChildren<Collider>(true), c => c is not WheelCollider);
            Assert.Equal(4, t.GetComponentsInChildren<bot_wheels>(true).Count);
            Assert.Empty(t.GetComponentsInChildren<DeformElement>(true));
            Assert.Empty(t.GetComponentsInChildren<Camera>(true));
            Assert.Empty(t.GetComponentsInChildren<engine>(true));
            var ai = t.GetComponent<bot_AI>()!;
            Assert.NotNull(ai.PovorL);
            Assert.NotNull(ai.PovorR);
            Assert.NotNull(t.GetComponent<bot_engine>()!.stopsign);
        }
        Assert.Contains(BotCars.All, d => d.Length > 10f);
        Assert.Contains(BotCars.All, d => d.Length < 4f);
    }

    private static (GameObject bot, bot_AI ai) Bot(BotDesign d, Vector3 at, float heading, pointNext target)
    {
        var bot = EngineObject.Instantiate(BotCars.Build(d), at, Quat.Euler(0f, heading, 0f));
        var ai = bot.GetComponent<bot_AI>()!;
        ai.target = target;
        // The bot is given its target by hand, so the waypoint's count is raised by hand too. The
        // driving test relies on it when it expects the count to have moved from a to b.
        target.zanyat++;
        return (bot, ai);
    }

    private static pointNext Point(string name, Vector3 at)
    {
        var p = new GameObject(name).AddComponent<pointNext>();
        p.Transform.Position = at;
        // The position is stored in the component as well as in its transform, and the two must
        // agree.
        p.pos = at;
        return p;
    }

    [Fact]
    public void ABotDrivesItsWaypointsAndWaitsAtAHeldOneWithItsBrakeLampLit()
    {
        var a = Point("a", new Vector3(0f, 0f, 60f));
        var b = Point("b", new Vector3(0f, 0f, 120f));
        a.nextP = b;
        b.stop = true;
        var (bot, ai) = Bot(BotCars.Sedan, Vector3.Zero, 0f, a);
        host.RunFor(25f);
        Assert.Same(b, ai.target);
        Assert.Equal(0, a.zanyat);
        Assert.Equal(1, b.zanyat);
        float z = bot.Transform.Position.Z;
        // Held at b, the bot must stop 1 to 10 m short of Z = 120.
        Assert.InRange(z, 110f, 119f);
        Assert.InRange(MathF.Abs(bot.Transform.Position.X), 0f, 0.5f);
        Assert.True(bot.Transform.Find("stopsign")!.GameObject.ActiveSelf);
        b.stop = false;
        host.RunFor(3f);
        Assert.True(bot.Transform.Position.Z > 121f);
    }

    [Fact]
    public void TwoBotsNoseToNoseDoNotWaitForEverOneBacksOff()
    {
        // Each one's way lies through the other: a stand-off no rule of the road resolves.
        var north = Point("north", new Vector3(0f, 0f, 80f));
        var south = Point("south", new Vector3(0f, 0f, -80f));
        var (one, a) = Bot(BotCars.Hatchback, new Vector3(0f, 0f, -4f), 0f, north);
        var (two, b) = Bot(BotCars.Sedan, new Vector3(0f, 0f, 4f), 180f, south);
        host.RunFor(4f);
        // Both must be standing still for each other first; otherwise the reversing measured below
        // would not come from a stand-off.
        Assert.True(a.stop && b.stop, $"{a.Distprepyatstvie} {b.Distprepyatstvie}");
        float za = one.Transform.Position.Z, zb = two.Transform.Position.Z;
        float backA = 0f, backB = 0f;
        for (int f = 0; f < (bot_AI.DeadlockSeconds + 1.5f) / host.FrameTime; f++)
        {
            host.Step(1);
            // The first car faces +Z and backs towards smaller Z, the second faces the other way,
            // hence the swapped subtraction. Keeping the maximum means a car that reverses and
            // then drives on still counts as having backed off.
            backA = MathF.Max(backA, za - one.Transform.Position.Z);
            backB = MathF.Max(backB, two.Transform.Position.Z - zb);
        }
        // Exactly one of them reverses out of the way.
        Assert.True((backA > 0.5f) != (backB > 0.5f), $"backed {backA:0.00} and {backB:0.00}");
    }

    [Fact]
    public void ABotCaughtOnSomethingItsRaysDoNotSeeBacksOff()
    {
        var wall = new GameObject("post") { Tag = "barier" };
        wall.Transform.Position = new Vector3(0f, 1f, 4f);
        // The post's near face is at Z = 3.75, across the bot's straight way to its waypoint.
        wall.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 0.5f);
        var (bot, ai) = Bot(BotCars.Hatchback, Vector3.Zero, 0f, Point("far", new Vector3(0f, 0f, 200f)));
        host.RunFor(3f);
        float pressed = bot.Transform.Position.Z;
        // The bot is still on the throttle, so it is pressing against the post and not waiting
        // behind it.
        Assert.True(ai.Vertic > 0.3f);
        float least = pressed;
        for (int f = 0; f < (bot_AI.DeadlockSeconds + 1.5f) / host.FrameTime; f++)
        {
            host.Step(1);
            // The lowest Z is kept, so moving forward again afterwards does not hide the
            // reversing.
            least = MathF.Min(least, bot.Transform.Position.Z);
        }
        Assert.True(least < pressed - 0.5f, $"pressed at {pressed:0.00}, least {least:0.00}");
    }
}
