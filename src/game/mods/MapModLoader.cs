using System.Globalization;
using System.Xml;
using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Mods;

/// <summary>
/// Builds a map mod in the map scene: removes the built-in map, reads the mod's model as the new
/// world, makes it solid and turns its marker objects into the spawn point, the sun, barriers,
/// water and copies of the scene's own templates; its parameter file adds surface types and
/// material changes.
/// </summary>
public sealed class MapModLoader : Behaviour, IMapModBuilder
{
    /// <summary>A name prefix and the template that replaces every model object whose name starts with it.</summary>
    [Serializable]
    public sealed class ReplaceObject
    {
        /// <summary>
        /// Compared as a case-sensitive prefix, so "Tree" matches "Tree_01" but not "tree_01". An
        /// empty name is a prefix of every name, so such an entry with a template would match each
        /// model object.
        /// </summary>
        public string name = "";
        public GameObject? gameObject;
    }

    /// <summary>The chosen map: below consts.KolvoMap a built-in map, else entry id - KolvoMap of the map mod list.</summary>
    public static int currentMapID { get => GameState.Current.MapModLoader.currentMapID; set => GameState.Current.MapModLoader.currentMapID = value; }

    /// <summary>
    /// Moved to the model's marker, or above the model's centre when there is none. When null,
    /// nothing is moved and the build still goes on.
    /// </summary>
    public Transform? SpawnPoint;
    public Transform? Sun;
    public Material? WaterMaterialLow;
    public Material? WaterMaterialHight;
    /// <summary>
    /// Overwritten by the model read with the model's own materials, and emptied if that read
    /// fails. ReadMaterialSettings searches it by name.
    /// </summary>
    public Material[] materials = [];
    public ReplaceObject[] replaceObjects = [];
    /// <summary>
    /// Destroyed only after a model was read, so a failed read leaves these objects in the scene.
    /// </summary>
    public GameObject[] disableObjects = [];

    /// <summary>The model root of the last build, if one was read.</summary>
    [NonSerialized] public GameObject? mapRoot;

    /// <summary>A map mod was chosen but could not be built, so the built-in map stayed.</summary>
    [NonSerialized] public bool builtInKept;

    /// <summary>Set when the build stopped at a fault of the parameter file (the model stays as far as it got).</summary>
    [NonSerialized] public bool buildFailed;

    /// <summary>
    /// Number parsing in ReadFloat passes the invariant culture itself and does not depend on this
    /// setting.
    /// </summary>
    protected override void Awake() => CultureInfo.CurrentCulture = menuoptions.culture;

    /// <summary>The builder's lines; a listener sees each with the parameter-file element being read (for the mod checker).</summary>
    internal static readonly BuildLog Lines = new();

    public static void Log(string s, string color) => Lines.Write(s, color);

    public static void Log(string s) => Lines.Write(s, null);

    private static void Red(string s) => Log(s, "red");

    /// <summary>True when <paramref name="name"/> begins with <paramref name="prefix"/> exactly (ordinal, case-sensitive).</summary>
    public static bool IsNameStartedWithPrefix(string name, string prefix) =>
        name.Length >= prefix.Length && string.CompareOrdinal(name, 0, prefix, 0, prefix.Length) == 0;

