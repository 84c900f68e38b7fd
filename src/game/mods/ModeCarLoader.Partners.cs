/*
 * Turns values and objects already read from a mod into components on the car: lights, light
 * materials, dashboard lamps, needle holders, glass and breakable body parts. The small methods
 * each serve one kind of item and tolerate a template that lacks the matching component, in some
 * cases still checking the type word so that a faulty file is reported. BuildBodyParts is the
 * large one: it takes three lists of parts and builds them in a fixed order, because later parts
 * may be jointed to earlier ones. It finishes by registering the parts with Deformate.
 */
using Gorodok.Damage;
using Gorodok.Vehicle;
using Gorodok.World;

namespace Gorodok.Mods;

// Where the builder hands what it found to the car's lights, dashboard and damage behaviours.
public sealed partial class ModeCarLoader
{
    /// <summary>
    /// Works on a copy of the light prefab as well as on a bare object: LightFlareObject is added
    /// when absent, while glow, flare and beam are set only if they exist.
    /// </summary>
    private static void ApplyLight(GameObject light, lights.LightType type, float size, Color color)
    {
        var member = light.GetComponent<LightFlareObject>() ?? light.AddComponent<LightFlareObject>();
        member.Type = type;
        var glow = light.GetComponent<lightsSkr>();
        if (glow is not null) glow.size = size;
        var flare = light.GetComponent<LensFlare>();
        if (flare is not null) flare.Color = color;
        // The template's road beam is for headlights; it takes the lamp's colour.
        var beam = light.Transform.Find(Content.CarMod.CarModTemplate.BeamName);
        // The "or" belongs to the pattern after "is", so the null check on beam covers both
        // headlight types. For other types the beam is left as the prefab has it.
        if (beam is not null && type is lights.LightType.SvetBlizh or lights.LightType.SvetDaln)
        {
            beam.GameObject.SetActive(true);
            var spot = beam.GetComponent<Light>();
            if (spot is not null) spot.Color = color;
            if (type == lights.LightType.SvetDaln && spot is not null)
            {
                // The high beam reaches farther and dips less.
                beam.LocalRotation = Quat.Euler(1.5f, 0f, 0f);
                // These multiply the values the prefab copy came with, so this must run once per
                // light: a range of 30 and an angle of 50 become 60 and 35, and a second call
                // would scale them again.
                spot.Range *= 2f;
                spot.SpotAngle *= 0.7f;
            }
        }
    }

    private void AddLightMaterial(string type, Material material, Color color)
    {
        // With a lights component the type word is left to it. Without one there is nothing to add
        // to, but the word is still parsed so that a wrong one gets its log line.
        var group = GetComponent<lights>();
        if (group is not null) group.AddLightMaterial(type, material, color);
        else if (lights.ParseType(type) is null) Error("Wrong type '" + type + "' in <light_material> in <light_materials> in parameters.xml");
    }

    private void AddDashboardIndicator(GameObject lamp, string type)
    {
        // Follows the same split as AddLightMaterial: the panel handles the word itself, and
        // IndicatorTypeWords is consulted only when there is no panel.
        var panel = GetComponent<PanelLights>();
        if (panel is not null) panel.AddDashboardIndicatorObject(lamp, type);
        else if (Array.IndexOf(IndicatorTypeWords, type) < 0) Error("Wrong type '" + type + "' in <dashboard_indicator> in <dashboard_indicators> in parameters.xml");
    }

    /// <summary>The needle holder of a gauge, with its start angle and multiplier set; null for another word.</summary>
    private Transform? NeedleHolder(string type, float startAngle, float multiplier)
    {
        var panel = GetComponent<PanelLights>();
        // Checked before the panel, so that a wrong word gives null whether or not the car has a
        // dashboard.
        if (type is not ("speedometer" or "tachometer" or "fuel_level")) return null;
        // Without a panel the angles have nowhere to go, but the needle still gets a holder under
        // the body.
        if (panel is null) return new GameObject(type, body!.Transform).Transform;
        switch (type)
        {
            case "fuel_level":
                panel.fuelGameObjectStartAngle = startAngle;
                panel.fuelGameObjectMultiplier = multiplier;
                // The holder is created on first use and stored in the panel, so an existing one
                // is reused. The body cannot be null here, since Load gives up earlier without it.
                return (panel.fuelGameObject ??= new GameObject("fuel_gauge", body!.Transform)).Transform;
            case "speedometer":
                panel.speedGameObjectStartAngle = startAngle;
                panel.speedGameObjectMultiplier = multiplier;
                return (panel.speedGameObject ??= new GameObject("speedometer", body!.Transform)).Transform;
            // Only "tachometer" can get here, because the check at the top lets through just the
            // three gauge words.
            default:
                panel.tahomGameObjectStartAngle = startAngle;
                panel.tahomGameObjectMultiplier = multiplier;
                return (panel.tahomGameObject ??= new GameObject("tachometer", body!.Transform)).Transform;
        }
    }

