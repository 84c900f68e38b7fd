/*
 * Builds the visible suspension, steering and shafts of one car under its body and wires them to
 * the components that work them. Add fills a Kit with the body, the design and the shared
 * materials, centres the hubs, then runs the layout methods for the given id. A layout sets Marker
 * points, spans meshes between them with the piece methods (Beam, Arm, Coil, Damper, Shaft) and
 * hands the same points to the components. A marker's parent decides what carries it: the body by
 * default, else a hub, arm, rack or axle. Layouts find some objects by name, so names and call
 * order matter.
 */
using Gorodok.Vehicle;

namespace Gorodok.Content.Cars;

/// <summary>
/// The visible running gear of the built-in cars, each with its own layout: the hatchback has
/// struts in front, a sliding rack and drive shafts, and a twist beam at the back; the sedan has
/// double wishbones, track rods on a stretching rack, and independent rear links with half
/// shafts and a propeller shaft; the pickup has simple hubs on links in front and a rigid rear
/// axle with a panhard rod. Positions are in the body's space (ground at y = 0), laid out with
/// the wheels at their centres.
/// </summary>
internal static class SuspensionParts
{
    /// <summary>
    /// What one Add call shares with its layouts. The measures come from the design, with the
    /// body's origin midway between the axles: a wheelbase of 2.6 puts the front wheels at z = 1.3
    /// and the rear ones at -1.3.
    /// </summary>
    private sealed class Kit
    {
        public required Transform Body;
        public required engine Engine;
        public required CarDesign D;
        public required Material Metal, Spring, Damper, Rubber;
        public float R => D.WheelRadius;
        public float HalfTrack => D.Track * 0.5f;
        public float FrontZ => D.Wheelbase * 0.5f;
        public float RearZ => -D.Wheelbase * 0.5f;
        /// <summary>
        /// Finds a wheel by its object's name under the body. A missing child fails here with a
        /// null reference, so the names in the layouts must match those the body was built with.
        /// </summary>
        public wheels Wheel(string name) => Body.Find(name)!.GetComponent<wheels>()!;
    }

    /// <summary>
    /// Expects a finished body with its engine component and its named wheels. It must stand at the
    /// world origin, unrotated and unscaled, while this runs: the layouts write body coordinates
    /// straight into world positions and feed markers' world positions back in as body coordinates,
    /// and the two agree only there.
    /// </summary>
    public static void Add(CarDesign d, int id, Transform body)
    {
        // One set of four materials serves all the parts of this car, so a colour changed on one
        // of them shows on each part that uses it.
        var k = new Kit
        {
            Body = body,
            Engine = body.GetComponent<engine>()!,
            D = d,
            Metal = new Material(Shader.Find("Legacy Shaders/Diffuse")) { Name = "suspension", Color = new Color(0.22f, 0.23f, 0.25f) },
            Spring = new Material(Shader.Find("Specular")) { Name = "coil", Color = new Color(0.75f, 0.16f, 0.12f) },
            Damper = new Material(Shader.Find("Specular")) { Name = "damper", Color = new Color(0.85f, 0.7f, 0.12f) },
            Rubber = new Material(Shader.Find("Legacy Shaders/Diffuse")) { Name = "boot", Color = new Color(0.06f, 0.06f, 0.06f) },
        };
        // Every hub starts at its wheel's centre, so what hangs on it is laid out there.
        foreach (var w in body.GetComponentsInChildren<wheels>(true))
            if (w.Transform.Find("hub") is { } hub) hub.LocalPosition = new Vector3(0f, d.WheelRadius - w.Transform.LocalPosition.Y, 0f);
        switch (id)
        {
            // The struts come before the rack: they create the knuckles' steering arms, which
            // SlidingRack looks up, and they take the hubs away from the wheels, where it would
            // otherwise look.
            case 0:
                Strut(k, "wheelFL", -1f);
                Strut(k, "wheelFR", 1f);
                SlidingRack(k, ["wheelFL", "wheelFR"]);
                TwistBeam(k);
                break;
            // The wishbones must come before the track rods, which find the uprights and their
            // steering arms by name and fail without them.
            case 1:
                DoubleWishbone(k, "wheelFL", -1f);
                DoubleWishbone(k, "wheelFR", 1f);
                TrackRodsOnARack(k);
                IndependentRear(k, "wheelRL", -1f);
                IndependentRear(k, "wheelRR", 1f);
                PropellerShaft(k, new Vector3(0f, k.R + 0.02f, k.RearZ + 0.18f));
                break;
            // Any id other than 0 and 1 gets this layout. The front hubs stay on their wheels
            // here, so SlidingRack puts the steering arm markers on them itself.
            default:
                LinkedFront(k, "wheelFL", -1f);
                LinkedFront(k, "wheelFR", 1f);
                SlidingRack(k, ["wheelFL", "wheelFR"]);
                RigidAxle(k);
                break;
        }
    }

