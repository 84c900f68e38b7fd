using Gorodok.Damage;
using Gorodok.Platform.Compute;

namespace Gorodok.Content.Cars;

/// <summary>
/// The damage structure of a built-in car, laid over the parts the body builder made: the hub
/// on the car object; the body element with its dentable panels; doors on hinges held shut by
/// fixed joints; bumpers that ride on the body until they fall off; mirrors on fixed joints;
/// glass panes and lamp lenses that break. Panels are cut finer so a dent is a smooth hollow.
/// </summary>
internal static class CarDamageParts
{
    /// <summary>Longest edge of a dentable panel after cutting (m).</summary>
    public const float PanelEdge = 0.1f;

    public const float BodyHealth = 100f, DoorHealth = 60f, BumperHealth = 30f, MirrorHealth = 10f;
    public const float DoorMass = 25f, MirrorMass = 4f;
    /// <summary>Depth factor of the body's dents (the loose parts keep the default).</summary>
    public const float BodyDepth = 0.03f;
    /// <summary>How far a door swings open on its hinge (degrees).</summary>
    public const float DoorOpening = 70f;

    private static ComputeShader? kernel;
    private static bool kernelRead;

    /// <summary>The deformation kernel, read once from the packaged assets (null if it is missing).</summary>
    public static ComputeShader? Kernel
    {
        get
        {
            if (!kernelRead)
            {
                kernelRead = true;
                if (PackagedAssets.Exists(Deformate.KernelAsset)) kernel = ComputeShader.Load(PackagedAssets.FullPath(Deformate.KernelAsset));
                else Debug.LogWarning($"The deformation kernel {Deformate.KernelAsset} is missing.");
            }
            return kernel;
        }
    }

    /// <summary>The physics material of a car's colliders, built-in car or car mod alike.</summary>
    public static PhysicMaterial CarMaterial() => new("car") { DynamicFriction = 0.4f, StaticFriction = 0.5f, Bounciness = 0.05f };

    public static void Add(CarDesign d, GameObject root, Transform body)
    {
        var bodyRb = body.GetComponent<Rigidbody>()!;
        AddHub(root, body);

        var element = body.GetComponent<DeformElement>() ?? body.GameObject.AddComponent<DeformElement>();
        element.type = DeformElement.elementType.None;
        element.HealthPoints = BodyHealth;
        // The body is stiffer than its loose panels: a 50 km/h crash folds the front in by a hand's breadth or so.
        element.multiply = BodyDepth;
        foreach (var name in new[] { "kuzov", "roof", "grille", "bed", "tailgate" })
            if (body.Find(name) is { } panel) Dentable(panel.GameObject, health: name == "kuzov");

        foreach (var pane in new[] { "glass_front", "glass_rear", "glass_left", "glass_right" })
            if (body.Find(pane) is { } g) Glass(g.GameObject, DeformGlass.shardColors.white, cut: true);
        foreach (Transform child in body.Children.ToArray())
            if (child.Name.StartsWith("lamp_", StringComparison.Ordinal)) Glass(child.GameObject, LensColour(child.Name), cut: false);

        var loose = new List<GameObject> { body.GameObject };
        foreach (Transform child in body.Children.ToArray())
        {
            var n = child.Name;
            if (n.StartsWith("door_", StringComparison.Ordinal)) Door(child.GameObject, root.Transform, bodyRb, left: n.EndsWith('l'));
            else if (n.StartsWith("bumper_", StringComparison.Ordinal)) Bumper(child.GameObject, root.Transform);
            else if (n.StartsWith("mirror_", StringComparison.Ordinal)) Mirror(child.GameObject, root.Transform, bodyRb);
            else continue;
            loose.Add(child.GameObject);
        }
        // The see-through switch takes the loose parts too, wherever they hang.
        root.GetComponent<Deformate>()!.NonVisibleCarObjects = loose.ToArray();
    }

