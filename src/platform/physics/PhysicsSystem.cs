using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SolverPool = Jitter2.Parallelization.ThreadPool;

namespace Gorodok.Platform;

/// <summary>
/// The physics world of the running scene. It comes to life with the first physics component
/// and steps inside the frame loop: transforms moved by code teleport their bodies, wheels
/// push on their bodies, the world steps, simulated poses go back to the transforms, joints
/// past their limits break, and the step's collision and trigger events reach the behaviours.
/// </summary>
internal sealed class PhysicsSystem : IEngineSystem
{
    private static PhysicsSystem? instance;
    private static bool registered;

    public static PhysicsSystem Instance
    {
        get
        {
            instance ??= new PhysicsSystem();
            if (!registered)
            {
                registered = true;
                EngineSystems.Register(instance);
            }
            return instance;
        }
    }

    /// <summary>The system if anything created it; removal paths use this so they never start a world.</summary>
    public static PhysicsSystem? Existing => instance;

    private World? world;
    private readonly List<BodyLink> rigidLinks = new();
    private bool rigidOrderDirty;
    private readonly List<Collider> colliders = new();
    private readonly Dictionary<Collider, int> colliderIndex = new(ReferenceEqualityComparer.Instance);
    internal readonly List<BodyLink> dirtyLinks = new();
    internal readonly List<RigidBodyShape> scratchShapes = new();
    internal readonly List<WheelCollider> wheels = new();
    internal readonly List<Joint> joints = new();
    private int nextColliderId = 1;

    internal readonly HashSet<long> ignoredPairs = new();
    internal readonly uint[] layerIgnore = new uint[32];
    private Vector3 gravity = new(0f, -9.81f, 0f);
    internal bool queriesHitTriggers;
    internal bool multiThreaded;
    internal int substeps = 4;

    private readonly Filters filters;
    private readonly ContactEvents events;

    private PhysicsSystem()
    {
        filters = new Filters(this);
        events = new ContactEvents(this, filters);
    }

    public int Order => 0;

    public World World => world ??= CreateWorld();

