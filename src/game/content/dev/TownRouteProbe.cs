using Gorodok.Navigation;

namespace Gorodok.Content.Dev;

/// <summary>
/// The town scene's route keys, for trying the route without an order: K leads to a warehouse
/// (the farthest from the car first, then each nearer one in turn), J clears the route. While a target is set the route is searched again every 5 s,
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
            var here = Transform.Position;
            var byDistance = places.OrderByDescending(p => Vector3.DistanceSquared(p.Position, here)).ToArray();
            gps.targetrealpos = byDistance[next % byDistance.Length].Position;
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
