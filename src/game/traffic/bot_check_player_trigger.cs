namespace Gorodok.Traffic;

/// <summary>Holds its waypoint while the player drives straight through the watched trigger.</summary>
public sealed class bot_check_player_trigger : Behaviour
{
    public bot_playertrigger? player_trigger;
    public pointNext? me;
    public bool now;
    public bool old;

    protected override void Awake() => me = GetComponent<pointNext>();
}
