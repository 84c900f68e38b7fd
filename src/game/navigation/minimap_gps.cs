namespace Gorodok.Navigation;

/// <summary>
/// The route on the minimap: the shortest way along the checkpoints' one-way edges from the
/// checkpoint nearest the player to the one nearest <see cref="targetrealpos"/>, drawn as one
/// stretched segment image per edge, with a marker at the target.
/// </summary>
public sealed class minimap_gps : Behaviour
{
    /// <summary>Where a target is parked when there is none: far outside every map.</summary>
    public static readonly Vector3 NoTarget = new(1000000f, 1000000f, 1000000f);

    public minimap? baseskript;
    public minimap_checkpoints[] Points = [];
    public GameObject? gpsway;
    public GameObject? father_gpsway;
    public Vector3 nullpos = new(-300f, -300f, 0f);
    public float mapsize = 600f;
    public Vector3 iconsize = new(0.2f, 0.2f, 1f);
    public minimap_checkpoints[] arrpointofway = [];
    public RectTransform[] arrgpsway = [];
    public RectTransform? pntTarget;
    public Vector3 targetrealpos = NoTarget;

    /// <summary>Rebuilds the path and its segment images for the current target and the player's map position.</summary>
    public void FindWay()
    {
    }

    /// <summary>Drops the route: a path from the player to the player, then the target parked far away.</summary>
    public void ClearWay()
    {
        if (baseskript is not null) targetrealpos = baseskript.pos;
        FindWay();
        targetrealpos = NoTarget;
    }
}
