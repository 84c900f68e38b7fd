using Gorodok.Vehicle;

namespace Gorodok.Economy;

/// <summary>A fuel station's trigger volume: a player's car standing still in it is shown <see cref="Buttons"/>, the fuel button.</summary>
public sealed class Zapravka : Behaviour
{
    public GameObject? Buttons;

    protected override void OnTriggerStay(Collider other)
    {
        if (StationTrigger.StandingCar(Buttons, other) is { } car && Buttons!.GetComponent<ZapravkaButton>() is { } b) b.PlayerCar = car;
    }

    protected override void OnTriggerExit(Collider other) => StationTrigger.Left(Buttons, other);
}

/// <summary>What the fuel and repair stations ask of a collider in their volume.</summary>
internal static class StationTrigger
{
    public static bool IsPlayer(Collider c) => c.GameObject.Tag == "Player";

    /// <summary>
    /// Shows a station's buttons while a player's car stands still in its volume and hides them
    /// when it moves; the car that stands there, or null.
    /// </summary>
    public static GameObject? StandingCar(GameObject? buttons, Collider other)
    {
        if (buttons is null || !IsPlayer(other) || SpeedOf(other) is not { } speed) return null;
        bool standing = speed.spe == 0;
        buttons.SetActive(standing);
        return standing ? speed.GameObject : null;
    }

    /// <summary>The player's car left the volume: its buttons go.</summary>
    public static void Left(GameObject? buttons, Collider other)
    {
        if (IsPlayer(other)) buttons?.SetActive(false);
    }

    /// <summary>
    /// The speedometer of the car a collider belongs to, on the car's "body" with its engine and
    /// health: above the collider, or (a mirror or bumper hung on the car object beside the body)
    /// elsewhere in its car. None for a part that came off and lies apart: it tells nothing of
    /// whether a car stands in the station.
    /// </summary>
    public static realspeed? SpeedOf(Collider c) =>
        c.GetComponentInParent<realspeed>() ?? c.Transform.Root.GetComponentInChildren<realspeed>();
}
