using Gorodok.Content.Cars;

namespace Gorodok.Content.Bots;

/// <summary>
/// The meshes of a traffic car: the painted body, the trim (bumpers, lenses, plates) in its own
/// colours, the glasshouse, a wheel, and the lamps that light, each group one object that is
/// shown while it is lit.
/// </summary>
internal static class BotBodies
{
    /// <summary>Height of a lorry's cargo box.</summary>
    public const float LorryBoxTop = 3.3f;

    public sealed class Mats
    {
        public required Material Paint, Trim, Glass, Tyre, Glow;
    }

    public sealed record LampGroups(GameObject Brake, GameObject Left, GameObject Right, GameObject Night);

    private static readonly Color Dark = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Lens = new(0.82f, 0.84f, 0.86f);
    private static readonly Color TailLens = new(0.42f, 0.05f, 0.05f);
    private static readonly Color Amber = new(1f, 0.6f, 0.08f);

    public static Mats Materials()
    {
        Material M(string name, string shader, Color c, float shininess = 0f)
        {
            var m = new Material(Shader.Find(shader)) { Name = name, Color = c };
            if (shininess > 0f && m.HasProperty("_Shininess")) m.SetFloat("_Shininess", shininess);
            return m;
        }
        return new Mats
        {
            Paint = M("bot paint", "Specular", new Color(0.8f, 0.8f, 0.8f), 0.6f),
            Trim = M("bot trim", "Legacy Shaders/Diffuse", Color.White),
            Glass = M("bot glass", "Transparent/Specular", new Color(0.1f, 0.13f, 0.17f, 0.7f), 0.9f),
            Tyre = M("bot wheel", "Legacy Shaders/Diffuse", Color.White),
            Glow = M("bot lamp", "Unlit/Color", Color.White),
        };
    }

    private static float HeadY(BotDesign d) => MathF.Min(d.Nose - 0.1f, 0.85f);
    private static float TailY(BotDesign d) => MathF.Min(d.Belt - d.TailDrop - 0.13f, 1.05f);

