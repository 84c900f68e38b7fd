namespace Gorodok.Economy;

/// <summary>A repair station's trigger volume: a player's car standing still in it is shown <see cref="Buttons"/>, the repair button.</summary>
public sealed class STO : Behaviour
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
        if (Buttons.GetComponent<STOButton>() is { } b) b.PlayerCar = car;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (StationTrigger.IsPlayer(other)) Buttons?.SetActive(false);
    }
}
