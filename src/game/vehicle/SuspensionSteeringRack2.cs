namespace Gorodok.Vehicle;

/// <summary>A rack that slides sideways with the steering angle.</summary>
public sealed class SuspensionSteeringRack2 : Behaviour
{
    public engine? engineBase;
    public float multiply = 0.1f;
    public Vector3 startLocalPosition;
    public Vector3 localPosition;

    protected override void Start() => startLocalPosition = localPosition = Transform.LocalPosition;

    protected override void Update()
    {
        if (engineBase is null) return;
        localPosition.X = startLocalPosition.X + multiply * engineBase.strangl;
        Transform.LocalPosition = localPosition;
    }
}
