using Gorodok.Content.Cars;

namespace Gorodok.Content.Garage;

/// <summary>
/// The garage the car stands in: a concrete floor with painted bay lines, walls with a darker
/// band and a roller door, strip lamps under the ceiling, a workbench, shelves and stacked tyres.
/// Walls and ceiling face inwards only, so the orbit camera sees the car through them from outside.
/// </summary>
public static class GarageRoom
{
    // Inside measures, metres; the car stands at the centre of the floor.
    public const float HalfWidth = 8f, HalfDepth = 8f, Height = 5f;
    private const float BandHeight = 1.2f;

    public static GameObject Build()
    {
        var root = new GameObject("garage");
        var concrete = Paint("floor", "Specular", new Color(0.42f, 0.43f, 0.45f), 0.25f);
        var lineYellow = Paint("bay lines", "Legacy Shaders/Diffuse", new Color(0.85f, 0.68f, 0.12f));
        var wallUpper = Paint("wall", "Legacy Shaders/Diffuse", new Color(0.74f, 0.76f, 0.78f));
        var wallBand = Paint("wall band", "Legacy Shaders/Diffuse", new Color(0.22f, 0.32f, 0.44f));
        var ceiling = Paint("ceiling", "Legacy Shaders/Diffuse", new Color(0.3f, 0.31f, 0.33f));
        var door = Paint("roller door", "Specular", new Color(0.55f, 0.58f, 0.6f), 0.4f);
        var steel = Paint("steel", "Specular", new Color(0.3f, 0.32f, 0.35f), 0.5f);
        var wood = Paint("bench top", "Legacy Shaders/Diffuse", new Color(0.55f, 0.38f, 0.22f));
        var red = Paint("tool chest", "Specular", new Color(0.7f, 0.1f, 0.08f), 0.6f);
        var rubber = Paint("tyres", "Legacy Shaders/Diffuse", new Color(0.08f, 0.08f, 0.09f));
        var lamp = Paint("lamp", "Unlit/Color", new Color(1f, 0.97f, 0.9f));

        Floor(root.Transform, concrete, lineYellow);
        Walls(root.Transform, wallUpper, wallBand, ceiling, door);
        Lamps(root.Transform, lamp, steel);
        Furniture(root.Transform, steel, wood, red, rubber);
        return root;
    }

    private static Material Paint(string name, string shader, Color color, float shininess = -1f)
    {
        var m = new Material(Shader.Find(shader)) { Name = name, Color = color };
        if (shininess >= 0f) m.SetFloat("_Shininess", shininess);
        return m;
    }

    private static GameObject Part(string name, Transform parent, MeshBuilder mesh, Material material)
    {
        var go = new GameObject(name, parent);
        CarBuilder.AddMesh(go, mesh.ToMesh(name), material);
        return go;
    }

