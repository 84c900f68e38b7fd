namespace Gorodok.Traffic;

/// <summary>A yield sign: holds its waypoint while the priority road's lanes are busy or the player is on them.</summary>
public sealed class bot_turn_ustup_1x1 : Behaviour
{
    public pointNext[] ifzanyatstop = [];
    public bot_playertrigger? left_player_trigger;
    public bot_playertrigger? right_player_trigger;
    public pointNext? me;

    protected override void Awake() => me = GetComponent<pointNext>();

    public bool check()
    {
        foreach (var p in ifzanyatstop)
            if (p != null && p.zanyat > 0) return true;
        return Straight(left_player_trigger) || Straight(right_player_trigger);
    }

    // The player in the trigger going straight on or turning left crosses the way out.
    private static bool Straight(bot_playertrigger? t) => t != null && (t.P || t.L);

    protected override void Update()
    {
        if (me != null) me.stop = check();
    }
}
