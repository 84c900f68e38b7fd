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
        var walk = Walk(model);
        foreach (var item in Items(section, "collider"))
        {
            var name = Attribute(item, "name");
            if (name is null)
            {
                Error("Not found or error in 'name' in <collider> in <colliders> in parameters.xml");
                continue;
            }
            var target = FindIn(walk, name);
            if (target is null)
            {
                Error(NotInModel("colliders", name));
                continue;
            }
            var visibleText = Attribute(item, "visible");
            if (visibleText is null) Error("Not found or error in 'visible' in <collider> in <colliders> in parameters.xml");
            else if (visibleText is not ("true" or "false"))
                Error("Wrong parameter 'visible' with value '" + visibleText + "' in <collider> with name '" + name + "' in <colliders> in parameters.xml");
            bool visible = visibleText != "false";
            var collider = target.GameObject.AddComponent<MeshCollider>();
            collider.Convex = true;
            var renderer = target.GameObject.GetComponent<MeshRenderer>();
            if (renderer is not null) renderer.Enabled = visible;
            else Error("<colliders> - object with name '" + name + "' in 3D model not have mesh");
        }
    }

    private void SetGlassObjects(XmlNode xRoot, Transform model)
    {
        var section = Section(xRoot, "glass_objects");
        if (section is null) return;
        var walk = Walk(model);
        foreach (var item in Items(section, "glass_object"))
        {
            var name = Attribute(item, "name");
            if (name is null)
            {
                Error("Not found or error in 'name' in <glass_object> in <glass_objects> in parameters.xml");
                continue;
            }
            var pane = FindIn(walk, name);
            if (pane is null)
            {
                Error(NotInModel("glass_objects", name));
                continue;
            }
            var color = ReadColor(item, a => Bad(a, "glass_object", name, "glass_objects"));
            var lightsOut = new List<GameObject?>();
            foreach (var point in Items(item, "destroy_light_point"))
            {
                var lightName = Attribute(point, "name");
                if (lightName is null)
                {
                    Error("Not found or error in 'name' in <destroy_light_point> in <glass_object> in <glass_objects> in parameters.xml");
                    lightsOut.Add(null);
                    continue;
                }
                GameObject? light = null;
                foreach (var t in walk)
                    if (t.GameObject.Name == lightName && t.GameObject.GetComponent<LensFlare>() is not null) { light = t.GameObject; break; }
                if (light is null) Error("<destroy_light_point> - Not found object with name '" + lightName + "' in 3D model");
                lightsOut.Add(light);
            }
            Lines.Reading = item;
            AddGlass(pane.GameObject, color, lightsOut.ToArray());
        }
    }

    private void SetDeformableObjects(XmlNode xRoot, Transform model)
    {
        var section = Section(xRoot, "deformable_objects");
        if (section is null) return;
        var walk = Walk(model);
        foreach (var item in Items(section, "deformable_object"))
        {
            var name = Attribute(item, "name");
            if (name is null)
            {
                Error("Not found or error in 'name' in <deformable_object> in <deformable_objects> in parameters.xml");
                continue;
            }
            var target = FindIn(walk, name);
            if (target is null)
            {
                Error(NotInModel("deformable_objects", name));
                continue;
            }
            MarkDeformable(target.GameObject);
        }
    }

    private void SetBodyParts(XmlNode xRoot, Transform model)
    {
        var section = Section(xRoot, "body_parts");
        if (section is null) return;
        var walk = Walk(model);
        var defaults = new List<PartDefault>();
        var hinged = new List<PartWithHingeJoint>();
        var fixedParts = new List<PartWithFixedJoint>();
        foreach (var item in Items(section, "body_part"))
        {
            var name = Attribute(item, "name");
            if (name is null)
            {
                Error("Not found or error in 'name' in <body_part> in <body_parts> in parameters.xml");
                continue;
            }
            var part = FindIn(walk, name);
            if (part is null)
            {
                Error(NotInModel("body_parts", name));
                continue;
            }
            var type = Attribute(item, "type");
            if (type is null)
            {
                Error(Bad("type", "body_part", name, "body_parts"));
                continue;
            }
            switch (type)
            {
                case "default":
                    defaults.Add(new PartDefault { thisPart = part.GameObject });
                    break;
                case "withHingeJoint":
                {
                    var hingeName = Attribute(item, "hinge_point");
                    if (hingeName is null)
                    {
                        Error(Bad("hinge_point", "body_part", name, "body_parts"));
                        break;
                    }
                    var hinge = part.GameObject.Name == hingeName ? part : part.FindDeep(hingeName);
                    if (hinge is null)
                    {
                        Error(NotInModel("body_parts", hingeName));
                        break;
                    }
                    float min = ReadFloat(item, "limit_angle_min", -180f, Bad("limit_angle_min", "body_part", name, "body_parts"));
                    float max = ReadFloat(item, "limit_angle_max", 180f, Bad("limit_angle_max", "body_part", name, "body_parts"));
                    hinged.Add(new PartWithHingeJoint { thisPart = part.GameObject, hingePoint = hinge.GameObject, limitAngleMin = min, limitAngleMax = max });
                    break;
                }
                case "withFixedJoint":
                {
                    var connectedName = ReadString(item, "connected_body", "body", Bad("connected_body", "body_part", name, "body_parts"))!;
                    var connected = FindIn(walk, connectedName);
                    if (connected is null && connectedName != "body") Error(NotInModel("body_parts", connectedName));
                    fixedParts.Add(new PartWithFixedJoint { thisPart = part.GameObject, connectedBody = connected?.GameObject ?? body });
                    break;
                }
                default:
                    Error("Wrong type '" + type + "' in <body_part> with name '" + name + "' in <body_parts> in parameters.xml");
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
        var walk = Walk(model);
        foreach (var item in Items(section, "system_point"))
        {
            var name = Attribute(item, "name");
            if (name is null)
            {
                Error("Not found or error in 'name' in <system_point> in <system_points> in parameters.xml");
                continue;
            }
            var marker = FindIn(walk, name);
            if (marker is null)
            {
                Error(NotInModel("system_points", name));
                continue;
            }
            var type = Attribute(item, "type");
            if (type is null)
            {
                Error(Bad("type", "system_point", name, "system_points"));
                continue;
            }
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
                var exhaust = exhaustPointPrefab is not null ? Instantiate(exhaustPointPrefab) : new GameObject(name);
                exhaust.Transform.SetParent(body!.Transform, true);
                exhaust.Name = name;
                exhaust.Transform.SetPositionAndRotation(marker.Position, marker.Rotation);
            }
            if (!known) Error("Wrong type '" + type + "' in <system_point> with name '" + name + "' in <system_points> in parameters.xml");
        }
    }

    private void SetSteeringWheel(XmlNode xRoot, Transform model)
    {
        var section = Section(xRoot, "system_objects");
        if (section is null) return;
        var walk = Walk(model);
        foreach (var item in Items(section, "system_object"))
        {
            var name = Attribute(item, "name");
            if (name is null)
            {
                Error("Not found or error in 'name' in <system_object> in <system_objects> in parameters.xml");
                continue;
            }
            var target = FindIn(walk, name);
            if (target is null)
            {
                Error(NotInModel("system_objects", name));
                continue;
            }
            var type = Attribute(item, "type");
            if (type is null)
            {
                Error(Bad("type", "system_object", name, "system_objects"));
                continue;
            }
            if (type != "steering_wheel")
            {
                Error("Wrong type '" + type + "' in <system_object> with name '" + name + "' in <system_objects> in parameters.xml");
                continue;
            }
            if (SteeringWheelTransform is null) continue;
            SteeringWheelTransform.SetPositionAndRotation(target.Position, target.Rotation);
            SteeringWheelTransform.Rotate(90f, 0f, 0f, Space.Self);
            target.SetParent(SteeringWheelTransform, true);
        }
    }
}
