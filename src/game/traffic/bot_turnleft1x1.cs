namespace Gorodok.Traffic;

/// <summary>A left turn across the oncoming lane of a road with one lane each way.</summary>
public sealed class bot_turnleft1x1 : Behaviour
{
    public pointNext? vstr_end;
    public pointNext? vstr_start;
    public bool checkvstrturn = true;
    public pointNext? vstr_turn;
    public bot_playertrigger? player_trigger;
    public pointNext? me;

    protected override void Awake() => me = GetComponent<pointNext>();

    public bool check() =>
        bot_turnleft.Oncoming(vstr_end, vstr_start, checkvstrturn, vstr_turn) || bot_turnleft.PlayerStraight(player_trigger, vstr_start);

    protected override void Update()
    {
        if (me != null) me.stop = check();
    }
}
