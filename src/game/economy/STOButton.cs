namespace Gorodok.Economy;

/// <summary>The repair station's panel: the car last seen standing in the station.</summary>
public sealed class STOButton : Behaviour
{
    public GameObject? PlayerCar;
}
