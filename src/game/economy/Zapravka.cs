using Gorodok.Vehicle;

namespace Gorodok.Economy;

/// <summary>A fuel station's trigger volume: a player's car standing still in it is shown <see cref="Buttons"/>, the fuel button.</summary>
public sealed class Zapravka : Behaviour
{
    public GameObject? Buttons;

    protected override void OnTriggerStay(Collider other)
    {
        if (Buttons is null || !StationTrigger.IsPlayer(other) || StationTrigger.SpeedOf(other) is not { } speed) return;
        if (speed.spe != 0)
        {
            Buttons.SetActive(false);
            return;
        }
        var car = speed.GameObject;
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

    /// <summary>
    /// The speedometer of the car a collider belongs to, on the car's "body" with its engine and
    /// health: above the collider, or (a mirror or bumper hung on the car object beside the body)
    /// elsewhere in its car. None for a part that came off and lies apart: it tells nothing of
    /// whether a car stands in the station.
    /// </summary>
    public static realspeed? SpeedOf(Collider c) =>
        c.GetComponentInParent<realspeed>() ?? c.Transform.Root.GetComponentInChildren<realspeed>();
}