    private static void AddHub(GameObject root, Transform body)
    {
        var hub = root.AddComponent<Deformate>();
        hub.CarPhysicMat = CarMaterial();
        var seeThrough = new Material(Shader.Find("Transparent/Specular")) { Name = "see-through", Color = new Color(0.7f, 0.8f, 0.9f, 0.18f) };
        hub.NonVisibleMaterial = seeThrough;
        hub.computeShader = Kernel;

        // The car object stays where the car was placed; the sounds ride with the body.
        var audio = new GameObject("audioDamage", body);
        audio.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var src = audio.AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        src.SpatialBlend = 1f;
        src.MinDistance = 4f;
        src.MaxDistance = 120f;
        hub.audioSource = src;
        hub.soundCrash = DamageSounds.Crash;
        hub.soundGlass = DamageSounds.Glass;
        hub.soundCrashVariants = DamageSounds.CrashVariants;
        hub.soundGlassVariants = DamageSounds.GlassVariants;

        hub.ParticleGlass = ShardEmitter(root.Transform);
    }

    /// <summary>The shard emitter every pane copies when it breaks: a short burst of small falling flakes.</summary>
    private static GameObject ShardEmitter(Transform root)
    {
        var go = new GameObject("glassShards", root);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 0.25f;
        ps.EmissionRate = 360f;
        ps.MaxParticles = 120;
        ps.StartLifetime = 1.6f;
        ps.StartSpeed = 1.8f;
        ps.StartSize = 0.035f;
        ps.GravityModifier = 1f;
        ps.Damping = 0.3f;
        ps.EndAlphaMultiplier = 0.2f;
        ps.SimulationSpace = ParticleSpace.World;
        ps.Material = new Material(Shader.Find("Particles/Alpha Blended")) { Name = "shard" };
        go.SetActive(false);
        return go;
    }

    private static DeformGlass.shardColors LensColour(string lamp) =>
        lamp.Contains("rear", StringComparison.Ordinal) && !lamp.Contains("turn", StringComparison.Ordinal) || lamp.Contains("brake", StringComparison.Ordinal) ? DeformGlass.shardColors.red
        : lamp.Contains("turn", StringComparison.Ordinal) ? DeformGlass.shardColors.orange
        : DeformGlass.shardColors.white;

    private static void Glass(GameObject pane, DeformGlass.shardColors colour, bool cut)
    {
        var mf = pane.GetComponent<MeshFilter>();
        if (mf?.SharedMesh is null) return;
        // Cut finer, a large pane is hit near its middle too, and sheds shards all over.
        if (cut) mf.SharedMesh = Subdivide(mf.SharedMesh, PanelEdge * 2f);
        var g = pane.AddComponent<DeformGlass>();
        g.shardColor = colour;
        // A lamp's light, beams and glows go out with its lens.
        g.GameObjLights = pane.Transform.Children.Select(c => c.GameObject).ToArray();
    }

    private static void Dentable(GameObject part, bool health)
    {
        var mf = part.GetComponent<MeshFilter>();
        if (mf?.SharedMesh is null) return;
        mf.SharedMesh = Subdivide(mf.SharedMesh, PanelEdge);
        part.AddComponent<DeformDefaultMesh>();
        if (health)
        {
            // Marks the panel whose dents cost health; it takes no part in the physics.
            var mc = part.AddComponent<MeshCollider>();
            mc.SharedMesh = mf.SharedMesh;
            mc.Convex = true;
            mc.Enabled = false;
        }
    }

    private static void Door(GameObject door, Transform root, Rigidbody bodyRb, bool left)
    {
        door.Transform.SetParent(root, true);
        Dentable(door, health: true);
        var rb = door.AddComponent<Rigidbody>();
        rb.Mass = DoorMass;
        rb.AngularDrag = 0.5f;
        // The pivot is on the hinge line at the door's front edge.
        var hinge = door.AddComponent<HingeJoint>();
        hinge.ConnectedBody = bodyRb;
        hinge.Anchor = Vector3.Zero;
        hinge.Axis = Vector3.UnitY;
        hinge.Limits = left ? new JointLimits(0f, DoorOpening) : new JointLimits(-DoorOpening, 0f);
        hinge.UseLimits = true;
        door.AddComponent<FixedJoint>().ConnectedBody = bodyRb;
        var e = door.AddComponent<DeformElement>();
        e.type = DeformElement.elementType.Door;
        // A shut door is dented through the body's hits; once open it feels its own.
        e.enable = false;
        e.HealthPoints = DoorHealth;
    }

