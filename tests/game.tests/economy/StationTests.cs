/*
 * Puts a real built-in car into a fuel or a repair station and checks what the station's buttons
 * do to the car and the balance. The constructor lays flat ground, builds both stations through
 * the town's own builder and adds the driving screen; CarAt then spawns the car and waits until it
 * rests, which opens the station's panel. The tests press the panel's button by calling its method
 * and read the results from the car's components and Money. Repair replaces the car object, so
 * after it the car must be looked up again in the roster.
 */
using Gorodok.Cars;
using Gorodok.Content.Cars;
using Gorodok.Content.Map;
using Gorodok.Content.Town;
using Gorodok.Damage;
using Gorodok.Economy;
using Gorodok.Menus;
using Gorodok.Vehicle;
using Gorodok.World;

namespace Gorodok.Tests.Economy;

/// <summary>The fuel and repair stations with a built-in car standing in them.</summary>
public sealed class StationTests : EconomyFixture
{
    /// <summary>
    /// The stations are 40 m apart and 8 m long, so a car in one never touches the other's trigger.
    /// </summary>
    private static readonly Vector3 FuelAt = new(0f, 0f, 0f), RepairAt = new(40f, 0f, 0f);
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the choice made before
    /// the constructor sets car 0, and Dispose can put it back.
    /// </summary>
    private readonly int chosenCar = spawn.numbcar;
    private readonly TownEconomy.Result trade;

    public StationTests()
    {
        BuiltInCars.Forget();
        menuoptions.gear = 0;
        spawn.numbcar = 0;
        var ground = new GameObject("ground");
        // The box is 1 m high and centred at -0.5, which puts its upper face at height 0, where
        // the stations stand.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        var size = new Vector3(6f, 3f, 8f);
        trade = TownEconomy.Build(
            [new TownSite(BlockUse.Fuel, 0, 0, 0, FuelAt, 0f, size), new TownSite(BlockUse.Repair, 0, 0, 0, RepairAt, 0f, size)],
            new GameObject("town").Transform);
        EconomyScreen.Create(trade);
    }

    public override void Dispose()
    {
        spawn.numbcar = chosenCar;
        base.Dispose();
    }

    private GameObject Fuel => trade.Fuel[0].Buttons!;
    private GameObject Repair => trade.Repair[0].Buttons!;

