using System.Xml;
using Gorodok.Vehicle;

namespace Gorodok.Mods;

// Reserved materials, lights, light materials, dashboard lamps and needles, special materials.
public sealed partial class ModeCarLoader
{
    /// <summary>The dashboard lamp type words.</summary>
    public static readonly string[] IndicatorTypeWords =
        ["marker", "low_beam", "high_beam", "turn_left", "turn_right", "handbrake", "fuel_level", "check_engine"];

    private static string Bad(string attribute, string item, string name, string section) =>
        "Not found or error in '" + attribute + "' in <" + item + "> with name='" + name + "' in <" + section + "> in parameters.xml";

    private static string NotInModel(string section, string name) =>
        "<" + section + "> - Not found object with name '" + name + "' in 3D model";

    private void SwapReservedMaterials(Transform model)
    {
        if (reservedMaterials.Length == 0) return;
        foreach (var renderer in model.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var slots = renderer.SharedMaterials;
            for (int i = 0; i < slots.Length; i++)
            {
                if (slots[i] is null) continue;
                foreach (var reserved in reservedMaterials)
                    if (reserved.material is not null && slots[i].Name == reserved.name) slots[i] = reserved.material;
            }
            renderer.SharedMaterials = slots;
        }
    }

    private void SetLightPoints(XmlNode xRoot, Transform model)
    {
        var section = Section(xRoot, "light_points");
        if (section is null) return;
        var walk = Walk(model);
        foreach (var item in Items(section, "light_point"))
        {
            var name = Attribute(item, "name");
            if (name is null)
            {
                Error("Not found or error in 'name' in <light_point> in <light_points> in parameters.xml");
                continue;
            }
            var marker = FindIn(walk, name);
            if (marker is null)
            {
                Error(NotInModel("light_points", name));
                continue;
            }
            var light = lightPrefab is not null ? Instantiate(lightPrefab, marker.Parent, false) : new GameObject(name, marker.Parent);
            light.Transform.LocalPosition = marker.LocalPosition;
            light.Name = name;
            Destroy(marker.GameObject);

            var type = ReadString(item, "type", "marker", Bad("type", "light_point", name, "light_points"))!;
            float size = ReadFloat(item, "size", 1f, Bad("size", "light_point", name, "light_points"));
            var color = ReadColor(item, a => Bad(a, "light_point", name, "light_points"));
            var group = lights.ParseType(type);
            if (group is null) Error("Wrong type '" + type + "' in <light_point> in <light_points> in parameters.xml");
            ApplyLight(light, group ?? lights.LightType.SvetGabarit, size, color);
        }
    }

    private void SetLightMaterials(XmlNode xRoot, Transform model)
    {
        var section = Section(xRoot, "light_materials");
        if (section is null) return;
        foreach (var item in Items(section, "light_material"))
        {
            var name = Attribute(item, "name");
            if (name is null)
            {
                Error("Not found or error in 'name' in <light_material> in <light_materials> in parameters.xml");
                continue;
            }
            var material = FindMaterial(name);
            if (material is null)
            {
                Error("<light_material> - Not found material with name '" + name + "' in 3D model");
                continue;
            }
            var type = ReadString(item, "type", "", Bad("type", "light_material", name, "light_materials"))!;
            var color = ReadColor(item, a => Bad(a, "light_material", name, "light_materials"));
            color.A = material.Color.A;
            AddLightMaterial(type, material, color);
        }
    }

    private void SetDashboardIndicators(XmlNode xRoot, Transform model)
    {
        var section = Section(xRoot, "dashboard_indicators");
        if (section is null) return;
        var walk = Walk(model);
        foreach (var item in Items(section, "dashboard_indicator"))
        {
            var name = Attribute(item, "name");
            if (name is null)
            {
                Error("Not found or error in 'name' in <dashboard_indicator> in <dashboard_indicators> in parameters.xml");
                continue;
            }
            var lamp = FindIn(walk, name);
            if (lamp is null)
            {
                Error("<dashboard_indicator> - Not found object with name '" + name + "' in 3D model");
                continue;
            }
            var type = ReadString(item, "type", "", Bad("type", "dashboard_indicator", name, "dashboard_indicators"))!;
            AddDashboardIndicator(lamp.GameObject, type);
        }
    }