    private static void Bumper(GameObject bumper, Transform root)
    {
        // On the car object, so that it can go back there when it falls off; it rides on the body until then.
        bumper.Transform.SetParent(root, true);
        Dentable(bumper, health: true);
        bumper.AddComponent<BoxCollider>().FitToMesh();
        var e = bumper.AddComponent<DeformElement>();
        e.type = DeformElement.elementType.Bumper;
        e.HealthPoints = BumperHealth;
    }

    private static void Mirror(GameObject mirror, Transform root, Rigidbody bodyRb)
    {
        mirror.Transform.SetParent(root, true);
        Dentable(mirror, health: true);
        mirror.AddComponent<BoxCollider>().FitToMesh();
        // Its glass (the face showing the mirror camera's picture) breaks like any pane.
        foreach (var r in mirror.GetComponentsInChildren<MeshRenderer>(true))
            if (r.GameObject != mirror && r.GameObject.Name.Contains("glass", StringComparison.Ordinal))
                r.GameObject.AddComponent<DeformGlass>().shardColor = DeformGlass.shardColors.white;
        mirror.AddComponent<Rigidbody>().Mass = MirrorMass;
        mirror.AddComponent<FixedJoint>().ConnectedBody = bodyRb;
        var e = mirror.AddComponent<DeformElement>();
        e.type = DeformElement.elementType.Mirror;
        e.HealthPoints = MirrorHealth;
    }

    /// <summary>
    /// The mesh with every triangle cut into a grid of smaller ones, none with an edge longer
    /// than <paramref name="maxEdge"/>; normals, texture coordinates and colours are blended.
    /// </summary>
    public static Mesh Subdivide(Mesh source, float maxEdge)
    {
        var v = source.Vertices;
        var nrm = source.Normals;
        var uv = source.UV;
        var col = source.Colors;
        bool hasN = nrm.Length == v.Length, hasUv = uv.Length == v.Length, hasC = col is not null && col.Length == v.Length;
        var ov = new List<Vector3>();
        var on = new List<Vector3>();
        var ouv = new List<Vector2>();
        var oc = new List<Color>();
        var subs = new List<int[]>();
        for (int s = 0; s < source.SubMeshCount; s++)
        {
            var tris = source.GetTriangles(s);
            var outTris = new List<int>();
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                float longest = MathF.Max(Vector3.Distance(v[a], v[b]), MathF.Max(Vector3.Distance(v[b], v[c]), Vector3.Distance(v[c], v[a])));
                int n = Math.Clamp((int)MathF.Ceiling(longest / maxEdge), 1, 48);
                int start = ov.Count;
                // Grid point (i, j) lies i/n of the way to b and j/n of the way to c.
                for (int j = 0; j <= n; j++)
                    for (int i = 0; i + j <= n; i++)
                    {
                        float wb = i / (float)n, wc = j / (float)n, wa = 1f - wb - wc;
                        ov.Add(v[a] * wa + v[b] * wb + v[c] * wc);
                        if (hasN) on.Add(Vector3.Normalize(nrm[a] * wa + nrm[b] * wb + nrm[c] * wc));
                        if (hasUv) ouv.Add(uv[a] * wa + uv[b] * wb + uv[c] * wc);
                        if (hasC) oc.Add(col![a] * wa + col[b] * wb + col[c] * wc);
                    }
                int Index(int i, int j) => start + j * (n + 1) - j * (j - 1) / 2 + i;
                for (int j = 0; j < n; j++)
                    for (int i = 0; i + j < n; i++)
                    {
                        outTris.Add(Index(i, j)); outTris.Add(Index(i + 1, j)); outTris.Add(Index(i, j + 1));
                        if (i + j < n - 1) { outTris.Add(Index(i + 1, j)); outTris.Add(Index(i + 1, j + 1)); outTris.Add(Index(i, j + 1)); }
                    }
            }
            subs.Add(outTris.ToArray());
        }
        var m = new Mesh(source.Name) { IndexFormat = ov.Count > Mesh.MaxVerticesUInt16 ? IndexFormat.UInt32 : IndexFormat.UInt16 };
        m.Vertices = ov.ToArray();
        if (hasN) m.Normals = on.ToArray();
        if (hasUv) m.UV = ouv.ToArray();
        if (hasC) m.Colors = oc.ToArray();
        m.SubMeshCount = subs.Count;
        for (int s = 0; s < subs.Count; s++) m.SetTriangles(subs[s], s);
        return m;
    }
}
