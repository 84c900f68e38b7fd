/*
 * Takes cargo orders through a small TradeScene: offers drawn at the warehouses, panels opened by
 * a parked car, accepting, delivery, pay and restoring a saved order. A test builds the scene,
 * steps the host so the manager and warehouses start, then parks the car and steps again before
 * reading a panel. Accepting sets the manager's order and the route target; ending it pays and
 * saves. Money and save_progress hold static state, and a saved order must be put there before the
 * scene is built.
 */
using Gorodok.Economy;
using Gorodok.Navigation;

namespace Gorodok.Tests.Economy;

/// <summary>Offers at the warehouses, the offer and delivery panels, accepting, the route and the pay.</summary>
public sealed class CargoOrderTests : EconomyFixture
{
    /// <summary>
    /// Each entry is site, window and place. Site 1 has two windows, so an offer from there must
    /// skip its neighbour as well as itself.
    /// </summary>
    private TradeScene Ground() => new((1, 1, 0f, 0f), (1, 2, 10f, 0f), (2, 1, 0f, 90.5f), (3, 1, 300f, 0f));

    /// <summary>
    /// The rows fit a fragility factor of fragility / 2 + 1 in whole numbers, and a weight factor
    /// of 1 up to 1499 kg and 2 at 3000 kg. 90.5 m counts as 90, so 90 * 51 / 5 = 918; 4 m at
    /// fragility 40 gives 4 * 21 / 5 = 16.8, cut to 16.
    /// </summary>
    [Theory]
    [InlineData(90.5f, 100, 500, 918)]
    [InlineData(100f, 5, 100, 60)]
    [InlineData(100f, 15, 1499, 160)]
    [InlineData(100.99f, 100, 800, 1020)]
    [InlineData(4f, 40, 100, 16)]
    [InlineData(90f, 100, 3000, 1836)]
    public void PayIsWholeMetresTimesTheFragilityFactorTimesTheWeightFactorOverFive(float metres, short fragility, int kg, int pay) =>
        Assert.Equal(pay, Sklads.Cost(metres, fragility, kg));

    [Fact]
    public void TheDistanceShownIsCutNotRounded()
    {
        Assert.Equal("999 m", openskladmenu.Distance(999.9f));
        Assert.Equal("0 m", openskladmenu.Distance(0.99f));
    }

    [Fact]
    public void AnOfferGoesToAnotherSiteEveryOtherSiteInTurnWithACargoAndAWeightInRange()
    {
        var g = Ground();
        host.Step(2);
        var from = g.Warehouse(1, 1);
        var seen = new HashSet<Sklad>();
        // Many draws are made so that both other sites turn up, while the second window of site 1
        // must not. The bounds are inclusive: ten cargo types and 100 to 1499 kg.
        for (int i = 0; i < 400; i++)
        {
            var z = g.Manager.GetZakaz(from);
            Assert.NotNull(z.finish);
            Assert.NotEqual(from.npunkt, z.finish!.npunkt);
            Assert.InRange(z.type, 0, 9);
            Assert.InRange(z.ves, 100, 1499);
            seen.Add(z.finish);
        }
        Assert.Equal([g.Warehouse(2, 1), g.Warehouse(3, 1)], seen.OrderBy(s => s.npunkt));
    }

    [Fact]
    public void WarehousesThatAllShareOneSiteOfferNothingAndTheDrawEnds()
    {
        // No warehouse has a different site number, so the draw has to give up with a null finish
        // instead of searching on. Parking there then opens nothing.
        var g = new TradeScene((4, 1, 0f, 0f), (4, 2, 10f, 0f), (4, 3, 20f, 0f));
        host.Step(2);
        Assert.All(g.Trade.Warehouses, w => Assert.Null(w.myzakaz.finish));
        g.Park(g.Warehouse(4, 2));
        host.Step(3);
        Assert.False(g.Manager.openbutton!.ActiveSelf);
        Assert.False(g.Manager.openmenu);
    }

