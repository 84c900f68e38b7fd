using Gorodok.Vehicle;

namespace Gorodok.Traffic;

/// <summary>A trigger volume on a lane before a crossing that notes the player's car and its turn signal.</summary>
public sealed class bot_playertrigger : Behaviour
{
    public bool L;
    public bool P;
    public bool R;
    public int povorot;
    public Collider? oth;

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        oth = other;
        povorot = LightsOf(other)?.povorot ?? 0;
        L = povorot == 1;
        P = povorot == 0;
        R = povorot == 2;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        L = P = R = false;
    }

    // The lamps live on the car's body: a collider on a child of the body finds them on its
    // parent, the body's own collider on itself.
    private static lights? LightsOf(Collider c) =>
        c.Transform.Parent?.GetComponent<lights>() ?? c.GetComponent<lights>();
}
