using Gorodok.Vehicle;

namespace Gorodok.Economy;

/// <summary>A fuel station's trigger volume: a player's car standing still in it is shown <see cref="Buttons"/>, the fuel button.</summary>
public sealed class Zapravka : Behaviour
{
    public GameObject? Buttons;

    protected override void OnTriggerStay(Collider other)
    {
        if (Buttons is null) return;
        if (StationTrigger.StandingCar(other) is not { } car)
        {
            if (StationTrigger.IsPlayer(other)) Buttons.SetActive(false);
            return;
        }
        Buttons.SetActive(true);
        if (Buttons.GetComponent<ZapravkaButton>() is { } b) b.PlayerCar = car;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (StationTrigger.IsPlayer(other)) Buttons?.SetActive(false);
    }
}

/// <summary>What the fuel and repair stations ask of a collider in their volume.</summary>
internal static class StationTrigger
{
    public static bool IsPlayer(Collider c) => c.GameObject.Tag == "Player";

    /// <summary>The car object (its "body", with the engine and the health) of a player's collider whose car stands still, else null.</summary>
    public static GameObject? StandingCar(Collider c)
    {
        if (!IsPlayer(c)) return null;
        var speed = c.GetComponentInParent<realspeed>();
        return speed is not null && speed.spe == 0 ? speed.GameObject : null;
    }
}
