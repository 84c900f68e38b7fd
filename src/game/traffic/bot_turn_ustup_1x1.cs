namespace Gorodok.Traffic;

/// <summary>A yield sign: holds its waypoint while the priority road's lanes are busy or the player is on them.</summary>
public sealed class bot_turn_ustup_1x1 : Behaviour
{
    public pointNext[] ifzanyatstop = [];
    public bot_playertrigger? left_player_trigger;
    public bot_playertrigger? right_player_trigger;
    public pointNext? me;

    protected override void Awake() => me = GetComponent<pointNext>();
}
