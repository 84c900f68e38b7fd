using Gorodok.Cars;
using Gorodok.Content.Cars;
using Gorodok.Vehicle;

namespace Gorodok.Content;

/// <summary>
/// Shows or places the chosen built-in car until the car spawner takes over: in the garage it
/// replaces the shown car when the choice changes, elsewhere it puts the first car on the spot.
/// </summary>
public sealed class InterimSpawner : Behaviour
{
    [NonSerialized] public int lastnumbcar = -1;
    [NonSerialized] public GameObject? clone;

    public static InterimSpawner Create(Vector3 position, Quaternion rotation)
    {
        var go = new GameObject("spawnpoint");
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        return go.AddComponent<InterimSpawner>();
    }

    protected override void Start()
    {
        control.ClearRoster();
        lastnumbcar = -1;
    }

    protected override void Update()
    {
        if (lastnumbcar == spawn.numbcar) return;
        bool garage = SceneManager.ActiveScene.BuildIndex == GameScenes.Garage;
        if (garage && clone != null) Destroy(clone);
        clone = BuiltInCars.Spawn(Math.Clamp(spawn.numbcar, 0, BuiltInCars.Count - 1), Transform.Position, Transform.Rotation);
        var body = BuiltInCars.BodyOf(clone);
        control.carsList.Add(body);
        if (garage)
        {
            body.Find("zvuk")?.GameObject.SetActive(false);
            body.Find("glushit")?.GameObject.SetActive(false);
        }
        else
        {
            control.carsPositionList.Add(Transform.Position);
            control.carsRotationList.Add(Transform.Rotation);
            control.carsIDList.Add(spawn.numbcar);
            control.carsColorBody1.Add(CarColor.GetDefaultColor1(spawn.numbcar));
            control.carsColorBody2.Add(CarColor.GetDefaultColor2(spawn.numbcar));
        }
        control.currentCarNumber = control.carsList.Count - 1;
        lastnumbcar = spawn.numbcar;
        CarColor.Instance?.Read();
    }
}
