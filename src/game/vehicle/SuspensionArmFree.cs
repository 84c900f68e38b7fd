namespace Gorodok.Vehicle;

/// <summary>A link turning about its inner pivot to follow its outer joint, free to roll (a trailing or panhard link).</summary>
public sealed class SuspensionArmFree : Behaviour
{
    public Transform? PointUp;
    public Transform? PointDown;

    protected override void Start()
    {
        if (PointUp is null || PointDown is null) return;
        SuspensionMath.Repivot(Transform, PointUp.Position, SuspensionMath.Looking(PointUp.Position, PointDown.Position, Transform.Up));
    }

    protected override void Update()
    {
        if (PointDown is not null) Transform.LookAt(PointDown.Position, Transform.Up);
    }
}