    private void SetLightColliders(XmlNode xRoot, Transform model)
    {
        var section = Section(xRoot, "light_colliders");
        if (section is null) return;
        var walk = Walk(model);
        int defaultLayer = LayerMask.NameToLayer("Default");
        foreach (var item in Items(section, "light_collider"))
        {
            var name = Attribute(item, "name");
            if (name is null)
            {
                Error("Not found or error in 'name' in <light_collider> in <light_colliders> in parameters.xml");
                continue;
            }
            var target = FindIn(walk, name);
            if (target is null)
            {
                Error("<light_collider> - Not found object with name '" + name + "' in 3D model");
                continue;
            }
            target.GameObject.Layer = defaultLayer;
            // The object must be a mesh: an empty here is a fault of the whole file and ends the build.
            var renderer = target.GameObject.GetComponent<MeshRenderer>()
                ?? throw new ModFormatException("the <light_collider> '" + name + "' is not a mesh object");
            renderer.Enabled = false;
            var box = target.GameObject.AddComponent<BoxCollider>();
            box.FitToMesh();
            box.IsTrigger = true;
        }
    }

    private void SetDashboardArrows(XmlNode xRoot, Transform model)
    {
        var section = Section(xRoot, "dashboard_arrows");
        if (section is null) return;
        var walk = Walk(model);
        foreach (var item in Items(section, "dashboard_arrow"))
        {
            var name = Attribute(item, "name");
            if (name is null)
            {
                Error("Not found or error in 'name' in <dashboard_arrow> in <dashboard_arrows> in parameters.xml");
                continue;
            }
            var needle = FindIn(walk, name);
            if (needle is null)
            {
                Error("<dashboard_arrow> - Not found object with name '" + name + "' in 3D model");
                continue;
            }
            var type = ReadString(item, "type", "", Bad("type", "dashboard_arrow", name, "dashboard_arrows"))!;
            float start = ReadFloat(item, "start_angle", 0f, Bad("start_angle", "dashboard_arrow", name, "dashboard_arrows"));
            float multiplier = ReadFloat(item, "angle_multiplier", 1f, Bad("angle_multiplier", "dashboard_arrow", name, "dashboard_arrows"));
            var holder = NeedleHolder(type, start, multiplier);
            if (holder is null)
            {
                Error("Wrong type '" + type + "' in <dashboard_arrow> with name '" + name + "' in <dashboard_arrows> in parameters.xml");
                continue;
            }
            holder.SetPositionAndRotation(needle.Position, needle.Rotation);
            holder.Rotate(90f, 0f, 0f, Space.Self);
            needle.SetParent(holder, true);
        }
    }

    private void UpdateSpecialMaterials(XmlNode xRoot)
    {
        var section = Section(xRoot, "special_materials");
        if (section is null) return;
        foreach (var item in Items(section, "special_material"))
        {
            var name = Attribute(item, "name");
            if (name is null)
            {
                Error("Not found or error in 'name' in <special_material> in <special_materials> in parameters.xml");
                continue;
            }
            var material = FindMaterial(name);
            if (material is null)
            {
                Error("<special_material> - Not found material with name '" + name + "' in 3D model");
                continue;
            }
            var type = ReadString(item, "type", "", Bad("type", "special_material", name, "special_materials"))!;
            switch (type)
            {
                case "AlphaSelfIllumination":
                    material.Shader = Shader.Find("Custom/selfillum+alpha");
                    break;
                case "WithNormalMap":
                {
                    var texture = ReadString(item, "normalmap_texture", null, Bad("normalmap_texture", "special_material", name, "special_materials"));
                    if (texture is null) break;
                    var file = folder + "/" + texture;
                    // A name that leads out of the mod folder is a file that is not there.
                    var inside = PathGuard.ResolveInside(folder, texture);
                    if (inside is null || !SafeFile.IsRegularFile(inside))
                    {
                        Error("<special_material> with name '" + name + "' - Texture not found: " + file);
                        break;
                    }
                    var map = NormalMaps.Load(inside, texture);
                    if (map is null)
                    {
                        Error("<special_material> with name '" + name + "' - Texture cannot be read: " + file);
                        break;
                    }
                    // A transparent material keeps its shader and gets no normal map.
                    if (material.Shader.Name == "Specular")
                    {
                        material.Shader = Shader.Find("Bumped Specular");
                        material.SetTexture("_BumpMap", map);
                    }
                    break;
                }
                default:
                    Error("Wrong type '" + type + "' in <special_material> with name '" + name + "' in <special_materials> in parameters.xml");
                    break;
            }
        }
    }

}
