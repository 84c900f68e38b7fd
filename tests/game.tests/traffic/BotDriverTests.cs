using Gorodok.Content.Bots;
using Gorodok.Traffic;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Traffic;

/// <summary>The driver and the drive of a traffic car, frame by frame, with the speed set by hand.</summary>
public sealed class BotDriverTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly bot_AI ai;
    private readonly bot_engine drive;
    private readonly realspeed speed;
    private readonly GameObject lamp;

    public BotDriverTests()
    {
        var car = new GameObject("bot");
        speed = car.AddComponent<realspeed>();
        ai = car.AddComponent<bot_AI>();
        drive = car.AddComponent<bot_engine>();
        lamp = new GameObject("stopsign", car.Transform);
        drive.stopsign = lamp;
        drive.brk = 800f;
        ai.frontSensorStartPoint = 2f;
        ai.frontSensorSideDist = 0.7f;
        ai.sensorLength = 20f;
        host.Step(1);
    }

    public void Dispose() => host.Dispose();

    private static pointNext Point(Vector3 at, float maxspeed = 60f)
    {
        var p = new GameObject("point").AddComponent<pointNext>();
        p.Transform.Position = at;
        p.pos = at;
        p.maxspeed = maxspeed;
        return p;
    }

    /// <summary>One frame of driver and drive at a signed speed.</summary>
    private void Frame(float s)
    {
        speed.Speed = s;
        speed.spe = realspeed.Round(s);
        ai.Drive(0.02f);
        drive.Drive(ai.Horizon, ai.Vertic, speed.spe);
    }

    [Theory]
    [InlineData(3f, 0f, 1f)]
    [InlineData(3f, -5f, 1f)]
    [InlineData(-3f, 0f, -1f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0f, -20f, -1f)]
    [InlineData(30f, 40f, 0.72f)]
    [InlineData(-300f, 40f, -1f)]
    public void TheSteeringAimsAtTheTargetAndLocksFullyForOneBesideOrBehind(float x, float z, float expected)
    {
        ai.target = Point(new Vector3(x, 0f, z));
        ai.distFromPoint = 0.001f;
        Frame(0f);
        Assert.Equal(expected, ai.Horizon, 3);
    }

    [Fact]
    public void ADeadEndKeepsItsBotCountedOnceAndTheChoiceStillTurns()
    {
        var end = Point(new Vector3(0f, 0f, 3f));
        end.zanyat = 1;
        ai.target = end;
        ai.viborpovor = 0;
        for (int k = 0; k < 4; k++) Frame(0f);
        Assert.Same(end, ai.target);
        Assert.Equal(1, end.zanyat);
        // Three steps of 0, 1, 2 and the wrap back to 0 at the next frame's start.
        Assert.Equal(1, ai.viborpovor);
    }

    [Fact]
    public void SuccessiveArrivalsPreferLeftStraightAndRightInTurn()
    {
        var taken = new List<int>();
        ai.viborpovor = 0;
        var at = Point(Vector3.Zero);
        at.zanyat = 1;
        ai.target = at;
        for (int k = 0; k < 4; k++)
        {
            var here = ai.target!;
            here.nextL = Point(new Vector3(-2f, 0f, 2f));
            here.nextP = Point(new Vector3(0f, 0f, 2f));
            here.nextR = Point(new Vector3(2f, 0f, 2f));
            Frame(0f);
            taken.Add(ai.povor);
            Assert.Equal(0, here.zanyat);
            Assert.Equal(1, ai.target!.zanyat);
            // The next arrival happens at the point just taken.
            ai.Transform.Position = ai.target.pos;
        }
        Assert.Equal([1, 0, 2, 1], taken);
    }

    [Fact]
    public void AHeldWaypointIsNeverLeftHoweverCloseTheBotIs()
    {
        var held = Point(new Vector3(0f, 0f, 1f));
        held.stop = true;
        held.nextP = Point(new Vector3(0f, 0f, 30f));
        ai.target = held;
        Frame(5f);
        Assert.Same(held, ai.target);
        Assert.True(ai.stop);
        Assert.Equal(0f, ai.maxSpeed);
        Assert.Equal(-1f, ai.Vertic);
        Frame(-5f);
        Assert.Equal(1f, ai.Vertic);
        // At rest the drive holds the car with its full brake and shows the brake lamp.
        Frame(0f);
        Assert.Equal(0f, ai.Vertic);
        Assert.Equal(drive.brk, drive.brktorq);
        Assert.True(lamp.ActiveSelf);
    }

    [Theory]
    [InlineData(1.05f, false, false)]
    [InlineData(1.1f, true, false)]
    [InlineData(1.15f, true, false)]
    [InlineData(1.2f, true, true)]
    public void OverTheLimitTheDriveFirstOnlyLightsTheBrakeLampThenBrakes(float over, bool lit, bool braking)
    {
        ai.target = Point(new Vector3(0f, 0f, 200f), maxspeed: 40f);
        Frame(40f * over);
        Assert.Equal(lit, lamp.ActiveSelf);
        Assert.Equal(braking, drive.brktorq > 1f);
        Assert.Equal(0f, drive.mottorq);
    }

    [Fact]
    public void AWaypointLimitOfZeroStopsTheBotsHeadingForIt()
    {
        ai.target = Point(new Vector3(0f, 0f, 100f), maxspeed: 0f);
        Frame(10f);
        Assert.True(ai.stop);
        Assert.Equal(-1f, ai.Vertic);
    }

    [Theory]
    [InlineData("Untagged", 1.5f, true)]
    [InlineData("barier", 1.5f, false)]
    [InlineData("Untagged", 8f, false)]
    public void AnObstacleCloserThanTwoUnitsStopsTheBotUnlessItIsABarrier(string tag, float gap, bool stops)
    {
        var wall = new GameObject("wall") { Tag = tag };
        wall.Transform.Position = new Vector3(0f, 0f, 2f + gap + 0.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 1f);
        host.Step(1);
        ai.target = Point(new Vector3(0f, 0f, 200f));
        Frame(10f);
        Assert.Equal(stops, ai.stop);
        Assert.Equal(tag != "barier", ai.prepyatstvie);
        if (tag != "barier") Assert.Equal(gap, ai.Distprepyatstvie, 2);
    }

    [Fact]
    public void TheSignalBlinksForTheWayTakenAndGoesOutWhenItGoesStraight()
    {
        var left = new GameObject("PovorL");
        var right = new GameObject("PovorR");
        left.SetActive(false);
        right.SetActive(false);
        ai.PovorL = left;
        ai.PovorR = right;
        ai.target = Point(new Vector3(0f, 0f, 100f));
        ai.povor = 1;
        var lit = new List<bool>();
        for (int k = 0; k < 100; k++)
        {
            Frame(10f);
            lit.Add(left.ActiveSelf);
            Assert.False(right.ActiveSelf);
        }
        // 0.5 s on and 0.5 s off at 50 frames a second.
        Assert.Equal(50, lit.Count(l => l));
        Assert.True(lit[0]);
        Assert.False(lit[30]);
        ai.povor = 0;
        Frame(10f);
        Assert.False(left.ActiveSelf);
    }

    [Fact]
    public void ABotWaitsAtTheLineWhileACarStandsInTheWayOutOfTheCrossing()
    {
        var junction = Point(new Vector3(0f, 0f, 3f));
        var into = Point(new Vector3(0f, 0f, 15f));
        var exit = Point(new Vector3(0f, 0f, 30f));
        var lane = Point(new Vector3(0f, 0f, 55f));
        lane.GameObject.Tag = "Point1";
        junction.nextP = into;
        junction.nextR = Point(new Vector3(10f, 0f, 15f));
        into.nextP = exit;
        exit.nextP = lane;
        var standing = new GameObject("standing car");
        standing.Transform.Position = new Vector3(0f, 0.5f, 31f);
        standing.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4f);
        standing.AddComponent<realspeed>();
        host.Step(1);
        ai.heigh = 0.5f;
        ai.sensorLength = 1f;
        ai.target = junction;
        ai.viborpovor = 1;
        Assert.True(ai.ExitJammed(junction), "the standing car is not seen");
        Frame(0f);
        Assert.Same(junction, ai.target);
        // It treats the line as held: it slows to stop 2 units short of it.
        Assert.Equal(6f, ai.maxSpeed, 3);
        // The way out clears: the bot pulls in.
        standing.Transform.Position = new Vector3(40f, 0.5f, 31f);
        host.Step(1);
        Frame(0f);
        Assert.Same(into, ai.target);
    }
}
