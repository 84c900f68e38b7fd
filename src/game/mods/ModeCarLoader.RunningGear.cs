/*
 * Sets the car's driving values from the parameter file: mass, engine, gearbox, brakes and
 * steering go to the Rigidbody and engine on the body, and each suspension becomes a wheel of its
 * own. The setters read and check their numbers first and only then look for the component, so
 * faults in the file are logged even when nothing can receive the values. A missing section yields
 * defaults through the ReadFloat overload that accepts null. Load calls SetWheels first, while
 * suspensions and wheel models still sit directly under the model root.
 */
using System.Globalization;
using System.Xml;
using Gorodok.Vehicle;

namespace Gorodok.Mods;

// Mass, engine, gearbox, brakes, steering, and the wheels with their suspensions.
public sealed partial class ModeCarLoader
{
    /// <summary>Forward gears when the file's own are missing or faulty.</summary>
    public static readonly float[] DefaultGears = [3.6f, 2.2f, 1.4f, 1.0f, 0.7f];

    /// <summary>
    /// Looked up afresh on each use; null when there is no body or it has no engine, in which case
    /// the setters drop what they read.
    /// </summary>
    private engine? Engine => body?.GetComponent<engine>();

    private void SetBody(XmlNode xRoot)
    {
        float mass = ReadFloat(Section(xRoot, "body"), "mass", Limits.Mass);
        // The Rigidbody gets a fifth of the file's figure: an accepted mass of 1000 becomes 200.
        if (body?.GetComponent<Rigidbody>() is { } rb) rb.Mass = mass / 5f;
    }

    private void SetEngine(XmlNode xRoot)
    {
        var section = Section(xRoot, "engine");
        float torque = ReadFloat(section, "torque", Limits.Torque), idling = ReadFloat(section, "idling", Limits.Idling);
        if (Engine is { } e) (e.mot, e.targetIdleObor) = (torque, idling);
    }

    private void SetTransmission(XmlNode xRoot)
    {
        var section = Section(xRoot, "transmission");
        float reverse = ReadFloat(section, "gear_reverse", Limits.GearReverse);
        // The shared default array may be used without cloning here because it is only copied from
        // below.
        float[] gears = section is null ? DefaultGears : ReadGears(section);
        float main = ReadFloat(section, "gear_main_multiplier", Limits.MainGear);
        float up = ReadFloat(section, "rpm_upshift", Limits.Upshift);
        float down = ReadFloat(section, "rpm_downshift", Limits.Downshift);
        if (Engine is not { } e) return;
        // Index 0 is reverse, index 1 is neutral with ratio 0, and forward gears start at index 2.
        // The five defaults therefore give seven entries: reverse, 0, 3.6, 2.2, 1.4, 1, 0.7.
        var ratios = new float[gears.Length + 2];
        ratios[0] = reverse;
        ratios[1] = 0f;
        for (int i = 0; i < gears.Length; i++) ratios[i + 2] = gears[i];
        e.gearRatio = ratios;
        e.mainPairValue = main;
        e.gearUpOborotValue = up;
        e.gearDownOborotValue = down;
    }

