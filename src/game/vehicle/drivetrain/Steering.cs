namespace Gorodok.Vehicle.Drivetrain;

/// <summary>How the steering follows the driver, as the settings' steering option numbers them.</summary>
public enum SteeringMode
{
    /// <summary>The wheels turn at a fixed rate towards the input, less far at speed, and back when let go.</summary>
    Arcade = 0,
    /// <summary>The driver's hands against the tyres' pull back to the centre, which grows with speed.</summary>
    Realistic = 1,
    /// <summary>The angle is the input (the device's tilt) at once.</summary>
    Tilt = 2,
}

/// <summary>The front wheels' steer angle, in degrees, from the driver's input −1 … 1.</summary>
[Serializable]
public sealed class Steering
{
    /// <summary>The steer angle now; positive to the right.</summary>
    public float angle;
    /// <summary>The full lock.</summary>
    public float maxAngle = 45f;
    /// <summary>The arcade mode's target this step (its lock shrinks with speed).</summary>
    public float limit;
    /// <summary>Speed at which the arcade lock has shrunk to a third.</summary>
    public float fadeSpeed = 70f;
    /// <summary>The arcade mode's turning rate, degrees a second.</summary>
    public float arcadeRate = 75f;
    /// <summary>The realistic mode's pull back per degree and km/h, and the hands' force.</summary>
    public float returnForce = 0.05f;
    public float handForce = 20f;
    /// <summary>The realistic mode's least turning rate while the driver steers.</summary>
    public float minRate = 7.5f;
    /// <summary>The realistic mode's last pull back and hands' push.</summary>
    public float backSteering;
    public float handSteering;

    /// <summary>One physics step in <paramref name="mode"/> at <paramref name="speed"/> (km/h, signed).</summary>
    public void Step(SteeringMode mode, float input, float speed, float dt)
    {
        switch (mode)
        {
            case SteeringMode.Arcade:
            {
                float factor = MathF.Max(1f - MathF.Abs(speed / fadeSpeed), 0.33f);
                limit = maxAngle * factor;
                float step = arcadeRate * dt;
                if (input == 0f)
                {
                    if (angle > 0f) angle = MathF.Max(angle - step, 0f);
                    else if (angle < 0f) angle = MathF.Min(angle + step, 0f);
                }
                else
                {
                    limit = input * limit;
                    if (angle > limit) angle = MathF.Max(angle - step, limit);
                    else if (angle < limit) angle = MathF.Min(angle + step, limit);
                }
                break;
            }
            case SteeringMode.Realistic:
            {
                backSteering = angle * returnForce * MathF.Abs(speed);
                handSteering = handForce * input;
                float d = handSteering - backSteering;
                if (input > 0f && d < minRate) angle += minRate * dt;
                else if (input < 0f && d > -minRate) angle -= minRate * dt;
                else angle += d * dt;
                angle = Mathf.Clamp(angle, -maxAngle, maxAngle);
                break;
            }
            case SteeringMode.Tilt:
                angle = maxAngle * input;
                break;
        }
    }
}