    private static Vector3[] Block(float x0, float x1, float y0, float y1, float z0, float z1) =>
    [
        new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1),
        new(x0, y1, z0), new(x1, y1, z0), new(x1, y1, z1), new(x0, y1, z1),
    ];

    public static void Body(BotDesign d, Transform root, Mats m)
    {
        float hw = d.Width * 0.5f, zf = d.Length * 0.5f, zr = -zf;
        float slab = d.Style switch { BotStyle.Bus => 0.3f, BotStyle.Lorry => 0.12f, _ => 0.05f };
        const float tuck = 0.04f;

        var paint = new MeshBuilder();
        // Behind the windshield's foot: the waist, falling a little to the tail.
        paint.Hexahedron(
        [
            new(-hw, d.Floor, zr), new(hw, d.Floor, zr), new(hw, d.Floor, d.WindshieldZ), new(-hw, d.Floor, d.WindshieldZ),
            new(-hw + tuck, d.Belt - d.TailDrop, zr), new(hw - tuck, d.Belt - d.TailDrop, zr), new(hw - tuck, d.Belt, d.WindshieldZ), new(-hw + tuck, d.Belt, d.WindshieldZ),
        ]);
        // The bonnet, sloping down to the nose.
        paint.Hexahedron(
        [
            new(-hw, d.Floor, d.WindshieldZ), new(hw, d.Floor, d.WindshieldZ), new(hw, d.Floor + 0.06f, zf), new(-hw, d.Floor + 0.06f, zf),
            new(-hw + tuck, d.Belt, d.WindshieldZ), new(hw - tuck, d.Belt, d.WindshieldZ), new(hw - tuck, d.Nose, zf), new(-hw + tuck, d.Nose, zf),
        ]);
        float gw = hw - 0.05f, rw = hw - 0.14f;
        paint.Hexahedron(Block(-rw, rw, d.Roof - slab, d.Roof, d.RoofRearZ, d.RoofFrontZ));
        if (d.Style == BotStyle.Van)
            paint.Hexahedron(Block(-hw + tuck, hw - tuck, d.Belt - 0.01f, d.Roof - 0.01f, zr, d.RearGlassZ));
        Part(root, "body", paint, m.Paint);

        var glass = new MeshBuilder();
        glass.Hexahedron(
        [
            new(-gw, d.Belt - 0.01f, d.RearGlassZ), new(gw, d.Belt - 0.01f, d.RearGlassZ), new(gw, d.Belt - 0.01f, d.WindshieldZ), new(-gw, d.Belt - 0.01f, d.WindshieldZ),
            new(-rw, d.Roof - slab, d.RoofRearZ), new(rw, d.Roof - slab, d.RoofRearZ), new(rw, d.Roof - slab, d.RoofFrontZ), new(-rw, d.Roof - slab, d.RoofFrontZ),
        ]);
        Part(root, "glass", glass, m.Glass);

        var trim = new MeshBuilder();
        float headY = HeadY(d), tailY = TailY(d);
        trim.Tint(Dark);
        trim.Box(new Vector3(0f, d.Floor + 0.12f, zf - 0.02f), new Vector3(d.Width + 0.04f, 0.24f, 0.14f));
        trim.Box(new Vector3(0f, d.Floor + 0.12f, zr + 0.02f), new Vector3(d.Width + 0.04f, 0.24f, 0.14f));
        trim.Box(new Vector3(0f, headY - 0.02f, zf + 0.005f), new Vector3(MathF.Max(0.3f, d.Width - 0.95f), 0.14f, 0.03f));
        if (d.Style == BotStyle.Pickup)
            trim.Box(new Vector3(0f, d.Belt - 0.15f, (zr + d.RearGlassZ) * 0.5f), new Vector3(d.Width - 0.16f, 0.31f, d.RearGlassZ - zr - 0.16f));
        if (d.Style == BotStyle.Lorry)
        {
            trim.Tint(new Color(0.88f, 0.88f, 0.86f));
            trim.Hexahedron(Block(-hw, hw, d.Floor + 0.45f, LorryBoxTop, zr, d.RearGlassZ - 0.15f));
        }
        foreach (int s in new[] { -1, 1 })
        {
            trim.Tint(Lens).Box(new Vector3(s * (hw - 0.26f), headY, zf + 0.01f), new Vector3(0.32f, 0.12f, 0.04f));
            trim.Tint(TailLens).Box(new Vector3(s * (hw - 0.3f), tailY, zr - 0.01f), new Vector3(0.26f, 0.14f, 0.04f));
        }
        trim.Tint(new Color(0.92f, 0.92f, 0.9f));
        trim.Box(new Vector3(0f, d.Floor + 0.14f, zf + 0.055f), new Vector3(0.5f, 0.11f, 0.02f));
        trim.Box(new Vector3(0f, d.Floor + 0.14f, zr - 0.055f), new Vector3(0.5f, 0.11f, 0.02f));
        Part(root, "trim", trim, m.Trim);
    }

    public static LampGroups Lamps(BotDesign d, Transform root, Material glow)
    {
        float hw = d.Width * 0.5f, zf = d.Length * 0.5f, zr = -zf;
        float headY = HeadY(d), tailY = TailY(d);
        var brake = new MeshBuilder().Tint(new Color(1f, 0.08f, 0.05f));
        var night = new MeshBuilder();
        foreach (int s in new[] { -1, 1 })
        {
            brake.Box(new Vector3(s * (hw - 0.3f), tailY, zr - 0.035f), new Vector3(0.24f, 0.12f, 0.02f));
            night.Tint(new Color(1f, 0.97f, 0.86f)).Box(new Vector3(s * (hw - 0.26f), headY, zf + 0.035f), new Vector3(0.3f, 0.1f, 0.02f));
            night.Tint(new Color(0.7f, 0.05f, 0.03f)).Box(new Vector3(s * (hw - 0.3f), tailY, zr - 0.03f), new Vector3(0.24f, 0.12f, 0.02f));
        }
        GameObject Signal(string name, int s)
        {
            var b = new MeshBuilder().Tint(Amber);
            // Front and rear, each reaching round the corner so it shows from the side, and a repeater on the wing.
            b.Box(new Vector3(s * (hw - 0.07f), headY, zf + 0.01f), new Vector3(0.16f, 0.12f, 0.08f));
            b.Box(new Vector3(s * (hw - 0.07f), tailY, zr - 0.01f), new Vector3(0.16f, 0.14f, 0.08f));
            b.Box(new Vector3(s * (hw + 0.01f), d.Belt - 0.15f, d.AxleShift + d.Wheelbase * 0.5f + d.WheelRadius + 0.25f), new Vector3(0.03f, 0.07f, 0.18f));
            return Lamp(root, name, b, glow);
        }
        return new LampGroups(Lamp(root, "stopsign", brake, glow), Signal("PovorL", -1), Signal("PovorR", 1), Lamp(root, "headlights", night, glow));
    }

    /// <summary>A wheel whose axle is its z axis: the tyre, the hub, and a bar across the hub that shows it spin.</summary>
    public static Mesh Wheel(string name, float radius, float width)
    {
        var b = new MeshBuilder();
        b.Tint(new Color(0.09f, 0.09f, 0.1f)).CylinderZ(Vector3.Zero, radius, width, 16);
        b.Tint(new Color(0.62f, 0.63f, 0.65f)).CylinderZ(Vector3.Zero, radius * 0.6f, width + 0.02f, 10);
        b.Tint(new Color(0.3f, 0.3f, 0.32f)).Box(Vector3.Zero, new Vector3(radius * 1.1f, radius * 0.16f, width + 0.03f));
        return b.ToMesh(name);
    }

    private static void Part(Transform root, string name, MeshBuilder mesh, Material material)
    {
        var go = new GameObject(name, root);
        go.AddComponent<MeshFilter>().SharedMesh = mesh.ToMesh(name);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    private static GameObject Lamp(Transform root, string name, MeshBuilder mesh, Material glow)
    {
        var go = new GameObject(name, root);
        go.AddComponent<MeshFilter>().SharedMesh = mesh.ToMesh(name);
        go.AddComponent<MeshRenderer>().SharedMaterial = glow;
        go.SetActive(false);
        return go;
    }
}
