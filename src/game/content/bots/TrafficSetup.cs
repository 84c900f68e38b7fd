using Gorodok.Content.Town;
using Gorodok.Menus;
using Gorodok.Traffic;
using Gorodok.Vehicle;

namespace Gorodok.Content.Bots;

/// <summary>
/// The traffic of the built-in map: the spawner with the bot templates and their rarities, its
/// pool sized by the traffic level setting, and the link to the car the player drives.
/// </summary>
public static class TrafficSetup
{
    /// <summary>Bots per group (the pool holds two groups) for traffic level 0 off, 1 light, 2 normal, 3 heavy.</summary>
    public static readonly int[] PerGroup = [0, 5, 10, 20];

    public static readonly string[] LevelNames = ["off", "light", "normal", "heavy"];

    /// <summary>The pool's group size for a stored level; a value out of range counts as the default, light.</summary>
    public static int GroupSize(int level) => level >= 0 && level < PerGroup.Length ? PerGroup[level] : PerGroup[1];

    /// <summary>
    /// The spawner under the map's root (a map mod that removes the map takes the traffic with
    /// it). The level is read here, so a change takes effect on the next map load.
    /// </summary>
    public static bot_spawn Create(TownMap town, int level)
    {
        RoadsideIsBarrier(town.Root);
        return Create(town.Root.Transform, GroupSize(level));
    }

    /// <summary>
    /// The bots' rays look for cars: what stands still beside the road (poles, lamp posts,
    /// signs, walls, the ground on a rise) is tagged "barier", which they ignore.
    /// </summary>
    public static void RoadsideIsBarrier(GameObject root)
    {
        foreach (var c in root.GetComponentsInChildren<Collider>(true))
            if (!c.IsTrigger && c is not WheelCollider && c.AttachedRigidbody is null && c.GameObject.CompareTag("Untagged")) c.GameObject.Tag = "barier";
        // The lamp posts are made from their template when the map starts.
        foreach (var r in root.GetComponentsInChildren<World.remake>(true))
            if (r.a is { } lamp && lamp.CompareTag("Untagged")) lamp.Tag = "barier";
    }

    public static bot_spawn Create(Transform parent, int perGroup)
    {
        var go = new GameObject("bot_spawn", parent);
        go.AddComponent<TrafficPlayer>();
        var spawn = go.AddComponent<bot_spawn>();
        spawn.PrefBot = BotCars.Templates();
        spawn.BotCountRare = BotCars.Rarities();
        spawn.numb = perGroup;
        // Out of sight behind the houses when they appear, and far enough that the bots spread over several crossings.
        spawn.distmin = 60;
        spawn.distmax = 150;
        return spawn;
    }

    public static bot_spawn Create(TownMap town) => Create(town, menuoptions.bots);
}

/// <summary>Points the spawner at the car under control, whose body moves (its root stays where it was spawned).</summary>
public sealed class TrafficPlayer : Behaviour
{
    [NonSerialized] private bot_spawn? spawner;

    protected override void Start() => spawner = GetComponent<bot_spawn>();

    protected override void Update()
    {
        if (spawner == null) return;
        int n = control.currentCarNumber;
        var body = n >= 0 && n < control.carsList.Count ? control.carsList[n] : null;
        if (body == null || body.GameObject.IsDestroyed) return;
        spawner.Player = body.GameObject;
    }
}
