namespace Gorodok.Traffic;

/// <summary>
/// Holds its waypoint while the player drives straight through the watched trigger, and lets
/// it go once when the player stops qualifying; in between other rules may write the flag.
/// </summary>
public sealed class bot_check_player_trigger : Behaviour
{
    public bot_playertrigger? player_trigger;
    public pointNext? me;
    public bool now;
    public bool old;

    protected override void Awake() => me = GetComponent<pointNext>();

    public bool check() => player_trigger != null && player_trigger.P;

    protected override void Update()
    {
        if (me == null) return;
        now = check();
        if (now) me.stop = true;
        if (now != old)
        {
            me.stop = now;
            old = now;
        }
    }
}
