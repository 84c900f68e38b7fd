/*
 * Tests three layers of car lighting: lights, which holds the modes and switches lamp meshes,
 * flares and materials; PanelLights, the car's own dashboard; and UIPriborka, the one on screen.
 * WorkLights consumes the static requests in control and decides the modes, then UpdateLights
 * applies them to the lamps and passes them to PanelLights. Most tests use the bare car from
 * MakeRig and call these two by hand, in that order, after one zero-length frame has set the
 * components up. The last groups run complete built-in cars through the host.
 */
using Gorodok.Content.Cars;
using Gorodok.Mods;
using Gorodok.Vehicle;
using LampType = Gorodok.Vehicle.lights.LightType;

namespace Gorodok.Tests.Vehicle;

/// <summary>The exterior lights, the car's own dashboard and the on-screen dashboard.</summary>
public sealed class LightsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public LightsTests()
    {
        // xUnit creates a new instance of the class for each test case, so this runs before every
        // one of them.
        BuiltInCars.Forget();
    }

    public void Dispose()
    {
        control.ClearRoster();
        control.ResetInputState();
        Gorodok.Cars.menupause.onoff = 0;
        // Messages collect in this static string. Left in place, one test's message could satisfy
        // another test's Contains check.
        UIDebugLog.stringText = "";
        host.Dispose();
    }

    /// <summary>A bare car: lights and dashboard with one lamp mesh and one flare per group.</summary>
    private sealed class Rig
    {
        public required lights L;
        public required PanelLights P;
        public readonly Dictionary<LampType, MeshRenderer> Lamps = new();
        public readonly Dictionary<LampType, GameObject> Flares = new();
        public readonly Material Off = new(Shader.Find("Specular")) { Name = "off" };
        public readonly Material On = new(Shader.Find("Custom/selfillum+alpha")) { Name = "on" };
    }

    /// <summary>
    /// Loops over the enum rather than a fixed list, so a newly added lamp group is built and
    /// checked here without further changes. All lamps share the same On and Off materials.
    /// </summary>
    private static Rig MakeRig()
    {
        var body = new GameObject("body");
        var rig = new Rig { L = body.AddComponent<lights>(), P = body.AddComponent<PanelLights>() };
        foreach (var t in Enum.GetValues<LampType>())
        {
            var lamp = new GameObject("lamp" + t, body.Transform);
            lamp.AddComponent<MeshFilter>().SharedMesh = Primitives.Box();
            // Every lamp starts showing its lit lens: the first update must put it out.
            var r = lamp.AddComponent<MeshRenderer>();
            // The renderer gets Off, while On goes only into MaterialON. A lamp therefore reads as
            // lit only after lights has swapped its material.
            r.SharedMaterial = rig.Off;
            var m = lamp.AddComponent<LightMeshObject>();
            m.Type = t;
            m.MaterialON = rig.On;
            rig.Lamps[t] = r;
            // The flare is a child of its lamp, so destroying the lamp takes the flare with it.
            // The test for parts that came off relies on this.
            var flare = new GameObject("flare" + t, lamp.Transform);
            flare.AddComponent<LightFlareObject>().Type = t;
            rig.Flares[t] = flare;
        }
        return rig;
    }

    private static bool Lit(Rig rig, LampType t) => rig.Lamps[t].SharedMaterial == rig.On;

    [Fact]
    public void TheFirstUpdatePutsEveryGroupOutAndTheFirstStepLightsTheHeadlightGroups()
    {
        var rig = MakeRig();
        // A frame of zero length lets the components start and update once without any light mode
        // having been worked out, so everything must be dark.
        host.StepFrame(0f);
        foreach (var t in Enum.GetValues<LampType>())
        {
            Assert.False(Lit(rig, t), t.ToString());
            Assert.False(rig.Flares[t].ActiveSelf, t.ToString());
        }
        rig.L.WorkLights(true);
        rig.L.UpdateLights();
        // The starting mode svet is 2, position lights plus low beam. SvetBlizhAndDaln is lit by
        // either beam, so it belongs here too, while the high beam stays off.
        LampType[] on = [LampType.SvetGabarit, LampType.SvetBlizh, LampType.SvetBlizhAndDaln];
        foreach (var t in Enum.GetValues<LampType>())
        {
            Assert.Equal(on.Contains(t), Lit(rig, t));
            Assert.Equal(on.Contains(t), rig.Flares[t].ActiveSelf);
        }
        Assert.True(rig.P.svetGabarit && rig.P.svetBlizh && !rig.P.svetDaln);
    }

    /// <summary>
    /// Repeating a request switches its mode off, and a different request replaces the current one:
    /// L gives 1 and a second L gives 0, while L, R, A ends at 3 whatever side was on before. A
    /// left or right request during hazard does not return to 0 first.
    /// </summary>
    [Theory]
    [InlineData("L", 1)]
    [InlineData("LL", 0)]
    [InlineData("RL", 1)]
    [InlineData("AL", 1)]   // left during hazard: left only
    [InlineData("AA", 0)]
    [InlineData("LA", 3)]
    [InlineData("LRA", 3)]
    public void SignalRequestsToggleTheirOwnMode(string presses, int expected)
    {
        var rig = MakeRig();
        host.StepFrame(0f);
        foreach (char c in presses)
        {
            if (c == 'L') control.povorL = true;
            if (c == 'R') control.povorR = true;
            if (c == 'A') control.povorA = true;
            rig.L.WorkLights(true);
            // A single call has to clear the request. If it stayed set, the next physics step
            // would toggle the mode straight back.
            Assert.False(control.povorL || control.povorR || control.povorA);
        }
        Assert.Equal(expected, rig.L.povorot);
    }

    [Fact]
    public void OnlyTheCarUnderControlTakesRequests()
    {
        var rig = MakeRig();
        host.StepFrame(0f);
        control.povorL = true;
        control.svet = true;
        // False means this car is not under control. It must neither change its own modes nor
        // clear the requests, because the car that is under control still has to read them.
        rig.L.WorkLights(false);
        Assert.Equal(0, rig.L.povorot);
        Assert.Equal(2, rig.L.svet);
        Assert.True(control.povorL && control.svet);
    }

    [Fact]
    public void HeadlightRequestsCycleLowHighOffPositionLow()
    {
        var rig = MakeRig();
        // Starting from 2, four requests lead through 3, 0 and 1 back to 2. In mode 3 the low
        // group goes out while the either-beam group stays lit, which is what sets those two
        // groups apart.
        host.StepFrame(0f);
        // svet, then the groups: position, low, high, either beam.
        (int svet, bool g, bool b, bool d, bool bd)[] cycle =
        [
            (3, true, false, true, true), (0, false, false, false, false), (1, true, false, false, false), (2, true, true, false, true),
        ];
        foreach (var step in cycle)
        {
            // Here control.svet is a one-shot request and rig.L.svet the resulting mode number, so
            // the request must be raised again for each change.
            control.svet = true;
            rig.L.WorkLights(true);
            rig.L.UpdateLights();
            Assert.Equal(step.svet, rig.L.svet);
            Assert.Equal(step.g, Lit(rig, LampType.SvetGabarit));
            Assert.Equal(step.b, Lit(rig, LampType.SvetBlizh));
            Assert.Equal(step.d, Lit(rig, LampType.SvetDaln));
            Assert.Equal(step.bd, Lit(rig, LampType.SvetBlizhAndDaln));
            Assert.Equal(step.d, rig.P.svetDaln);
        }
    }

    [Fact]
    public void HazardBlinksBothSidesTogetherHalfASecondEach()
    {
        var rig = MakeRig();
        host.StepFrame(0f);
        // Raised once, before the loop. Raising it on every pass would toggle the hazard on and
        // off instead of letting it blink.
        control.povorA = true;
        var phases = new List<(bool lit, int steps)>();
        for (int i = 0; i < 200; i++)
        {
            rig.L.WorkLights(true);
            rig.L.UpdateLights();
            Assert.Equal(rig.L.turnLeft, rig.L.turnRight);
            Assert.Equal(rig.L.turnLeft, Lit(rig, LampType.TurnLeft));
            Assert.Equal(rig.L.turnRight, rig.Flares[LampType.TurnRight].ActiveSelf);
            Assert.Equal(rig.L.turnLeft, rig.P.turnLeft);
            // Collapses the 200 samples into runs: a sample equal to the last run's state
            // lengthens it, otherwise a new run starts. For example lit, lit, dark becomes a lit
            // run of 2 and a dark run of 1.
            if (phases.Count > 0 && phases[^1].lit == rig.L.turnLeft) phases[^1] = (rig.L.turnLeft, phases[^1].steps + 1);
            else phases.Add((rig.L.turnLeft, 1));
        }
        // It starts lit at once, then every phase but the unfinished last lasts 0.5 s.
        Assert.True(phases[0].lit);
        // Half a second is 25 steps, and the limits accept 24 to 26. The final run is left out
        // because the loop may stop in the middle of it.
        Assert.All(phases.SkipLast(1), p => Assert.InRange(p.steps * Time.FixedDeltaTime, 0.48f, 0.52f));

        control.povorA = true;
        rig.L.WorkLights(true);
        // Switching off must also clear the blink phase and its timer, not just the lamps, so that
        // the next signal does not start in the middle of an old phase.
        Assert.False(rig.L.turnLeft || rig.L.turnRight || rig.L.povormig);
        Assert.Equal(0f, rig.L.povmigotch);
    }

    [Fact]
    public void MembersOfPartsThatCameOffLeaveTheirGroup()
    {
        var rig = MakeRig();
        host.StepFrame(0f);
        // This removes the low beam's mesh and, being its child, its flare. The next line removes
        // only the position light's flare, so that group must keep its mesh and still light it.
        EngineObject.Destroy(rig.Lamps[LampType.SvetBlizh].GameObject);
        EngineObject.Destroy(rig.Flares[LampType.SvetGabarit]);
        host.StepFrame(0f);
        rig.L.WorkLights(true);
        rig.L.UpdateLights();
        Assert.Empty(rig.L.ListOfSvetBlizhMesh);
        Assert.Empty(rig.L.ListOfSvetBlizhFlare);
        Assert.Empty(rig.L.ListOfSvetGabaritFlare);
        Assert.Single(rig.L.ListOfSvetGabaritMesh);
        Assert.True(Lit(rig, LampType.SvetGabarit));
        Assert.True(rig.Flares[LampType.SvetBlizhAndDaln].ActiveSelf);
    }

    [Fact]
    public void LightMaterialsSwitchShaderAndColourAtTheirGroupsNextChange()
    {
        var rig = MakeRig();
        host.StepFrame(0f);
        var brake = new Material(Shader.Find("Specular")) { Color = new Color(0.3f, 0f, 0f) };
        var odd = new Material(Shader.Find("Diffuse")) { Color = Color.Grey };
        rig.L.AddLightMaterial("brake", brake, Color.Red);
        // The type "fog" is unknown. It is reported in the log but not dropped: the material goes
        // into the position light group, which is why odd turns yellow below.
        rig.L.AddLightMaterial("fog", odd, Color.Yellow);
        Assert.Single(rig.L.ListOfStopMaterial);
        Assert.Single(rig.L.ListOfSvetGabaritMaterial);
        Assert.Contains("-<color=red>Wrong type 'fog' in <light_material> in <light_materials> in parameters.xml</color>", UIDebugLog.stringText);
        // Adding a material does not change its look; shader and colour wait until its group is
        // next applied.
        Assert.Equal("Specular", brake.Shader.Name);

        rig.L.stop = true;
        rig.L.WorkLights(true);
        rig.L.UpdateLights();
        Assert.Same(lights.LightMaterial.shaderOn, brake.Shader);
        Assert.Equal(Color.Red, brake.Color);
        Assert.Equal(Color.Yellow, odd.Color);
        rig.L.stop = false;
        // UpdateLights alone is enough to put the lamp out, and it restores the shader and colour
        // the material had when it was added, not a common default.
        rig.L.UpdateLights();
        Assert.Equal("Specular", brake.Shader.Name);
        Assert.Equal(new Color(0.3f, 0f, 0f), brake.Color);
    }

    [Fact]
    public void DashboardLampsAndNeedles()
    {
        var rig = MakeRig();
        var p = rig.P;
        var extra = new GameObject("extra");
        var stray = new GameObject("stray");
        p.AddDashboardIndicatorObject(extra, "handbrake");
        // An unknown indicator type is logged, yet the object stays attached: it is dark with the
        // others and lights up below.
        p.AddDashboardIndicatorObject(stray, "seatbelt");
        Assert.Contains("Wrong type 'seatbelt' in <dashboard_indicator> in <dashboard_indicators> in parameters.xml", UIDebugLog.stringText);
        p.handbrakeGameObject = new GameObject("handbrake lamp");
        p.speedGameObject = new GameObject("speed needle");
        // The needle has a pose of its own, 14 degrees about X and 10 about Z. The gauge angle
        // must be added to that pose and must not replace it.
        p.speedGameObject.Transform.LocalRotation = Quat.Euler(14f, 0f, 10f);
        p.tahomGameObject = new GameObject("tahom needle");
        p.speedGameObjectMultiplier = -1.5f;
        p.speedGameObjectStartAngle = 120f;
        p.tahomGameObjectMultiplier = 0.03f;
        host.StepFrame(0f);

        p.UpdatePanelLights();
        Assert.False(p.handbrakeGameObject.ActiveSelf || extra.ActiveSelf || stray.ActiveSelf);
        p.handbrake = true;
        p.svetGabarit = true;
        p.speedValue = -13f;
        p.tahomValue = 3000f;
        p.UpdatePanelLights();
        Assert.True(p.handbrakeGameObject.ActiveSelf && extra.ActiveSelf && stray.ActiveSelf);
        // Reversing turns the needle as far as driving forwards would, from its start pose.
        var e = Quat.ToEuler(p.speedGameObject.Transform.LocalRotation);
        Assert.Equal(14f, e.X, 2);
        // The speed of -13 counts as 13, so Z is 10 + 120 - 19.5 = 110.5 degrees. The rev needle
        // has no start angle or pose set, and 0.03 times 3000 gives its 90.
        Assert.Equal(Wrap(10f + 120f - 1.5f * 13f), e.Z, 2);
        Assert.Equal(90f, Quat.ToEuler(p.tahomGameObject.Transform.LocalRotation).Z, 2);
        // A lamp that came off is passed over.
        EngineObject.Destroy(extra);
        host.StepFrame(0f);
        p.handbrake = false;
        p.UpdatePanelLights();
        Assert.False(p.handbrakeGameObject.ActiveSelf);
    }

    /// <summary>
    /// Brings an angle into 0 to 360 so it can be compared with the Euler result. In C# the
    /// remainder keeps the sign of the left operand, hence the added turn: -20 stays -20, becomes
    /// 340, and the second remainder leaves 340.
    /// </summary>
    private static float Wrap(float a) => ((a % 360f) + 360f) % 360f;

    [Fact]
    public void ABuiltInCarStartsDarkThenItsFirstStepLightsTheHeadlightsAndTheBrakeHold()
    {
        var car = BuiltInCars.Spawn(0, Vector3.Zero, Quaternion.Identity);
        var body = BuiltInCars.BodyOf(car);
        // The car must be the current roster entry to count as under control during the step
        // below.
        control.carsList.Add(body);
        control.currentCarNumber = 0;
        host.StepFrame(0f);
        var l = body.GetComponent<lights>()!;
        // Inactive objects must be included, since a flare that is off is an inactive object and
        // the search would otherwise skip exactly the ones being checked.
        var lamps = body.GetComponentsInChildren<LightMeshObject>(includeInactive: true);
        Assert.Contains(lamps, m => m.Type == LampType.Stop);
        Assert.All(lamps, m => Assert.Same(m.DefaultMaterial, m.MeshRend!.SharedMaterial));
        Assert.All(body.GetComponentsInChildren<LightFlareObject>(includeInactive: true), f => Assert.False(f.GameObject.ActiveSelf));
        var panel = body.GetComponent<PanelLights>()!;
        Assert.False(panel.svetGabaritGameObject!.ActiveSelf);

        host.Step();
        // The same three headlight groups as on the bare car, plus Stop: with no pedal pressed at
        // a standstill the engine holds the car with the brake, and that lights the brake lamps.
        LampType[] on = [LampType.SvetGabarit, LampType.SvetBlizh, LampType.SvetBlizhAndDaln, LampType.Stop];
        Assert.All(lamps, m => Assert.Equal(on.Contains(m.Type), m.MeshRend!.SharedMaterial == m.MaterialON));
        Assert.All(body.GetComponentsInChildren<LightFlareObject>(includeInactive: true), f => Assert.Equal(on.Contains(f.Type), f.GameObject.ActiveSelf));
        Assert.Contains(body.GetComponentsInChildren<Light>(), x => x.Type == LightType.Spot && x.IsShining);
        Assert.True(panel.svetGabaritGameObject.ActiveSelf && panel.svetBlizhGameObject!.ActiveSelf);
        Assert.False(panel.svetDalnGameObject!.ActiveSelf);
        Assert.Same(l, body.GetComponent<engine>()!.lightControl);
    }

    /// <summary>
    /// Three positions fix the direction of the sweep: lower left at zero, upright at half scale,
    /// lower right at full scale. Checking only the two ends would also let a needle pass that went
    /// round through the bottom.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void TheClusterNeedlesSweepClockwiseFromLowerLeft(int id)
    {
        var body = BuiltInCars.BodyOf(BuiltInCars.Spawn(id, Vector3.Zero, Quaternion.Identity));
        host.StepFrame(0f);
        var p = body.GetComponent<PanelLights>()!;
        // The needle's tip as the driver sees it (looking along the dial's +z, x to the right).
        Vector3 Tip(GameObject needle) => Vector3.Transform(Vector3.UnitY, needle.Transform.LocalRotation);
        foreach (var (needle, full, set) in new (GameObject, float, Action<float>)[]
        {
            (p.speedGameObject!, CarDashboard.SpeedFullScale, v => p.speedValue = v),
            (p.tahomGameObject!, CarDashboard.TahomFullScale, v => p.tahomValue = v),
        })
        {
            set(0f);
            p.UpdatePanelLights();
            Assert.True(Tip(needle) is { X: < -0.5f, Y: < 0f }, $"{needle.Name} at zero: {Tip(needle)}");
            set(full * 0.5f);
            p.UpdatePanelLights();
            Assert.True(Tip(needle).Y > 0.99f, $"{needle.Name} at half: {Tip(needle)}");
            set(full);
            p.UpdatePanelLights();
            Assert.True(Tip(needle) is { X: > 0.5f, Y: < 0f }, $"{needle.Name} at full: {Tip(needle)}");
        }
        // The fuel needle stands right of centre with a full tank.
        p.fuelValue = body.GetComponent<engine>()!.maxbnz;
        p.UpdatePanelLights();
        Assert.True(Tip(p.fuelGameObject!).X > 0.5f);
    }

    [Fact]
    public void ReversingLampsWaitForTheShiftToEnd()
    {
        // Selects the manual gearbox, so that the GearUp and GearDown requests below decide the
        // gear. The setting is static and Dispose does not touch it, hence the finally block.
        Gorodok.Menus.menuoptions.gear = 1;
        try
        {
            var car = BuiltInCars.Spawn(0, Vector3.Zero, Quaternion.Identity);
            var body = BuiltInCars.BodyOf(car);
            control.carsList.Add(body);
            control.currentCarNumber = 0;
            host.Step(5);
            var e = body.GetComponent<engine>()!;
            var l = body.GetComponent<lights>()!;
            // Into first, then down through neutral into reverse: the shift from neutral takes no time,
            // so go first → reverse by two presses in one run of steps.
            control.GearUp = true;
            // Forty steps are 0.8 s, longer than the half-second torque cut of a shift, so first
            // gear is fully engaged before shifting down.
            host.Step(40);
            Assert.Equal(2, e.gear);
            control.GearDown = true;
            host.Step();
            // One request moves the gearbox one gear, so going from 2 to 0 takes two requests with
            // a step for each.
            control.GearDown = true;
            host.Step();
            Assert.Equal(0, e.gear);
            Assert.True(e.perekl);
            // Gear 0 is already selected, but perekl is still true. The lamps follow the finished
            // shift, not the gear number alone.
            Assert.False(l.reverse);
            Assert.False(l.ListOfReverseMesh[0].MeshRend!.SharedMaterial == l.ListOfReverseMesh[0].MaterialON);
            // Waits out the remaining shift time plus 0.1 s, five steps, so that rounding in the
            // timer cannot decide the result.
            host.RunFor(e.perekltimer + 0.1f);
            Assert.False(e.perekl);
            Assert.True(l.reverse);
            Assert.All(l.ListOfReverseMesh, m => Assert.Same(m.MaterialON, m.MeshRend!.SharedMaterial));
        }
        finally { Gorodok.Menus.menuoptions.gear = 0; }
    }

    /// <summary>
    /// Index 0 is R and 1 is N; from 2 on the label is the index minus one, so 7 shows 6.
    /// </summary>
    [Theory]
    [InlineData(0, "R")]
    [InlineData(1, "N")]
    [InlineData(2, "1")]
    [InlineData(3, "2")]
    [InlineData(7, "6")]
    public void GearLetters(int gear, string label) => Assert.Equal(label, UIPriborka.GearLabel(gear));

    [Fact]
    public void OnScreenDashboardShowsReverseSpeedNegativeWithTheNeedleForwardAndHidesWhilePaused()
    {
        var d = new GameObject("dashboard").AddComponent<UIPriborka>();
        // The hidden object is a child of the dashboard, not the dashboard itself, so UIPriborka
        // stays active while paused and can show it again afterwards.
        var root = new GameObject("root", d.Transform);
        d.root = root;
        d.SpeedText = new GameObject("speed", root.Transform).AddComponent<Text>();
        d.GearText = new GameObject("gear", root.Transform).AddComponent<Text>();
        d.SpeedStrelImage = new GameObject("needle", root.Transform).AddComponent<Image>();
        d.StartSpeedStrelPosition = 120f;
        d.MnozhSpeedStrel = -1f;
        UIPriborka.SpeedValue = -13.6f;
        UIPriborka.gear = 0;
        host.Step();
        // The fraction is cut off towards zero: -13.6 shows -13, not -14. The needle uses the full
        // value without its sign, so it stands at 120 - 13.6 = 106.4 degrees.
        Assert.Equal("-13", d.SpeedText.Content);
        Assert.Equal("R", d.GearText.Content);
        Assert.Equal(120f - 13.6f, Quat.ToEuler(d.SpeedStrelImage.Transform.LocalRotation).Z, 2);
        UIPriborka.SpeedValue = -0.4f;
        host.Step();
        // A slow backward roll of -0.4 is cut to zero and must show as plain 0, without a minus
        // sign.
        Assert.Equal("0", d.SpeedText.Content);

        Gorodok.Cars.menupause.onoff = 1;
        host.Step();
        Assert.False(root.ActiveSelf);
        Gorodok.Cars.menupause.onoff = 0;
        host.Step();
        Assert.True(root.ActiveSelf);
    }
}
