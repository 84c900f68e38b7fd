namespace Gorodok.Content.Map;

/// <summary>
/// The built-in map of the map scene: the town, its light and where the player's first car
/// stands.
/// </summary>
public static class MapWorld
{
    /// <summary>What the map scene needs to know of its world.</summary>
    public sealed record Built(GameObject Root, Light Sun, Vector3 SpawnPosition, Quaternion SpawnRotation)
    {
        /// <summary>The town's networks and places: waypoints, warehouses, stations, checkpoints, the minimap.</summary>
        public Town.TownMap? Town { get; init; }
    }

    /// <summary>Builds the world under one root, which a map mod removes whole.</summary>
    public static Built Build(Scene scene)
    {
        var town = Town.Town.Build();
        return new Built(town.Root, town.Sun, town.SpawnPoint.Position, town.SpawnPoint.Rotation) { Town = town };
    }
}
