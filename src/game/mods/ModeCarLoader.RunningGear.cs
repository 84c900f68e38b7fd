/*
 * Reads the driving values of the parameter file and writes them to the body's rigidbody, its
 * engine component and one new wheel object per suspension. Each Set method fetches its section,
 * reads every attribute with a default, and only then looks for the component to fill, so faults
 * in the file are reported even when that component is absent. A missing section costs one red
 * line, not one for each attribute. SetWheels also rearranges the model: it moves suspension
 * objects out to the wheels, copies the wheel models, and finally removes the copied ones.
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
    /// Looked up anew at each use; null when there is no body or the body has no engine component,
    /// and the setters then drop their values.
    /// </summary>
    private engine? Engine => body?.GetComponent<engine>();

    private static string Bad(string attribute, string section) =>
        "Not found or error in '" + attribute + "' in <" + section + "> in parameters.xml";

    private void SetBody(XmlNode xRoot)
    {
        var section = Section(xRoot, "body");
        float mass = section is null ? 1000f : ReadFloat(section, "mass", 1000f, Bad("mass", "body"));
        var rb = body?.GetComponent<Rigidbody>();
        // The rigidbody gets a fifth of the file's mass: the default 1000 becomes 200.
        if (rb is not null) rb.Mass = mass / 5f;
    }

    private void SetEngine(XmlNode xRoot)
    {
        var section = Section(xRoot, "engine");
        // These starting values serve a missing section and the fallbacks below serve a missing
        // attribute, so a default has to be changed in both places.
        float torque = 100f, idling = 1000f;
        if (section is not null)
        {
            torque = ReadFloat(section, "torque", 100f, Bad("torque", "engine"));
            idling = ReadFloat(section, "idling", 1000f, Bad("idling", "engine"));
        }
        if (Engine is not { } e) return;
        e.mot = torque;
        e.targetIdleObor = idling;
    }

    private void SetTransmission(XmlNode xRoot)
    {
        var section = Section(xRoot, "transmission");
        float reverse = 3f, main = 1f, up = 4000f, down = 2000f;
        float[] gears = DefaultGears;
        if (section is not null)
        {
            reverse = ReadFloat(section, "gear_reverse", 3f, Bad("gear_reverse", "transmission"));
            gears = ReadGears(section);
            main = ReadFloat(section, "gear_main_multiplier", 1f, Bad("gear_main_multiplier", "transmission"));
            up = ReadFloat(section, "rpm_upshift", 4000f, Bad("rpm_upshift", "transmission"));
            down = ReadFloat(section, "rpm_downshift", 2000f, Bad("rpm_downshift", "transmission"));
        }
        if (Engine is not { } e) return;
        // Slot 0 is reverse, slot 1 a zero ratio, and the forward gears start at slot 2. The
        // defaults give seven entries: 3, 0, 3.6, 2.2, 1.4, 1, 0.7. Copying into a new array also
        // keeps the engine from holding the shared DefaultGears.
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
        // A missing, non-integer or negative count goes straight to the defaults. A count of 0 is
        // accepted and gives no forward gears at all.
        var countText = Attribute(section, "gears_count");
        if (countText is not null && int.TryParse(countText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0)
        {
            var gears = new List<float>();
            bool ok = true;
            // A count far beyond the attributes stops at the first gear that is not there.
            for (int i = 1; i <= n && ok; i++)
            {
                // Gear attributes are numbered from 1, and TryNumber refuses a missing one as well
                // as NaN or infinity.
                if (TryNumber(Attribute(section, "gear_" + i.ToString(CultureInfo.InvariantCulture)), out var g)) gears.Add(g);
                else ok = false;
            }
            if (ok) return gears.ToArray();
        }
        Error("Error with gears parameters (gears_count, gear_1, gear_2, etc) in <transmission> in parameters.xml");
        // A clone, because the static array is shared by all loads and a caller could change what
        // it gets.
        return (float[])DefaultGears.Clone();
    }

    private void SetBrakes(XmlNode xRoot)
    {
        var section = Section(xRoot, "brakes");
        float brake = 500f, handbrake = 1000f;
        if (section is not null)
        {
            brake = ReadFloat(section, "brake_force", 500f, Bad("brake_force", "brakes"));
            handbrake = ReadFloat(section, "handbrake_force", 1000f, Bad("handbrake_force", "brakes"));
        }
        // Both forces are read before this exit, so their error lines do not depend on the engine.
        if (Engine is not { } e) return;
        e.brk = brake;
        e.spbrk = handbrake;
    }

    private void SetSteering(XmlNode xRoot)
    {
        var section = Section(xRoot, "steering");
        float angle = section is null ? 35f : ReadFloat(section, "steering_angle", 35f, Bad("steering_angle", "steering"));
        if (Engine is { } e) e.str = angle;
    }

    /// <summary>
    /// Needs a body, which Load has checked, and the model still in one piece. An item without a
    /// usable name or object is skipped whole; a missing turn point, wheel point or wheel model
    /// only costs that piece, and the wheel is still made.
    /// </summary>
    private void SetWheels(XmlNode xRoot, Transform model)
    {
        var section = Section(xRoot, "suspensions", "Not found <suspension> in parameters.xml");
        if (section is null) return;
        var sources = new List<GameObject>();
        foreach (var item in Items(section, "suspension"))
        {
            var name = Attribute(item, "name");
            if (name is null)
            {
                Error("Not found or error in 'name' in <suspension> in <suspensions> in parameters.xml");
                continue;
            }
            var s = model.Find(name);
            // The model root itself is refused, since it would be moved under a single wheel with
            // everything in it.
            if (s is null || s == model)
            {
                Error("<suspension> - Not found object with name '" + name + "' in 3D model");
                continue;
            }
            string Line(string attribute) =>
                "Not found or error in '" + attribute + "' in <suspension> with name='" + name + "' in <suspensions> in parameters.xml";
            var turnName = ReadString(item, "turn_point_name", null, Line("turn_point_name"));
            var pointName = ReadString(item, "wheel_point_name", null, Line("wheel_point_name"));
            var modelName = ReadString(item, "wheel_model_name", null, Line("wheel_model_name"));
            var side = ReadString(item, "side", "left", Line("side"));

            var w = wheelPrefab is not null ? Instantiate(wheelPrefab, body!.Transform, true) : new GameObject("wheel", body!.Transform);
            w.Name = name;
            w.Transform.Position = s.Position;
            w.Transform.LocalRotation = Quaternion.Identity;
            var hub = DirectChild(w.Transform, "WheelMesh") ?? w.Transform;
            // Keeps the world placement while taking the suspension out of the model, so a later
            // item with the same name cannot find this object again.
            s.SetParent(hub, true);

            if (turnName is not null)
            {
                var turn = DirectChild(s, turnName);
                if (turn is not null)
                {
                    // The hub's pivot goes onto the turn point, so steering turns the wheel about it.
                    var d = turn.Position - hub.Position;
                    // Moving the hub carries the suspension along, so the same offset is taken off
                    // it again. With the hub at x = 0.7 and the turn point at 0.6, d is -0.1: the
                    // hub ends at 0.6 and the suspension stays where it was.
                    hub.Position += d;
                    s.Position -= d;
                }
                else Error("<suspension> with name='" + name + "' - Not found object with name '" + turnName + "' in 3D model");
            }

            var point = pointName is null ? null : DirectChild(s, pointName);
            // The wheel model is looked up in the whole model, unlike the two points, which must
            // be direct children of the suspension object.
            var source = modelName is null ? null : model.Find(modelName);
            if (source == model) source = null;
            if (pointName is not null && point is null)
                Error("<suspension> with name='" + name + "' - Not found object with name '" + pointName + "' in 3D model");
            if (modelName is not null && source is null)
                Error("<suspension> with name='" + name + "' - Not found object with name '" + modelName + "' in 3D model");

            var wheel = w.GetComponent<wheels>();
            if (point is not null && source is not null)
            {
                // Made under the model first and then moved with its world placement kept, so that
                // it has the model's scale before position and rotation are set to the wheel
                // point's.
                var copy = Instantiate(source.GameObject, model, false);
                copy.Transform.SetParent(point, true);
                copy.Transform.LocalPosition = Vector3.Zero;
                copy.Transform.LocalRotation = Quaternion.Identity;
                // Mirrors the copy across its X axis, so one wheel model serves both sides. Any
                // word other than "right" counts as left.
                if (side == "right")
                {
                    var scale = copy.Transform.LocalScale;
                    copy.Transform.LocalScale = new Vector3(-scale.X, scale.Y, scale.Z);
                }
                // Several suspensions may name the same wheel model, so it is noted once here and
                // must survive until the loop ends.
                if (!sources.Contains(source.GameObject)) sources.Add(source.GameObject);
                if (wheel is not null) wheel.wheeltrans = copy.Transform;
            }

            // Read whether or not the wheel has components to take them, so each bad attribute
            // gets its line.
            float steering = ReadFloat(item, "steering_ratio", 0f, Line("steering_ratio"));
            float torque = ReadFloat(item, "torque_ratio", 1f, Line("torque_ratio"));
            float brake = ReadFloat(item, "brake_ratio", 1f, Line("brake_ratio"));
            float handbrake = ReadFloat(item, "handbrake_ratio", 1f, Line("handbrake_ratio"));
            float radius = ReadFloat(item, "radius", 0.25f, Line("radius"));
            float travel = ReadFloat(item, "suspension_distance", 0.1f, Line("suspension_distance"));
            float spring = ReadFloat(item, "spring", 6000f, Line("spring"));
            float damper = ReadFloat(item, "damper", 200f, Line("damper"));
            float friction = ReadFloat(item, "friction_multiplier", 0.8f, Line("friction_multiplier"));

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
                // The file's lengths are shrunk by the same 0.9 as ModelScale, to match the scaled
                // model: a radius of 0.25 becomes 0.225 and a travel of 0.1 becomes 0.09. The
                // factor is written out here, so a change to ModelScale must be repeated.
                collider.Radius = radius * 0.9f;
                collider.SuspensionDistance = travel * 0.9f;
                collider.SuspensionSpring = new JointSpring(spring, damper, 0.3f);
            }
        }
        // Only the per-wheel copies stay.
        foreach (var source in sources) Destroy(source);
    }
}
