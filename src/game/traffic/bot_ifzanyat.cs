namespace Gorodok.Traffic;

/// <summary>Holds its waypoint while any of the listed waypoints has a bot heading for it.</summary>
public sealed class bot_ifzanyat : Behaviour
{
    public pointNext[] ifzanyatstop = [];
    public pointNext? me;

    protected override void Awake() => me = GetComponent<pointNext>();
}
