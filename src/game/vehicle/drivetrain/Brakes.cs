namespace Gorodok.Vehicle.Drivetrain;

/// <summary>
/// The foot brake and the handbrake. The foot brake's pressure comes on at half its full torque
/// and rises 50 N·m a second; it holds a car standing still with the pedals let go.
/// </summary>
[Serializable]
public sealed class Brakes
{
    /// <summary>The foot brake's full torque per braked wheel, N·m.</summary>
    public float force = 40f;
    /// <summary>The handbrake's torque per braked wheel, N·m.</summary>
    public float handbrakeForce = 100f;
    /// <summary>The foot brake is on (it also cuts the drive).</summary>
    public bool on;
    /// <summary>The brake lamps are lit.</summary>
    public bool stopLamp;
    /// <summary>The foot brake's torque now.</summary>
    public float torque;
    /// <summary>The handbrake's torque now.</summary>
    public float handbrakeTorque;

    /// <summary>
    /// One physics step. On an automatic box the back pedal brakes while moving forward and the
    /// forward pedal while rolling back; on a manual one the back pedal always brakes.
    /// <paramref name="speed"/> is the shown speed in whole km/h, <paramref name="carSpeed"/>
    /// the signed speed. Returns whether the foot brake is on.
    /// </summary>
    public bool Step(bool automatic, int gear, float throttle, bool handbrake, int speed, float wheelSpeed, float carSpeed, float dt)
    {
        bool b;
        if (automatic)
        {
            b = (gear >= Gearbox.Neutral && throttle < 0f && speed != 0)
                || (Mathf.RoundToInt(wheelSpeed) <= -6 && throttle > 0f)
                || (gear == Gearbox.Reverse && throttle > 0f && speed != 0);
        }
        else
        {
            b = throttle < 0f;
        }
        stopLamp = b;
        on = b;

        if (carSpeed > -0.5f && carSpeed < 0.5f && throttle == 0f)
        {
            on = true;
            stopLamp = true;
        }

        if (on) torque = torque == 0f ? force * 0.5f : MathF.Min(torque + 50f * dt, force);
        else torque = 0f;

        handbrakeTorque = handbrake ? handbrakeForce : 0f;
        return on;
    }
}
