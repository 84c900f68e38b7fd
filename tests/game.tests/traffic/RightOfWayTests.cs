using Gorodok.Traffic;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Traffic;

/// <summary>The crossings' rules and the traffic light, on waypoints whose counts and flags are set by hand.</summary>
public sealed class RightOfWayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static pointNext P(short zanyat = 0, bool stop = false)
    {
        var p = new GameObject("point").AddComponent<pointNext>();
        p.zanyat = zanyat;
        p.stop = stop;
        return p;
    }

    // Oncoming end and start, the oncoming turn, the lane from the right end and start, the player going straight.
    [Theory]
    [InlineData(0, 0, false, 0, 0, 0, false, false)]
    [InlineData(1, 0, false, 0, 0, 0, false, true)]
    [InlineData(0, 1, false, 0, 0, 0, false, true)]
    [InlineData(0, 1, true, 0, 0, 0, false, false)]
    [InlineData(1, 1, false, 1, 0, 0, false, false)]
    [InlineData(0, 0, false, 0, 1, 0, false, true)]
    [InlineData(0, 0, false, 0, 0, 1, false, true)]
    [InlineData(0, 0, false, 0, 0, 0, true, true)]
    [InlineData(0, 1, true, 0, 0, 0, true, false)]
    public void ALeftTurnWaitsForOncomingTrafficTheLaneFromTheRightAndThePlayer(
        short end, short start, bool startHeld, short turn, short rightEnd, short rightStart, bool player, bool waits)
    {
        var t = new GameObject("left").AddComponent<bot_turnleft>();
        t.vstr_left_end = P(end);
        t.vstr_left_start = P(start, startHeld);
        t.vstr_turn = P(turn);
        t.vstr_right_end = P(rightEnd);
        t.vstr_right_start = P(rightStart);
        t.player_trigger = new GameObject("trigger").AddComponent<bot_playertrigger>();
        t.player_trigger.P = player;
        Assert.Equal(waits, t.check());
        // Without the oncoming turn check an oncoming left-turner no longer lets it go.
        t.checkvstrturn = false;
        if (turn > 0) Assert.True(t.check());
    }

    [Fact]
    public void TheOneLaneRulesAndTheYieldSignWriteTheirWaypointEachFrame()
    {
        var end = P();
        var start = P(1, stop: true);
        var trigger = new GameObject("trigger").AddComponent<bot_playertrigger>();
        var right = new GameObject("right").AddComponent<pointNext>().GameObject.AddComponent<bot_turnright1x1>();
        right.vstr_end = end;
        right.vstr_start = start;
        right.player_trigger = trigger;
        var left = new GameObject("left").AddComponent<pointNext>().GameObject.AddComponent<bot_turnleft1x1>();
        left.vstr_end = end;
        left.vstr_start = start;
        left.vstr_turn = P();
        left.player_trigger = trigger;
        var yield = new GameObject("yield").AddComponent<pointNext>().GameObject.AddComponent<bot_turn_ustup_1x1>();
        yield.ifzanyatstop = [P(), P()];
        yield.left_player_trigger = trigger;
        host.Step(1);
        // A bot held at the joined lane's stop line still counts for a right turn; not for a left turn.
        Assert.True(right.me!.stop);
        Assert.False(left.me!.stop);
        Assert.False(yield.me!.stop);
        trigger.L = true;
        host.Step(1);
        Assert.True(yield.me.stop);
        trigger.L = false;
        yield.ifzanyatstop[1].zanyat = 1;
        host.Step(1);
        Assert.True(yield.me.stop);
    }

    [Fact]
    public void ThePlayerTriggerLatchForcesTheStopAndLetsGoOnce()
    {
        var me = new GameObject("me").AddComponent<pointNext>();
        var latch = me.GameObject.AddComponent<bot_check_player_trigger>();
        latch.player_trigger = new GameObject("trigger").AddComponent<bot_playertrigger>();
        host.Step(1);
        latch.player_trigger.P = true;
        host.Step(1);
        Assert.True(me.stop);
        latch.player_trigger.P = false;
        host.Step(1);
        Assert.False(me.stop);
        // In between, another rule's flag is left alone.
        me.stop = true;
        host.Step(1);
        Assert.True(me.stop);
    }

    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(1, false, true, false)]
    [InlineData(2, false, false, true)]
    [InlineData(3, false, false, false)]
    public void ThePlayersSignalInATriggerSetsOneFlagAndHazardLightsNone(int povorot, bool p, bool l, bool r)
    {
        var trigger = new GameObject("trigger");
        trigger.AddComponent<BoxCollider>().IsTrigger = true;
        trigger.GetComponent<BoxCollider>()!.Size = new Vector3(4f, 4f, 4f);
        var watch = trigger.AddComponent<bot_playertrigger>();
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(0f, 0f, 10f);
        var rb = car.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var body = new GameObject("cabin", car.Transform) { Tag = "Player" };
        body.AddComponent<BoxCollider>().Size = Vector3.One;
        car.AddComponent<lights>().povorot = povorot;
        host.Step(1);
        car.Transform.Position = Vector3.Zero;
        host.Step(3);
        car.GetComponent<lights>()!.povorot = povorot;
        host.Step(2);
        Assert.Equal((p, l, r), (watch.P, watch.L, watch.R));
        Assert.Same(body.GetComponent<BoxCollider>(), watch.oth);
        car.Transform.Position = new Vector3(0f, 0f, 20f);
        host.Step(3);
        Assert.False(watch.P || watch.L || watch.R);
    }

    private static (Svetofor light, GameObject[] lamps, pointNext g1, pointNext g2) Light()
    {
        var light = new GameObject("light").AddComponent<Svetofor>();
        var lamps = Enumerable.Range(0, 4).Select(k => new GameObject("lamp " + k)).ToArray();
        light.o1 = [lamps[0]];
        light.o2 = [lamps[1]];
        light.o3 = [lamps[2]];
        light.o4 = [lamps[3]];
        var g1 = new GameObject("g1").AddComponent<pointNext>();
        var g2 = new GameObject("g2").AddComponent<pointNext>();
        light.pnt1 = [g1];
        light.pnt2 = [g2];
        return (light, lamps, g1, g2);
    }

    [Theory]
    [InlineData(5f, 1f, 0, false, true)]
    [InlineData(14.5f, 1f, 1, true, true)]
    [InlineData(20f, 1f, 2, true, false)]
    [InlineData(31.5f, 0.1f, 3, true, true)]
    [InlineData(31.5f, 1f, 0, false, true)]
    public void TheLightsPhaseShowsItsLampsAndOpensItsGroup(float time, float dt, int phase, bool held1, bool held2)
    {
        var (light, lamps, g1, g2) = Light();
        host.Step(1);
        light.time = time;
        light.n = -1;
        light.Step(dt);
        Assert.Equal(phase, light.n);
        Assert.Equal(Enumerable.Range(0, 4).Select(k => k == phase), lamps.Select(l => l.ActiveSelf));
        Assert.Equal((held1, held2), (g1.stop, g2.stop));
    }

    [Fact]
    public void AFirstFrameOnABoundaryShowsNoLampsAndHoldsBothGroups()
    {
        var (light, lamps, g1, g2) = Light();
        light.time = 31f;
        light.n = light.lastn = -1;
        foreach (var l in lamps) l.SetActive(false);
        light.Step(1f);
        Assert.Equal(-1, light.n);
        Assert.All(lamps, l => Assert.False(l.ActiveSelf));
        Assert.True(g1.stop && g2.stop);
        light.Step(0.5f);
        Assert.Equal(0, light.n);
        Assert.False(g1.stop);
    }

    [Fact]
    public void AFrameLongerThanTheCycleKeepsThePhaseForAFrame()
    {
        var (light, _, _, _) = Light();
        host.Step(1);
        light.time = 19f;
        light.Step(1f);
        Assert.Equal(2, light.n);
        light.Step(45f);
        Assert.True(light.time > light.t4);
        Assert.Equal(2, light.n);
        light.Step(1f);
        Assert.Equal(0, light.n);
    }
}
