using System.Numerics;
using Jitter2.LinearMath;

namespace Gorodok.Platform;

/// <summary>
/// A ray-cast wheel on the rigid body above it. Each physics step, before the world steps, it
/// casts a ray down its object's −up from <see cref="Center"/> over the suspension travel plus
/// the radius, pushes the body up with its spring and damper, spins the wheel from the motor,
/// brake and ground torques, and pushes the body along the ground with the tyre's grip: two
/// friction curves of slip, scaled by the load and combined so that a locked or spinning
/// wheel loses side grip. Forces act at <see cref="ForceAppPointDistance"/> above the contact.
/// </summary>
public sealed class WheelCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float mass = 20f;
    private float suspensionDistance = 0.3f;
    private JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);
    private WheelFrictionCurve forwardFriction = new(0.4f, 1f, 0.8f, 0.5f, 1f);
    private WheelFrictionCurve sidewaysFriction = new(0.2f, 1f, 0.5f, 0.75f, 1f);
    private float wheelDampingRate = 0.25f;
    private float forceAppPointDistance;
    private float speedThreshold = 5f;
    private int stepsBelow = 10;
    private int stepsAbove = 5;

    [NonSerialized] private float omega;
    [NonSerialized] private float spin;
    [NonSerialized] private bool grounded;
    [NonSerialized] private WheelHit hit;
    [NonSerialized] private float extension = -1f;
    [NonSerialized] private float lastSteer;
    [NonSerialized] private float lastCompression = -1f;

    /// <summary>A ground normal further than this (cosine, about 45 degrees) from the suspension counts as square to it.</summary>
    private const float MinSupportCosine = 0.7f;

    /// <summary>Speeds below this count as standing for the tyre's slip (m/s).</summary>
    private const float SlipSpeedFloor = 0.5f;

    public Vector3 Center { get => center; set => center = value; }
    public float Radius { get => radius; set => radius = MathF.Max(value, 1e-3f); }
    public float Mass { get => mass; set => mass = MathF.Max(value, 1e-3f); }

    /// <summary>Length of the suspension travel, m.</summary>
    public float SuspensionDistance { get => suspensionDistance; set => suspensionDistance = MathF.Max(value, 0f); }

    public JointSpring SuspensionSpring { get => suspensionSpring; set => suspensionSpring = value; }
    public WheelFrictionCurve ForwardFriction { get => forwardFriction; set => forwardFriction = value; }
    public WheelFrictionCurve SidewaysFriction { get => sidewaysFriction; set => sidewaysFriction = value; }

    /// <summary>
    /// Height (m) above the tyre's contact, along the suspension, at which the wheel's forces
    /// act on the body. 0 is the contact itself; raising it towards the centre of mass takes the
    /// roll and pitch out of the tyre's sideways and forward forces (a kerb or a slope's edge
    /// under one side then lifts the car less), as a real car's suspension geometry does.
    /// </summary>
    public float ForceAppPointDistance { get => forceAppPointDistance; set => forceAppPointDistance = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f; }

    /// <summary>Torque per unit of spin (N·m per rad/s) that slows the wheel: rolling resistance.</summary>
    public float WheelDampingRate { get => wheelDampingRate; set => wheelDampingRate = MathF.Max(value, 0f); }

    /// <summary>N·m; positive drives forwards.</summary>
    public float MotorTorque { get; set; }

    /// <summary>N·m, slows the wheel's spin whichever way it turns.</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Degrees about the object's up axis, positive to the right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Revolutions per minute, positive rolling forwards.</summary>
    public float Rpm => omega * 60f / (2f * MathF.PI);

    public bool IsGrounded => grounded;

    /// <summary>Current suspension extension from the top of the travel to the wheel centre, m.</summary>
    public float SuspensionExtension => extension < 0f ? suspensionDistance : extension;

    internal override bool HasGeometry => false;

    public bool GetGroundHit(out WheelHit wheelHit)
    {
        wheelHit = hit;
        return grounded;
    }

    /// <summary>Wheel centre and rotation (steer, then spin about the axle) in world space.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion rot)
    {
        var t = Transform;
        var up = t.Up;
        pos = t.TransformPoint(center) - up * SuspensionExtension;
        rot = t.Rotation * Quat.AngleAxis(SteerAngle, Vector3.UnitY) * Quat.AngleAxis(spin, Vector3.UnitX);
    }

    /// <summary>
    /// Sub-steps of the wheel's spin per physics step: <paramref name="stepsBelowThreshold"/> below
    /// <paramref name="speedThreshold"/> m/s, <paramref name="stepsAboveThreshold"/> above.
    /// </summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold)
    {
        this.speedThreshold = MathF.Max(0f, speedThreshold);
        stepsBelow = Math.Clamp(stepsBelowThreshold, 1, 100);
        stepsAbove = Math.Clamp(stepsAboveThreshold, 1, 100);
    }

    internal override void CreateShapes(Matrix4x4 toBody, JVector shift, bool dynamicBody, List<Jitter2.Collision.Shapes.RigidBodyShape> into) { }

    internal override void LocalBox(out Vector3 min, out Vector3 max)
    {
        min = center - new Vector3(radius * 0.3f, radius + suspensionDistance, radius);
        max = center + new Vector3(radius * 0.3f, radius, radius);
    }

    internal override void EngineAfterCopy(Component source, Func<EngineObject?, EngineObject?> map)
    {
        base.EngineAfterCopy(source, map);
        if (source is WheelCollider w)
        {
            MotorTorque = w.MotorTorque;
            BrakeTorque = w.BrakeTorque;
            SteerAngle = w.SteerAngle;
        }
    }

    /// <summary>The wheel stops turning and its damper forgets the last travel.</summary>
    internal void StopSpin()
    {
        omega = 0f;
        lastCompression = -1f;
    }

    // ---- simulation ----------------------------------------------------------------------------

    internal static void StepAll(PhysicsSystem system, float dt)
    {
        foreach (var link in system.RigidLinks)
        {
            var list = link.wheels;
            if (list is null || list.Count == 0) continue;
            var rb = link.rigidbody!;
            bool simulate = !rb.IsKinematic;
            if (simulate && !link.body.IsActive)
            {
                // A parked car sleeps until a wheel is driven or something hits it.
                bool drive = false;
                foreach (var w in list)
                    if (MathF.Abs(w.MotorTorque) > 1e-3f || MathF.Abs(w.SteerAngle - w.lastSteer) > 0.5f) drive = true;
                if (!drive)
                {
                    foreach (var w in list) w.omega = 0f;
                    continue;
                }
                link.Wake();
            }
            // Every wheel works from the same state of the body (so left and right stay alike), and
            // each may take only its share of what would stop the body at its contact.
            int groundedCount = 0;
            foreach (var w in list)
            {
                w.Suspension(link, dt);
                if (w.grounded) groundedCount++;
            }
            float share = 1f / Math.Max(1, groundedCount);
            foreach (var w in list) w.SuspensionImpulse(link, dt, share);
            foreach (var w in list) w.Tyre(link, dt, share);
            if (!simulate) continue;
            // The total goes out over the solver's sub-steps, where it meets gravity as a force would.
            var dv = Vector3.Zero;
            var dw = Vector3.Zero;
            float invM = link.body.Mass > 0f ? 1f / link.body.Mass : 0f;
            var inv = link.body.Data.InverseInertiaWorld;
            var com = (Vector3)link.body.Position;
            foreach (var w in list)
            {
                if (!w.grounded) continue;
                var j = w.pushUp + w.pushGround;
                dv += j * invM;
                // The support pushes nearly along the suspension, so mostly the tyre's forces feel the height.
                var applied = w.hit.Point + w.up * w.forceAppPointDistance;
                JVector torque = Vector3.Cross(applied - com, j);
                dw += (Vector3)JVector.Transform(torque, inv);
                if (w.groundLink is { } g && g.IsDynamic)
                {
                    JVector back = -j;
                    JVector at = w.hit.Point;
                    g.body.ApplyImpulse(back, at);
                }
            }
            link.wheelDv = dv;
            link.wheelDw = dw;
        }
    }

    private Vector3 up;
    private Vector3 top;
    private float load;
    private float closing;
    private float overflow;
    private float springForce;
    private Vector3 pushUp;
    private Vector3 pushGround;
    private BodyLink? groundLink;

    private void Suspension(BodyLink link, float dt)
    {
        var t = Transform;
        up = t.Up;
        top = t.TransformPoint(center);
        float travel = suspensionDistance;
        float reach = travel + radius;
        lastSteer = SteerAngle;
        load = 0f;
        pushUp = Vector3.Zero;
        pushGround = Vector3.Zero;
        groundLink = null;
        if (!PhysicsSystem.Instance.Raycast(top, -up, reach, LayerMask.DefaultRaycastLayers, link.rigidbody, out var rh))
        {
            grounded = false;
            lastCompression = -1f;
            extension = travel;
            hit = default;
            return;
        }
        grounded = true;
        float e = rh.Distance - radius;
        overflow = MathF.Max(0f, -e);
        extension = Math.Clamp(e, 0f, travel);
        float compression = travel - e; // past the travel while the stop is reached
        groundLink = rh.Collider.host is { rigidbody: not null } gl && gl != link ? gl : null;
        var p = rh.Point;
        var vRel = link.PointVelocity(p) - (groundLink?.PointVelocity(p) ?? Vector3.Zero);
        float approach = -Vector3.Dot(vRel, up);
        // The damper reads the travel's own rate; the first contact has only the body's speed.
        closing = lastCompression >= 0f ? (compression - lastCompression) / dt : approach;
        lastCompression = compression;
        var spring = suspensionSpring;
        springForce = spring.Spring * (MathF.Min(compression, travel) - Math.Clamp(spring.TargetPosition, 0f, 1f) * travel);
        // A face the ray meets at a grazing angle (the side of a kerb or a step, found at its very
        // edge) cannot carry the wheel along its own normal: it would push the car back off the
        // kerb it is climbing. The wheel then stands on it as on ground square to its suspension.
        var normal = Vector3.Dot(rh.Normal, up) >= MinSupportCosine ? rh.Normal : up;
        hit = new WheelHit { Point = p, Normal = normal, Collider = rh.Collider };
        // Closing speed at the stop, from the body's velocity (the travel's rate is zero there).
        if (overflow > 0f || extension <= 0f) closing = MathF.Max(closing, approach);
    }

    private void SuspensionImpulse(BodyLink link, float dt, float share)
    {
        if (!grounded) return;
        var p = hit.Point;
        float mEff = EffectiveMass(link, p, up) * share;
        var spring = suspensionSpring;
        // The damper may stop the compression within the step, never push it back.
        float damperImpulse = spring.Damper * closing * dt;
        float damperCap = mEff * MathF.Abs(closing);
        damperImpulse = Math.Clamp(damperImpulse, -damperCap, damperCap);
        float impulse = MathF.Max(0f, springForce * dt + damperImpulse);
        // At the end of the travel the wheel is a stop: no further closing, and out of overlap.
        if (overflow > 0f || (extension <= 0f && closing > 0f))
        {
            float left = MathF.Max(0f, closing - impulse / MathF.Max(mEff, 1e-6f));
            impulse += mEff * (left + 0.2f * overflow / dt);
        }
        load = impulse / dt;
        hit.Force = load;
        // The ground pushes along its normal; a free-rolling wheel takes no force along the ground.
        // Pushed along the body's up instead, a body pitched on its springs (a nose-heavy car
        // stands nose down) would be driven along by the slant of its own support.
        pushUp = hit.Normal * impulse;
    }

    private void Tyre(BodyLink link, float dt, float share)
    {
        var t = Transform;
        var steer = Quat.AngleAxis(SteerAngle, up);
        var forward = Vector3.Transform(t.Forward, steer);
        var right = Vector3.Transform(t.Right, steer);
        float inertia = MathF.Max(0.5f * mass * radius * radius, 1e-4f);
        int steps = link.body.Velocity.Length() < speedThreshold ? stepsBelow : stepsAbove;
        float h = dt / steps;

        if (!grounded)
        {
            for (int i = 0; i < steps; i++) omega = FreeSpin(omega, h, inertia);
            spin = Wrap(spin + omega * dt * Quat.Rad2Deg);
            return;
        }

        var n = hit.Normal;
        var fwd = forward - n * Vector3.Dot(forward, n);
        var side = right - n * Vector3.Dot(right, n);
        if (fwd.LengthSquared() < 1e-8f || side.LengthSquared() < 1e-8f)
        {
            spin = Wrap(spin + omega * dt * Quat.Rad2Deg);
            return;
        }
        fwd = Vector3.Normalize(fwd);
        side = Vector3.Normalize(side);
        var p = hit.Point;
        var vRel = link.PointVelocity(p) - (groundLink?.PointVelocity(p) ?? Vector3.Zero);
        float vx = Vector3.Dot(vRel, fwd);
        float vy = Vector3.Dot(vRel, side);
        float vRef = MathF.Max(MathF.Abs(vx), SlipSpeedFloor);

        var fc = forwardFriction;
        var sc = sidewaysFriction;
        float exX = MathF.Max(fc.ExtremumSlip, 1e-3f);
        float exY = MathF.Max(sc.ExtremumSlip, 1e-3f);
        float gripX = load * MathF.Max(fc.Stiffness, 0f);
        float gripY = load * MathF.Max(sc.Stiffness, 0f);
        float slipY = vy / vRef;

        // The wheel's spin against the ground, with the body's speed held over the step.
        float jx = 0f, jy = 0f;
        float slipX = 0f;
        // Backward Euler on the spin, with the grip's slope at the start of the step: the tyre is
        // far stiffer than the wheel is heavy, and explicit steps would overshoot the grip's peak.
        const float dw = 1e-3f;
        float s0 = (omega * radius - vx) / vRef;
        float slope = (ForceX(s0 + dw * radius / vRef, slipY, exX, exY, gripX, fc, out _, sc, gripY)
            - ForceX(s0, slipY, exX, exY, gripX, fc, out _, sc, gripY)) / dw;
        // Near the peak the slope at the start understates how stiff the low-slip side is.
        slope = MathF.Max(slope, 0f);
        for (int i = 0; i < steps; i++)
        {
            slipX = (omega * radius - vx) / vRef;
            float fx = ForceX(slipX, slipY, exX, exY, gripX, fc, out float fy, sc, gripY);
            float torque = MotorTorque - fx * radius - wheelDampingRate * omega;
            float k = h / inertia;
            float next = omega + k * torque / (1f + k * radius * slope + k * wheelDampingRate);
            float rolling = vx / radius;
            // Ground grip pulls the spin towards rolling, never past it within a sub-step.
            float free = omega + k * (MotorTorque - wheelDampingRate * omega);
            if ((free - rolling) * (next - rolling) < 0f) next = rolling;
            // The force the ground gave is what changed the spin beyond motor and damping.
            fx = (free - next) * inertia / (radius * h);
            omega = Brake(next, h, inertia);
            jx += fx * h;
            jy += fy * h;
        }
        spin = Wrap(spin + omega * dt * Quat.Rad2Deg);

        // The tyre can stop its share of the contact's slide within the step, never reverse it.
        float mx = EffectiveMass(link, p, fwd) * share;
        float my = EffectiveMass(link, p, side) * share;
        float slideX = omega * radius - vx;
        // A braked wheel holding the car: the ground force may stop the body, not push it back.
        if (BrakeTorque > 0f && jx * slideX > 0f) jx = MathF.Sign(jx) * MathF.Min(MathF.Abs(jx), mx * MathF.Abs(slideX));
        if (jy * vy < 0f) jy = MathF.Sign(jy) * MathF.Min(MathF.Abs(jy), my * MathF.Abs(vy));

        hit.ForwardDir = fwd;
        hit.SidewaysDir = side;
        // The grip works on the plain ratios above; what the wheel reports is bounded, since
        // skid marks, smoke and squeal scale with it and a spinning light car's ratio runs into the hundreds.
        float rollingSpeed = omega * radius;
        hit.ForwardSlip = (rollingSpeed - vx) / MathF.Max(MathF.Max(MathF.Abs(vx), MathF.Abs(rollingSpeed)), SlipSpeedFloor);
        hit.SidewaysSlip = MathF.Atan(slipY);
        pushGround = fwd * jx + side * jy;
    }

    /// <summary>
    /// Tyre forces for a slip pair. Each curve is read at its own slip combined with the other's
    /// (each measured against its own peak, and counted at most up to the sliding point), weighted
    /// by how far the other has slid: a locked wheel has little side grip left, a wheel driven or
    /// braked within its grip keeps it. A spinning wheel gives up only part of its side grip: cars
    /// whose torque spins their wheels at every start (light car mods) must still steer. The side
    /// slip weighs on the forward grip only of a wheel slower than the ground (braked or locked):
    /// a driven wheel in a bend would otherwise lose its forward peak to the bend alone and spin up.
    /// </summary>
    private static float ForceX(float slipX, float slipY, float exX, float exY, float gripX, in WheelFrictionCurve fc, out float fy, in WheelFrictionCurve sc, float gripY)
    {
        const float spinShare = 0.25f;
        float sx = slipX / exX, sy = slipY / exY;
        float asX = MathF.Max(fc.AsymptoteSlip, exX), asY = MathF.Max(sc.AsymptoteSlip, exY);
        float wx = MathF.Min(1f, MathF.Abs(slipX) / asX) * (slipX < 0f ? 1f : spinShare);
        float wy = MathF.Min(1f, MathF.Abs(slipY) / asY);
        float cx = wx * (slipX < 0f ? MathF.Abs(sx) : MathF.Min(sx, asX / exX));
        float cy = wy * MathF.Min(MathF.Abs(sy), asY / exY);
        float cyx = slipX < 0f ? cy : 0f;
        float rx = MathF.Sqrt(sx * sx + cyx * cyx);
        float ry = MathF.Sqrt(sy * sy + cx * cx);
        fy = ry > 1e-6f ? -gripY * sc.Evaluate(ry * exY) * sy / ry : 0f;
        return rx > 1e-6f ? gripX * fc.Evaluate(rx * exX) * sx / rx : 0f;
    }

    /// <summary>Motor and rolling resistance over one sub-step, then (optionally) the brake.</summary>
    private float FreeSpin(float w, float h, float inertia, bool brake = true)
    {
        w += MotorTorque * h / inertia;
        float damp = wheelDampingRate * h / inertia;
        w /= 1f + damp;
        return brake ? Brake(w, h, inertia) : w;
    }

    private float Brake(float w, float h, float inertia)
    {
        float b = MathF.Max(BrakeTorque, 0f) * h / inertia;
        if (b <= 0f) return w;
        return MathF.Abs(w) <= b ? 0f : w - MathF.Sign(w) * b;
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        return deg < 0f ? deg + 360f : deg;
    }

    /// <summary>Mass the body presents at a point along a direction.</summary>
    private static float EffectiveMass(BodyLink link, Vector3 p, Vector3 dir)
    {
        var b = link.body;
        float invM = b.Mass > 0f ? 1f / b.Mass : 0f;
        JVector r = p - (Vector3)b.Position;
        JVector d = dir;
        var rxn = JVector.Cross(r, d);
        var inv = b.Data.InverseInertiaWorld;
        var w = JVector.Transform(rxn, inv);
        float k = invM + JVector.Dot(rxn, w);
        return k > 1e-12f ? 1f / k : 0f;
    }

    internal override void EngineActivate()
    {
        live = true;
        PhysicsSystem.Instance.RefreshWheel(this);
    }

    internal override void EngineDeactivate()
    {
        if (!live) return;
        live = false;
        PhysicsSystem.Existing?.RefreshWheel(this);
    }

    internal override void EngineDestroy()
    {
        live = false;
        PhysicsSystem.Existing?.RefreshWheel(this);
    }
}
