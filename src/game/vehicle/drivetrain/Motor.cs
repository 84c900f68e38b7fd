namespace Gorodok.Vehicle.Drivetrain;

/// <summary>
/// The engine itself: its revs (free in neutral, tied to the driven wheels in a gear), the
/// lagging revs the dial and the torque curve read, and the torque it sends to the wheels.
/// </summary>
[Serializable]
public sealed class Motor
{
    public bool running;
    /// <summary>Torque at the curve's peak, N·m per driven wheel.</summary>
    public float power = 50f;
    public TorqueCurve curve = new();
    /// <summary>The curve's factor times the gear's ratio, this step.</summary>
    public float moment = 1f;
    /// <summary>Revs the wheels and the pedal ask for.</summary>
    public float rpm;
    /// <summary>The revs the engine has reached, following <see cref="rpm"/> at <see cref="followRate"/>.</summary>
    public float lagRpm;
    public float idleRpm = 1000f;
    public float maxRpm = 8000f;
    public float maxNeutralRpm = 5500f;
    public float followRate = 2f;
    /// <summary>Torque to each driven wheel, N·m.</summary>
    public float torque;

    /// <summary>The torque factor at <paramref name="atRpm"/> in the box's gear; 0 outside the curve.</summary>
    public float MomentAt(float atRpm, Gearbox box) =>
        curve.TryFactor(atRpm, out float factor) ? factor * (1f + box.ratios[box.gear] * box.mainPair) : 0f;

    /// <summary>
    /// One physics step with the pedal <paramref name="throttle"/> (−1 … 1), whether the brakes
    /// held at the last step, and the driven wheels' mean speed.
    /// </summary>
    public void Step(Gearbox box, float throttle, bool braking, float wheelSpeed, float dt)
    {
        int gear = box.gear;
        if (running)
        {
            if (gear == Gearbox.Neutral)
            {
                if (throttle != 0f && rpm < maxNeutralRpm && !braking) rpm += 5500f * dt;
                if (throttle <= 0f && rpm > idleRpm) rpm -= 4000f * dt;
                rpm = MathF.Min(MathF.Max(rpm, idleRpm), maxNeutralRpm);
            }
            else if (gear >= Gearbox.First)
            {
                rpm = MathF.Min(MathF.Max(wheelSpeed * box.ratios[gear] * box.mainPair * 45f, idleRpm), maxRpm);
            }
            else
            {
                rpm = MathF.Min(MathF.Max(wheelSpeed * box.ratios[0] * box.mainPair * -45f, idleRpm), maxRpm);
            }
            lagRpm += (rpm - lagRpm) * dt * followRate;
            moment = MomentAt(lagRpm, box);

            if (gear == Gearbox.Neutral) torque = 0f;
            else if (braking) { } // the brakes cut the drive when they come on
            else if (box.shifting) torque = 0f;
            else
            {
                float drive = moment * (power * throttle);
                torque = gear == Gearbox.Reverse && !box.automatic ? -drive : drive;
            }
        }
        else
        {
            rpm = 0f;
            torque = 0f;
            moment = 0f;
            lagRpm += (0f - lagRpm) * 0.1f;
        }
    }
}
