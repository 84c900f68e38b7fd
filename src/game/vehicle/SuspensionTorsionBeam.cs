namespace Gorodok.Vehicle;

/// <summary>
/// A twist beam: two trailing arms turning about the beam's pivot axis with their wheels, and a
/// cross member whose mesh twists between them. A vertex near the left wheel turns with the left
/// arm, one near the right with the right arm, those between by a linear blend.
/// </summary>
public sealed class SuspensionTorsionBeam : Behaviour
{
    /// <summary>Per deformable object: its vertices in the beam's space and how each turns.</summary>
    public sealed class DeformableParameters
    {
        public Mesh? mesh;
        public Vector3[] vertices = [];
        public Vector3[] verticesInLocal = [];
        public float[] defaultLength = [];
        public float[] defaultAngle = [];
        public float[] coefficientLeftToRight = [];
        public Matrix4x4 backMatrix = Matrix4x4.Identity;
    }

    /// <summary>Per movable transform: the pivot object it hangs under and its share of each arm's turn.</summary>
    public sealed class MovableParameters
    {
        public Transform? root;
        public Vector3 localRotation;
        public float coefficientLeftToRight;
    }

    public GameObject[] deformableObjects = [];
    public int n = -1;
    [NonSerialized] public DeformableParameters[] deformableParameters = [];
    public Transform[] movableTransforms = [];
    [NonSerialized] public MovableParameters[] movableParameters = [];
    public Transform? center;
    public float centerPositionY, centerPositionZ;
    public Transform? centerWheelLeft, centerWheelRight;
    public wheels? WheelLeft, WheelRight;
    public float angleLeft, angleRight, startAngleLeft, startAngleRight, lengthLeft, lengthRight;
    public float wheelPositionByCenterY, wheelPositionZ, deltaAngle, rezultAngle;
    public int i, j, verticesCount;
    public bool onetime;

    protected override void Start()
    {
        if (center is null || centerWheelLeft is null || centerWheelRight is null) return;
        centerPositionY = center.LocalPosition.Y;
        centerPositionZ = center.LocalPosition.Z;
        (lengthLeft, startAngleLeft) = Arm(centerWheelLeft.LocalPosition);
        (lengthRight, startAngleRight) = Arm(centerWheelRight.LocalPosition);
        wheelPositionZ = centerWheelLeft.LocalPosition.Z - centerPositionZ;

        float leftX = centerWheelLeft.LocalPosition.X, rightX = centerWheelRight.LocalPosition.X;
        n = deformableObjects.Length;
        deformableParameters = new DeformableParameters[n];
        var beamToWorld = Transform.LocalToWorldMatrix;
        Matrix4x4.Invert(beamToWorld, out var worldToBeam);
        for (i = 0; i < n; i++)
        {
            var go = deformableObjects[i];
            var filter = go.GetComponent<MeshFilter>();
            var p = new DeformableParameters();
            deformableParameters[i] = p;
            if (filter?.SharedMesh is null) continue;
            // Its own copy: the beam rewrites the vertices every frame.
            p.mesh = filter.SharedMesh.Clone();
            filter.SharedMesh = p.mesh;
            var objToWorld = go.Transform.LocalToWorldMatrix;
            Matrix4x4.Invert(objToWorld, out var worldToObj);
            // Row vectors: beam space -> world -> object space.
            p.backMatrix = beamToWorld * worldToObj;
            var local = p.mesh.Vertices;
            verticesCount = local.Length;
            p.vertices = new Vector3[verticesCount];
            p.verticesInLocal = new Vector3[verticesCount];
            p.defaultLength = new float[verticesCount];
            p.defaultAngle = new float[verticesCount];
            p.coefficientLeftToRight = new float[verticesCount];
            for (j = 0; j < verticesCount; j++)
            {
                var v = Vector3.Transform(Vector3.Transform(local[j], objToWorld), worldToBeam);
                p.vertices[j] = v;
                (p.defaultLength[j], p.defaultAngle[j]) = Arm(v);
                p.coefficientLeftToRight[j] = Coefficient(v.X, leftX, rightX);
            }
        }

        movableParameters = new MovableParameters[movableTransforms.Length];
        for (i = 0; i < movableTransforms.Length; i++)
        {
            var t = movableTransforms[i];
            var root = new GameObject(t.Name + "_root", Transform).Transform;
            root.LocalPosition = center.LocalPosition;
            root.LocalRotation = Quaternion.Identity;
            t.SetParent(root, true);
            movableParameters[i] = new MovableParameters
            {
                root = root,
                localRotation = Vector3.Zero,
                coefficientLeftToRight = Coefficient(root.LocalPosition.X + t.LocalPosition.X, leftX, rightX),
            };
        }
        onetime = true;
    }

    /// <summary>Length and polar angle of a point about the pivot axis, in the beam's (z, y) plane.</summary>
    private (float Length, float Angle) Arm(Vector3 v)
    {
        float dz = v.Z - centerPositionZ, dy = v.Y - centerPositionY;
        return (MathF.Sqrt(dz * dz + dy * dy), SuspensionMath.PolarAngleFromRectangularCoordinates(dz, dy));
    }

    /// <summary>Where x lies from the left wheel (0) to the right one (1), clamped to that span.</summary>
    public static float Coefficient(float x, float leftX, float rightX) => Math.Clamp((x - leftX) / (rightX - leftX), 0f, 1f);

    /// <summary>The turn of an arm from its start for a wheel centre at height <paramref name="wheelY"/>, within −π … π.</summary>
    public float ArmAngle(float wheelY, float length, float startAngle)
    {
        wheelPositionByCenterY = wheelY - centerPositionY;
        float dy = wheelPositionByCenterY;
        // A wheel farther from the pivot's height than the arm is long keeps the last depth.
        if (length > MathF.Abs(dy)) wheelPositionZ = -MathF.Sqrt(length * length - dy * dy);
        float a = SuspensionMath.PolarAngleFromRectangularCoordinates(wheelPositionZ, dy) - startAngle;
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }

    protected override void Update()
    {
        if (!onetime || WheelLeft is null || WheelRight is null) return;
        angleLeft = ArmAngle(WheelLeft.WheelPosition.Y, lengthLeft, startAngleLeft);
        angleRight = ArmAngle(WheelRight.WheelPosition.Y, lengthRight, startAngleRight);
        deltaAngle = angleRight - angleLeft;
        for (i = 0; i < deformableParameters.Length; i++)
        {
            var p = deformableParameters[i];
            if (p.mesh is null) continue;
            for (j = 0; j < p.vertices.Length; j++)
            {
                rezultAngle = p.defaultAngle[j] + angleLeft + p.coefficientLeftToRight[j] * deltaAngle;
                var v = p.vertices[j];
                v.Z = centerPositionZ + p.defaultLength[j] * MathF.Cos(rezultAngle);
                v.Y = centerPositionY + p.defaultLength[j] * MathF.Sin(rezultAngle);
                p.verticesInLocal[j] = Vector3.Transform(v, p.backMatrix);
            }
            p.mesh.SetVertices(p.verticesInLocal);
        }
        for (i = 0; i < movableParameters.Length; i++)
        {
            var m = movableParameters[i];
            m.localRotation.X = -(angleLeft + m.coefficientLeftToRight * deltaAngle) * Quat.Rad2Deg;
            if (m.root is not null) m.root.LocalEulerAngles = m.localRotation;
        }
    }
}