    public void LoadMapMod()
    {
        wheels.surfaceTypes = new List<wheels.SurfaceType>();
        int index = currentMapID - consts.KolvoMap;
        if (index < 0) return;
        if (index >= FileLoader.mapModeDirectoryList.Count)
        {
            // A stale id (a mod removed since it was chosen) must not take the built-in map away.
            Red("Map mod " + currentMapID + " is not installed; the built-in map stays");
            builtInKept = true;
            return;
        }

        string path = FileLoader.mapModeDirectoryList[index];
        Log("Load map mod from " + path, "yellow");

        GameObject? root = null;
        try
        {
            root = DaeLoader.LoadFile(path, "map.dae", out materials);
        }
        catch (ModFormatException e)
        {
            Red("Error in " + path + "/map.dae: " + e.Message);
            materials = [];
        }
        mapRoot = root;

        string parametersPath = path + "/parameters.xml";
        bool hasParameters = PathGuard.RegularFileInside(path, "parameters.xml") is not null;
        if (!hasParameters) Red("File parameters.xml not found from " + path + "!");
        if (root is null)
        {
            // Without a model there is nothing to stand on: taking the built-in map away would
            // drop the car into the void, and the mod's author would hear nothing of it.
            Red("Error load map.dae file from " + path + "! The built-in map stays");
            builtInKept = true;
            return;
        }

        foreach (var o in disableObjects)
            if (o != null) Destroy(o);

        if (!hasParameters)
        {
            // A model read without its parameter file stays as it was read, without colliders.
            buildFailed = true;
            PlaceSpawnOnTop(root);
            return;
        }

        bool spawnFound = false, markersLookedFor = false;
        try
        {
            var top = ParameterFile.Load(parametersPath).DocumentElement ?? throw new XmlException("no root element");
            var walk = Walk(root);

            foreach (var o in walk)
            {
                o.AddComponent<MeshCollider>();
                var r = o.GetComponent<Renderer>();
                if (r is not null) r.ReceiveShadows = true;
            }

            foreach (var o in walk)
            {
                if (o.Name != "SpawnPoint") continue;
                if (SpawnPoint is not null)
                {
                    SpawnPoint.Position = o.Transform.Position;
                    SpawnPoint.Rotation = o.Transform.Rotation;
                }
                spawnFound = true;
                break;
            }
            markersLookedFor = true;

            var removed = new HashSet<GameObject>();
            foreach (var o in walk)
                if (Replace(o)) removed.Add(o);

            foreach (var o in walk)
            {
                if (o.Name != "Sun") continue;
                if (Sun is not null)
                {
                    Sun.Rotation = o.Transform.Rotation;
                    Sun.Rotate(90f, 0f, 0f, Space.Self);
                }
                Destroy(o);
                removed.Add(o);
                break;
            }

            foreach (var o in walk)
            {
                if (!IsNameStartedWithPrefix(o.Name, "Barrier_")) continue;
                var r = o.GetComponent<Renderer>();
                if (r is not null) r.Enabled = false;
                var mc = o.GetComponent<MeshCollider>();
                if (mc is not null) DestroyImmediate(mc);
                o.AddComponent<BoxCollider>().FitToMesh();
            }

            ReadSurfaceTypes(top);
            ReadMaterialSettings(top, path);

            foreach (var o in walk)
            {
                if (o.Name != "Water") continue;
                MakeWater(o);
                break;
            }
            MapStaticBatches.Build(root, walk, removed);
        }
        catch (Exception e)
        {
            if (e is XmlException x) Lines.FaultAt = (x.LineNumber, x.LinePosition);
            Red("Error in " + parametersPath + ": " + Clean(e.Message));
            buildFailed = true;
        }
        finally
        {
            Lines.Reading = null;
            Lines.FaultAt = null;
        }

        // A file that did not parse ends the build before the markers: none is looked for then.
        if (!spawnFound && markersLookedFor) PlaceSpawnOnTop(root);
    }

    private static string Clean(string s) => s.Replace('\0', ' ');

    /// <summary>Every object under the root, the root first, parents before children, children in order.</summary>
    private static List<GameObject> Walk(GameObject root)
    {
        var list = new List<GameObject>();
        var stack = new Stack<Transform>();
        stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            list.Add(t.GameObject);
            // Pushed last to first because the stack returns the newest entry first. With children
            // A and B, B goes in before A, so A and everything below it are listed before B.
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
        return list;
    }

    /// <summary>Puts the copies of the templates whose prefix the name has in the object's place; true when it did.</summary>
    private bool Replace(GameObject o)
    {
        bool replaced = false;
        foreach (var entry in replaceObjects)
        {
            if (entry.gameObject is null || !IsNameStartedWithPrefix(o.Name, entry.name)) continue;
            if (!replaced)
            {
                foreach (var c in o.GetComponentsInChildren<Collider>(true)) DestroyImmediate(c);
                replaced = true;
            }
            var copy = Instantiate(entry.gameObject, o.Transform.Position, o.Transform.Rotation, o.Transform.Parent);
            copy.Name = o.Name;
            copy.Transform.LocalScale = o.Transform.LocalScale;
            copy.SetActive(true);
        }
        if (replaced) Destroy(o);
        return replaced;
    }

