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
}
