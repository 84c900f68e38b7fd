using System.Xml;

namespace Gorodok.Mods;

// Collision shapes, glass, dentable meshes, moving and detachable parts, fixtures, the steering wheel.
public sealed partial class ModeCarLoader
{
    /// <summary>A part that comes off when wrecked (a bumper).</summary>
    public sealed class PartDefault
    {
        public GameObject? thisPart;
    }

    /// <summary>A part that swings on a hinge and then comes off (a door).</summary>
    public sealed class PartWithHingeJoint
    {
        public GameObject? thisPart;
        public GameObject? hingePoint;
        public float limitAngleMin;
        public float limitAngleMax;
    }

    /// <summary>A part that breaks off (a mirror).</summary>
    public sealed class PartWithFixedJoint
    {
        public GameObject? thisPart;
        public GameObject? connectedBody;
    }

    private void SetColliders(XmlNode xRoot, Transform model)
    {
        var section = Section(xRoot, "colliders");
        if (section is null) return;
        foreach (var it in Objects(section, "collider", model))
        {
            var visibleText = Attribute(it.Node, "visible");
            if (visibleText is null) Error("Not found or error in 'visible' in <collider> in <colliders> in parameters.xml");
            else if (visibleText is not ("true" or "false"))
                Error("Wrong parameter 'visible' with value '" + visibleText + "' in <collider> with name '" + it.Name + "' in <colliders> in parameters.xml");
            bool visible = visibleText != "false";
            var collider = it.Target.GameObject.AddComponent<MeshCollider>();
            collider.Convex = true;
            var renderer = it.Target.GameObject.GetComponent<MeshRenderer>();
            if (renderer is not null) renderer.Enabled = visible;
            else Error("<colliders> - object with name '" + it.Name + "' in 3D model not have mesh");
        }
    }

    private void SetGlassObjects(XmlNode xRoot, Transform model)
    {
        var section = Section(xRoot, "glass_objects");
        if (section is null) return;
        var lights = ByName(Walk(model));
        foreach (var it in Objects(section, "glass_object", model))
        {
            var color = it.Color();
            var lightsOut = new List<GameObject?>();
            foreach (var point in Items(it.Node, "destroy_light_point", MaxLights))
            {
                var lightName = Attribute(point, "name");
                // A slot stays for every point, found or not.
                if (lightName is null) Error(Bad("name", Within(point)));
                var light = lightName is null ? null : FindLight(lights, lightName);
                if (lightName is not null && light is null) Error(NotInModel("destroy_light_point", lightName));
                lightsOut.Add(light);
            }
            Lines.Reading = it.Node;
            AddGlass(it.Target.GameObject, color, lightsOut.ToArray());
        }
    }

    /// <summary>The first light of the model with this name (a light point already made).</summary>
    private static GameObject? FindLight(Dictionary<string, List<Transform>> index, string name)
    {
        if (!index.TryGetValue(name, out var named)) return null;
        foreach (var t in named)
            if (t.GameObject.GetComponent<LensFlare>() is not null) return t.GameObject;
        return null;
    }

    private void SetDeformableObjects(XmlNode xRoot, Transform model)
    {
        var section = Section(xRoot, "deformable_objects");
        if (section is null) return;
        foreach (var it in Objects(section, "deformable_object", model)) MarkDeformable(it.Target.GameObject);
    }

    private void SetBodyParts(XmlNode xRoot, Transform model)
    {
        var section = Section(xRoot, "body_parts");
        if (section is null) return;
        var index = ByName(Walk(model));
        var defaults = new List<PartDefault>();
        var hinged = new List<PartWithHingeJoint>();
        var fixedParts = new List<PartWithFixedJoint>();
        foreach (var it in Objects(section, "body_part", model))
        {
            var part = it.Target;
            switch (it.Type())
            {
                case null:
                    break;
                case "default":
                    defaults.Add(new PartDefault { thisPart = part.GameObject });
                    break;
                case "withHingeJoint":
                {
                    var hingeName = it.Text("hinge_point", null);
                    if (hingeName is null) break;
                    var hinge = part.GameObject.Name == hingeName ? part : part.FindDeep(hingeName);
                    if (hinge is null)
                    {
                        Error(NotInModel("body_parts", hingeName));
                        break;
                    }
                    float min = it.Float("limit_angle_min", Limits.HingeMin);
                    float max = it.Float("limit_angle_max", Limits.HingeMax);
                    hinged.Add(new PartWithHingeJoint { thisPart = part.GameObject, hingePoint = hinge.GameObject, limitAngleMin = min, limitAngleMax = max });
                    break;
                }
                case "withFixedJoint":
                {
                    var connectedName = it.Text("connected_body", "body")!;
                    var connected = FindIn(index, connectedName);
                    if (connected is null && connectedName != "body") Error(NotInModel("body_parts", connectedName));
                    fixedParts.Add(new PartWithFixedJoint { thisPart = part.GameObject, connectedBody = connected?.GameObject ?? body });
                    break;
                }
                case var type:
                    it.WrongType(type);
                    break;
            }
        }
        Lines.Reading = section;
        BuildBodyParts(defaults, hinged, fixedParts);
    }

    private void SetSystemPoints(XmlNode xRoot, Transform model)
    {
        var section = Section(xRoot, "system_points");
        if (section is null) return;
        foreach (var it in Objects(section, "system_point", model))
        {
            if (it.Type() is not { } type) continue;
            var marker = it.Target;
            bool known = false;
            foreach (var entry in systemPoint)
            {
                if (entry.type != type || entry.transform is null) continue;
                entry.transform.SetPositionAndRotation(marker.Position, marker.Rotation);
                known = true;
                break;
            }
            if (type == "exhaust_point")
            {
                known = true;
                var exhaust = exhaustPointPrefab is not null ? Instantiate(exhaustPointPrefab) : new GameObject(it.Name);
                exhaust.Transform.SetParent(body!.Transform, true);
                exhaust.Name = it.Name;
                exhaust.Transform.SetPositionAndRotation(marker.Position, marker.Rotation);
            }
            if (!known) it.WrongType(type);
        }
    }

    private void SetSteeringWheel(XmlNode xRoot, Transform model)
    {
        var section = Section(xRoot, "system_objects");
        if (section is null) return;
        foreach (var it in Objects(section, "system_object", model))
        {
            if (it.Type() is not { } type) continue;
            if (type != "steering_wheel")
            {
                it.WrongType(type);
                continue;
            }
            if (SteeringWheelTransform is null) continue;
            SteeringWheelTransform.SetPositionAndRotation(it.Target.Position, it.Target.Rotation);
            SteeringWheelTransform.Rotate(90f, 0f, 0f, Space.Self);
            it.Target.SetParent(SteeringWheelTransform, true);
        }
    }
}