    // --- Layouts -------------------------------------------------------------------------

    /// <summary>A strut: lower arm, knuckle carrying the wheel, coil and damper up to the top mount, drive shaft.</summary>
    private static void Strut(Kit k, string wheelName, float s)
    {
        // The side s is -1 on the left and 1 on the right, so subtracting s times a distance moves
        // towards the car's middle on both sides. With a track of 1.4, x - s * 0.1 gives -0.6 on
        // the left and 0.6 on the right.
        var w = k.Wheel(wheelName);
        float x = s * k.HalfTrack, z = k.FrontZ, r = k.R;
        var strut = new GameObject("strut " + wheelName, k.Body);
        strut.Transform.Position = new Vector3(x - s * 0.1f, r - 0.12f, z);
        // The knuckle is an object of its own inside the strut. The wheel's hub, the ball joint,
        // the outer shaft joint and the steering arm hang on it, while the tube and the spring
        // seat belong to the strut, so the two can move separately.
        var knuckle = new GameObject("knuckle", strut.Transform).Transform;
        knuckle.Position = strut.Transform.Position;
        var lowerOuter = Marker(k, "lower ball joint", new Vector3(x - s * 0.1f, r - 0.12f, z), knuckle);
        var lowerInner = Marker(k, "lower arm pivot", new Vector3(s * 0.3f, r - 0.1f, z));
        // The top mount stays on the body. It lies 0.14 further in than the ball joint and 0.58
        // above it, which gives the strut its inward lean.
        var top = Marker(k, "top mount", new Vector3(x - s * 0.24f, r + 0.46f, z - 0.03f));
        Rehome(w, knuckle);
        // The strut body rises from the knuckle towards the top mount, leaning with it.
        Beam(k, "strut tube", strut.Transform, lowerOuter.Position, Vector3.Lerp(lowerOuter.Position, top.Position, 0.55f), 0.06f, k.Metal);
        // The arm ends at the very point where the steering arm marker is set below; move both
        // together or the track rod will end in the air.
        Beam(k, "knuckle arm", knuckle, lowerOuter.Position, new Vector3(x - s * 0.12f, r, z - 0.14f), 0.04f, k.Metal);
        // In these components the "up" point takes the end on the body and the "down" point the
        // end at the wheel, even where the arm lies nearly level.
        var hm = strut.AddComponent<SuspensionHubMacPherson>();
        hm.WheelCollider = w;
        hm.hub = knuckle;
        hm.Center = Marker(k, "wheel centre", new Vector3(x, r, z));
        hm.PointUp = top;
        hm.ArmDownPointUp = lowerInner;
        hm.ArmDownPointDown = lowerOuter;
        hm.RightOrLeft = s > 0f;

        Arm<SuspensionArm>(k, "lower arm", lowerInner, lowerOuter, 0.05f);
        // The same 0.55 as the tube's upper end, so the coil rests on top of the tube and fills
        // the remaining 45% of the way to the mount.
        var seat = Marker(k, "spring seat", Vector3.Lerp(lowerOuter.Position, top.Position, 0.55f), strut.Transform);
        Coil(k, "strut spring", top, seat, 0.085f);
        Damper(k, "strut damper", top, lowerOuter, 0.035f);
        // The inner end is fixed to the body and the outer one rides on the knuckle, so the
        // shaft's ends follow the wheel's travel. Only this side's wheel is passed as driven.
        Shaft(k, "drive shaft", Marker(k, "gearbox " + wheelName, new Vector3(s * 0.14f, r + 0.02f, z - 0.05f)),
            Marker(k, "outer joint", new Vector3(x - s * 0.13f, r, z), knuckle), [w]);
        // The track rod's outer end, on the knuckle's arm.
        Marker(k, "steering arm", new Vector3(x - s * 0.12f, r, z - 0.14f), knuckle);
    }