    private static void AddGlass(GameObject pane, Color color, GameObject?[] lightsOut)
    {
        var glass = pane.AddComponent<DeformGlass>();
        glass.shardColor = DeformGlass.shardColors.custom;
        glass.color = color;
        // A slot whose light was not found stays empty.
        glass.GameObjLights = lightsOut!;
    }

    private static void MarkDeformable(GameObject mesh) => mesh.AddComponent<DeformDefaultMesh>();

    /// <summary>
    /// Callers choose only the type and the health. The velocity, radius and multiplier are shared,
    /// so changing them here affects bumpers, doors and mirrors alike.
    /// </summary>
    private static DeformElement AddElement(GameObject part, DeformElement.elementType type, float health)
    {
        var element = part.AddComponent<DeformElement>();
        element.type = type;
        element.HealthPoints = health;
        element.minVelocity = 1f;
        element.radiusDeformate = 0.06f;
        element.multiply = 0.05f;
        element.enable = false;
        return element;
    }

    /// <summary>
    /// Expects thisPart to be set in every entry, and hingePoint in every hinged one. The defaults
    /// and hinged lists must be done before the fixed one, which looks for the DeformElement of a
    /// bumper or the Rigidbody of a door when it picks what to joint to.
    /// </summary>
    private void BuildBodyParts(List<PartDefault> defaults, List<PartWithHingeJoint> hinged, List<PartWithFixedJoint> fixedParts)
    {
        var root = Transform;
        var bodyRb = body?.GetComponent<Rigidbody>();
        foreach (var p in defaults)
        {
            // Reparenting keeps the world pose, so the part stays in place when it leaves the
            // scaled model.
            p.thisPart!.Transform.SetParent(root, true);
            AddElement(p.thisPart, DeformElement.elementType.Bumper, 40f);
        }
        foreach (var p in hinged)
        {
            var part = p.thisPart!;
            part.Transform.SetParent(root, true);
            AddElement(part, DeformElement.elementType.Door, 40f);
            var rb = part.GetComponent<Rigidbody>() ?? part.AddComponent<Rigidbody>();
            rb.Mass = 2f;
            var hinge = part.AddComponent<HingeJoint>();
            // The joint wants its anchor and axis in the part's own space, so both are converted
            // from world space. For an unrotated, unscaled door at (1, 0, 0) with its hinge point
            // at (1, 0, 0.5), the anchor is (0, 0, 0.5). The door turns about the hinge point's up
            // direction.
            hinge.Anchor = part.Transform.InverseTransformPoint(p.hingePoint!.Transform.Position);
            hinge.Axis = part.Transform.InverseTransformDirection(p.hingePoint.Transform.Up);
            hinge.ConnectedBody = bodyRb;
            hinge.Limits = new JointLimits(p.limitAngleMin, p.limitAngleMax);
            hinge.UseLimits = true;
            hinge.BreakTorque = 1500f;
            // Holds the door shut until it has lost half its health.
            part.AddComponent<FixedJoint>().ConnectedBody = bodyRb;
        }
        foreach (var p in fixedParts)
        {
            var part = p.thisPart!;
            part.Transform.SetParent(root, true);
            var rb = part.GetComponent<Rigidbody>() ?? part.AddComponent<Rigidbody>();
            rb.Mass = 0.2f;
            var joint = part.AddComponent<FixedJoint>();
            joint.BreakForce = 500f;
            // A part named as its own connected body would be jointed to itself: that is "wrong" too.
            var target = p.connectedBody == part ? null : p.connectedBody;
            // The Rigidbody is tried first, since a door has both components and can be jointed to
            // directly. List order counts too: a fixed part handled earlier already has its
            // Rigidbody and can be a target here.
            if (target != null && target.GetComponent<Rigidbody>() is { } connected) joint.ConnectedBody = connected;
            else if (target != null && target.GetComponent<DeformElement>() is { } element)
            {
                // A bumper gets its own body only when it comes off; its element re-attaches the joint then.
                joint.ConnectedBody = bodyRb;
                element.fixedJointAfterAddRigitbody.Add(joint);
            }
            else
            {
                // A missing or unusable target still leaves the part fixed to the car body, so the
                // mistake costs a log line and not the part.
                joint.ConnectedBody = bodyRb;
                Error("connected_body in <body_part> with name'" + part.Name + "' is wrong");
            }
            AddElement(part, DeformElement.elementType.Mirror, 20f);
        }
        // The parts now hang beside the body, so the see-through switch must name them itself.
        if (GetComponent<Deformate>() is { } deform)
        {
            var loose = new List<GameObject>(deform.NonVisibleCarObjects);
            foreach (var p in defaults) loose.Add(p.thisPart!);
            foreach (var p in hinged) loose.Add(p.thisPart!);
            foreach (var p in fixedParts) loose.Add(p.thisPart!);
            // Distinct keeps an object from being listed twice when the template or another list
            // already names it.
            deform.NonVisibleCarObjects = loose.Distinct().ToArray();
        }
    }
}