    [Fact]
    public void StoppingShowsTheOfferAcceptingLeadsToTheDestinationAndDeliveringPaysAndSaves()
    {
        var g = Ground();
        host.Step(2);
        var start = g.Warehouse(1, 2);
        // A fixed offer replaces the drawn one so that the texts are known. The places differ by
        // 10 and 90.5, about 91.05 m, shown as 91 m; the pay is 91 * 51 / 5, cut to 928.
        start.myzakaz = new Sklads.unitzakaz { finish = g.Warehouse(2, 1), type = 7, ves = 640 };
        g.Park(start);
        host.Step(2);

        Assert.True(g.Manager.openbutton!.ActiveSelf);
        Assert.False(g.Manager.openEndZakazMenu!.ActiveSelf);
        var o = g.Offer;
        Assert.Equal("Maintown  Point №1  Window №2", o.textopen!.Content);
        Assert.Equal("Maintown  Point №2  Window №1", o.textfinish!.Content);
        float metres = Vector3.Distance(start.Transform.Position, g.Warehouse(2, 1).Transform.Position);
        Assert.Equal((int)metres + " m", o.textdistan!.Content);
        Assert.Equal("Glass", o.texttype!.Content);
        Assert.Equal("100%", o.textdamage!.Content);
        Assert.Equal("640kg", o.textves!.Content);
        Assert.Equal(Sklads.Cost(metres, 100, 640) + "$", o.textcost!.Content);

        Money.klvmoney = 500f;
        o.AccessZakaz();
        Assert.True(g.Manager.EstZakaz);
        Assert.False(g.Manager.openbutton.ActiveSelf);
        Assert.Equal([g.Warehouse(2, 1)], g.Trade.Warehouses.Where(w => w.GameObject.ActiveSelf));
        Assert.Equal(g.Warehouse(2, 1).Transform.Position, g.Gps.targetrealpos);
        // Accepting again, from whatever the panel shows, changes nothing while the order runs.
        var finish = g.Manager.zakaz_fn;
        // The panel is pointed at another warehouse first, so an accept that got through would
        // change the manager's finish.
        o.zakaz_fn = g.Warehouse(3, 1);
        o.AccessZakaz();
        Assert.Same(finish, g.Manager.zakaz_fn);

        // Rolling into the destination shows nothing; stopping there shows the delivery.
        g.Park(g.Warehouse(2, 1), speedUnits: 3f);
        host.Step(3);
        Assert.False(g.Manager.openEndZakazMenu.ActiveSelf);
        g.Park(g.Warehouse(2, 1));
        host.Step(2);
        Assert.True(g.Manager.openEndZakazMenu.ActiveSelf);
        var d = g.Delivery;
        Assert.Equal("Maintown  Point №2  Window №1", d.textopen!.Content);
        Assert.Equal("Maintown  Point №2  Window №1", d.textstart!.Content);
        Assert.Equal(o.textcost.Content, d.textcost!.Content);
        Assert.Equal("Glass", d.texttype!.Content);

        d.EndZakaz();
        Assert.Equal(500f + g.Manager.zakaz_cost, Money.klvmoney);
        Assert.False(g.Manager.EstZakaz);
        Assert.False(g.Manager.openEndZakazMenu.ActiveSelf);
        Assert.All(g.Trade.Warehouses, w => Assert.True(w.GameObject.ActiveSelf));
        Assert.Equal(minimap_gps.NoTarget, g.Gps.targetrealpos);
        // The file was written at once, with no order running.
        var lines = ProgressLines();
        // Indexes count from zero: the ninth line is the money, in the save's own number format,
        // and the tenth the running-order flag.
        Assert.Equal(19, lines.Length);
        Assert.Equal("False", lines[9]);
        Assert.Equal(ProgressFile.Float(Money.klvmoney), lines[8]);
        // Completing again pays nothing.
        d.EndZakaz();
        // The manager keeps zakaz_cost after the order ends, so a second payout would show as
        // twice the cost.
        Assert.Equal(500f + g.Manager.zakaz_cost, Money.klvmoney);

        // The panel stays shut while the car stands; after moving off and stopping again the destination offers anew.
        host.Step(3);
        Assert.False(g.Manager.openbutton.ActiveSelf);
        g.Park(g.Warehouse(2, 1), speedUnits: 2f);
        host.Step(2);
        g.Park(g.Warehouse(2, 1));
        host.Step(2);
        Assert.True(g.Manager.openbutton.ActiveSelf);
        Assert.Equal("Maintown  Point №2  Window №1", g.Offer.textopen!.Content);
    }

    /// <summary>
    /// Direction does not matter: 1 unit either way already counts as rolling.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    [InlineData(2f)]
    [InlineData(-5f)]
    [InlineData(9f)]
    public void ARollingCarSeesNoPanelAndRollingOffClosesAnOpenOne(float speedUnits)
    {
        var g = Ground();
        host.Step(2);
        g.Park(g.Warehouse(1, 1), speedUnits);
        host.Step(10);
        Assert.Equal(speedUnits, g.Body.GetComponent<Gorodok.Vehicle.realspeed>()!.spe);
        Assert.False(g.Manager.openbutton!.ActiveSelf);
        Assert.False(g.Manager.openEndZakazMenu!.ActiveSelf);

        g.Park(g.Warehouse(1, 1));
        host.Step(2);
        Assert.True(g.Manager.openbutton.ActiveSelf);
        g.Park(g.Warehouse(1, 1), speedUnits);
        host.Step(2);
        Assert.False(g.Manager.openbutton.ActiveSelf);
        Assert.False(g.Manager.openmenu);
    }

