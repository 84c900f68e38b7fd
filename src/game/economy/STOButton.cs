using Gorodok.Cars;
using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Economy;

/// <summary>
/// The repair station's panel: its button brings the car last seen standing in the station back
/// to full health, at a price per missing point. The car under control also gets its dents, its
/// glass and its torn-off parts back: it is made anew where it stands, with the fuel it had.
/// </summary>
public sealed class STOButton : Behaviour
{
    public GameObject? PlayerCar;

    /// <summary>What a repair from <paramref name="health"/> costs: 100 × each missing point.</summary>
    public static float Cost(float health) => (100f - health) * consts.StoimRemont;

    public void STOwork()
    {
        if (PlayerCar == null || PlayerCar.GetComponent<crush>() is not { } c) return;
        float h = c.hp;
        c.hp = 100f;
        Money.klvmoney -= Cost(h);
        Rebuild(PlayerCar);
    }

    /// <summary>Makes the car under control anew in its place, keeping its fuel and its home; another car keeps its damage.</summary>
    private void Rebuild(GameObject body)
    {
        int i = control.currentCarNumber;
        if (i < 0 || i >= control.carsList.Count || control.carsList[i] != body.Transform) return;
        var spawner = FindObjectOfType<spawn>();
        if (spawner is null) return;
        float fuel = body.GetComponent<engine>()?.kolvobnz ?? -1f;
        var home = (control.carsPositionList[i], control.carsRotationList[i]);
        spawner.RespawnCarHere(control.carsIDList[i]);
        (control.carsPositionList[i], control.carsRotationList[i]) = home;
        if (control.carsList[i] is not { } fresh || fresh == null) return;
        if (fuel >= 0f && fresh.GetComponent<engine>() is { } e) e.kolvobnz = Math.Min(fuel, e.maxbnz);
        PlayerCar = fresh.GameObject;
    }
}
