using Gorodok.Menus;

namespace Gorodok.Vehicle.Drivetrain;

/// <summary>The fuel tank, in litres: the engine burns it by its revs; at a station it fills while the car stands.</summary>
[Serializable]
public sealed class FuelTank
{
    public float litres = 70f;
    public float capacity = 70f;
    /// <summary>Consumption: litres per step are revs × this × 10⁻⁶ × the step.</summary>
    public float consumption = 17f;
    /// <summary>Below this the dashboard's fuel lamp lights.</summary>
    public float lowLevel = 10f;
    /// <summary>True while filling at a station; moving off or a full tank ends it.</summary>
    public bool filling;

    public bool Low => litres < lowLevel;

    /// <summary>
    /// One physics step at <paramref name="rpm"/> and the shown speed <paramref name="speed"/>.
    /// Returns whether the tank ran dry (the engine stops) and whether it took fuel (to be paid for).
    /// </summary>
    public (bool ranDry, bool filled) Step(float rpm, int speed, float dt)
    {
        bool ranDry = false;
        litres -= dt * rpm * consumption * 1e-6f;
        if (litres < 0f)
        {
            litres = 0f;
            ranDry = true;
        }
        if (!filling) return (ranDry, false);
        if (speed != 0)
        {
            filling = false;
        }
        else if (litres >= capacity)
        {
            filling = false;
            litres = capacity;
        }
        else
        {
            litres += consts.SpeedZapravki * dt;
            return (ranDry, true);
        }
        return (ranDry, false);
    }
}
