using Gorodok.Content.Cars;

namespace Gorodok.Content.Bots;

/// <summary>
/// A traffic car's looks: a body colour drawn from the colours cars come in each time it is
/// placed on the road, and the headlights and tail lamps lit when the daylight fades.
/// </summary>
public sealed class BotLook : Behaviour
{
    public GameObject? headlights;

    /// <summary>Daylight under which the lamps are on (dusk is about 0.1, noon about 1.5).</summary>
    public const float LampsOnBelow = 0.6f;

    public static readonly Color[] Paints =
    [
        new(0.92f, 0.92f, 0.9f), new(0.72f, 0.73f, 0.75f), new(0.42f, 0.43f, 0.45f), new(0.08f, 0.08f, 0.09f),
        new(0.12f, 0.2f, 0.45f), new(0.55f, 0.08f, 0.07f), new(0.15f, 0.32f, 0.18f), new(0.78f, 0.7f, 0.55f),
        new(0.9f, 0.72f, 0.12f), new(0.45f, 0.62f, 0.8f), new(0.85f, 0.4f, 0.1f), new(0.35f, 0.12f, 0.3f),
    ];

    [NonSerialized] private MeshRenderer? paint;

    protected override void OnEnable()
    {
        paint ??= Transform.Find("body")?.GetComponent<MeshRenderer>();
        if (paint != null) paint.Material.Color = Paints[Random.Range(0, Paints.Length)];
    }

    protected override void Update()
    {
        if (headlights == null) return;
        bool on = HeadlightDaylight.Daylight() < LampsOnBelow;
        if (headlights.ActiveSelf != on) headlights.SetActive(on);
    }
}
