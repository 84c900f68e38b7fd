namespace Gorodok.Traffic;

/// <summary>Holds its waypoint while any of the listed waypoints has a bot heading for it.</summary>
public sealed class bot_ifzanyat : Behaviour
{
    public pointNext[] ifzanyatstop = [];
    public pointNext? me;

    protected override void Awake() => me = GetComponent<pointNext>();

    public bool check()
    {
        foreach (var p in ifzanyatstop)
            if (p != null && p.zanyat > 0) return true;
        return false;
    }

    protected override void Update()
    {
        if (me != null) me.stop = check();
    }
}
