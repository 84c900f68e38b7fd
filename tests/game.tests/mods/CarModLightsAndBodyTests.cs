using Gorodok.Damage;
using Gorodok.Mods;
using Gorodok.Vehicle;
using StbImageWriteSharp;

namespace Gorodok.Tests.Mods;

/// <summary>The car mod builder's lights, dashboard, materials and body structure.</summary>
public sealed class CarModLightsAndBodyTests : IDisposable
{
    private readonly CarModFixture f = new();

    public void Dispose() => f.Dispose();

    private static string Car(string sections) => "<car>" + sections + "</car>";

    private List<string> ItemErrors => f.Errors.Where(l => !(l.StartsWith("Not found <", StringComparison.Ordinal) && l.EndsWith("> in parameters.xml", StringComparison.Ordinal))).ToList();

    [Fact]
    public void AReservedMaterialReplacesTheModelsOnEveryRendererWhileLightMaterialsChangeTheModelsOwn()
    {
        var reserved = new Material(Shader.Find("Specular")) { Name = "reserved headlight" };
        f.Build(Car("""<light_materials><light_material name="headlight" type="low_beam" color_r="1" color_g="0.5" color_b="0.25"/></light_materials>"""),
            before: l => l.reservedMaterials = [new ModeCarLoader.ReservedMaterial { name = "headlight", material = reserved }]);
        var own = f.Loader.materials.First(m => m.Name == "headlight");
        var slots = f.Model.GameObject.GetComponentsInChildren<MeshRenderer>().SelectMany(r => r.SharedMaterials).ToList();
        Assert.Contains(reserved, slots);
        Assert.DoesNotContain(own, slots);
        var member = Assert.Single(f.Car!.GetComponent<lights>()!.ListOfSvetBlizhMaterial);
        Assert.Same(own, member.material);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, own.Color.A), member.colorOn);
        Assert.Empty(ItemErrors);
    }

    [Fact]
    public void LightPointsBecomeLightsAtTheirMarkersAnUnknownTypeAMarkerLight()
    {
        f.Build(Car("""
            <light_points>
              <light_point name="Light_reverse_L" type="fog" size="2" color_r="1" color_g="0.2" color_b="0"/>
              <light_point name="Light_reverse_L" type="reverse" size="1" color_r="1" color_g="1" color_b="1"/>
              <light_point name="Light_brake_L"/>
            </light_points>
            """));
        Assert.Equal(
        [
            "Wrong type 'fog' in <light_point> in <light_points> in parameters.xml",
            "Not found or error in 'type' in <light_point> with name='Light_brake_L' in <light_points> in parameters.xml",
            "Not found or error in 'size' in <light_point> with name='Light_brake_L' in <light_points> in parameters.xml",
            "Not found or error in 'color_r' in <light_point> with name='Light_brake_L' in <light_points> in parameters.xml",
            "Not found or error in 'color_g' in <light_point> with name='Light_brake_L' in <light_points> in parameters.xml",
            "Not found or error in 'color_b' in <light_point> with name='Light_brake_L' in <light_points> in parameters.xml",
        ], ItemErrors);
        var made = f.Model.GameObject.GetComponentsInChildren<LightFlareObject>();
        var reverse = made.Where(m => m.Name == "Light_reverse_L").ToList();
        Assert.Equal(2, reverse.Count);
        Assert.Equal([lights.LightType.SvetGabarit, lights.LightType.Reverse], reverse.Select(m => m.Type));
        Assert.Equal(reverse[0].Transform.Position, reverse[1].Transform.Position);
        Assert.Equal(new Vector3(-0.455f, 0.56f, -2.1f) * 0.9f, reverse[0].Transform.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(new Color(1f, 0.2f, 0f, 1f), reverse[0].GetComponent<LensFlare>()!.Color);
        Assert.Equal(2f, reverse[0].GetComponent<World.lightsSkr>()!.size);
        Assert.Equal(lights.LightType.SvetGabarit, made.Single(m => m.Name == "Light_brake_L").Type);
        // The markers go at the end of the frame; the lights stay.
        f.Host.Step();
        Assert.Equal(3, f.Model.GameObject.GetComponentsInChildren<Transform>(true).Count(t => t.Name is "Light_reverse_L" or "Light_brake_L"));
    }

    [Fact]
    public void TheSpeedometerNeedleHangsOnItsHolderWithItsAngles()
    {
        var needle = default(Quaternion);
        f.Build(Car("""<dashboard_arrows><dashboard_arrow name="Arrow_speed" type="speedometer" start_angle="-120" angle_multiplier="1.2"/></dashboard_arrows>"""));
        var panel = f.Car!.GetComponent<PanelLights>()!;
        Assert.Equal((-120f, 1.2f), (panel.speedGameObjectStartAngle, panel.speedGameObjectMultiplier));
        var holder = panel.speedGameObject!.Transform;
        var arrow = f.Body.GameObject.GetComponentsInChildren<Transform>().Single(t => t.Name == "Arrow_speed");
        Assert.Same(holder, arrow.Parent);
        Assert.Equal(arrow.Position, holder.Position, new Vector3Comparer(1e-5f));
        needle = arrow.Rotation;
        Assert.True(Quat.Angle(needle * Quat.Euler(90f, 0f, 0f), holder.Rotation) < 0.01f);
        // The needle kept its place: its up axis (out of the dial) is the holder's turning axis.
        Assert.True(Vector3.Dot(arrow.Up, -holder.Forward) > 0.999f);
    }

    [Fact]
    public void ANormalMapHasItsRedTurnedOverAndOnlyAnOpaqueMaterialTakesIt()
    {
        // One texel of (0.2, 0.5, 1, 1).
        using (var file = File.Create(f.Folder + "/bumps.png"))
            new ImageWriter().WritePng(new byte[] { 51, 128, 255, 255 }, 1, 1, ColorComponents.RedGreenBlueAlpha, file);
        f.Build(Car("""
            <special_materials>
              <special_material name="grille" type="WithNormalMap" normalmap_texture="bumps.png"/>
              <special_material name="glass" type="WithNormalMap" normalmap_texture="bumps.png"/>
              <special_material name="body2" type="WithNormalMap" normalmap_texture="../CarModExample/grilleNormal.png"/>
              <special_material name="arrow" type="AlphaSelfIllumination"/>
              <special_material name="tyre"/>
            </special_materials>
            """));
        Assert.Equal(
        [
            "<special_material> with name 'body2' - Texture not found: " + f.Folder + "/../CarModExample/grilleNormal.png",
            "Not found or error in 'type' in <special_material> with name='tyre' in <special_materials> in parameters.xml",
            "Wrong type '' in <special_material> with name 'tyre' in <special_materials> in parameters.xml",
        ], ItemErrors);
        Material M(string name) => f.Loader.materials.First(m => m.Name == name);
        Assert.Equal("Bumped Specular", M("grille").Shader.Name);
        var map = (Texture2D)M("grille").GetTexture("_BumpMap")!;
        var texel = map.GetPixel(0, 0);
        Assert.Equal((0.8f, 0.502f, 1f, 1f), (MathF.Round(texel.R, 3), MathF.Round(texel.G, 3), texel.B, texel.A));
        Assert.Equal("Transparent/Specular", M("glass").Shader.Name);
        Assert.Null(M("glass").GetTexture("_BumpMap"));
        Assert.Equal("Custom/selfillum+alpha", M("arrow").Shader.Name);
    }

    [Fact]
    public void CollidersGlassAndDentableMeshes()
    {
        f.Build(Car("""
            <colliders>
              <collider name="Collider_main" visible="false"/>
              <collider name="Bumper_front" visible="maybe"/>
              <collider name="Exhaust_L"/>
            </colliders>
            <light_points><light_point name="Light_low_L" type="low_beam"/></light_points>
            <glass_objects>
              <glass_object name="Headlight_glass_L" color_r="0.5" color_g="0.6" color_b="0.7">
                <destroy_light_point name="Light_low_L"/>
                <destroy_light_point name="Light_high_L"/>
              </glass_object>
            </glass_objects>
            <deformable_objects><deformable_object name="Body_main"/><deformable_object name="Nothing"/></deformable_objects>
            """));
        var errors = ItemErrors.Where(l => !l.Contains("<light_point>", StringComparison.Ordinal)).ToList();
        Assert.Equal(
        [
            "Wrong parameter 'visible' with value 'maybe' in <collider> with name 'Bumper_front' in <colliders> in parameters.xml",
            "Not found or error in 'visible' in <collider> in <colliders> in parameters.xml",
            "<colliders> - object with name 'Exhaust_L' in 3D model not have mesh",
            "<destroy_light_point> - Not found object with name 'Light_high_L' in 3D model",
            "<deformable_objects> - Not found object with name 'Nothing' in 3D model",
        ], errors);
        Transform T(string name) => f.Model.FindDeep(name)!;
        var hull = T("Collider_main");
        Assert.True(hull.GetComponent<MeshCollider>()!.Convex);
        Assert.False(hull.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(T("Bumper_front").GetComponent<MeshRenderer>()!.Enabled);

        var glass = T("Headlight_glass_L").GetComponent<DeformGlass>()!;
        Assert.Equal(DeformGlass.shardColors.custom, glass.shardColor);
        Assert.Equal(new Color(0.5f, 0.6f, 0.7f, 1f), glass.color);
        Assert.Equal(2, glass.GameObjLights.Length);
        Assert.NotNull(glass.GameObjLights[0].GetComponent<LensFlare>());
        Assert.Null(glass.GameObjLights[1]);
        Assert.NotNull(T("Body_main").GetComponent<DeformDefaultMesh>());
    }

    [Fact]
    public void BodyPartsGetTheirElementsJointsAndConnections()
    {
        f.Build(Car("""
            <body_parts>
              <body_part name="Bumper_front" type="default"/>
              <body_part name="Door_left" type="withHingeJoint" hinge_point="Door_left_hinge"/>
              <body_part name="Door_right" type="withHingeJoint" hinge_point="Door_left_hinge"/>
              <body_part name="Mirror_left" type="withFixedJoint" connected_body="Mirror_right"/>
              <body_part name="Mirror_right" type="withFixedJoint"/>
              <body_part name="Grille" type="withFixedJoint" connected_body="Bumper_front"/>
              <body_part name="Dashboard" type="withFixedJoint" connected_body="Door_left"/>
              <body_part name="Exhaust_pipes" type="spoiler"/>
              <body_part name="Interior" type="withFixedJoint" connected_body="Interior"/>
            </body_parts>
            """));
        Assert.Equal(
        [
            "Not found or error in 'limit_angle_min' in <body_part> with name='Door_left' in <body_parts> in parameters.xml",
            "Not found or error in 'limit_angle_max' in <body_part> with name='Door_left' in <body_parts> in parameters.xml",
            "<body_parts> - Not found object with name 'Door_left_hinge' in 3D model",
            "Not found or error in 'connected_body' in <body_part> with name='Mirror_right' in <body_parts> in parameters.xml",
            "Wrong type 'spoiler' in <body_part> with name 'Exhaust_pipes' in <body_parts> in parameters.xml",
            "connected_body in <body_part> with name'Mirror_left' is wrong",
            "connected_body in <body_part> with name'Interior' is wrong",
        ], ItemErrors);
        var root = f.Car!.Transform;
        var bodyRb = f.Body.GetComponent<Rigidbody>()!;
        GameObject P(string name) => root.GetComponentsInChildren<Transform>().Single(t => t.Name == name).GameObject;

        var bumper = P("Bumper_front");
        var bumperElement = bumper.GetComponent<DeformElement>()!;
        Assert.Equal((DeformElement.elementType.Bumper, 40f, 1f, 0.06f, 0.05f, false),
            (bumperElement.type, bumperElement.HealthPoints, bumperElement.minVelocity, bumperElement.radiusDeformate, bumperElement.multiply, bumperElement.enable));
        Assert.Null(bumper.GetComponent<Rigidbody>());

        var door = P("Door_left");
        Assert.Same(root, door.Transform.Parent);
        Assert.Equal(DeformElement.elementType.Door, door.GetComponent<DeformElement>()!.type);
        Assert.Equal(2f, door.GetComponent<Rigidbody>()!.Mass);
        var hinge = door.GetComponent<HingeJoint>()!;
        Assert.Equal((-180f, 180f, true, 1500f), (hinge.Limits.Min, hinge.Limits.Max, hinge.UseLimits, hinge.BreakTorque));
        Assert.Same(bodyRb, hinge.ConnectedBody);
        Assert.Equal(new Vector3(0f, 0f, 0.6f), hinge.Anchor, new Vector3Comparer(1e-4f));
        Assert.Equal(Vector3.UnitY, hinge.Axis, new Vector3Comparer(1e-4f));
        Assert.Same(bodyRb, door.GetComponent<FixedJoint>()!.ConnectedBody);
        // The hinge point is looked for in the part's own subtree only.
        Assert.Null(P("Door_right").GetComponent<HingeJoint>());

        FixedJoint J(string name) => P(name).GetComponent<FixedJoint>()!;
        Assert.Same(bodyRb, J("Mirror_left").ConnectedBody);
        Assert.Same(bodyRb, J("Mirror_right").ConnectedBody);
        Assert.Equal((0.2f, 500f), (P("Mirror_right").GetComponent<Rigidbody>()!.Mass, J("Mirror_right").BreakForce));
        Assert.Equal(DeformElement.elementType.Mirror, P("Mirror_right").GetComponent<DeformElement>()!.type);
        Assert.Equal(20f, P("Mirror_right").GetComponent<DeformElement>()!.HealthPoints);
        // Fixed to a bumper: held by the body until the bumper comes off, then re-attached by the bumper's element.
        Assert.Same(bodyRb, J("Grille").ConnectedBody);
        Assert.Equal([J("Grille")], bumperElement.fixedJointAfterAddRigitbody);
        Assert.Same(door.GetComponent<Rigidbody>(), J("Dashboard").ConnectedBody);
        Assert.Same(bodyRb, J("Interior").ConnectedBody);
    }

    [Fact]
    public void SystemPointsPlaceExhaustsAndFixturesAndTheSteeringWheelHangsOnItsHolder()
    {
        f.Build(Car("""
            <system_points>
              <system_point name="Exhaust_L" type="exhaust_point"/>
              <system_point name="Exhaust_R" type="exhaust_point"/>
              <system_point name="Steering_wheel" type="camera_inside"/>
              <system_point name="Exhaust_R" type="turbo"/>
            </system_points>
            <system_objects><system_object name="Steering_wheel" type="steering_wheel"/><system_object name="Dashboard" type="radio"/></system_objects>
            """));
        Assert.Equal(
        [
            "Wrong type 'turbo' in <system_point> with name 'Exhaust_R' in <system_points> in parameters.xml",
            "Wrong type 'radio' in <system_object> with name 'Dashboard' in <system_objects> in parameters.xml",
        ], ItemErrors);
        var exhausts = f.Body.Children.Where(c => c.Name.StartsWith("Exhaust_", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Exhaust_L", "Exhaust_R"], exhausts.Select(e => e.Name));
        Assert.Equal(new Vector3(0.45f, 0.18f, -2.22f) * 0.9f, exhausts[1].LocalPosition, new Vector3Comparer(1e-4f));
        Assert.NotNull(exhausts[0].GetComponentInChildren<ParticleSystem>());

        var wheel = f.Body.GameObject.GetComponentsInChildren<Transform>().Single(t => t.Name == "Steering_wheel");
        var holder = f.Loader.SteeringWheelTransform!;
        Assert.Same(holder, wheel.Parent);
        Assert.Equal(wheel.Position, holder.Position, new Vector3Comparer(1e-5f));
        Assert.True(Vector3.Dot(wheel.Up, -holder.Forward) > 0.999f);
        // The inside view's anchor went to the named point.
        Assert.Equal(wheel.Position, f.Body.Find("camcar4")!.Position, new Vector3Comparer(1e-5f));
    }

    [Fact]
    public void ALightColliderNamingAnEmptyEndsTheBuildAndKeepsWhatWasDone()
    {
        f.Build(CarModFixture.ExampleWith("<light_collider name=\"LightCollider_front\"/>", "<light_collider name=\"Light_low_L\"/>"));
        var last = f.Errors[^1];
        Assert.StartsWith("Error in " + f.Folder + "/parameters.xml: ", last);
        Assert.Single(f.Errors);
        Assert.Equal(4, f.Wheels.Count);
        Assert.NotEmpty(f.Car!.GetComponent<PanelLights>()!.svetBlizhGameObjects);
        // The later sections did not run.
        Assert.Null(f.Model.FindDeep("Collider_main")!.GetComponent<MeshCollider>());
        Assert.Equal(new Vector3(-0.31f, 0.75f, 0.4f), f.Loader.SteeringWheelTransform!.LocalPosition);
    }

    [Fact]
    public void TheExampleLightColliderIsAnInvisibleTriggerBoxAroundItsMesh()
    {
        f.Build(CarModFixture.ExampleParameters);
        Assert.Empty(f.Errors);
        var lc = f.Model.FindDeep("LightCollider_front")!;
        Assert.Equal("Default", lc.GameObject.LayerName);
        Assert.False(lc.GetComponent<MeshRenderer>()!.Enabled);
        var box = lc.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        Assert.Equal(new Vector3(1.5f, 0.3f, 0.2f), box.Size, new Vector3Comparer(1e-4f));
    }

    /// <summary>One fault in every section of the example: each gives exactly its line, and the car still drives.</summary>
    [Fact]
    public void ACopyWithOneFaultPerSectionShowsEachLineAndStillDrives()
    {
        (string find, string replace, string line)[] faults =
        [
            // The wheels are built first of all.
            ("wheel_point_name=\"Wheel_point_RR\"", "wheel_point_name=\"Wheel_point_XX\"", "<suspension> with name='Suspension_RR' - Not found object with name 'Wheel_point_XX' in 3D model"),
            ("mass=\"1150\"", "mass=\"heavy\"", "Not found or error in 'mass' in <body> in parameters.xml"),
            ("torque=\"170\"", "torque=\"lots\"", "Not found or error in 'torque' in <engine> in parameters.xml"),
            ("gear_3=\"1.4\"", "gear_three=\"1.4\"", "Error with gears parameters (gears_count, gear_1, gear_2, etc) in <transmission> in parameters.xml"),
            ("brake_force=\"650\"", "brake_force=\"\"", "Not found or error in 'brake_force' in <brakes> in parameters.xml"),
            ("steering_angle=\"35\"", "steering_angle=\"35deg\"", "Not found or error in 'steering_angle' in <steering> in parameters.xml"),
            ("name=\"Light_fog_L\" type=\"low_and_high_beam\"", "name=\"Light_fog_L\" type=\"fog\"", "Wrong type 'fog' in <light_point> in <light_points> in parameters.xml"),
            ("name=\"foglight\" type=\"low_and_high_beam\"", "name=\"foglight\" type=\"fog\"", "Wrong type 'fog' in <light_material> in <light_materials> in parameters.xml"),
            ("name=\"Ind_fuel\" type=\"fuel_level\"", "name=\"Ind_fuel\" type=\"fuel\"", "Wrong type 'fuel' in <dashboard_indicator> in <dashboard_indicators> in parameters.xml"),
            ("<light_collider name=\"LightCollider_front\"/>", "<light_collider name=\"LightCollider_back\"/>", "<light_collider> - Not found object with name 'LightCollider_back' in 3D model"),
            ("name=\"Arrow_fuel\" type=\"fuel_level\"", "name=\"Arrow_fuel\" type=\"fuel\"", "Wrong type 'fuel' in <dashboard_arrow> with name 'Arrow_fuel' in <dashboard_arrows> in parameters.xml"),
            ("normalmap_texture=\"grilleNormal.png\"", "normalmap_texture=\"bumps.png\"", "<special_material> with name 'grille' - Texture not found: {folder}/bumps.png"),
            ("<collider name=\"Door_left\" visible=\"true\"/>", "<collider name=\"Door_left\" visible=\"yes\"/>", "Wrong parameter 'visible' with value 'yes' in <collider> with name 'Door_left' in <colliders> in parameters.xml"),
            ("<destroy_light_point name=\"Light_high_R\"/>", "<destroy_light_point name=\"Light_high_X\"/>", "<destroy_light_point> - Not found object with name 'Light_high_X' in 3D model"),
            ("<deformable_object name=\"Bumper_rear\"/>", "<deformable_object name=\"Bumper_back\"/>", "<deformable_objects> - Not found object with name 'Bumper_back' in 3D model"),
            ("connected_body=\"Door_right\"", "connected_body=\"Door_rigth\"", "<body_parts> - Not found object with name 'Door_rigth' in 3D model"),
            ("name=\"Exhaust_R\" type=\"exhaust_point\"", "name=\"Exhaust_R\" type=\"exhaust\"", "Wrong type 'exhaust' in <system_point> with name 'Exhaust_R' in <system_points> in parameters.xml"),
            ("type=\"steering_wheel\"", "type=\"wheel\"", "Wrong type 'wheel' in <system_object> with name 'Steering_wheel' in <system_objects> in parameters.xml"),
        ];
        var text = CarModFixture.ExampleParameters;
        foreach (var (find, replace, _) in faults)
        {
            Assert.True(text.Split(find).Length == 2, find);
            text = text.Replace(find, replace, StringComparison.Ordinal);
        }
        CarModFixture.Ground(0f);
        f.Build(text, new Vector3(0f, 0.6f, 0f));
        Assert.Equal(faults.Select(x => x.line.Replace("{folder}", f.Folder, StringComparison.Ordinal)), f.Errors);

        f.Host.RunFor(1.5f);
        control.carsList.Add(f.Body);
        control.currentCarNumber = 0;
        var start = f.Body.Position;
        control.V = 1f;
        f.Host.RunFor(3f);
        Assert.True(f.Body.Position.Z - start.Z > 3f);
        Assert.True(f.Body.Up.Y > 0.95f);
    }

    [Fact]
    public void TheSeeThroughSwitchTakesTheLoosePartsAndTheCarHasTheKernelAndItsPhysicsMaterial()
    {
        f.Build(CarModFixture.ExampleParameters);
        f.Host.Step();
        var hub = f.Car!.GetComponent<Deformate>()!;
        Assert.NotNull(hub.computeShader);
        Assert.NotNull(hub.CarPhysicMat);
        Assert.All(f.Car.GetComponentsInChildren<Collider>().Where(c => c is not WheelCollider), c => Assert.Same(hub.CarPhysicMat, c.SharedMaterial));

        hub.HideNonVisibleCarObjects();
        foreach (var name in new[] { "Body_main", "Bumper_front", "Bumper_rear", "Door_left", "Door_right", "Mirror_left", "Mirror_right" })
        {
            var r = f.Car.Transform.FindDeep(name)!.GetComponentsInChildren<MeshRenderer>().First(r => r.GetComponent<DeformGlass>() is null);
            Assert.All(r.SharedMaterials, m => Assert.Same(hub.NonVisibleMaterial, m));
        }
        hub.HideNonVisibleCarObjects();
        Assert.DoesNotContain(f.Car.GetComponentsInChildren<MeshRenderer>(), r => r.SharedMaterials.Contains(hub.NonVisibleMaterial));
    }

    [Fact]
    public void DrivingIntoAWallDentsTheBodyAndCostsTheFrontBumperItsHealth()
    {
        CarModFixture.Ground(0f);
        var wall = new GameObject("wall");
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 3f, 1f);
        wall.Transform.Position = new Vector3(0f, 1.5f, 25f);
        f.Build(CarModFixture.ExampleParameters, new Vector3(0f, 0.6f, 0f));
        var shell = f.Model.FindDeep("Body_main")!;
        var before = shell.GetComponent<MeshFilter>()!.SharedMesh!.Vertices;
        f.Host.RunFor(1f);
        control.carsList.Add(f.Body);
        control.currentCarNumber = 0;
        control.V = 1f;
        f.Host.RunFor(8f);
        DeformElement E(string name) => f.Car!.GetComponentsInChildren<DeformElement>().Single(e => e.Name == name);
        Assert.InRange(E("Bumper_front").HealthPoints, -1000f, 39f);
        Assert.Equal(40f, E("Bumper_rear").HealthPoints);
        var after = shell.GetComponent<MeshFilter>()!.SharedMesh!.Vertices;
        Assert.Contains(before.Zip(after), p => Vector3.Distance(p.First, p.Second) > 1e-3f);
        Assert.Empty(f.Errors);
    }
}
