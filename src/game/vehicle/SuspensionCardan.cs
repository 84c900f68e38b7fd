namespace Gorodok.Vehicle;

/// <summary>A drive shaft between two joints, spinning about its length with the mean speed of its wheels.</summary>
public sealed class SuspensionCardan : Behaviour
{
    public Transform? PointFrom;
    public Transform? PointTo;
    public wheels[] listWheels = [];
    public float angle;
    public bool isInverse;
    public int side = 1;
    public float averageWheelSpeed;
    public int i;

    protected override void Start()
    {
        side = isInverse ? -1 : 1;
        if (PointFrom is null || PointTo is null) return;
        SuspensionMath.Repivot(Transform, PointFrom.Position, SuspensionMath.Looking(PointFrom.Position, PointTo.Position, Vector3.UnitY));
    }

    protected override void Update()
    {
        if (PointFrom is null || PointTo is null) return;
        Transform.Position = PointFrom.Position;
        Transform.LookAt(PointTo.Position);
        // Without wheels there is no speed to follow; the shaft then only keeps its place.
        if (listWheels.Length > 0)
        {
            float sum = 0f;
            for (i = 0; i < listWheels.Length; i++) sum += listWheels[i].whSpeed;
            averageWheelSpeed = sum / listWheels.Length;
            angle += averageWheelSpeed * Time.DeltaTime * 100f * side;
            if (angle > 360f) angle -= 360f;
            if (angle < 0f) angle += 360f;
        }
        Transform.Rotate(0f, 0f, angle, Space.Self);
    }
}
