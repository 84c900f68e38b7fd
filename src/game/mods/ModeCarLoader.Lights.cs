using System.Xml;
using Gorodok.Vehicle;

namespace Gorodok.Mods;

// Reserved materials, lights, light materials, dashboard lamps and needles, special materials.
public sealed partial class ModeCarLoader
{
    /// <summary>The dashboard lamp type words.</summary>
    public static readonly string[] IndicatorTypeWords =
        ["marker", "low_beam", "high_beam", "turn_left", "turn_right", "handbrake", "fuel_level", "check_engine"];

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
        foreach (var it in Objects(section, "light_point", model, max: MaxLights))
        {
            var marker = it.Target;
            var light = lightPrefab is not null ? Instantiate(lightPrefab, marker.Parent, false) : new GameObject(it.Name, marker.Parent);
            light.Transform.LocalPosition = marker.LocalPosition;
            light.Name = it.Name;
            Destroy(marker.GameObject);

            var type = it.Text("type", "marker")!;
            float size = it.Float("size", 1f);
            var color = it.Color();
            var group = lights.ParseType(type);
            if (group is null) Error("Wrong type '" + type + "' in <light_point> in <light_points> in parameters.xml");
            ApplyLight(light, group ?? lights.LightType.SvetGabarit, size, color);
        }
    }

    private void SetLightMaterials(XmlNode xRoot, Transform model)
    {
        var section = Section(xRoot, "light_materials");
        if (section is null) return;
        foreach (var it in Materials(section, "light_material"))
        {
            var type = it.Text("type", "")!;
            var color = it.Color();
            color.A = it.Target.Color.A;
            AddLightMaterial(type, it.Target, color);
        }
    }

    private void SetDashboardIndicators(XmlNode xRoot, Transform model)
    {
        var section = Section(xRoot, "dashboard_indicators");
        if (section is null) return;
        foreach (var it in Objects(section, "dashboard_indicator", model, itemInLine: true))
            AddDashboardIndicator(it.Target.GameObject, it.Text("type", "")!);
    }

    private void SetLightColliders(XmlNode xRoot, Transform model)
    {
        var section = Section(xRoot, "light_colliders");
        if (section is null) return;
        int defaultLayer = LayerMask.NameToLayer("Default");
        foreach (var it in Objects(section, "light_collider", model, itemInLine: true))
        {
            it.Target.GameObject.Layer = defaultLayer;
            // The object must be a mesh: an empty here is a fault of the whole file and ends the build.
            var renderer = it.Target.GameObject.GetComponent<MeshRenderer>()
                ?? throw new ModFormatException("the <light_collider> '" + it.Name + "' is not a mesh object");
            renderer.Enabled = false;
            var box = it.Target.GameObject.AddComponent<BoxCollider>();
            box.FitToMesh();
            box.IsTrigger = true;
        }
    }

    private void SetDashboardArrows(XmlNode xRoot, Transform model)
    {
        var section = Section(xRoot, "dashboard_arrows");
        if (section is null) return;
        foreach (var it in Objects(section, "dashboard_arrow", model, itemInLine: true))
        {
            var type = it.Text("type", "")!;
            float start = it.Float("start_angle", 0f);
            float multiplier = it.Float("angle_multiplier", 1f);
            var holder = NeedleHolder(type, start, multiplier);
            if (holder is null)
            {
                it.WrongType(type);
                continue;
            }
            holder.SetPositionAndRotation(it.Target.Position, it.Target.Rotation);
            holder.Rotate(90f, 0f, 0f, Space.Self);
            it.Target.SetParent(holder, true);
        }
    }

    private void UpdateSpecialMaterials(XmlNode xRoot)
    {
        var section = Section(xRoot, "special_materials");
        if (section is null) return;
        foreach (var it in Materials(section, "special_material"))
        {
            switch (it.Text("type", "")!)
            {
                case "AlphaSelfIllumination":
                    it.Target.Shader = Shader.Find("Custom/selfillum+alpha");
                    break;
                case "WithNormalMap":
                    AddNormalMap(it);
                    break;
                case var type:
                    it.WrongType(type);
                    break;
            }
        }
    }

    private void AddNormalMap(Named<Material> it)
    {
        var texture = it.Text("normalmap_texture", null);
        if (texture is null) return;
        var file = folder + "/" + texture;
        // A name that leads out of the mod folder is a file that is not there.
        var inside = PathGuard.ResolveInside(folder, texture);
        if (inside is null || !SafeFile.IsRegularFile(inside))
        {
            Error("<special_material> with name '" + it.Name + "' - Texture not found: " + file);
            return;
        }
        var map = NormalMaps.Load(inside, texture);
        if (map is null)
        {
            Error("<special_material> with name '" + it.Name + "' - Texture cannot be read: " + file);
            return;
        }
        // A transparent material keeps its shader and gets no normal map.
        if (it.Target.Shader.Name == "Specular")
        {
            it.Target.Shader = Shader.Find("Bumped Specular");
            it.Target.SetTexture("_BumpMap", map);
        }
    }
}
