namespace Gorodok.Traffic;

/// <summary>A right turn into a road with one lane each way, yielding to the lane it joins.</summary>
public sealed class bot_turnright1x1 : Behaviour
{
    public pointNext? vstr_end;
    public pointNext? vstr_start;
    public bot_playertrigger? player_trigger;
    public pointNext? me;

    protected override void Awake() => me = GetComponent<pointNext>();
}
