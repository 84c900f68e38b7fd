using Gorodok.Content.Cars;

namespace Gorodok.Cars;

/// <summary>
/// Makes the spawn point a scene builder puts into the garage or a driving scene: an object at
/// the place where the first car stands, carrying a <see cref="spawn"/> that knows the built-in
/// car templates. On the scene's first frame it spawns the chosen car, <see cref="spawn.numbcar"/>.
/// </summary>
public static class SpawnPoint
{
    public const string ObjectName = "spawnpoint";

    public static spawn Create(Vector3 position, Quaternion rotation, GameObject? carModTemplate = null)
    {
        var go = new GameObject(ObjectName);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        var s = go.AddComponent<spawn>();
        s.car = new GameObject?[BuiltInCars.Count];
        for (int id = 0; id < BuiltInCars.Count; id++) s.car[id] = BuiltInCars.Template(id);
        s.carModePrefab = carModTemplate ?? Content.CarMod.CarModTemplate.Template();
        return s;
    }
}
