namespace Gorodok.Vehicle;

/// <summary>The two wheels of a rigid rear axle, which the axle reads.</summary>
public sealed class SuspensionBack : Behaviour
{
    public wheels? WheelLeft;
    public wheels? WheelRight;
}
