namespace Gorodok.Content.Cars;

/// <summary>
/// The low-poly body of a built-in car. Doors, bumpers, mirrors, each glass pane and each lamp
/// are objects of their own with their own mesh, their pivots where a hinge or a mount would be.
/// </summary>
internal static class BodyMeshes
{
    public static void Add(CarDesign d, Transform body, Material paint1, Material paint2, Material glass, Material plastic,
        Material interior, Material chrome)
    {
        float hw = d.Width * 0.5f;
        float zF = d.Length * 0.5f, zR = -d.Length * 0.5f;
        float zFw = d.Wheelbase * 0.5f, zRw = -d.Wheelbase * 0.5f;
        float arch = d.WheelRadius + 0.1f;
        float archTop = 2f * d.WheelRadius + d.SuspensionTravel * 0.5f + 0.05f;
        bool pickup = d.Style == BodyStyle.Pickup;
        float bedFloor = d.BeltHeight - 0.42f;
        float cabBack = d.RearGlassZ;

        float Bottom(float z)
        {
            float b = d.SillHeight;
            foreach (float c in new[] { zFw, zRw })
            {
                float dz = MathF.Abs(z - c);
                if (dz <= arch * 0.72f) return archTop;
                if (dz < arch) b = MathF.Max(b, archTop + (d.SillHeight - archTop) * (dz - arch * 0.72f) / (arch * 0.28f));
            }
            if (z > zFw + arch || z < zRw - arch) b = d.SillHeight + 0.08f;
            return b;
        }

        float Top(float z)
        {
            if (z >= d.WindshieldZ) return d.BeltHeight + (d.HoodFrontHeight - d.BeltHeight) * (z - d.WindshieldZ) / (zF - d.WindshieldZ);
            if (pickup && z < cabBack - 0.05f) return bedFloor;
            if (d.Style == BodyStyle.Sedan && z < d.RearGlassZ) return d.DeckHeight - 0.04f * (d.RearGlassZ - z) / (d.RearGlassZ - zR);
            return d.BeltHeight;
        }

        var knots = new SortedSet<float> { zR, zR + 0.12f, zF - 0.12f, zF, d.WindshieldZ, d.RearGlassZ };
        if (pickup) { knots.Add(cabBack - 0.05f); knots.Add(cabBack - 0.051f); }
        foreach (float c in new[] { zFw, zRw })
            foreach (float k in new[] { -1f, -0.72f, 0.72f, 1f }) knots.Add(c + k * arch);
        var rings = new List<Vector3[]>();
        foreach (float z in knots)
        {
            if (z < zR || z > zF) continue;
            float b = Bottom(z);
            bool end = z == zR || z == zF;
            if (end) b = d.SillHeight + 0.12f;
            // The very ends draw in a little, so the nose and tail round off into their faces.
            // Over the pickup's rear arches the bed floor rises into wheel tubs.
            float t = MathF.Max(Top(z), b + 0.05f);
            rings.Add(ShellRing(z, b, t - (end ? 0.03f : 0f), hw - (end ? 0.05f : 0f), hw - 0.03f - (end ? 0.05f : 0f)));
        }
        Part(body, "kuzov", new MeshBuilder().Loft(rings).Smooth(40f), Vector3.Zero, paint1);

        // Greenhouse: four glass panes and a painted roof on pillars.
        float gB = hw - 0.05f, gT = hw - 0.2f;
        float belt = d.BeltHeight, roof = d.RoofHeight;
        float rearFoot = d.Style == BodyStyle.Sedan ? d.DeckHeight : belt;
        var wsA = new Vector3(-gB, belt, d.WindshieldZ); var wsB = new Vector3(gB, belt, d.WindshieldZ);
        var rfL = new Vector3(-gT, roof, d.RoofFrontZ); var rfR = new Vector3(gT, roof, d.RoofFrontZ);
        var rrL = new Vector3(-gT, roof, d.RoofRearZ); var rrR = new Vector3(gT, roof, d.RoofRearZ);
        var rgL = new Vector3(-gB, rearFoot, d.RearGlassZ); var rgR = new Vector3(gB, rearFoot, d.RearGlassZ);
        var cabinCentre = new Vector3(0f, (belt + roof) * 0.5f, (d.WindshieldZ + d.RearGlassZ) * 0.5f);
        Part(body, "glass_front", new MeshBuilder().Quad(wsA, wsB, rfR, rfL, cabinCentre), Vector3.Zero, glass);
        Part(body, "glass_rear", new MeshBuilder().Quad(rgL, rgR, rrR, rrL, cabinCentre), Vector3.Zero, glass);
        Part(body, "glass_left", new MeshBuilder().Quad(wsA, rfL, rrL, rgL, cabinCentre), Vector3.Zero, glass);
        Part(body, "glass_right", new MeshBuilder().Quad(wsB, rfR, rrR, rgR, cabinCentre), Vector3.Zero, glass);

        var roofMesh = new MeshBuilder().Hexahedron(
        [
            rrL + new Vector3(-0.02f, 0f, -0.02f), rrR + new Vector3(0.02f, 0f, -0.02f), rfR + new Vector3(0.02f, 0f, 0.02f), rfL + new Vector3(-0.02f, 0f, 0.02f),
            rrL + new Vector3(0.02f, 0.05f, 0f), rrR + new Vector3(-0.02f, 0.05f, 0f), rfR + new Vector3(-0.02f, 0.05f, 0f), rfL + new Vector3(0.02f, 0.05f, 0f),
        ]);
        const float pillar = 0.07f;
        roofMesh.Beam(wsA, rfL, pillar).Beam(wsB, rfR, pillar).Beam(rgL, rrL, pillar * 1.6f).Beam(rgR, rrR, pillar * 1.6f);
        if (d.DoorsPerSide == 2)
        {
            float bz = (d.RoofFrontZ + d.RoofRearZ) * 0.5f - 0.1f;
            roofMesh.Beam(new Vector3(-gB, belt, bz), new Vector3(-gT, roof, bz), pillar).Beam(new Vector3(gB, belt, bz), new Vector3(gT, roof, bz), pillar);
        }
        Part(body, "roof", roofMesh, Vector3.Zero, paint2);

        // Doors hinge at their front edge, just behind the front wheel arch.
        float doorFront = zFw - arch - 0.03f;
        float doorRear = d.DoorsPerSide == 2 ? zRw + arch * 0.95f : MathF.Max(zRw + arch, doorFront - 1.15f);
        float doorLen = (doorFront - doorRear) / d.DoorsPerSide;
        string[] rows = d.DoorsPerSide == 2 ? ["f", "r"] : ["f"];
        for (int k = 0; k < d.DoorsPerSide; k++)
        {
            float f = doorFront - k * doorLen, r = f - doorLen + 0.012f;
            foreach (int s in new[] { -1, 1 })
            {
                float x0 = s * (hw - 0.005f), x1 = s * (hw + 0.025f);
                float doorBottom = d.SillHeight + 0.04f, doorTop = belt - 0.01f;
                var door = new MeshBuilder().RoundedBox(new Vector3((x0 + x1) * 0.5f, (doorBottom + doorTop) * 0.5f, (f + r) * 0.5f),
                    new Vector3(MathF.Abs(x1 - x0), doorTop - doorBottom, f - r), 0.014f);
                var handle = new Vector3(s * (hw + 0.035f), belt - 0.12f, r + 0.18f);
                door.RoundedBox(handle, new Vector3(0.02f, 0.03f, 0.14f), 0.009f);
                Part(body, "door_" + rows[k] + (s < 0 ? "l" : "r"), door, new Vector3(s * hw, (d.SillHeight + belt) * 0.5f, f), paint1);
            }
        }

        // Bumpers and mirrors; the lamps are CarLights'.
        float bumperLow = d.SillHeight + 0.02f, bumperHigh = d.SillHeight + (pickup ? 0.3f : 0.24f);
        var bumperSize = new Vector3(d.Width + 0.03f, bumperHigh - bumperLow, 0.18f);
        Part(body, "bumper_front", new MeshBuilder().RoundedBox(new Vector3(0f, (bumperLow + bumperHigh) * 0.5f, zF), bumperSize, 0.06f), new Vector3(0f, bumperLow, zF), pickup ? chrome : plastic);
        Part(body, "bumper_rear", new MeshBuilder().RoundedBox(new Vector3(0f, (bumperLow + bumperHigh) * 0.5f, zR), bumperSize, 0.06f), new Vector3(0f, bumperLow, zR), pickup ? chrome : plastic);
        var grille = new MeshBuilder().Box(new Vector3(0f, (bumperHigh + d.HoodFrontHeight) * 0.5f, zF + 0.005f), new Vector3(d.Width * 0.42f, (d.HoodFrontHeight - bumperHigh) * 0.6f, 0.02f));
        Part(body, "grille", grille, Vector3.Zero, plastic);

        foreach (int s in new[] { -1, 1 })
        {
            string side = s < 0 ? "l" : "r";
            var mount = new Vector3(s * hw, belt + 0.06f, d.WindshieldZ - 0.08f);
            var mirror = new MeshBuilder()
                .RoundedBox(mount + new Vector3(s * 0.11f, 0.04f, 0f), new Vector3(0.13f, 0.1f, 0.06f), 0.025f)
                .Beam(mount, mount + new Vector3(s * 0.07f, 0.03f, 0f), 0.03f);
            Part(body, "mirror_" + side, mirror, mount, paint1);
        }

        // Seats and dashboard behind the glass.
        var inside = new MeshBuilder()
            .Box(new Vector3(0f, belt - 0.05f, d.WindshieldZ - 0.18f), new Vector3(d.Width - 0.2f, 0.12f, 0.3f))
            .Box(new Vector3(-d.Width * 0.22f, d.SillHeight + 0.35f, d.RoofFrontZ - 0.75f), new Vector3(0.5f, 0.12f, 0.5f))
            .Box(new Vector3(d.Width * 0.22f, d.SillHeight + 0.35f, d.RoofFrontZ - 0.75f), new Vector3(0.5f, 0.12f, 0.5f))
            .Box(new Vector3(-d.Width * 0.22f, d.SillHeight + 0.7f, d.RoofFrontZ - 1.02f), new Vector3(0.5f, 0.6f, 0.1f))
            .Box(new Vector3(d.Width * 0.22f, d.SillHeight + 0.7f, d.RoofFrontZ - 1.02f), new Vector3(0.5f, 0.6f, 0.1f));
        if (!pickup && d.RoofRearZ < d.RoofFrontZ - 1.3f)
            inside.Box(new Vector3(0f, d.SillHeight + 0.45f, d.RoofRearZ + 0.2f), new Vector3(d.Width - 0.25f, 0.5f, 0.45f));
        Part(body, "salon", inside, Vector3.Zero, interior);

        if (pickup)
        {
            float bedFront = cabBack - 0.08f, bedRear = zR + 0.06f;
            var bed = new MeshBuilder()
                .Box(new Vector3(-hw + 0.035f, (bedFloor + d.DeckHeight) * 0.5f, (bedFront + bedRear) * 0.5f), new Vector3(0.07f, d.DeckHeight - bedFloor, bedFront - bedRear))
                .Box(new Vector3(hw - 0.035f, (bedFloor + d.DeckHeight) * 0.5f, (bedFront + bedRear) * 0.5f), new Vector3(0.07f, d.DeckHeight - bedFloor, bedFront - bedRear))
                .Box(new Vector3(0f, (bedFloor + d.DeckHeight) * 0.5f, bedFront - 0.035f), new Vector3(d.Width - 0.02f, d.DeckHeight - bedFloor, 0.07f));
            Part(body, "bed", bed, Vector3.Zero, paint1);
            var gate = new MeshBuilder().Box(new Vector3(0f, (bedFloor + d.DeckHeight) * 0.5f, zR + 0.035f), new Vector3(d.Width - 0.02f, d.DeckHeight - bedFloor + 0.02f, 0.07f));
            Part(body, "tailgate", gate, new Vector3(0f, bedFloor, zR), paint1);
        }
    }

