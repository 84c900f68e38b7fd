using System.Numerics;

namespace Gorodok.Platform;

/// <summary>World-wide physics settings and queries.</summary>
public static class Physics
{
    public const int DefaultRaycastLayers = LayerMask.DefaultRaycastLayers;
    public const int AllLayers = LayerMask.Everything;

    public static Vector3 Gravity
    {
        get => PhysicsSystem.Instance.Gravity;
        set => PhysicsSystem.Instance.Gravity = value;
    }

    /// <summary>Whether rays see trigger volumes. Off: a ground ray must not stop at a warehouse's trigger.</summary>
    public static bool QueriesHitTriggers
    {
        get => PhysicsSystem.Instance.queriesHitTriggers;
        set => PhysicsSystem.Instance.queriesHitTriggers = value;
    }

    /// <summary>Steps the world on several threads. Off by default: a single thread repeats a drive exactly.</summary>
    public static bool MultiThreaded
    {
        get => PhysicsSystem.Instance.multiThreaded;
        set => PhysicsSystem.Instance.multiThreaded = value;
    }

    /// <summary>Solver sub-steps per physics step (the world steps at 0.02 s; Jitter wants shorter solver steps).</summary>
    public static int SolverSubsteps
    {
        get => PhysicsSystem.Instance.Substeps;
        set => PhysicsSystem.Instance.Substeps = value;
    }

    private static readonly PhysicsStepTimes noSteps = new();

    /// <summary>How long each phase of the last physics step took (all zero before a world exists).</summary>
    public static PhysicsStepTimes StepTimes => PhysicsSystem.Existing?.times ?? noSteps;

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsSystem.Instance.Raycast(origin, direction, maxDistance, layerMask, null, out _);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsSystem.Instance.Raycast(origin, direction, maxDistance, layerMask, null, out hit);

    /// <summary>A ray that does not see the colliders of <paramref name="ignore"/> (a car's own wheel rays).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Rigidbody? ignore) =>
        PhysicsSystem.Instance.Raycast(origin, direction, maxDistance, layerMask, ignore, out hit);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsSystem.Instance.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, null, out hit);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsSystem.Instance.RaycastAll(origin, direction, maxDistance, layerMask);

    /// <summary>Makes two colliders pass through each other (or collide again).</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) =>
        PhysicsSystem.Instance.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) =>
        a is not null && b is not null && a.id != 0 && b.id != 0 && PhysicsSystem.Instance.ignoredPairs.Contains(PhysicsSystem.PairKey(a, b));

    /// <summary>Objects on these two layers pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "layers are 0 to 31");
        var m = PhysicsSystem.Instance.layerIgnore;
        if (ignore)
        {
            m[layer1] |= 1u << layer2;
            m[layer2] |= 1u << layer1;
        }
        else
        {
            m[layer1] &= ~(1u << layer2);
            m[layer2] &= ~(1u << layer1);
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31 && (uint)layer2 <= 31 && (PhysicsSystem.Instance.layerIgnore[layer1] & (1u << layer2)) != 0;
}
