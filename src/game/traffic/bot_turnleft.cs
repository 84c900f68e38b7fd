namespace Gorodok.Traffic;

/// <summary>A left turn across an oncoming lane, optionally yielding to the lane from the right too.</summary>
public sealed class bot_turnleft : Behaviour
{
    public pointNext? vstr_left_end;
    public pointNext? vstr_left_start;
    public bool checkright = true;
    public pointNext? vstr_right_end;
    public pointNext? vstr_right_start;
    public bool checkvstrturn = true;
    public pointNext? vstr_turn;
    public bot_playertrigger? player_trigger;
    public pointNext? me;

    protected override void Awake() => me = GetComponent<pointNext>();

    public bool check()
    {
        if (checkright && Busy(vstr_right_end, vstr_right_start)) return true;
        if (Oncoming(vstr_left_end, vstr_left_start, checkvstrturn, vstr_turn)) return true;
        return PlayerStraight(player_trigger, vstr_left_start);
    }

    protected override void Update()
    {
        if (me != null) me.stop = check();
    }

    /// <summary>A lane is busy when a bot is inside the crossing on it, or one heads for its stop line that nothing holds.</summary>
    internal static bool Busy(pointNext? end, pointNext? start) =>
        (end != null && end.zanyat > 0) || (start != null && start.zanyat >= 1 && !start.stop);

    /// <summary>Oncoming traffic counts, unless an oncoming left-turner waits on its turn (then both turn side by side).</summary>
    internal static bool Oncoming(pointNext? end, pointNext? start, bool checkTurn, pointNext? turn) =>
        Busy(end, start) && (!checkTurn || turn == null || turn.zanyat == 0);

    /// <summary>The player in the oncoming trigger going straight, on a lane nothing holds.</summary>
    internal static bool PlayerStraight(bot_playertrigger? trigger, pointNext? start) =>
        trigger != null && trigger.P && (start == null || !start.stop);
}
