namespace Gorodok.Vehicle.Drivetrain;

/// <summary>
/// The gearbox: gear 0 is reverse, 1 neutral, 2 the first forward gear. The automatic picks the
/// gear from the pedal, the revs and the speed; a manual one takes the driver's shifts. After a
/// shift out of a gear the drive is cut for <see cref="shiftTime"/>.
/// </summary>
[Serializable]
public sealed class Gearbox
{
    public const int Reverse = 0, Neutral = 1, First = 2;

    public int gear = Neutral;
    /// <summary>Ratio per gear, in the order of <see cref="gear"/> (the neutral entry is unused).</summary>
    public float[] ratios = [];
    /// <summary>The final drive, multiplying every gear.</summary>
    public float mainPair = 1f;
    public bool automatic;
    /// <summary>Revs at which the automatic shifts up and down.</summary>
    public float upRpm = 4250f, downRpm = 2000f;
    /// <summary>True while a shift cuts the drive.</summary>
    public bool shifting;
    public float shiftTimeLeft;
    public float shiftTime = 0.5f;
    /// <summary>The gear of the last step, to see a shift.</summary>
    public int lastGear = Neutral;

    public int TopGear => ratios.Length - 1;

    public void ShiftUp()
    {
        if (gear != TopGear) gear += 1;
    }

    public void ShiftDown()
    {
        if (gear != 0) gear -= 1;
    }

    /// <summary>
    /// One physics step: the automatic's choice (from the pedal <paramref name="throttle"/>, the
    /// handbrake, the lagging revs, the speed in km/h and the driven wheels' mean speed), or the
    /// driver's shifts on a manual box, then the shift timer.
    /// </summary>
    public void Step(float throttle, bool handbrake, float rpm, int speed, float wheelSpeed, bool shiftUp, bool shiftDown, float dt)
    {
        if (automatic)
        {
            if (gear == Neutral)
            {
                // A gearbox of reverse and neutral only (a mod may give no forward gears) stays in neutral.
                if (throttle > 0f && !handbrake && TopGear >= First) gear = First;
                else if (throttle < 0f && !handbrake) gear = Reverse;
            }
            else if (gear >= First)
            {
                if (rpm > upRpm && upRpm * 0.9f / (ratios[gear] * mainPair * 45f) < speed && gear != TopGear)
                    gear += 1;
                if (rpm < downRpm && downRpm * 1.1f / (ratios[gear] * mainPair * 45f) > speed && gear != First)
                    gear -= 1;
                if (gear == First && throttle <= 0f && speed == 0) gear = Neutral;
            }
            if (gear == Reverse)
            {
                if (Mathf.RoundToInt(wheelSpeed) >= 1) gear += 1;
                if (speed == 0 && throttle == 0f) gear += 1;
            }
        }
        else
        {
            if (shiftUp) ShiftUp();
            if (shiftDown) ShiftDown();
        }

        if (gear != lastGear)
        {
            if (lastGear != Neutral)
            {
                shifting = true;
                shiftTimeLeft = shiftTime;
            }
            lastGear = gear;
        }
        if (shifting) shiftTimeLeft -= dt;
        if (shiftTimeLeft <= 0f)
        {
            shiftTimeLeft = 0f;
            shifting = false;
        }
    }
}
