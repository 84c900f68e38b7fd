namespace Gorodok.Traffic;

/// <summary>A trigger volume on a lane before a crossing that notes the player's car and its turn signal.</summary>
public sealed class bot_playertrigger : Behaviour
{
    public bool L;
    public bool P;
    public bool R;
    public int povorot;
    public Collider? oth;
}
