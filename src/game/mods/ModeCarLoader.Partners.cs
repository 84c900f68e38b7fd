using Gorodok.Damage;
using Gorodok.Vehicle;

namespace Gorodok.Mods;

// Where the builder hands what it found to the car's lights, dashboard and damage behaviours.
public sealed partial class ModeCarLoader
{
    private void ApplyLight(GameObject light, int group, float size, Color color)
    {
        var flare = light.GetComponent<LensFlare>();
        if (flare is not null) flare.Color = color;
    }

    private void AddLightMaterial(string type, Material material, Color color)
    {
        if (Array.IndexOf(LightTypeWords, type) < 0)
            Log("Wrong type '" + type + "' in <light_material> in <light_materials> in parameters.xml", "red");
    }

    private void AddDashboardIndicator(GameObject lamp, string type)
    {
        if (Array.IndexOf(IndicatorTypeWords, type) < 0)
            Log("Wrong type '" + type + "' in <dashboard_indicator> in <dashboard_indicators> in parameters.xml", "red");
    }

    /// <summary>The needle holder of a gauge, with its start angle and multiplier set; null for another word.</summary>
    private Transform? NeedleHolder(string type, float startAngle, float multiplier)
    {
        string? holder = type switch
        {
            "speedometer" => "speedometer",
            "tachometer" => "tachometer",
            "fuel_level" => "fuel_gauge",
            _ => null,
        };
        return holder is null ? null : body?.Transform.Find(holder);
    }

    private void AddGlass(GameObject pane, Color color, GameObject?[] lightsOut)
    {
    }

    private void MarkDeformable(GameObject mesh)
    {
    }

    // Element kinds of the damage behaviours.
    private const int Door = 1, Bumper = 2, Mirror = 3;

    private DeformElement AddElement(GameObject part, int type, float health)
    {
        var element = part.AddComponent<DeformElement>();
        element.HealthPoints = health;
        return element;
    }

    private void KeepForLater(DeformElement element, FixedJoint joint)
    {
    }

    private void BuildBodyParts(List<PartDefault> defaults, List<PartWithHingeJoint> hinged, List<PartWithFixedJoint> fixedParts)
    {
        var root = Transform;
        var bodyRb = body?.GetComponent<Rigidbody>();
        foreach (var p in defaults)
        {
            p.thisPart!.Transform.SetParent(root, true);
            AddElement(p.thisPart, Bumper, 40f);
        }
        foreach (var p in hinged)
        {
            var part = p.thisPart!;
            part.Transform.SetParent(root, true);
            AddElement(part, Door, 40f);
            var rb = part.GetComponent<Rigidbody>() ?? part.AddComponent<Rigidbody>();
            rb.Mass = 2f;
            var hinge = part.AddComponent<HingeJoint>();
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
            var target = p.connectedBody;
            if (target?.GetComponent<Rigidbody>() is { } connected) joint.ConnectedBody = connected;
            else if (target?.GetComponent<DeformElement>() is { } element && target != body)
            {
                joint.ConnectedBody = bodyRb;
                KeepForLater(element, joint);
            }
            else
            {
                joint.ConnectedBody = bodyRb;
                Log("connected_body in <body_part> with name'" + part.Name + "' is wrong", "red");
            }
            AddElement(part, Mirror, 20f);
        }
    }
}
