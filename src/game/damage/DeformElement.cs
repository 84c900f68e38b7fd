namespace Gorodok.Damage;

/// <summary>
/// A deformable element of a car: the body itself or a loose part (door, bumper, mirror) with
/// its dentable meshes and glass panes. Its collisions become dent tasks; dents of its meshes
/// that carry a mesh collider cost it health, and by its type it then opens or comes off.
/// </summary>
public sealed class DeformElement : Behaviour
{
    public enum elementType { None = 0, Door = 1, Bumper = 2, Mirror = 3 }

    public bool enable = true;
    public bool enableCollisionElement = true;
    public elementType type = elementType.None;
    public Transform? parantTransperent;
    public Transform? bodyTransperent;
    public float lastdeformateforce;
    public List<DeformDefaultMesh> deformDefaultMeshList = new();
    public GameObject[] GameObjMeshes = [];
    public Transform[] GameObjMeshesTransform = [];
    public Mesh[] meshes = [];
    public List<DeformGlass> GameObjMeshesGlass = new();
    public List<Mesh> meshesGlass = new();
    public float minVelocity = 5f;
    public float radiusDeformate = 0.5f;
    public float multiply = 0.05f;
    public Rigidbody? thisRigidbody;
    public Deformate? mainDeformate;
    public float HealthPoints;
    public float HealthPointsOnStart;
    public List<Joint> joints = new();
    public List<FixedJoint> fixedJoints = new();
    public bool isFixedJointsRemoved;
    public List<MeshCollider> meshColliders = new();
    public List<FixedJoint> fixedJointAfterAddRigitbody = new();

    /// <summary>Mass given to a bumper's rigid body when it falls off (kg).</summary>
    public const float DetachedBumperMass = 12f;

    // Coming off happens once, however many queued dents still take the health below zero.
    [NonSerialized] private bool cameOff;
    [NonSerialized] private static Vector3[] glassScratch = new Vector3[64];

    /// <summary>Whether the element has come off the car.</summary>
    public bool CameOff => cameOff;

    protected override void Start()
    {
        thisRigidbody = GetComponent<Rigidbody>();

        deformDefaultMeshList = GetComponentsInChildren<DeformDefaultMesh>();
        int n = deformDefaultMeshList.Count;
        GameObjMeshes = new GameObject[n];
        GameObjMeshesTransform = new Transform[n];
        meshes = new Mesh[n];
        for (int i = 0; i < n; i++)
        {
            var go = deformDefaultMeshList[i].GameObject;
            GameObjMeshes[i] = go;
            GameObjMeshesTransform[i] = go.Transform;
            // The object's own copy: a dent changes this object only, never the template's mesh.
            meshes[i] = go.GetComponent<MeshFilter>()?.Mesh!;
        }

        GameObjMeshesGlass = GetComponentsInChildren<DeformGlass>();
        meshesGlass = new List<Mesh>(GameObjMeshesGlass.Count);
        foreach (var g in GameObjMeshesGlass) meshesGlass.Add(g.GetComponent<MeshFilter>()?.Mesh!);

        joints = GetComponents<Joint>();
        fixedJoints = GetComponents<FixedJoint>();

        if (type == elementType.Door)
        {
            meshColliders = GetComponentsInChildren<MeshCollider>(true);
            foreach (var c in meshColliders) c.Enabled = false;
        }

        parantTransperent = Transform.Parent;
        bodyTransperent = parantTransperent?.Find("body");
        if (type == elementType.Bumper && bodyTransperent is not null) Transform.SetParent(bodyTransperent, true);

        HealthPointsOnStart = HealthPoints;
    }