    /// <summary>A double wishbone: upper and lower arms, an upright turned by the steering, a coil-over on the lower arm.</summary>
    private static void DoubleWishbone(Kit k, string wheelName, float s)
    {
        var w = k.Wheel(wheelName);
        float x = s * k.HalfTrack, z = k.FrontZ, r = k.R;
        // The object's name is a key: TrackRodsOnARack looks for "upright " plus the wheel's name,
        // then for the child "steering arm".
        var upright = new GameObject("upright " + wheelName, k.Body);
        upright.Transform.Position = new Vector3(x - s * 0.1f, r, z);
        var lowerOuter = Marker(k, "lower ball joint", new Vector3(x - s * 0.1f, r - 0.13f, z), upright.Transform);
        // The upper joint sits 0.04 further in and 0.28 higher than the lower one, so the line
        // through both leans inwards by about 8 degrees.
        var upperOuter = Marker(k, "upper ball joint", new Vector3(x - s * 0.14f, r + 0.15f, z), upright.Transform);
        Marker(k, "steering arm", new Vector3(x - s * 0.12f, r - 0.02f, z - 0.15f), upright.Transform);
        // The inner pivots stay on the body and make the upper arm the shorter one. With a half
        // track of 0.7 the arms span 0.32 below and 0.18 above, measured across the car.
        var lowerInner = Marker(k, "lower arm pivot", new Vector3(s * 0.28f, r - 0.11f, z));
        var upperInner = Marker(k, "upper arm pivot", new Vector3(s * 0.38f, r + 0.19f, z));
        // The upright is already placed by now, so the hub keeps its spot at the wheel's centre
        // when it changes parent.
        Rehome(w, upright.Transform);
        Beam(k, "upright", upright.Transform, lowerOuter.Position, upperOuter.Position, 0.05f, k.Metal);
        Beam(k, "steering arm link", upright.Transform, new Vector3(x - s * 0.1f, r - 0.02f, z), new Vector3(x - s * 0.12f, r - 0.02f, z - 0.15f), 0.03f, k.Metal);
        var hub = upright.AddComponent<SuspensionHub>();
        hub.WheelCollider = w;
        hub.Center = Marker(k, "wheel centre", new Vector3(x, r, z));
        hub.ArmUpPointUp = upperInner;
        hub.ArmUpPointDown = upperOuter;
        hub.ArmDownPointUp = lowerInner;
        hub.ArmDownPointDown = lowerOuter;
        hub.RightOrLeft = s > 0f;

        var lower = Arm<SuspensionArm>(k, "lower wishbone", lowerInner, lowerOuter, 0.05f);
        Arm<SuspensionArm>(k, "upper wishbone", upperInner, upperOuter, 0.04f);
        // The seat lies 70% of the way out along the arm and is raised by 0.03, just clear of the
        // arm's top face at half its 0.05 thickness. As a child of the arm it swings with it,
        // while the tower stays on the body.
        var seat = Marker(k, "coil seat", Vector3.Lerp(lowerInner.Position, lowerOuter.Position, 0.7f) + new Vector3(0f, 0.03f, 0f), lower.Transform);
        var tower = Marker(k, "coil tower", new Vector3(x - s * 0.3f, r + 0.4f, z + 0.02f));
        Coil(k, "front spring", tower, seat, 0.07f);
        Damper(k, "front damper", tower, seat, 0.03f);
    }