    /// <summary>The car stands in the station at <paramref name="at"/> with its engine running, settled on its springs.</summary>
    private Transform CarAt(Vector3 at)
    {
        // The car starts 5 cm up and drops onto its springs; the two seconds let it come to rest.
        SpawnPoint.Create(at + new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        host.Step(2);
        host.RunFor(2f);
        // Single fails with more than one car in the roster, so a test may call this method only
        // once.
        var body = control.carsList.Single();
        Assert.Equal(0, body.GetComponent<realspeed>()!.spe);
        return body;
    }

    [Fact]
    public void TheFuelButtonStartsAndStopsTheFlowAtOneHundredAndFiftyMoneyASecond()
    {
        var body = CarAt(FuelAt);
        Assert.True(Fuel.ActiveSelf);
        var button = Fuel.GetComponent<ZapravkaButton>()!;
        Assert.Same(body.GameObject, button.PlayerCar);
        var e = body.GetComponent<engine>()!;
        e.kolvobnz = 10f;
        Money.klvmoney = 100f;
        button.ZapravlBenz();
        host.RunFor(1f);
        // One second adds about 3 units of fuel and takes 150, so a unit costs 50 and the balance
        // goes from 100 to -50.
        Assert.InRange(e.kolvobnz, 12.9f, 13.1f);
        // The balance is not checked: it goes below zero.
        Assert.InRange(Money.klvmoney, -50.5f, -49.5f);
        button.ZapravlBenz();
        host.RunFor(1f);
        Assert.InRange(Money.klvmoney, -50.5f, -49.5f);

        // A full tank ends the flow, and the tank holds no more than it can.
        e.kolvobnz = e.maxbnz - 0.3f;
        button.ZapravlBenz();
        host.RunFor(0.5f);
        Assert.False(e.zapravl);
        Assert.InRange(e.kolvobnz, e.maxbnz - 0.01f, e.maxbnz);
    }

    [Fact]
    public void MovingOffEndsRefuellingAndHidesThePanelWhichOnlyThePlayersCarOpensOrCloses()
    {
        var body = CarAt(FuelAt);
        var e = body.GetComponent<engine>()!;
        e.kolvobnz = 5f;
        Fuel.GetComponent<ZapravkaButton>()!.ZapravlBenz();
        host.RunFor(0.2f);
        // In three frames of 0.02 s the car rolls only about 9 cm and is still well inside the
        // station, so it is the movement, not leaving the trigger, that ends the flow.
        body.GetComponent<Rigidbody>()!.Velocity = body.Forward * 1.5f;
        host.Step(3);
        Assert.False(e.zapravl);
        Assert.False(Fuel.ActiveSelf);

        // An untagged box passing through neither shows the panel nor, leaving, hides it.
        var box = new GameObject("stranger");
        // The box starts 6 m before the middle and covers 15 m in 1.5 s, so it both enters and
        // leaves the 8 m long station.
        box.Transform.Position = FuelAt + new Vector3(-2.5f, 1.5f, -6f);
        var rb = box.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        box.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        rb.Velocity = new Vector3(0f, 0f, 10f);
        body.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        // The player's car is put 30 m away, so it can neither block the box nor open the panel
        // itself.
        body.Transform.Position = FuelAt + new Vector3(0f, 0.6f, 30f);
        host.RunFor(1.5f);
        Assert.False(Fuel.ActiveSelf);
    }

    /// <summary>
    /// The price is (100 - health) * 100: health 90 costs 1000 and takes the balance from 500 to
    /// -500, so a repair is done even without the money for it.
    /// </summary>
    [Theory]
    [InlineData(90f, 1000f)]
    [InlineData(100f, 0f)]
    [InlineData(0f, 10000f)]
    public void RepairBringsHealthToFullForAHundredAPoint(float health, float cost)
    {
        var body = CarAt(RepairAt);
        Assert.True(Repair.ActiveSelf);
        body.GetComponent<crush>()!.hp = health;
        Money.klvmoney = 500f;
        Repair.GetComponent<STOButton>()!.STOwork();
        Assert.Equal(500f - cost, Money.klvmoney);
        Assert.Equal(100f, control.carsList.Single().GetComponent<crush>()!.hp);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void RepairAlsoMendsTheDentsTheGlassAndThePartsThatCameOffAndKeepsTheFuel(int car)
    {
        spawn.numbcar = car;
        var body = CarAt(RepairAt);
        // The car's entry in the position list is kept to show that a repair on the spot does not
        // change it.
        var home = control.carsPositionList[0];
        body.GetComponent<engine>()!.kolvobnz = 23f;
        var glass = body.Parent!.GetComponentsInChildren<DeformGlass>().First();
        glass.DestroyGlass();
        var door = body.Parent.GetComponentsInChildren<DeformElement>().First(d => d.type == DeformElement.elementType.Door);
        door.HealthPoints = 0f;
        door.CheckHealthPoints();
        Assert.True(door.CameOff);
        var panel = body.GetComponentInChildren<DeformDefaultMesh>()!.GetComponent<MeshFilter>()!;
        var dented = panel.SharedMesh!.Vertices;
        // The first vertex is moved by 0.2 and the array is assigned back to the mesh; the check
        // after the repair looks for this moved vertex.
        dented[0] += new Vector3(0f, 0f, 0.2f);
        panel.SharedMesh.Vertices = dented;
        var place = body.Position;

        Repair.GetComponent<STOButton>()!.STOwork();
        host.Step(2);
        var fresh = control.carsList.Single();
        // A different object proves that the car was replaced, so the whole glass, doors and mesh
        // below belong to the new one.
        Assert.NotSame(body, fresh);
        Assert.All(fresh.Parent!.GetComponentsInChildren<DeformGlass>(), g => Assert.False(g.IsBroken));
        Assert.All(fresh.Parent.GetComponentsInChildren<DeformElement>(), d => Assert.False(d.CameOff));
        var mesh = fresh.GetComponentInChildren<DeformDefaultMesh>()!.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.NotEqual(dented[0], mesh.Vertices[0]);
        // Fuel is the one thing carried over from the old car; the tolerance leaves room for what
        // the running engine burns in two frames.
        Assert.Equal(23f, fresh.GetComponent<engine>()!.kolvobnz, 0.05f);
        Assert.True(Vector3.Distance(place, fresh.Position) < 0.5f);
        Assert.Equal(home, control.carsPositionList[0]);
        Assert.Same(fresh.GameObject, Repair.GetComponent<STOButton>()!.PlayerCar);
        // The panel is back for the new car once it has settled where it stands.
        host.RunFor(2f);
        Assert.True(Repair.ActiveSelf);
        Assert.Same(fresh.GameObject, Repair.GetComponent<STOButton>()!.PlayerCar);
    }
}
