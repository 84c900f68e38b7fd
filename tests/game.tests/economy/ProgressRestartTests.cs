using Gorodok.Content;
using Gorodok.Economy;
using Gorodok.Mods;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Economy;

/// <summary>Leaving the map scene and coming back in a new process: the car, its fuel and health, the balance and the order return.</summary>
public sealed class ProgressRestartTests : EconomyFixture
{
    public ProgressRestartTests()
    {
        GameScenes.RegisterAll();
        UIDebugLog.stringText = "";
        MapModLoader.currentMapID = -1;
    }

    private static Sklads Manager => EngineObject.FindObjectOfType<Sklads>()!;

    private static Transform Car => control.carsList[control.currentCarNumber];

    private void EnterMap()
    {
        SceneManager.LoadScene(GameScenes.Map.Index);
        host.Step(3);
        Assert.Equal(GameScenes.Map.Index, SceneManager.ActiveScene.BuildIndex);
    }

    /// <summary>A process that starts afresh: only the file remains.</summary>
    private static void NewProcess()
    {
        ResetRecord();
        control.ClearRoster();
    }

    [Fact]
    public void ARestartPutsTheCarBackWithItsFuelHealthMoneyAndRunningOrder()
    {
        EnterMap();
        Assert.Equal(30000f, Money.klvmoney);
        // Take an order at the first window of site 1 the way a player does: stop in its frame, accept.
        var start = Manager.sklad.First(s => s.npunkt == 1);
        Car.Parent!.Transform.Position = start.Transform.Position + new Vector3(0f, -1f, 0f);
        host.RunFor(2f);
        Assert.True(Manager.openbutton!.ActiveSelf);
        Manager.openbutton.GetComponent<openskladmenu>()!.AccessZakaz();
        var (sp, so, fp, fo) = (Manager.zakaz_st!.npunkt, Manager.zakaz_st.nokno, Manager.zakaz_fn!.npunkt, Manager.zakaz_fn.nokno);
        int pay = Manager.zakaz_cost;
        Car.GetComponent<engine>()!.kolvobnz = 31.5f;
        Car.GetComponent<crush>()!.hp = 64f;
        Money.klvmoney = 12345f;
        host.RunFor(16f);
        var place = Car.Position;
        var heading = Quat.ToEuler(Car.Rotation).Y;
        Assert.Equal(19, ProgressLines().Length);
        Assert.Equal("True", ProgressLines()[9]);
        float savedFuel = float.Parse(ProgressLines()[6], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(savedFuel, 31f, 31.5f);

        NewProcess();
        EnterMap();
        host.Step(2);
        Assert.True(Vector3.Distance(place, Car.Position) < 0.3f, $"car at {Car.Position}, saved at {place}");
        Assert.InRange(Math.Abs(Quat.ToEuler(Car.Rotation).Y - heading) % 360f, 0f, 2f);
        Assert.Equal(savedFuel, Car.GetComponent<engine>()!.kolvobnz, 0.02f);
        Assert.Equal(64f, Car.GetComponent<crush>()!.hp);
        Assert.Equal(12345f, Money.klvmoney);
        var m = Manager;
        Assert.True(m.EstZakaz);
        Assert.Equal((sp, so, fp, fo), (m.zakaz_st!.npunkt, m.zakaz_st.nokno, m.zakaz_fn!.npunkt, m.zakaz_fn.nokno));
        Assert.Equal(pay, m.zakaz_cost);
        Assert.Equal([m.zakaz_fn], m.sklad.Where(s => s.GameObject.ActiveSelf));
        // It stays on its wheels where it was.
        host.RunFor(2f);
        Assert.True(Vector3.Distance(place, Car.Position) < 0.5f);
        Assert.DoesNotContain(Warnings, w => w.Contains("saveplayer", StringComparison.Ordinal) || w.Contains("saved", StringComparison.Ordinal));
    }

    [Fact]
    public void ASavedPlaceWithNoGroundUnderItLeavesTheCarAtTheSpawnPointAndKeepsTheRest()
    {
        // Inside the margin round the town but off its ground: another map's place.
        WriteProgress(Full(new Vector3(-1200f, 0f, 300f), money: 999f));
        EnterMap();
        host.Step(2);
        var spawnPoint = GameObject.Find("SpawnPoint")!.Transform.Position;
        Assert.True(Vector3.Distance(spawnPoint, Car.Position) < 1f, $"car at {Car.Position}");
        Assert.Equal(999f, Money.klvmoney);
        Assert.Single(Warnings, w => w.Contains("no ground", StringComparison.Ordinal));
    }
}
