using Gorodok.Navigation;

namespace Gorodok.Content.Dev;

/// <summary>
/// The town scene's route keys, for trying the route without an order: K leads to the next
/// warehouse, J clears the route. While a target is set the route is searched again every 5 s,
/// as a running order does.
/// </summary>
public sealed class TownRouteProbe : Behaviour
{
    public const float Refresh = 5f;

    public minimap_gps? gps;
    public Transform[] places = [];
    [NonSerialized] private int next;
    [NonSerialized] private float timer;
    [NonSerialized] private bool active;

    protected override void Update()
    {
        if (gps is null) return;
        if (Input.GetKeyDown(KeyCode.K) && places.Length > 0)
        {
            gps.targetrealpos = places[next].Position;
            next = (next + 1) % places.Length;
            gps.FindWay();
            active = true;
            timer = 0f;
        }
        else if (Input.GetKeyDown(KeyCode.J))
        {
            gps.ClearWay();
            active = false;
        }
        else if (active && (timer += Time.DeltaTime) >= Refresh)
        {
            timer = 0f;
            gps.FindWay();
        }
    }
}
