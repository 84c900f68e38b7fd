namespace Gorodok.Economy;

/// <summary>The fuel station's panel: the car last seen standing in the station.</summary>
public sealed class ZapravkaButton : Behaviour
{
    public GameObject? PlayerCar;
}