    private static void ReadSurfaceTypes(XmlNode top)
    {
        // Set to the root first, so a line about a missing section is tied to the root element;
        // each item then takes over in the loop.
        Lines.Reading = top;
        var section = FileLoader.GetChildByName(top, "material_surface_types");
        if (section is null)
        {
            Red("Not found <material_surface_types> in parameters.xml");
            return;
        }
        foreach (var item in FileLoader.GetChildsByName(section, "material_surface_type"))
        {
            Lines.Reading = item;
            var material = item.Attributes?["material"]?.Value;
            if (string.IsNullOrEmpty(material))
            {
                Red("Not found or error in 'material' in <material_surface_type> in parameters.xml");
                continue;
            }
            var type = item.Attributes?["type"]?.Value;
            if (string.IsNullOrEmpty(type))
            {
                Red("Not found or error in 'type' in <material_surface_type> in parameters.xml");
                continue;
            }
            // Matching is exact, so "Grass" with a capital falls to -1, is reported and skipped
            // without stopping the remaining items.
            int surface = type switch
            {
                "grass" => wheels.Grass,
                "sand" => wheels.Sand,
                "dirt" => wheels.Dirt,
                "asphalt" => wheels.Asphalt,
                _ => -1,
            };
            if (surface < 0)
            {
                Red("Wrong type '" + type + "' in <material_surface_type> in <material_surface_types> in parameters.xml");
                continue;
            }
            // Asphalt is a valid type but gets no entry, so the list holds only grass, sand and
            // dirt. Two items for one material add two entries.
            if (surface != wheels.Asphalt) wheels.surfaceTypes.Add(new wheels.SurfaceType(material, surface));
        }
    }

    private void ReadMaterialSettings(XmlNode top, string path)
    {
        Lines.Reading = top;
        var section = FileLoader.GetChildByName(top, "material_settings");
        if (section is null)
        {
            Red("Not found <material_settings> in parameters.xml");
            return;
        }
        // Items apply in document order to the same material object, so for one material
        // "WithAlpha" followed by "Diffuse" ends with the diffuse shader.
        foreach (var item in FileLoader.GetChildsByName(section, "material_setting"))
        {
            Lines.Reading = item;
            var name = item.Attributes?["material"]?.Value;
            if (string.IsNullOrEmpty(name))
            {
                Red("Not found or error in 'material' in <material_setting> in parameters.xml");
                continue;
            }
            Material? material = null;
            foreach (var m in materials)
                if (m.Name == name) { material = m; break; }
            if (material is null)
            {
                Red("<material_setting> - Not found material with name '" + name + "' in 3D model");
                continue;
            }
            var type = item.Attributes?["type"]?.Value;
            if (string.IsNullOrEmpty(type))
            {
                Red("Not found or error in 'type' in <material_setting> with name='" + name + "' in <material_settings> in parameters.xml");
                continue;
            }
            switch (type)
            {
                case "WithAlpha":
                    material.Shader = Shader.Find("Legacy Shaders/Transparent/Diffuse");
                    break;
                case "AlphaSelfIllumination":
                    material.Shader = Shader.Find("Custom/selfillum+alpha");
                    break;
                case "WithNormalMap":
                    ApplyNormalMap(item, material, name, path);
                    break;
                case "Specular":
                    // This case keeps the material's current shader and only sets its values. Each
                    // attribute falls back separately, so one bad number does not discard the
                    // others.
                    float r = ReadFloat(item, "specular_color_r", 0.5f, name);
                    float g = ReadFloat(item, "specular_color_g", 0.5f, name);
                    float b = ReadFloat(item, "specular_color_b", 0.5f, name);
                    float shininess = ReadFloat(item, "shininess", 0.3f, name);
                    material.SetColor("_SpecColor", new Color(r, g, b, 1f));
                    material.SetFloat("_Shininess", shininess);
                    break;
                case "Diffuse":
                    material.Shader = Shader.Find("Legacy Shaders/Diffuse");
                    break;
                default:
                    Red("Wrong type '" + type + "' in <material_setting> with name '" + name + "' in <material_settings> in parameters.xml");
                    break;
            }
        }
    }