    public bool HasWorld => world is not null;

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (world is not null) world.Gravity = value;
        }
    }

    public int Substeps
    {
        get => substeps;
        set
        {
            substeps = Math.Clamp(value, 1, 16);
            if (world is not null) world.SubstepCount = substeps;
        }
    }

    private World CreateWorld()
    {
        var w = new World
        {
            Gravity = gravity,
            SubstepCount = substeps,
            AllowDeactivation = true,
            NarrowPhaseFilter = filters,
            BroadPhaseFilter = filters,
        };
        w.PostSubStep += events.OnPostSubStep;
        w.PreSubStep += ApplyWheelPushes;
        w.PostSubStep += SampleJoints;
        return w;
    }

    public void Reset()
    {
        world?.Dispose();
        world = null;
        rigidLinks.Clear();
        colliders.Clear();
        colliderIndex.Clear();
        dirtyLinks.Clear();
        wheels.Clear();
        joints.Clear();
        ignoredPairs.Clear();
        Array.Clear(layerIgnore);
        gravity = new Vector3(0f, -9.81f, 0f);
        queriesHitTriggers = false;
        multiThreaded = false;
        substeps = 4;
        events.Clear();
        nextColliderId = 1;
        times.Clear();
    }

    public void SceneUnloaded() { }

    internal int EnsureId(Collider c)
    {
        if (c.id == 0) c.id = nextColliderId++;
        return c.id;
    }

    internal static long PairKey(Collider a, Collider b)
    {
        int x = a.id, y = b.id;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    // ---- membership -------------------------------------------------------------------------

    private static bool Wanted(Collider c) =>
        c.Effective && c.owner is not null && !c.owner.destroyed && c.owner.activeInHierarchy;

    /// <summary>Puts a collider where it belongs now: on its rigid body, static, or nowhere.</summary>
    public void Refresh(Collider c)
    {
        if (c is WheelCollider wheel)
        {
            RefreshWheel(wheel);
            return;
        }
        if (!Wanted(c))
        {
            if (c.host is not null) Detach(c);
            return;
        }
        EnsureId(c);
        var rb = c.FindBody();
        if (rb is not null && rb.link is null) AddBody(rb);
        var target = rb?.link;
        if (c.host is not null)
        {
            if (target is not null ? c.host == target : c.host.rigidbody is null)
            {
                c.host.MarkDirty();
                return;
            }
            Detach(c);
        }
        if (target is not null)
        {
            target.colliders.Add(c);
            c.host = target;
            target.MarkDirty();
        }
        else
        {
            var link = new BodyLink(this, null, c.Transform);
            link.colliders.Add(c);
            c.host = link;
            link.MarkDirty();
        }
        colliderIndex[c] = colliders.Count;
        colliders.Add(c);
    }

    private void Detach(Collider c)
    {
        var link = c.host!;
        events.ColliderGone(c);
        link.colliders.Remove(c);
        c.host = null;
        if (link.rigidbody is null) RemoveLink(link);
        else
        {
            link.MarkDirty();
            // Its shapes stay in the body until the rebuild; queries skip them meanwhile.
        }
        if (colliderIndex.Remove(c, out int i))
        {
            int last = colliders.Count - 1;
            if (i != last)
            {
                colliders[i] = colliders[last];
                colliderIndex[colliders[i]] = i;
            }
            colliders.RemoveAt(last);
        }
        c.shapes.Clear();
    }

    private void RemoveLink(BodyLink link)
    {
        if (link.removed) return;
        link.removed = true;
        if (world is not null && !world.IsDisposed) world.Remove(link.body);
    }

    public void AddBody(Rigidbody rb)
    {
        if (rb.link is not null || !rb.live) return;
        var link = new BodyLink(this, rb, rb.Transform);
        rb.link = link;
        rigidLinks.Add(link);
        rigidOrderDirty = true;
        link.MarkDirty();
        link.Rebuild();
        // Start from the velocities the component holds (set before it had a body, or copied).
        link.body.Velocity = rb.PendingVelocity;
        link.body.AngularVelocity = rb.PendingAngularVelocity;
        // Colliders below that belonged to a body higher up, or were static, move over.
        foreach (var c in rb.GetComponentsInChildren<Collider>(true))
            if (c.live && (c.host is null || c.host != link) && c.FindBody() == rb) Refresh(c);
        foreach (var j in joints) j.BodiesChanged();
    }

    public void RemoveBody(Rigidbody rb)
    {
        var link = rb.link;
        if (link is null) return;
        rb.link = null;
        foreach (var c in link.colliders) events.ColliderGone(c);
        var moving = link.colliders.ToArray();
        link.colliders.Clear();
        rigidLinks.Remove(link);
        if (link.wheels is not null)
            foreach (var w in link.wheels) w.host = null;
        RemoveLink(link);
        foreach (var c in moving)
        {
            c.host = null;
            if (colliderIndex.ContainsKey(c))
            {
                // Drop the bookkeeping, then let the collider find its new home (or none).
                int i = colliderIndex[c];
                colliderIndex.Remove(c);
                int last = colliders.Count - 1;
                if (i != last)
                {
                    colliders[i] = colliders[last];
                    colliderIndex[colliders[i]] = i;
                }
                colliders.RemoveAt(last);
            }
            c.shapes.Clear();
            if (!c.owner.destroyed && c.owner.activeInHierarchy) Refresh(c);
        }
        var wheelsLeft = link.wheels?.ToArray();
        link.wheels = null;
        if (wheelsLeft is not null)
            foreach (var w in wheelsLeft) RefreshWheel(w);
        foreach (var j in joints) j.BodiesChanged();
    }

    public void RefreshWheel(WheelCollider w)
    {
        bool want = w.live && w.Enabled && !w.destroyed && w.owner is not null && !w.owner.destroyed && w.owner.activeInHierarchy;
        var rb = want ? w.FindBody() : null;
        if (rb is not null && rb.link is null) AddBody(rb);
        var target = rb?.link;
        if (w.host == target)
        {
            if (want && !wheels.Contains(w)) wheels.Add(w);
            return;
        }
        w.host?.wheels?.Remove(w);
        w.host = target;
        if (target is not null)
        {
            (target.wheels ??= new List<WheelCollider>()).Add(w);
        }
        if (want) { if (!wheels.Contains(w)) wheels.Add(w); }
        else wheels.Remove(w);
    }

    public void AddJoint(Joint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
    }

    public void RemoveJoint(Joint j)
    {
        joints.Remove(j);
        j.Drop();
    }

    // ---- the step ---------------------------------------------------------------------------

    /// <summary>Rebuilds what changed since the last look (also before queries).</summary>
    public void Sync()
    {
        if (world is null || dirtyLinks.Count == 0) return;
        var tree = world.DynamicTree;
        for (int i = 0; i < dirtyLinks.Count; i++)
        {
            var l = dirtyLinks[i];
            if (!l.dirty || l.removed) continue;
            l.Rebuild();
            // New and moved shapes reach the query tree when their proxies update; only these,
            // as updating the whole tree costs milliseconds on a large map.
            foreach (var shape in l.body.Shapes) tree.Update(shape);
        }
        dirtyLinks.Clear();
    }

    /// <summary>The last step's time per phase.</summary>
    internal readonly PhysicsStepTimes times = new();

    /// <summary>One step, phase by phase, each one timed (see <see cref="PhysicsPhase"/>).</summary>
    public void PhysicsStep(float dt)
    {
        if (world is null) return;
        long t = Stopwatch.GetTimestamp();
        SyncColliders();
        t = times.Mark(PhysicsPhase.Colliders, t);
        PrepareBodies(dt);
        foreach (var j in joints) j.EnsureBuilt();
        t = times.Mark(PhysicsPhase.Bodies, t);
        WheelCollider.StepAll(this, dt);
        t = times.Mark(PhysicsPhase.Wheels, t);
        StepWorld(dt);
        t = times.Mark(PhysicsPhase.World, t);
        WriteBack();
        t = times.Mark(PhysicsPhase.WriteBack, t);
        foreach (var j in joints.ToArray()) j.CheckBreak();
        t = times.Mark(PhysicsPhase.Joints, t);
        events.EndStep();
        events.Dispatch();
        times.Mark(PhysicsPhase.Events, t);
        times.Steps++;
    }

    /// <summary>Colliders moved or re-parented by code reach their bodies' shapes.</summary>
    private void SyncColliders()
    {
        if (rigidOrderDirty)
        {
            foreach (var l in rigidLinks)
            {
                l.depth = 0;
                for (var t = l.transform.parent; t is not null; t = t.parent) l.depth++;
            }
            rigidLinks.Sort((a, b) => a.depth.CompareTo(b.depth));
            rigidOrderDirty = false;
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var t = c.Transform;
            if (!t.HasChanged) continue;
            var host = c.host;
            if (host is null) continue;
            if (host.rigidbody is null)
            {
                if (c.FindBody() is not null) { Refresh(c); continue; }
                host.MarkDirty();
                continue;
            }
            if (c.FindBody() != host.rigidbody) { Refresh(c); continue; }
            if (ReferenceEquals(t, host.transform)) { t.HasChanged = false; continue; }
            var rel = t.LocalToWorldMatrix * InverseRigid(host.transform);
            if (!NearlyEqual(rel, c.placedToBody)) host.MarkDirty();
            t.HasChanged = false;
        }
        Sync();
    }

    /// <summary>
    /// Each body before the step: placed where code moved its transform, a kinematic body given
    /// the velocity of its move, the forces code added applied as impulses, continuous detection
    /// for a body fast enough to pass through thin geometry, and the velocities before the step.
    /// One pass, body by body: a body woken here takes its forces in the same step.
    /// </summary>
    private void PrepareBodies(float dt)
    {
        foreach (var l in rigidLinks)
        {
            var rb = l.rigidbody!;
            if (l.MovedByCode(out var pos, out var rot))
            {
                if (l.transform.LossyScale != l.lastScale) l.Rebuild();
                else l.PlaceFromTransform(pos, rot);
                if (!rb.IsKinematic) l.Wake();
            }
            if (rb.IsKinematic)
            {
                var v = Vector3.Zero;
                var w = Vector3.Zero;
                if (l.moveTarget is Vector3 target) v = (target - l.lastPosition) / dt;
                if (l.rotateTarget is Quaternion qt)
                {
                    var dq = qt * Quaternion.Inverse(l.lastRotation);
                    if (dq.W < 0) dq = -dq;
                    float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
                    var axis = new Vector3(dq.X, dq.Y, dq.Z);
                    if (axis.LengthSquared() > 1e-12f) w = Vector3.Normalize(axis) * (angle / dt);
                }
                // The centre of mass moves with the turn as well.
                v += Vector3.Cross(w, Vector3.Transform(l.comBody, l.lastRotation));
                l.kinematicVelocity = v;
                l.body.Velocity = v;
                l.body.AngularVelocity = w;
                l.moveTarget = null;
                l.rotateTarget = null;
            }
            else
            {
                if (l.force != Vector3.Zero)
                {
                    JVector j = l.force * dt;
                    l.body.ApplyImpulse(j);
                }
                if (l.torque != Vector3.Zero) l.AngularImpulse(l.torque * dt);
            }
            l.force = Vector3.Zero;
            l.torque = Vector3.Zero;
            bool fast = l.body.Velocity.LengthSquared() * dt * dt > 0.01f || l.body.AngularVelocity.LengthSquared() * dt * dt > 0.09f;
            if (l.body.EnableCcd != fast && !rb.IsKinematic) l.body.EnableCcd = fast;
            l.preVelocity = l.body.Velocity;
            l.preAngular = l.body.AngularVelocity;
            l.preCenter = l.body.Position;
        }
    }

    private void StepWorld(float dt)
    {
        events.BeginStep();
        if (multiThreaded) UseSmallPool();
        world!.Step(dt, multiThreaded);
        foreach (var l in rigidLinks)
        {
            l.wheelDv = Vector3.Zero;
            l.wheelDw = Vector3.Zero;
        }
    }

    /// <summary>Simulated poses back to the transforms, parents before children.</summary>
    private void WriteBack()
    {
        foreach (var l in rigidLinks)
        {
            var rb = l.rigidbody!;
            if (rb.IsKinematic)
            {
                if (l.kinematicVelocity != Vector3.Zero || l.body.AngularVelocity.LengthSquared() > 0f) l.WriteTransform();
                l.body.Velocity = JVector.Zero;
                l.body.AngularVelocity = JVector.Zero;
                l.kinematicVelocity = Vector3.Zero;
                continue;
            }
            if (!l.body.IsActive) continue;
            var av = (Vector3)l.body.AngularVelocity;
            float max = rb.MaxAngularVelocity;
            if (av.LengthSquared() > max * max) l.body.AngularVelocity = (JVector)(Vector3.Normalize(av) * max);
            l.WriteTransform();
        }
    }

    /// <summary>Most threads the solver uses when stepping on several.</summary>
    internal const int MaxSolverThreads = 4;

    /// <summary>
    /// A world of a few dozen cars is small work split into many short phases: handing each phase
    /// to a worker per processor costs more than it saves, so the pool stays small.
    /// </summary>
    private static void UseSmallPool()
    {
        int want = Math.Clamp(System.Environment.ProcessorCount, 1, MaxSolverThreads);
        if (SolverPool.Instance.ThreadCount != want) SolverPool.Instance.ChangeThreadCount(want);
    }

    private void SampleJoints(Jitter2.TimeStep ts)
    {
        foreach (var j in joints)
            if (j.Breakable) j.SampleLoad(ts.SubstepDt);
    }

    private void ApplyWheelPushes(Jitter2.TimeStep ts)
    {
        float share = 1f / ts.SubstepCount;
        foreach (var l in rigidLinks)
        {
            // A body that fell asleep at the start of this step takes no pushes.
            if ((l.wheelDv == Vector3.Zero && l.wheelDw == Vector3.Zero) || !l.body.IsActive) continue;
            // Straight into the solver's data: the property setters would keep the body from sleeping.
            ref var d = ref l.body.Data;
            d.Velocity += (JVector)(l.wheelDv * share);
            d.AngularVelocity += (JVector)(l.wheelDw * share);
        }
    }

    private static Matrix4x4 InverseRigid(Transform t)
    {
        Matrix4x4.Invert(PhysicsMath.Rigid(t.Position, t.Rotation), out var inv);
        return inv;
    }

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e
            && MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e
            && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e && MathF.Abs(a.M33 - b.M33) < e
            && MathF.Abs(a.M41 - b.M41) < e && MathF.Abs(a.M42 - b.M42) < e && MathF.Abs(a.M43 - b.M43) < e;
    }

    // ---- queries ----------------------------------------------------------------------------

    [ThreadStatic] private static RayQuery? query;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (world is null || !PhysicsMath.Finite(origin) || !PhysicsMath.Finite(direction)) return false;
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f)) return false;
        Sync();
        var q = query ??= new RayQuery();
        q.Set(this, layerMask, ignore?.link, null);
        JVector o = origin;
        JVector d = direction / len;
        bool ok = Cast(o, d, maxDistance, q, out var proxy, out var n, out float lambda);
        if (!ok)
        {
            // A ray exactly along a shared triangle edge can slip between both triangles: look again a hair aside.
            JVector o2 = origin + Aside((Vector3)d) * 1e-4f;
            ok = Cast(o2, d, maxDistance, q, out proxy, out n, out lambda);
        }
        q.Clear();
        if (!ok || PhysicsMath.OwnerOf(proxy) is not { } c) return false;
        hit = new RaycastHit(origin + (Vector3)d * lambda, n, lambda, c);
        return true;
    }

    private static Vector3 Aside(Vector3 d)
    {
        var aside = Vector3.Cross(d, new Vector3(0.37f, 0.52f, 0.77f));
        if (aside.LengthSquared() < 1e-8f) aside = Vector3.Cross(d, new Vector3(0.8f, -0.1f, 0.59f));
        return Vector3.Normalize(aside);
    }

    private bool Cast(JVector o, JVector d, float maxDistance, RayQuery q, out IDynamicTreeProxy? proxy, out JVector n, out float lambda) =>
        float.IsPositiveInfinity(maxDistance)
            ? world!.DynamicTree.RayCast(o, d, q.pre, q.post, out proxy, out n, out lambda)
            : world!.DynamicTree.RayCast(o, d, maxDistance, q.pre, q.post, out proxy, out n, out lambda);

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        if (world is null || !PhysicsMath.Finite(origin) || !PhysicsMath.Finite(direction)) return [];
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f)) return [];
        Sync();
        var q = query ??= new RayQuery();
        var found = new List<RaycastHit>();
        JVector o = origin;
        JVector d = direction / len;
        q.Set(this, layerMask, null, found);
        q.origin = origin;
        q.dir = d;
        Cast(o, d, maxDistance, q, out _, out _, out _);
        // Also a hair aside, for shapes whose shared edges the ray runs along; each collider once.
        JVector o2 = origin + Aside((Vector3)d) * 1e-4f;
        Cast(o2, d, maxDistance, q, out _, out _, out _);
        q.Clear();
        found.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        var seen = new HashSet<Collider>(ReferenceEqualityComparer.Instance);
        return found.Where(h => seen.Add(h.Collider)).ToArray();
    }

    /// <summary>State of one ray query; the filters read it so no closure is made per ray.</summary>
    private sealed class RayQuery
    {
        public readonly DynamicTree.RayCastFilterPre pre;
        public readonly DynamicTree.RayCastFilterPost post;
        private PhysicsSystem? system;
        private int mask;
        private BodyLink? ignore;
        private List<RaycastHit>? all;
        public Vector3 origin;
        public Vector3 dir;

        public RayQuery()
        {
            pre = Pre;
            post = Post;
        }

        public void Set(PhysicsSystem s, int layerMask, BodyLink? skip, List<RaycastHit>? collect)
        {
            system = s;
            mask = layerMask;
            ignore = skip;
            all = collect;
        }

        public void Clear()
        {
            system = null;
            ignore = null;
            all = null;
        }

        private bool Pre(IDynamicTreeProxy proxy)
        {
            var c = PhysicsMath.OwnerOf(proxy);
            if (c is null || c.host is null || !c.Effective) return false;
            if (ignore is not null && c.host == ignore) return false;
            if (c.IsTrigger && !system!.queriesHitTriggers) return false;
            return (mask & (1 << c.owner.Layer)) != 0;
        }

        private bool Post(DynamicTree.RayCastResult r)
        {
            // A ray that starts inside a shape does not see that shape.
            if (r.Lambda <= 0f) return false;
            if (all is not null)
            {
                if (PhysicsMath.OwnerOf(r.Entity) is { } c) all.Add(new RaycastHit(origin + (Vector3)dir * r.Lambda, r.Normal, r.Lambda, c));
                return false;
            }
            return true;
        }
    }

    public Bounds BoundsOf(Collider c)
    {
        c.LocalBox(out var min, out var max);
        var m = c.Transform.LocalToWorldMatrix;
        var b = new Bounds(Vector3.Transform(min, m), Vector3.Zero);
        for (int i = 1; i < 8; i++)
        {
            var p = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            b.Encapsulate(Vector3.Transform(p, m));
        }
        return b;
    }

    // ---- ignoring -----------------------------------------------------------------------------

    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (a is null || b is null || ReferenceEquals(a, b)) return;
        EnsureId(a);
        EnsureId(b);
        long key = PairKey(a, b);
        if (!ignore)
        {
            ignoredPairs.Remove(key);
            return;
        }
        if (!ignoredPairs.Add(key)) return;
        DropArbiters(a.host, b.host, a, b);
    }

    /// <summary>Removes contacts that already exist between two bodies (for the given colliders, or all).</summary>
    internal void DropArbiters(BodyLink? la, BodyLink? lb, Collider? a, Collider? b)
    {
        if (world is null || la is null || lb is null || la.removed || lb.removed) return;
        var doomed = new List<Arbiter>();
        foreach (var arb in la.body.Contacts)
        {
            var other = ReferenceEquals(arb.Body1, la.body) ? arb.Body2 : arb.Body1;
            if (!ReferenceEquals(other, lb.body)) continue;
            if (a is not null && b is not null)
            {
                ref var cd = ref arb.Handle.Data;
                var c1 = ContactEvents.ColliderOf(arb.Body1, cd.Key.Key1, cd.Key.Key2);
                var c2 = ContactEvents.ColliderOf(arb.Body2, cd.Key.Key2, cd.Key.Key1);
                bool match = (ReferenceEquals(c1, a) && ReferenceEquals(c2, b)) || (ReferenceEquals(c1, b) && ReferenceEquals(c2, a));
                if (!match) continue;
            }
            doomed.Add(arb);
        }
        foreach (var arb in doomed) world.Remove(arb);
    }

    internal bool PairAllowed(Collider a, Collider b)
    {
        if ((layerIgnore[a.owner.Layer] & (1u << b.owner.Layer)) != 0) return false;
        if (ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a, b))) return false;
        var ha = a.host;
        var hb = b.host;
        if (ha?.noCollide is { } set && hb is not null && set.Contains(hb)) return false;
        return true;
    }

    internal void Queue(in PendingEvent e) => events.Queue(e);

    internal IEnumerable<BodyLink> RigidLinks => rigidLinks;

    // ---- which behaviours listen ---------------------------------------------------------------

    [Flags]
    internal enum Listens
    {
        None = 0,
        CollisionEnter = 1, CollisionStay = 2, CollisionExit = 4,
        TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32,
        JointBreak = 64,
    }

    private static readonly Dictionary<Type, Listens> listenCache = new();

    internal static Listens ListensOf(Type t)
    {
        lock (listenCache)
        {
            if (listenCache.TryGetValue(t, out var l)) return l;
            l = Listens.None;
            (string name, Type arg, Listens flag)[] all =
            [
                ("OnCollisionEnter", typeof(Collision), Listens.CollisionEnter),
                ("OnCollisionStay", typeof(Collision), Listens.CollisionStay),
                ("OnCollisionExit", typeof(Collision), Listens.CollisionExit),
                ("OnTriggerEnter", typeof(Collider), Listens.TriggerEnter),
                ("OnTriggerStay", typeof(Collider), Listens.TriggerStay),
                ("OnTriggerExit", typeof(Collider), Listens.TriggerExit),
                ("OnJointBreak", typeof(float), Listens.JointBreak),
            ];
            foreach (var (name, arg, flag) in all)
            {
                var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [arg]);
                if (m is not null && m.DeclaringType != typeof(Behaviour)) l |= flag;
            }
            listenCache[t] = l;
            return l;
        }
    }

    internal static bool AnyListener(GameObject go, Listens mask)
    {
        foreach (var c in go.components)
            if (c is Behaviour b && b.active && (ListensOf(b.GetType()) & mask) != 0) return true;
        return false;
    }
}

/// <summary>One event waiting for delivery after the step.</summary>
internal readonly record struct PendingEvent(PhysicsSystem.Listens Kind, GameObject Target, Collision? Collision, Collider? Other, float Force);