    [Fact]
    public void AnyColliderLeavingResetsThePanelSoItOpensAfreshWithTheCurrentOffer()
    {
        var g = Ground();
        host.Step(2);
        var here = g.Warehouse(1, 1);
        here.myzakaz = new Sklads.unitzakaz { finish = g.Warehouse(2, 1), type = 0, ves = 100 };
        g.Park(here);
        host.Step(2);
        Assert.Equal("Maintown  Point №2  Window №1", g.Offer.textfinish!.Content);

        // The latch holds while the car stands: a new offer is not shown yet.
        here.myzakaz = new Sklads.unitzakaz { finish = g.Warehouse(3, 1), type = 0, ves = 100 };
        host.Step(3);
        Assert.Equal("Maintown  Point №2  Window №1", g.Offer.textfinish.Content);

        // A stranger's box passes through the volume and out of it.
        var box = new GameObject("stranger");
        // The box starts inside the volume, gets two steps to register, then leaves along z at 20
        // units a second. Without gravity it stays level. Its exit alone resets the latch, as the
        // car has not moved.
        box.Transform.Position = here.Transform.Position + new Vector3(-2f, 0f, 0f);
        var rb = box.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        box.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        host.Step(2);
        rb.Velocity = new Vector3(0f, 0f, 20f);
        host.RunFor(1f);
        Assert.Equal("Maintown  Point №3  Window №1", g.Offer.textfinish.Content);
    }

    [Fact]
    public void TheRouteIsRebuiltEveryFiveSecondsOfARunningOrderTheFirstTimeHalfASecondIn()
    {
        var g = Ground();
        host.Step(2);
        g.Park(g.Warehouse(1, 1));
        host.Step(2);
        host.RunFor(3f);
        // The timer stands at 4.5 until an order runs, and the route is rebuilt when it reaches 5.
        // So 0.46 s brings it to about 4.96, and 0.1 s more wraps it to near 0. After that a full
        // five seconds pass before the next rebuild; the ranges allow for the step length.
        Assert.Equal(4.5f, g.Manager.updatetimermimimap);
        g.Offer.AccessZakaz();
        host.RunFor(0.46f);
        Assert.True(g.Manager.updatetimermimimap > 4.9f);
        host.RunFor(0.1f);
        Assert.InRange(g.Manager.updatetimermimimap, 0f, 0.1f);
        host.RunFor(4.9f);
        Assert.True(g.Manager.updatetimermimimap > 4.8f);
        host.RunFor(0.2f);
        Assert.InRange(g.Manager.updatetimermimimap, 0f, 0.2f);
    }

    [Fact]
    public void ARestoredOrderRunsAgainAndOneWhoseWarehousesAreGoneIsDroppedWithOneLine()
    {
        (save_progress.EstZakaz, save_progress.zakaz_st_punkt, save_progress.zakaz_st_okno, save_progress.zakaz_fn_punkt, save_progress.zakaz_fn_okno) = (true, 1, 2, 3, 1);
        (save_progress.zakaz_distan, save_progress.zakaz_type, save_progress.zakaz_damage, save_progress.zakaz_ves, save_progress.zakaz_cost) = (300f, 4, 15, 700, 480);
        // The saved fields are set first because the manager takes them over as it starts.
        var g = Ground();
        host.Step(2);
        Assert.True(g.Manager.EstZakaz);
        Assert.Same(g.Warehouse(1, 2), g.Manager.zakaz_st);
        Assert.Same(g.Warehouse(3, 1), g.Manager.zakaz_fn);
        // The two warehouses are 290 apart, so the 300 here shows that the saved figures are kept
        // and not worked out again.
        Assert.Equal((300f, 4, (short)15, 700, 480), (g.Manager.zakaz_distan, g.Manager.zakaz_type, g.Manager.zakaz_damage, g.Manager.zakaz_ves, g.Manager.zakaz_cost));
        Assert.Equal([g.Warehouse(3, 1)], g.Trade.Warehouses.Where(w => w.GameObject.ActiveSelf));
        Assert.Equal(g.Warehouse(3, 1).Transform.Position, g.Gps.targetrealpos);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Each row breaks one thing: no site 7 to start from, no window 9 at site 2, and cargo type
    /// 12, outside 0 to 9.
    /// </summary>
    [Theory]
    [InlineData(7, 1, 2, 1, 3)]
    [InlineData(1, 1, 2, 9, 3)]
    [InlineData(1, 1, 2, 1, 12)]
    public void ARestoredOrderThisMapCannotCarryIsDroppedWithOneLine(int sp, int so, int fp, int fo, int type)
    {
        (save_progress.EstZakaz, save_progress.zakaz_st_punkt, save_progress.zakaz_st_okno, save_progress.zakaz_fn_punkt, save_progress.zakaz_fn_okno) = (true, sp, so, fp, fo);
        save_progress.zakaz_type = type;
        var g = Ground();
        host.Step(3);
        Assert.False(g.Manager.EstZakaz);
        // The saved flag is cleared along with the manager's, and three steps give just one
        // warning, so the drop is not repeated on later steps.
        Assert.False(save_progress.EstZakaz);
        Assert.All(g.Trade.Warehouses, w => Assert.True(w.GameObject.ActiveSelf));
        Assert.Contains("cargo order is dropped", Assert.Single(Warnings), StringComparison.Ordinal);
    }
}