    private static void Floor(Transform parent, Material concrete, Material lines)
    {
        float w = HalfWidth, d = HalfDepth;
        var below = new Vector3(0f, -1f, 0f);
        Part("floor", parent, new MeshBuilder().Quad(new(-w, 0f, -d), new(w, 0f, -d), new(w, 0f, d), new(-w, 0f, d), below), concrete);
        // The solid floor the shown car rests on.
        var slab = new GameObject("floor collider", parent);
        slab.Transform.Position = new Vector3(0f, -0.5f, 0f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(2f * w, 1f, 2f * d);

        // A painted bay round the car and a stop line in front of it.
        var bay = new MeshBuilder();
        const float bx = 1.9f, bz = 3.6f, t = 0.1f, y = 0.004f;
        bay.Box(new Vector3(-bx, y, 0f), new Vector3(t, 0.004f, 2f * bz));
        bay.Box(new Vector3(bx, y, 0f), new Vector3(t, 0.004f, 2f * bz));
        bay.Box(new Vector3(0f, y, bz), new Vector3(2f * bx + t, 0.004f, t));
        for (float x = -bx + 0.5f; x < bx; x += 0.7f)
            bay.Box(new Vector3(x, y, -bz - 0.4f), new Vector3(0.35f, 0.004f, 0.12f));
        Part("bay lines", parent, bay, lines);
    }

    private static void Walls(Transform parent, Material upper, Material band, Material ceiling, Material door)
    {
        float w = HalfWidth, d = HalfDepth, h = Height;
        // Each wall faces into the room: its "inside" point lies outside it.
        void Wall(string name, Vector3 a, Vector3 b, Vector3 outside)
        {
            var lower = new MeshBuilder().Quad(a, b, b + new Vector3(0f, BandHeight, 0f), a + new Vector3(0f, BandHeight, 0f), outside);
            Part(name + " band", parent, lower, band);
            var top = new MeshBuilder().Quad(a + new Vector3(0f, BandHeight, 0f), b + new Vector3(0f, BandHeight, 0f), b + new Vector3(0f, h, 0f), a + new Vector3(0f, h, 0f), outside);
            Part(name, parent, top, upper);
        }
        Wall("back wall", new(-w, 0f, -d), new(w, 0f, -d), new(0f, h / 2, -d - 5f));
        Wall("front wall", new(-w, 0f, d), new(w, 0f, d), new(0f, h / 2, d + 5f));
        Wall("left wall", new(-w, 0f, -d), new(-w, 0f, d), new(-w - 5f, h / 2, 0f));
        Wall("right wall", new(w, 0f, -d), new(w, 0f, d), new(w + 5f, h / 2, 0f));
        Part("ceiling", parent, new MeshBuilder().Quad(new(-w, h, -d), new(w, h, -d), new(w, h, d), new(-w, h, d), new(0f, h + 5f, 0f)), ceiling);

        // A roller door in the front wall, ahead of the car: slats standing a little proud of the wall.
        var slats = new MeshBuilder();
        const float doorHalf = 2.6f, doorTop = 3.6f;
        for (float y = 0.1f; y < doorTop; y += 0.3f)
            slats.Quad(new(-doorHalf, y, d - 0.03f), new(doorHalf, y, d - 0.03f), new(doorHalf, y + 0.26f, d - 0.03f), new(-doorHalf, y + 0.26f, d - 0.03f), new(0f, y, d + 1f));
        Part("roller door", parent, slats, door);
    }

    private static void Lamps(Transform parent, Material lamp, Material housing)
    {
        // Three strip lamps across the ceiling; two point lights under the outer ones and a
        // downlight over the car do the lighting (the others only glow).
        for (int n = -1; n <= 1; n++)
        {
            float z = n * 4.2f;
            var box = new MeshBuilder().Box(new Vector3(0f, Height - 0.12f, z), new Vector3(3.2f, 0.12f, 0.34f));
            Part("lamp housing", parent, box, housing);
            var tube = new MeshBuilder().Quad(new(-1.5f, Height - 0.19f, z - 0.12f), new(1.5f, Height - 0.19f, z - 0.12f),
                new(1.5f, Height - 0.19f, z + 0.12f), new(-1.5f, Height - 0.19f, z + 0.12f), new(0f, Height, z));
            Part("lamp", parent, tube, lamp);
        }
        foreach (float z in new[] { -4.2f, 4.2f })
        {
            var p = new GameObject("lamp light", parent).AddComponent<Light>();
            p.Type = LightType.Point;
            p.Color = new Color(1f, 0.95f, 0.86f);
            p.Intensity = 1.1f;
            p.Range = 11f;
            p.Transform.Position = new Vector3(0f, Height - 0.5f, z);
        }
        var down = new GameObject("downlight", parent).AddComponent<Light>();
        down.Type = LightType.Spot;
        down.SpotAngle = 70f;
        down.Range = 12f;
        down.Intensity = 1.4f;
        down.Color = new Color(1f, 0.97f, 0.92f);
        down.Transform.Position = new Vector3(0f, Height - 0.3f, 0f);
        down.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
    }

    private static void Furniture(Transform parent, Material steel, Material wood, Material red, Material rubber)
    {
        float d = HalfDepth, w = HalfWidth;
        // A workbench against the back wall with a tool chest beside it.
        Part("bench top", parent, new MeshBuilder().Box(new Vector3(-2.5f, 0.9f, -d + 0.4f), new Vector3(3f, 0.06f, 0.75f)), wood);
        var legs = new MeshBuilder();
        foreach (var x in new[] { -3.9f, -1.1f })
            foreach (var z in new[] { -d + 0.1f, -d + 0.7f })
                legs.Box(new Vector3(x, 0.44f, z), new Vector3(0.06f, 0.88f, 0.06f));
        legs.Box(new Vector3(-2.5f, 0.2f, -d + 0.4f), new Vector3(2.9f, 0.04f, 0.7f));
        Part("bench frame", parent, legs, steel);
        Part("tool chest", parent, new MeshBuilder().Box(new Vector3(0.2f, 0.55f, -d + 0.35f), new Vector3(1.1f, 1.1f, 0.6f)), red);
        var drawers = new MeshBuilder();
        for (float y = 0.2f; y < 1.05f; y += 0.2f)
            drawers.Box(new Vector3(0.2f, y, -d + 0.66f), new Vector3(0.9f, 0.02f, 0.02f));
        Part("drawer handles", parent, drawers, steel);
        // Tool board above the bench.
        Part("tool board", parent, new MeshBuilder().Box(new Vector3(-2.5f, 1.9f, -d + 0.03f), new Vector3(3f, 1.2f, 0.04f)), wood);

        // Shelves along the left wall.
        var shelf = new MeshBuilder();
        foreach (var z in new[] { -3f, 0f })
        {
            shelf.Box(new Vector3(-w + 0.3f, 1.2f, z - 1.2f), new Vector3(0.05f, 2.4f, 0.05f));
            shelf.Box(new Vector3(-w + 0.3f, 1.2f, z + 1.2f), new Vector3(0.05f, 2.4f, 0.05f));
            for (float y = 0.4f; y < 2.4f; y += 0.65f)
                shelf.Box(new Vector3(-w + 0.3f, y, z), new Vector3(0.55f, 0.04f, 2.45f));
        }
        Part("shelves", parent, shelf, steel);
        var boxes = new MeshBuilder();
        boxes.Box(new Vector3(-w + 0.3f, 0.6f, -3.6f), new Vector3(0.45f, 0.35f, 0.6f));
        boxes.Box(new Vector3(-w + 0.3f, 1.25f, -2.4f), new Vector3(0.45f, 0.3f, 0.8f));
        boxes.Box(new Vector3(-w + 0.3f, 1.9f, 0.5f), new Vector3(0.45f, 0.35f, 0.7f));
        Part("boxes", parent, boxes, wood);

        // Two rows of tyres standing side by side in the right-hand back corner.
        var tyres = new MeshBuilder();
        foreach (var (z, count) in new[] { (-d + 0.5f, 5), (-d + 1.3f, 3) })
            for (int n = 0; n < count; n++)
                tyres.CylinderX(new Vector3(w - 0.25f - n * 0.24f, 0.33f, z), 0.33f, 0.22f);
        Part("tyre stacks", parent, tyres, rubber);
    }
}
