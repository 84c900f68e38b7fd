/*
 * Pairs revs with a torque factor, which TorqueCurve interpolates linearly between neighbouring
 * points.
 */
namespace Gorodok.Vehicle.Drivetrain;

/// <summary>One point of an engine's torque curve.</summary>
[Serializable]
public sealed class EngineTorqueMultiplierOnRPM
{
    /// <summary>
    /// Must rise along the array; a segment that doesn't never matches a lookup.
    /// </summary>
    public float rpm;
    public float torqueMultiplier;

    public EngineTorqueMultiplierOnRPM() { }

    public EngineTorqueMultiplierOnRPM(float rpm, float torqueMultiplier)
    {
        this.rpm = rpm;
        this.torqueMultiplier = torqueMultiplier;
    }
}
