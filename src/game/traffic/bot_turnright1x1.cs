namespace Gorodok.Traffic;

/// <summary>A right turn into a road with one lane each way, yielding to the lane it joins.</summary>
public sealed class bot_turnright1x1 : Behaviour
{
    public pointNext? vstr_end;
    public pointNext? vstr_start;
    public bot_playertrigger? player_trigger;
    public pointNext? me;

    protected override void Awake() => me = GetComponent<pointNext>();

    // The joined lane's own stop flag is not asked: a bot held at its stop line still counts.
    public bool check() =>
        (vstr_end != null && vstr_end.zanyat > 0) || (vstr_start != null && vstr_start.zanyat > 0) || (player_trigger != null && player_trigger.P);

    protected override void Update()
    {
        if (me != null) me.stop = check();
    }
}
