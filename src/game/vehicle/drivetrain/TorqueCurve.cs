namespace Gorodok.Vehicle.Drivetrain;

/// <summary>
/// The engine's torque against its revs: straight lines between points, no torque outside them.
/// Keeps where the last lookup fell, for the dashboard and the tests.
/// </summary>
[Serializable]
public sealed class TorqueCurve
{
    public EngineTorqueMultiplierOnRPM[] points = Default();

    /// <summary>Where the last lookup fell between its two points, 0 … 1.</summary>
    public float ratioRPM;

    /// <summary>The factor the last lookup found.</summary>
    public float multiplier;

    public static EngineTorqueMultiplierOnRPM[] Default() =>
    [
        new(0f, 0.3f), new(4000f, 1f), new(4500f, 1f), new(5500f, 0f), new(6500f, -1f), new(10000f, -1f),
    ];

    /// <summary>The curve's factor at <paramref name="rpm"/>; false outside the curve.</summary>
    public bool TryFactor(float rpm, out float factor)
    {
        var curve = points;
        for (int i = 0; i < curve.Length - 1; i++)
        {
            if (curve[i].rpm <= rpm && rpm < curve[i + 1].rpm)
            {
                ratioRPM = (rpm - curve[i].rpm) / (curve[i + 1].rpm - curve[i].rpm);
                multiplier = curve[i].torqueMultiplier + (curve[i + 1].torqueMultiplier - curve[i].torqueMultiplier) * ratioRPM;
                factor = multiplier;
                return true;
            }
        }
        factor = 0f;
        return false;
    }
}