    /// <summary>
    /// The body's cross-section at <paramref name="z"/>: a flat floor with chamfered edges, sides
    /// leaning in a little and shoulders rounded over three steps into the top.
    /// </summary>
    private static Vector3[] ShellRing(float z, float bottom, float top, float halfBottom, float halfTop)
    {
        float h = MathF.Max(top - bottom, 0.01f);
        float r = MathF.Min(0.09f, h * 0.3f), c = MathF.Min(0.04f, h * 0.15f);
        var right = new List<Vector2>
        {
            new(halfBottom - c, bottom), new(halfBottom, bottom + c), new(halfTop, top - r),
        };
        foreach (float a in new[] { 30f, 60f })
            right.Add(new Vector2(halfTop - r + r * MathF.Cos(a * Quat.Deg2Rad), top - r + r * MathF.Sin(a * Quat.Deg2Rad)));
        right.Add(new Vector2(halfTop - r, top));
        var ring = new List<Vector3>();
        foreach (var p in right) ring.Add(new Vector3(p.X, p.Y, z));
        for (int i = right.Count - 1; i >= 0; i--) ring.Add(new Vector3(-right[i].X, right[i].Y, z));
        return ring.ToArray();
    }

    private static void Part(Transform body, string name, MeshBuilder geometry, Vector3 pivot, Material material)
    {
        var go = new GameObject(name, body);
        go.Transform.LocalPosition = pivot;
        CarBuilder.AddMesh(go, geometry.ToMesh(name, pivot), material);
    }
}
