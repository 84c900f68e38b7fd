namespace Gorodok.Economy;

/// <summary>A repair station's trigger volume: a player's car standing still in it is shown <see cref="Buttons"/>, the repair button.</summary>
public sealed class STO : Behaviour
{
    public GameObject? Buttons;

    protected override void OnTriggerStay(Collider other)
    {
        if (StationTrigger.StandingCar(Buttons, other) is { } car && Buttons!.GetComponent<STOButton>() is { } b) b.PlayerCar = car;
    }

    protected override void OnTriggerExit(Collider other) => StationTrigger.Left(Buttons, other);
}