    private static float ReadFloat(XmlNode item, string attribute, float fallback, string material)
    {
        var text = item.Attributes?[attribute]?.Value;
        // The invariant culture wants a point: "0.5" and "5e-1" both give 0.5, while "0,5" is
        // refused. "NaN" parses but fails the finite check. Values are not clamped, so 2 is
        // accepted as it stands.
        if (text is not null
            && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)
            && float.IsFinite(v))
            return v;
        Red("Not found or error in '" + attribute + "' in <material_setting> with material='" + material + "' in <material_settings> in parameters.xml");
        return fallback;
    }

    private static void ApplyNormalMap(XmlNode item, Material material, string name, string path)
    {
        var value = item.Attributes?["normalmap_texture"]?.Value;
        if (string.IsNullOrEmpty(value))
        {
            Red("Not found or error in 'normalmap_texture' in <material_setting> with name='" + name + "' in <material_settings> in parameters.xml");
            return;
        }
        string file = path + "/" + value;
        // A name from the file must not reach outside the mod's folder.
        var inside = PathGuard.ResolveInside(path, value);
        if (inside is null || !SafeFile.IsRegularFile(inside))
        {
            Red("<special_material> with name '" + name + "' - Texture not found: " + file);
            return;
        }
        // There, but no picture: the author must hear that the file is at fault, not its name.
        var texture = NormalMaps.Load(inside, value);
        if (texture is null)
        {
            Red("<special_material> with name '" + name + "' - Texture cannot be read: " + file);
            return;
        }
        if (material.Shader.Name == "Specular")
        {
            material.Shader = Shader.Find("Bumped Specular");
            material.SetTexture("_BumpMap", texture);
        }
    }

    private void MakeWater(GameObject o)
    {
        // Takes away the mesh collider from the first pass, so the water surface is not solid.
        // This happens at every water setting.
        foreach (var c in o.GetComponents<Collider>()) DestroyImmediate(c);
        var renderer = o.GetComponent<Renderer>();
        switch (menuoptions.water)
        {
            case 0:
                if (renderer is not null && WaterMaterialLow is not null) renderer.SharedMaterial = WaterMaterialLow;
                break;
            case 1:
            case 2:
                // The material swap depends on a renderer and a material being there, but the
                // PlanarWater component is added either way. Setting 1 gives the simple mode, 2
                // the refractive one.
                if (renderer is not null && WaterMaterialHight is not null) renderer.SharedMaterial = WaterMaterialHight;
                var water = o.AddComponent<PlanarWater>();
                water.Mode = menuoptions.water == 1 ? WaterMode.Simple : WaterMode.Refractive;
                water.TextureSize = 512;
                water.DisablePixelLights = true;
                water.ClipPlaneOffset = 0.07f;
                water.ReflectLayers = 0;
                water.RefractLayers = 0;
                break;
        }
    }

    /// <summary>
    /// A map without a "SpawnPoint" would leave the car at the built-in map's start, over nothing:
    /// the car starts on the model's top surface above its centre instead.
    /// </summary>
    private void PlaceSpawnOnTop(GameObject root)
    {
        if (root.Transform.FindDeep("SpawnPoint") is not null) return;
        Red("No object named SpawnPoint in the map model; the car starts above the model's centre");
        // Checked after the log line, so the mod's author is told of the missing marker even in a
        // scene without a spawn transform.
        if (SpawnPoint is null) return;
        var renderers = root.GetComponentsInChildren<Renderer>();
        // With nothing visible there are no bounds to measure, so the car starts one unit above
        // the model's root and keeps its rotation.
        if (renderers.Count == 0)
        {
            SpawnPoint.Position = root.Transform.Position + new Vector3(0f, 1f, 0f);
            return;
        }
        // Seeded from a real renderer, since a default box would pull the world origin into the
        // bounds. Encapsulating the first one again changes nothing.
        var bounds = renderers[0].Bounds;
        foreach (var r in renderers) bounds.Encapsulate(r.Bounds);
        var centre = bounds.Center;
        var top = new Vector3(centre.X, bounds.Max.Y + 1f, centre.Z);
        float y = bounds.Max.Y;
        // For bounds from Y -2 to 10 the ray starts at 11 and is 14 long, so it ends at -3, one
        // unit below the model. A hit at 4 puts the car at 4.5; a miss uses the top of the bounds
        // and gives 10.5.
        if (Physics.Raycast(top, -Vector3.UnitY, out var hit, bounds.Size.Y + 2f)) y = hit.Point.Y;
        SpawnPoint.Position = new Vector3(centre.X, y + 0.5f, centre.Z);
        SpawnPoint.Rotation = Quaternion.Identity;
    }
}