    /// <summary>The collision step: the body's hits dent every element of the car, a part's only itself.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (Impact.From(collision, out var impact)) Hit(impact);
    }

    /// <summary>The collision step for one impact on this element's rigid body.</summary>
    public void Hit(in Impact impact)
    {
        if (!enable) return;
        float mass = thisRigidbody is not null ? thisRigidbody.Mass : 1f;
        if (type == elementType.None && mainDeformate is not null) mainDeformate.CollisionCar(impact, mass);
        else CollisionElement(impact, mass);
        float strength = impact.Impulse.Length() / mass;
        if (strength > minVelocity && mainDeformate is not null) mainDeformate.PlayCrash(strength);
    }

    public void CollisionElement(Collision collision, float fatherMass)
    {
        if (Impact.From(collision, out var impact)) CollisionElement(impact, fatherMass);
    }

    /// <summary>Turns an impact into one dent task per dentable mesh, and breaks the glass it reaches.</summary>
    public void CollisionElement(in Impact impact, float fatherMass)
    {
        if (!enableCollisionElement) return;
        if (!Dent(impact.Impulse, impact.RelativeVelocity, impact.Normal, fatherMass, out var v, out float r)) return;
        var p = impact.Point;

        for (int i = 0; i < meshes.Length; i++)
        {
            var t = GameObjMeshesTransform[i];
            if (t is null || meshes[i] is null) continue;
            Deformate.listShaderTasksParams.Add(new Deformate.paramsForShaderCalculate
            {
                m = t.LocalToWorldMatrix,
                point = p,
                radiusCollisionArea = r,
                velocity = v,
                multiply = multiply,
                mesh = meshes[i],
                gameobj = GameObjMeshes[i],
                deformElement = this,
            });
        }

        for (int g = 0; g < GameObjMeshesGlass.Count;)
        {
            if (GlassWithin(GameObjMeshesGlass[g], meshesGlass[g], p, r))
            {
                GameObjMeshesGlass[g].DestroyGlass();
                GameObjMeshesGlass.RemoveAt(g);
                meshesGlass.RemoveAt(g);
                mainDeformate?.PlayGlass();
                continue;
            }
            g++;
        }
    }

    /// <summary>
    /// The dent of an impact: false when its strength (|impulse| / mass, kept in
    /// <see cref="lastdeformateforce"/>) does not exceed <see cref="minVelocity"/>; else the dent
    /// vector <paramref name="v"/> (the impulse along the contact normal, by how head-on the hit
    /// was, per unit of mass, at most 15 long) and the dent radius <paramref name="r"/> (at most 0.8).
    /// </summary>
    public bool Dent(Vector3 impulse, Vector3 relativeVelocity, Vector3 normal, float fatherMass, out Vector3 v, out float r)
    {
        v = Vector3.Zero;
        r = 0f;
        float s = impulse.Length() / fatherMass;
        lastdeformateforce = s;
        if (!(s > minVelocity)) return false;
        float k = Vector3.Dot(Unit(impulse), Unit(relativeVelocity));
        float nn = normal.LengthSquared();
        v = nn < float.Epsilon ? Vector3.Zero : normal * (Vector3.Dot(k * impulse, normal) / nn / fatherMass);
        float l = v.Length();
        // Checked at 20, cut to 15: a hard hit still dents no deeper than one of 15.
        if (l > 20f)
        {
            v = Vector3.Normalize(v) * 15f;
            l = 15f;
        }
        r = MathF.Min(MathF.Pow(l * radiusDeformate, 0.6666667f), 0.8f);
        return true;
    }

    private static Vector3 Unit(Vector3 a)
    {
        float len = a.Length();
        return len > 0.00001f ? a / len : Vector3.Zero;
    }

    private static bool GlassWithin(DeformGlass pane, Mesh? mesh, Vector3 p, float r)
    {
        if (pane is null || mesh is null) return false;
        int n = mesh.VertexCount;
        if (glassScratch.Length < n) glassScratch = new Vector3[n];
        mesh.GetVertices(glassScratch);
        var m = pane.Transform.LocalToWorldMatrix;
        float r2 = r * r;
        for (int i = 0; i < n; i++)
            if (Vector3.DistanceSquared(Vector3.Transform(glassScratch[i], m), p) < r2) return true;
        return false;
    }

    /// <summary>What the element's health makes of it: a door opens at half and comes off at zero, a bumper or mirror comes off at zero.</summary>
    public void CheckHealthPoints()
    {
        if (HealthPoints <= 0.5f * HealthPointsOnStart && type == elementType.Door && !isFixedJointsRemoved)
        {
            foreach (var j in fixedJoints) if (j != null) Destroy(j);
            foreach (var c in meshColliders) if (c != null) c.Enabled = true;
            isFixedJointsRemoved = true;
            enable = true;
            Debug.Log("FixedJointsRemoved");
        }
        if (HealthPoints > 0f || cameOff) return;
        switch (type)
        {
            case elementType.Bumper:
                cameOff = true;
                Transform.SetParent(parantTransperent, true);
                var rb = GameObject.AddComponent<Rigidbody>();
                rb.Mass = DetachedBumperMass;
                // Its own hits from now on are weighed by its own mass.
                thisRigidbody = rb;
                enableCollisionElement = false;
                foreach (var j in fixedJointAfterAddRigitbody) if (j != null) j.ConnectedBody = rb;
                break;
            case elementType.Door:
                cameOff = true;
                foreach (var j in joints) if (j != null) Destroy(j);
                enableCollisionElement = false;
                Debug.Log("all removed");
                break;
            case elementType.Mirror:
                cameOff = true;
                foreach (var j in joints) if (j != null) Destroy(j);
                enableCollisionElement = false;
                break;
        }
    }
}
