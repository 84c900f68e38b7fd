using Gorodok.Vehicle;

namespace Gorodok.Economy;

/// <summary>The fuel station's panel: its button starts and stops the flow into the car last seen standing in the station.</summary>
public sealed class ZapravkaButton : Behaviour
{
    public GameObject? PlayerCar;

    /// <summary>Fuel flows, or stops; the engine pays for it litre by litre and ends it on moving off or a full tank.</summary>
    public void ZapravlBenz()
    {
        if (PlayerCar != null && PlayerCar.GetComponent<engine>() is { } e) e.zapravl = !e.zapravl;
    }
}
