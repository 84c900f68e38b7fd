using Gorodok.Cars;
using Gorodok.Content.Cars;
using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Content.Town;

/// <summary>
/// The town scene's own keys until the car spawner takes over: 1, 2, 3 bring the hatchback,
/// the sedan or the pickup to the spawn point, R puts the car back there, Escape pauses. It
/// keeps the roster holding the one car.
/// </summary>
public sealed class TownDriver : Behaviour
{
    public int carId = 2;
    public Transform? spawnPoint;
    [NonSerialized] private GameObject? car;

    public GameObject? Car => car;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            var pause = GetComponent<menupause>();
            if (menupause.onoff == 0) pause?.OpenPause();
            else pause?.ClosePause();
        }
        if (menupause.onoff != 0) return;
        if (Input.GetKeyDown(KeyCode.Alpha1)) Spawn(0);
        else if (Input.GetKeyDown(KeyCode.Alpha2)) Spawn(1);
        else if (Input.GetKeyDown(KeyCode.Alpha3)) Spawn(2);
        else if (Input.GetKeyDown(KeyCode.R)) Spawn(carId);
    }

    /// <summary>Replaces the car with built-in car <paramref name="id"/> at the spawn point.</summary>
    public void Spawn(int id) => Spawn(id, spawnPoint!.Position, spawnPoint.Rotation);

    public void Spawn(int id, Vector3 position, Quaternion rotation)
    {
        carId = id;
        if (car != null) Destroy(car);
        car = BuiltInCars.Spawn(id, position, rotation);
        control.ClearRoster();
        control.carsList.Add(BuiltInCars.BodyOf(car));
        control.carsPositionList.Add(position);
        control.carsRotationList.Add(rotation);
        control.carsIDList.Add(id);
        var d = BuiltInCars.Design(id);
        control.carsColorBody1.Add(d.Paint1);
        control.carsColorBody2.Add(d.Paint2);
        control.currentCarNumber = 0;
        FindObjectOfType<TestGroundCamera>()?.Snap();
    }
}