    // All or nothing: one missing gear gives the five defaults, not the gears read before it.
    private static float[] ReadGears(XmlNode section)
    {
        var countText = Attribute(section, "gears_count");
        // A missing, non-integer or negative count skips the block and ends at the general error
        // line with the default gears.
        if (countText is not null && int.TryParse(countText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0)
        {
            if (n > MaxGears)
            {
                Error(OutOfRange(countText, "gears_count", "<transmission>", 0, MaxGears, DefaultGearsText));
                return (float[])DefaultGears.Clone();
            }
            var gears = new float[n];
            for (int i = 0; i < n; i++)
            {
                var name = "gear_" + (i + 1).ToString(CultureInfo.InvariantCulture);
                var text = Attribute(section, name);
                // Leaving the loop here leads to the general error line. With gears_count 3 and no
                // gear_2, gear_1 is read, the loop stops at i = 1, and the five defaults are
                // returned.
                if (!TryNumber(text, out gears[i])) break;
                if (Limits.Gear.Holds(gears[i]))
                {
                    // Success is returned from inside the loop at the last gear, so for n above 0
                    // the code after the loop is reached only through the break.
                    if (i == n - 1) return gears;
                    continue;
                }
                Error(OutOfRange(text!, name, "<transmission>", Limits.Gear.Min, Limits.Gear.Max, DefaultGearsText));
                return (float[])DefaultGears.Clone();
            }
            // A count of 0 is accepted and gives an empty array, which leaves the gearbox with
            // reverse and neutral alone.
            if (n == 0) return gears;
        }
        Error("Error with gears parameters (gears_count, gear_1, gear_2, etc) in <transmission> in parameters.xml");
        return (float[])DefaultGears.Clone();
    }

    /// <summary>
    /// Must stay below DefaultGears, because static initialisers run in textual order and this one
    /// reads that array. It completes the OutOfRange sentence as "the default of five gears 3.6,
    /// 2.2, 1.4, 1, 0.7 is used".
    /// </summary>
    private static readonly string DefaultGearsText = "of five gears " + string.Join(", ", DefaultGears.Select(g => g.ToString(CultureInfo.InvariantCulture)));

    private void SetBrakes(XmlNode xRoot)
    {
        var section = Section(xRoot, "brakes");
        float brake = ReadFloat(section, "brake_force", Limits.Brake), handbrake = ReadFloat(section, "handbrake_force", Limits.Handbrake);
        if (Engine is { } e) (e.brk, e.spbrk) = (brake, handbrake);
    }

    private void SetSteering(XmlNode xRoot)
    {
        float angle = ReadFloat(Section(xRoot, "steering"), "steering_angle", Limits.SteeringAngle);
        if (Engine is { } e) e.str = angle;
    }

    private void SetWheels(XmlNode xRoot, Transform model)
    {
        var section = Section(xRoot, "suspensions", "Not found <suspension> in parameters.xml");
        if (section is null) return;
        var sources = new List<GameObject>();
        // Looks a name up from the model root and refuses a result that is the root itself, which
        // must not be moved or destroyed as if it were a part.
        Transform? TopLevel(string name) => model.Find(name) is { } t && t != model ? t : null;
        foreach (var it in NamedItems(section, "suspension", TopLevel, n => NotInModel("suspension", n), MaxWheels))
        {
            var name = it.Name;
            var s = it.Target;
            void Missing(string part) => Error("<suspension> with name='" + name + "' - Not found object with name '" + part + "' in 3D model");
            var turnName = it.Text("turn_point_name", null);
            var pointName = it.Text("wheel_point_name", null);
            var modelName = it.Text("wheel_model_name", null);
            var side = it.Text("side", "left");

            var w = wheelPrefab is not null ? Instantiate(wheelPrefab, body!.Transform, true) : new GameObject("wheel", body!.Transform);
            w.Name = name;
            // The wheel is placed on the suspension before the suspension is hung under its hub.
            // Since that step keeps the world pose, the modelled part stays where it was, whatever
            // its own rotation.
            w.Transform.Position = s.Position;
            w.Transform.LocalRotation = Quaternion.Identity;
            var hub = DirectChild(w.Transform, "WheelMesh") ?? w.Transform;
            s.SetParent(hub, true);

            if (turnName is not null)
            {
                var turn = DirectChild(s, turnName);
                if (turn is not null)
                {
                    // The hub's pivot goes onto the turn point, so steering turns the wheel about it.
                    var d = turn.Position - hub.Position;
                    // Moving the hub drags the suspension along as its child, so the same offset
                    // is taken off again. With the turn point 0.1 to the side, the hub moves by
                    // 0.1 and the suspension ends where it began, now pivoting about the turn
                    // point.
                    hub.Position += d;
                    s.Position -= d;
                }
                else Missing(turnName);
            }

            // The wheel point must be a direct child of the suspension, while the wheel model is
            // sought from the model root. A name that is given but not found is logged, and the
            // wheel is then built without a visible model.
            var point = pointName is null ? null : DirectChild(s, pointName);
            var source = modelName is null ? null : TopLevel(modelName);
            if (pointName is not null && point is null) Missing(pointName);
            if (modelName is not null && source is null) Missing(modelName);

            var wheel = w.GetComponent<wheels>();
            if (point is not null && source is not null)
            {
                // Each wheel gets its own copy, as several suspensions may name the same model.
                // The copy starts under the model root and then moves to the point with its world
                // size kept, before its position and rotation are reset.
                var copy = Instantiate(source.GameObject, model, false);
                copy.Transform.SetParent(point, true);
                copy.Transform.LocalPosition = Vector3.Zero;
                copy.Transform.LocalRotation = Quaternion.Identity;
                if (side == "right")
                {
                    var scale = copy.Transform.LocalScale;
                    // A negative X scale mirrors the copy, so one modelled wheel serves both
                    // sides: (1, 1, 1) becomes (-1, 1, 1). Any side other than "right" is left
                    // unmirrored.
                    copy.Transform.LocalScale = new Vector3(-scale.X, scale.Y, scale.Z);
                }
                // Sources are only noted here, since a later suspension may still need to copy the
                // same one; the check keeps each in the list once.
                if (!sources.Contains(source.GameObject)) sources.Add(source.GameObject);
                if (wheel is not null) wheel.wheeltrans = copy.Transform;
            }

            // These are read whether or not the wheel has components to take them, so a bad number
            // is reported either way.
            float steering = it.Float("steering_ratio", Limits.SteeringRatio);
            float torque = it.Float("torque_ratio", Limits.TorqueRatio);
            float brake = it.Float("brake_ratio", Limits.BrakeRatio);
            float handbrake = it.Float("handbrake_ratio", Limits.HandbrakeRatio);
            float radius = it.Float("radius", Limits.Radius);
            float travel = it.Float("suspension_distance", Limits.Travel);
            float spring = it.Float("spring", Limits.Spring);
            float damper = it.Float("damper", Limits.Damper);
            float friction = it.Float("friction_multiplier", Limits.Friction);

            if (wheel is not null)
            {
                wheel.steeringRatio = steering;
                wheel.torqueRatio = torque;
                wheel.brakeRatio = brake;
                wheel.handbrakeRatio = handbrake;
                wheel.frict = friction;
            }
            var collider = w.GetComponent<WheelCollider>();
            if (collider is not null)
            {
                // Radius and travel are lengths in the model's units, and the factor equals
                // ModelScale, the scale the model hangs at: a radius of 0.3 becomes 0.27. The two
                // must be changed together or the tyres will not match the collider.
                collider.Radius = radius * 0.9f;
                collider.SuspensionDistance = travel * 0.9f;
                collider.SuspensionSpring = new JointSpring(spring, damper, 0.3f);
            }
        }
        // Only the per-wheel copies stay.
        foreach (var source in sources) Destroy(source);
    }
}