    /// <summary>Track rods from the uprights' steering arms to a rack that stretches between their inner ends.</summary>
    private static void TrackRodsOnARack(Kit k)
    {
        // These offsets repeat those of the uprights' steering arms, so at rest the rods run
        // straight across the car. Change them in both places.
        float z = k.FrontZ - 0.15f, r = k.R - 0.02f;
        var ends = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            float s = i == 0 ? -1f : 1f;
            string wheelName = i == 0 ? "wheelFL" : "wheelFR";
            var arm = k.Body.Find("upright " + wheelName)!.Find("steering arm")!;
            var end = Marker(k, "rack end", new Vector3(s * 0.3f, r, z));
            ends[i] = end;
            var rod = Beam(k, "track rod", k.Body, arm.Position, end.Position, 0.022f, k.Metal);
            var lever = rod.AddComponent<SuspensionSteeringLever>();
            lever.PointUp = end;
            lever.PointDown = arm;
            lever.RightOrLeft = s > 0f;
        }
        // Built after the loop because it spans both rods' inner ends, in left, right order.
        var rack = Beam(k, "steering rack", k.Body, ends[0].Position, ends[1].Position, 0.045f, k.Rubber);
        var sr = rack.AddComponent<SuspensionSteeringRack>();
        sr.PointLeft = ends[0];
        sr.PointRight = ends[1];
    }

    /// <summary>A rack that slides with the steering, its rods reaching out to the steering arms.</summary>
    private static void SlidingRack(Kit k, string[] wheelNames)
    {
        // The same height and setback as the steering arms of the struts and simple hubs, which
        // keeps the rods level and square to the car at rest.
        float z = k.FrontZ - 0.14f, r = k.R;
        var rack = new GameObject("steering rack", k.Body);
        rack.Transform.Position = new Vector3(0f, r, z);
        // The mesh reaches 0.3 to each side of its object, exactly to the rack end markers set
        // below.
        AddMesh(rack, new MeshBuilder().Beam(new Vector3(-0.3f, 0f, 0f), new Vector3(0.3f, 0f, 0f), 0.045f).ToMesh("rack"), k.Rubber);
        var slide = rack.AddComponent<SuspensionSteeringRack2>();
        slide.engineBase = k.Engine;
        slide.multiply = 0.002f;
        foreach (var name in wheelNames)
        {
            var w = k.Wheel(name);
            float s = w.Transform.LocalPosition.X < 0f ? -1f : 1f;
            // The inner joint and the rod are children of the rack, so they slide with it, while
            // the outer end stays with the wheel's steering arm.
            var inner = Marker(k, "rack end", new Vector3(s * 0.3f, r, z), rack.Transform);
            var arm = SteeringArmOf(k, w);
            var rod = Beam(k, "track rod", rack.Transform, inner.Position, arm.Position, 0.022f, k.Metal);
            var link = rod.AddComponent<SuspensionArmFree>();
            link.PointUp = inner;
            link.PointDown = arm;
        }
    }

    /// <summary>The point a track rod pulls: a strut's knuckle arm, or a marker on a simple hub.</summary>
    private static Transform SteeringArmOf(Kit k, wheels w)
    {
        // The strut is tried first because its wheel no longer has a hub child once Rehome has
        // moved it; looking there would find nothing.
        var strut = k.Body.Find("strut " + w.Name);
        if (strut?.Find("knuckle")?.Find("steering arm") is { } a) return a;
        var hub = w.Transform.Find("hub")!;
        float s = w.Transform.LocalPosition.X < 0f ? -1f : 1f;
        // An existing marker is reused, so asking twice does not add a second one. A new one takes
        // its side and length from the wheel's place on the body but its height from the wheel
        // radius, where Add has centred the hub.
        return hub.Find("steering arm") ?? Marker(k, "steering arm", new Vector3(w.Transform.LocalPosition.X - s * 0.13f, k.R, w.Transform.LocalPosition.Z - 0.14f), hub);
    }

    /// <summary>A twist beam: two trailing arms about one pivot axis and a cross member that twists between them.</summary>
    private static void TwistBeam(Kit k)
    {
        // The pivot axis lies 0.45 ahead of the rear wheels' centres, as +z points forward.
        float r = k.R, z = k.RearZ, pivotZ = z + 0.45f;
        var beamObject = new GameObject("twist beam", k.Body);
        var beam = beamObject.AddComponent<SuspensionTorsionBeam>();
        // The pivot and both wheel centres are children of the beam object, so they move along
        // with it, unlike markers left on the body.
        beam.center = Marker(k, "beam pivot", new Vector3(0f, r + 0.03f, pivotZ), beamObject.Transform);
        beam.centerWheelLeft = Marker(k, "left wheel centre", new Vector3(-k.HalfTrack, r, z), beamObject.Transform);
        beam.centerWheelRight = Marker(k, "right wheel centre", new Vector3(k.HalfTrack, r, z), beamObject.Transform);
        beam.WheelLeft = k.Wheel("wheelRL");
        beam.WheelRight = k.Wheel("wheelRR");
        var cross = new GameObject("cross member", beamObject.Transform);
        cross.Transform.Position = new Vector3(0f, r, z + 0.2f);
        // The width ends on the arms' centre lines: with a track of 1.4 it is 1.1 wide and the
        // arms stand at 0.55 to each side. The two numbers 0.3 and 0.15 go together.
        AddMesh(cross, new MeshBuilder().Box(Vector3.Zero, new Vector3(k.D.Track - 0.3f, 0.07f, 0.09f)).ToMesh("cross member"), k.Metal);
        beam.deformableObjects = [cross];
        var arms = new List<Transform>();
        foreach (float s in new[] { -1f, 1f })
        {
            float x = s * (k.HalfTrack - 0.15f);
            // Beam puts an object's origin at its first point, so starting at the pivot lets the
            // arm swing about the axis when it is turned.
            var arm = Beam(k, "trailing arm", beamObject.Transform, new Vector3(x, r + 0.03f, pivotZ), new Vector3(x, r, z), 0.07f, k.Metal);
            arms.Add(arm.Transform);
            // The spring seat and damper foot ride on the arm while their upper ends stay on the
            // body, so the distance between them changes as the arm swings.
            var seat = Marker(k, "spring seat", new Vector3(x, r + 0.04f, z + 0.04f), arm.Transform);
            var tower = Marker(k, "rear spring top", new Vector3(x, r + 0.32f, z + 0.04f));
            Coil(k, "rear spring", tower, seat, 0.065f);
            var damperFoot = Marker(k, "damper foot", new Vector3(x, r - 0.02f, z - 0.06f), arm.Transform);
            Damper(k, "rear damper", Marker(k, "damper top", new Vector3(x - s * 0.05f, r + 0.38f, z - 0.12f)), damperFoot, 0.028f);
        }
        // The arms are listed left first, then right, as the loop made them.
        beam.movableTransforms = arms.ToArray();
    }

    /// <summary>Independent rear: a lower arm and an upper link to the hub, a coil-over and a half shaft.</summary>
    private static void IndependentRear(Kit k, string wheelName, float s)
    {
        var w = k.Wheel(wheelName);
        // The hub is not rehomed here: it stays under its wheel, and the links' outer joints are
        // hung on it.
        var hub = w.Transform.Find("hub")!;
        float x = s * k.HalfTrack, z = k.RearZ, r = k.R;
        var lowerOuter = Marker(k, "lower joint", new Vector3(x - s * 0.1f, r - 0.12f, z), hub);
        var upperOuter = Marker(k, "upper joint", new Vector3(x - s * 0.13f, r + 0.14f, z), hub);
        var lower = Arm<SuspensionArm>(k, "rear lower arm", Marker(k, "rear lower pivot", new Vector3(s * 0.3f, r - 0.1f, z + 0.05f)), lowerOuter, 0.05f);
        Arm<SuspensionArmFree>(k, "rear upper link", Marker(k, "rear upper pivot", new Vector3(s * 0.38f, r + 0.18f, z + 0.05f)), upperOuter, 0.035f);
        // The arm's own position is its inner pivot, because Beam starts there, so this is again
        // 70% of the way out.
        var seat = Marker(k, "rear coil seat", Vector3.Lerp(lower.Transform.Position, lowerOuter.Position, 0.7f) + new Vector3(0f, 0.03f, 0f), lower.Transform);
        var top = Marker(k, "rear coil top", new Vector3(x - s * 0.3f, r + 0.38f, z));
        Coil(k, "rear spring", top, seat, 0.065f);
        Damper(k, "rear damper", top, seat, 0.028f);
        Shaft(k, "half shaft", Marker(k, "differential " + wheelName, new Vector3(s * 0.13f, r + 0.02f, z)),
            Marker(k, "outer joint", new Vector3(x - s * 0.13f, r, z), hub), [w]);
    }

    /// <summary>A simple front hub located by a lower link, with a coil-over.</summary>
    private static void LinkedFront(Kit k, string wheelName, float s)
    {
        var w = k.Wheel(wheelName);
        var hub = w.Transform.Find("hub")!;
        float x = s * k.HalfTrack, z = k.FrontZ, r = k.R;
        var joint = Marker(k, "lower joint", new Vector3(x - s * 0.12f, r - 0.12f, z), hub);
        var arm = Arm<SuspensionArm>(k, "lower arm", Marker(k, "lower pivot", new Vector3(s * 0.3f, r - 0.1f, z)), joint, 0.06f);
        // The raise of 0.03 is half this arm's thickness of 0.06, so the coil stands on its top
        // face.
        var seat = Marker(k, "coil seat", Vector3.Lerp(arm.Transform.Position, joint.Position, 0.7f) + new Vector3(0f, 0.03f, 0f), arm.Transform);
        var top = Marker(k, "coil top", new Vector3(x - s * 0.32f, r + 0.42f, z));
        Coil(k, "front spring", top, seat, 0.08f);
        Damper(k, "front damper", top, seat, 0.032f);
        // The carrier stands upright on the hub, 0.12 below the wheel's centre to 0.12 above it,
        // and its foot is the lower link's joint.
        Beam(k, "hub carrier", hub, joint.Position, new Vector3(x - s * 0.12f, r + 0.12f, z), 0.05f, k.Metal);
    }

    /// <summary>A rigid axle between the rear wheels on coils, held sideways by a panhard rod, driven by a propeller shaft.</summary>
    private static void RigidAxle(Kit k)
    {
        float r = k.R, z = k.RearZ;
        // This component goes on the body itself, not on a new object, and the axle's component
        // below is given a reference to it.
        var back = k.Body.GameObject.AddComponent<SuspensionBack>();
        back.WheelLeft = k.Wheel("wheelRL");
        back.WheelRight = k.Wheel("wheelRR");
        var axle = new GameObject("rear axle", k.Body);
        axle.Transform.Position = new Vector3(0f, r, z);
        // The tube stops 0.1 short of each wheel's centre. The box reaches from 0.07 behind the
        // axle line to 0.13 ahead of it, so the pinion point at 0.14 lies just in front of its
        // face.
        AddMesh(axle, new MeshBuilder()
            .CylinderX(Vector3.Zero, 0.05f, k.D.Track - 0.2f, 10)
            .Box(new Vector3(0f, 0f, 0.03f), new Vector3(0.26f, 0.24f, 0.2f))
            .ToMesh("axle"), k.Metal);
        var ax = axle.AddComponent<SuspensionBackAxle>();
        ax.suspensionBack = back;
        ax.Center = Marker(k, "axle centre", new Vector3(0f, r, z));
        foreach (float s in new[] { -1f, 1f })
        {
            float x = s * (k.HalfTrack - 0.3f);
            // Spring seats and damper feet hang on the axle and their tops on the body, so both
            // ends of the axle can rise and fall against the body.
            var seat = Marker(k, "axle seat", new Vector3(x, r + 0.05f, z), axle.Transform);
            var top = Marker(k, "rear coil top", new Vector3(x, r + 0.4f, z));
            Coil(k, "rear spring", top, seat, 0.08f);
            var foot = Marker(k, "damper foot", new Vector3(x + s * 0.08f, r - 0.03f, z - 0.08f), axle.Transform);
            Damper(k, "rear damper", Marker(k, "damper top", new Vector3(x + s * 0.02f, r + 0.42f, z - 0.16f)), foot, 0.032f);
        }
        // The rod runs from the body on the left to the axle on the right. With a track of 1.4 it
        // reaches from x = -0.35 to 0.35, dropping by 0.18.
        var bracket = Marker(k, "panhard bracket", new Vector3(-k.HalfTrack + 0.35f, r + 0.2f, z + 0.12f));
        var axleEnd = Marker(k, "panhard axle end", new Vector3(k.HalfTrack - 0.35f, r + 0.02f, z + 0.12f), axle.Transform);
        Arm<SuspensionArmFree>(k, "panhard rod", bracket, axleEnd, 0.035f);
        // The shaft's rear end is made a child of the axle, so it moves with the axle; the sedan's
        // end stays on the body.
        PropellerShaft(k, Marker(k, "pinion", new Vector3(0f, r, z + 0.14f), axle.Transform).Position, axle.Transform);
    }

    /// <summary>
    /// Runs a shaft from a fixed point on the body, 0.75 behind the front wheels, to a given point
    /// in body space. Without toParent the rear end is fixed to the body too. Both rear wheels are
    /// passed as driven.
    /// </summary>
    private static void PropellerShaft(Kit k, Vector3 to, Transform? toParent = null)
    {
        var from = Marker(k, "gearbox output", new Vector3(0f, k.R + 0.06f, k.FrontZ - 0.75f));
        var end = Marker(k, "propeller shaft end", to, toParent);
        Shaft(k, "propeller shaft", from, end, [k.Wheel("wheelRL"), k.Wheel("wheelRR")]);
    }

    // --- Pieces --------------------------------------------------------------------------

    /// <summary>Hangs the wheel's hub (and the wheel model on it) under <paramref name="carrier"/> at the wheel's centre; the carrier now places it.</summary>
    private static void Rehome(wheels w, Transform carrier)
    {
        // Works once for each wheel: afterwards the hub is no longer the wheel's child and this
        // lookup finds nothing.
        var hub = w.Transform.Find("hub")!;
        // This component goes before the hub changes parent, because from then on the carrier
        // decides where the hub is.
        if (hub.GetComponent<SuspensionSimpleHub>() is { } simple) EngineObject.DestroyImmediate(simple);
        hub.SetParent(carrier, true);
    }

    /// <summary>
    /// Makes an empty object at a point given in body space. The parent only decides what the
    /// marker moves with, not where it starts, as the world position is set after parenting. The
    /// Position read from the result is in world space.
    /// </summary>
    private static Transform Marker(Kit k, string name, Vector3 at, Transform? parent = null)
    {
        var t = new GameObject(name, parent ?? k.Body).Transform;
        t.Position = k.Body.TransformPoint(at);
        return t;
    }

    /// <summary>A beam object at <paramref name="from"/> looking at <paramref name="to"/>, its mesh along its own z.</summary>
    private static GameObject Beam(Kit k, string name, Transform parent, Vector3 from, Vector3 to, float thickness, Material m)
    {
        // Takes both points in body space and turns them into the world with the body's transform.
        // They must differ, since the mesh gets its direction and length from the line between
        // them.
        var go = new GameObject(name, parent);
        go.Transform.SetPositionAndRotation(k.Body.TransformPoint(from), k.Body.Rotation * SuspensionMath.Looking(from, to, Vector3.UnitY));
        float len = Vector3.Distance(from, to);
        AddMesh(go, new MeshBuilder().Beam(Vector3.Zero, new Vector3(0f, 0f, len), thickness).ToMesh(name), m);
        return go;
    }

    /// <summary>
    /// Spans a beam on the body between two markers and gives it a component that knows both ends.
    /// Only SuspensionArm and SuspensionArmFree receive their points; another type would be added
    /// without them, so it needs a case of its own.
    /// </summary>
    private static GameObject Arm<T>(Kit k, string name, Transform inner, Transform outer, float thickness) where T : Behaviour, new()
    {
        var go = Beam(k, name, k.Body, inner.Position, outer.Position, thickness, k.Metal);
        var b = go.AddComponent<T>();
        switch (b)
        {
            case SuspensionArm a: a.PointUp = inner; a.PointDown = outer; break;
            case SuspensionArmFree f: f.PointUp = inner; f.PointDown = outer; break;
        }
        return go;
    }

    /// <summary>A coil from <paramref name="top"/> to <paramref name="seat"/>, built at its rest length along its own z.</summary>
    private static void Coil(Kit k, string name, Transform top, Transform seat, float radius)
    {
        // The markers' positions are already in world space, so they are used as they are, without
        // the body's transform.
        var go = new GameObject(name, k.Body);
        go.Transform.SetPositionAndRotation(top.Position, SuspensionMath.Looking(top.Position, seat.Position, Vector3.UnitY));
        float len = Vector3.Distance(top.Position, seat.Position);
        const int turns = 6, perTurn = 8;
        var mb = new MeshBuilder();
        Vector3 Point(int i)
        {
            // Eight steps make one turn. Step 12 of 48 is one and a half turns round, at (-radius,
            // 0), and a quarter of the way down the length.
            float a = MathF.Tau * i / perTurn;
            return new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, len * i / (turns * perTurn));
        }
        // Each step becomes a short square beam, 48 in all, and the last one ends at step 48,
        // exactly at the seat.
        for (int i = 0; i < turns * perTurn; i++) mb.Beam(Point(i), Point(i + 1), radius * 0.22f);
        AddMesh(go, mb.ToMesh(name), k.Spring);
        var sp = go.AddComponent<SuspensionSpring>();
        sp.PointUp = top;
        sp.PointDown = seat;
    }

    /// <summary>A damper of a wide body hanging from <paramref name="top"/> and a rod rising from <paramref name="foot"/>.</summary>
    private static void Damper(Kit k, string name, Transform top, Transform foot, float radius)
    {
        var holder = new GameObject(name, k.Body);
        // The body covers 60% of this length from the top and the rod 80% from the foot. At a
        // length of 0.5 that is 0.3 and 0.4, leaving 0.2 of overlap at rest; the rod is thinner,
        // so it runs inside the body.
        float len = Vector3.Distance(top.Position, foot.Position);
        var upper = new GameObject("damper body", holder.Transform);
        upper.Transform.SetPositionAndRotation(top.Position, SuspensionMath.Looking(top.Position, foot.Position, Vector3.UnitY));
        AddMesh(upper, new MeshBuilder().CylinderZ(new Vector3(0f, 0f, len * 0.3f), radius, len * 0.6f, 10).ToMesh("damper body"), k.Damper);
        var lower = new GameObject("damper rod", holder.Transform);
        // The rod looks back at the top mount, so its z axis runs opposite to the body's and its
        // mesh grows upwards from the foot.
        lower.Transform.SetPositionAndRotation(foot.Position, SuspensionMath.Looking(foot.Position, top.Position, Vector3.UnitY));
        AddMesh(lower, new MeshBuilder().CylinderZ(new Vector3(0f, 0f, len * 0.4f), radius * 0.45f, len * 0.8f, 8).ToMesh("damper rod"), k.Metal);
        var d = holder.AddComponent<SuspensionDamper>();
        d.PointUp = top;
        d.PointDown = foot;
        d.PartUp = upper.Transform;
        d.PartDown = lower.Transform;
    }

    /// <summary>
    /// Lays a thin tube from one marker to the other and gives its component both ends and the
    /// wheels that go with it: one for a side shaft, both rear wheels for the propeller shaft.
    /// </summary>
    private static void Shaft(Kit k, string name, Transform from, Transform to, wheels[] driven)
    {
        var go = new GameObject(name, k.Body);
        go.Transform.SetPositionAndRotation(from.Position, SuspensionMath.Looking(from.Position, to.Position, Vector3.UnitY));
        float len = Vector3.Distance(from.Position, to.Position);
        // Flats along the tube show it turning.
        AddMesh(go, new MeshBuilder().CylinderZ(new Vector3(0f, 0f, len * 0.5f), 0.022f, len, 6).ToMesh(name), k.Metal);
        var c = go.AddComponent<SuspensionCardan>();
        c.PointFrom = from;
        c.PointTo = to;
        c.listWheels = driven;
    }

    /// <summary>
    /// The meshes of the running gear pass through here so that they cast no shadows. The renderer
    /// is looked up after CarBuilder.AddMesh has run, since it must exist by then.
    /// </summary>
    private static void AddMesh(GameObject go, Mesh mesh, Material m)
    {
        CarBuilder.AddMesh(go, mesh, m);
        go.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
    }
}
