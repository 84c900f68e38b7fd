using System.Globalization;
using System.Xml;

namespace Gorodok.Mods;

/// <summary>
/// Turns a car mod folder into a drivable car. It sits on the root of a copy of the car mod
/// template, which already is a working car without a body model; <see cref="Load"/> hangs the
/// mod's model under "body" and works through the parameter file section by section. Every fault
/// in the mod becomes one red line of the on-screen log; the build goes on with a default or
/// without the item.
/// </summary>
public sealed partial class ModeCarLoader : Behaviour
{
    /// <summary>A material of the template that a model material of the same name is swapped for.</summary>
    [Serializable]
    public sealed class ReservedMaterial
    {
        public string name = "";
        public Material? material;
    }

    /// <summary>A fixture of the template, moved onto the model's point of the same type.</summary>
    [Serializable]
    public sealed class SystemPoint
    {
        public string type = "";
        public Transform? transform;
    }

    /// <summary>The car mod folder, full path without a trailing '/'; set by the spawner before <see cref="Load"/>.</summary>
    public string folder = "";

    public GameObject? body;
    public GameObject? wheelPrefab;
    public GameObject? lightPrefab;
    public GameObject? exhaustPointPrefab;

    /// <summary>The model's materials in file order, filled by <see cref="Load"/>.</summary>
    public Material[] materials = [];

    public ReservedMaterial[] reservedMaterials = [];
    public SystemPoint[] systemPoint = [];
    public Transform? SteeringWheelTransform;

    /// <summary>The model root hung under "body" by the last <see cref="Load"/>, if any.</summary>
    [NonSerialized] public GameObject? modelRoot;

    /// <summary>Scale of the model under "body".</summary>
    public const float ModelScale = 0.9f;

    /// <summary>
    /// The builder's lines; a listener sees each with the parameter-file element being read at
    /// that moment (the mod checker uses it to say where a fault is). Lines written by the lights
    /// and the dashboard on the builder's behalf are placed by it too.
    /// </summary>
    internal static readonly BuildLog Lines = new();

    protected override void Awake() => CultureInfo.CurrentCulture = Menus.menuoptions.culture;

    /// <summary>Writes a coloured line to the developer log and the on-screen log.</summary>
    public static void Log(string s, string color) => Lines.Write(s, color);

    /// <summary>Writes a plain line to the developer log and the on-screen log.</summary>
    public static void Log(string s) => Lines.Write(s, null);

    private static void Error(string s) => Log(s, "red");

    /// <summary>
    /// Builds the car from <see cref="folder"/>. Returns in every case: a fault that the steps do
    /// not handle themselves ends the build with one line, and what was built stays.
    /// </summary>
    public void Load()
    {
        Lines.Reading = null;
        Log("Load car mod from " + folder, "yellow");
        GameObject? model = null;
        try
        {
            model = DaeLoader.LoadFile(folder, "model.dae", out materials);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A model the reader refuses reads as no model; its own line says why.
            materials = [];
            Error("Error in " + folder + "/model.dae: " + e.Message);
        }
        bool noParameters = PathGuard.RegularFileInside(folder, "parameters.xml") is null;
        if (model is null) Error("Error load model.dae file from " + folder + "!");
        if (noParameters) Error("File parameters.xml not found from " + folder + "!");
        if (model is null || noParameters || body is null)
        {
            if (model is not null) DestroyImmediate(model);
            materials = [];
            // Nothing of it can touch the ground: it would fall for ever, the car camera after it.
            if (body?.GetComponent<Rigidbody>() is { } rb) rb.IsKinematic = true;
            return;
        }

        modelRoot = model;
        model.Transform.SetParent(body.Transform, false);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        model.Transform.LocalScale = new Vector3(ModelScale, ModelScale, ModelScale);
        SetLayerToObjectAndChilds(model, LayerMask.NameToLayer("Car"));

        try
        {
            var xRoot = ParameterFile.Load(folder + "/parameters.xml").DocumentElement
                ?? throw new XmlException("the file has no root element");
            var mRoot = model.Transform;
            SwapReservedMaterials(mRoot);
            SetWheels(xRoot, mRoot);
            SetBody(xRoot);
            SetEngine(xRoot);
            SetTransmission(xRoot);
            SetBrakes(xRoot);
            SetSteering(xRoot);
            SetLightPoints(xRoot, mRoot);
            SetLightMaterials(xRoot, mRoot);
            SetDashboardIndicators(xRoot, mRoot);
            SetLightColliders(xRoot, mRoot);
            SetDashboardArrows(xRoot, mRoot);
            UpdateSpecialMaterials(xRoot);
            SetColliders(xRoot, mRoot);
            SetGlassObjects(xRoot, mRoot);
            SetDeformableObjects(xRoot, mRoot);
            SetBodyParts(xRoot, mRoot);
            SetSystemPoints(xRoot, mRoot);
            SetSteeringWheel(xRoot, mRoot);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (e is XmlException x && x.LineNumber > 0)
            {
                Lines.Reading = null;
                Lines.FaultAt = (x.LineNumber, x.LinePosition);
            }
            Error("Error in " + folder + "/parameters.xml: " + e.Message);
        }
        finally
        {
            Lines.Reading = null;
            Lines.FaultAt = null;
        }
    }

    /// <summary>Puts an object and everything below it on a layer.</summary>
    public static void SetLayerToObjectAndChilds(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Transform.Children) SetLayerToObjectAndChilds(child.GameObject, layer);
    }

    // ---- Reading the parameter file -------------------------------------------------------

    /// <summary>The first section of the root with this name; a missing one writes "Not found &lt;name&gt;".</summary>
    private static XmlNode? Section(XmlNode xRoot, string name, string? missingLine = null)
    {
        Lines.Reading = xRoot;
        var section = FileLoader.GetChildByName(xRoot, name);
        if (section is null) Error(missingLine ?? "Not found <" + name + "> in parameters.xml");
        Lines.Reading = section;
        return section;
    }

    /// <summary>
    /// The item elements of a section, each made the element being read as it comes up; past
    /// <paramref name="max"/> of them one red line, and the rest are not read.
    /// </summary>
    private static IEnumerable<XmlNode> Items(XmlNode section, string name, int max = MaxItems)
    {
        int count = 0;
        for (var c = section.FirstChild; c is not null; c = c.NextSibling)
        {
            if (c.NodeType != XmlNodeType.Element || !string.Equals(c.Name, name, StringComparison.Ordinal)) continue;
            Lines.Reading = c;
            if (++count > max)
            {
                Error("More than " + max + " <" + name + "> in " + Within(section) + " in parameters.xml: only the first " + max + " are used");
                yield break;
            }
            yield return c;
        }
    }

    /// <summary>"&lt;section&gt;", or for an element inside an item "&lt;item&gt; in &lt;section&gt;": the element's place below the root.</summary>
    private static string Within(XmlNode element)
    {
        var place = "<" + element.Name + ">";
        for (var p = element.ParentNode; p is XmlElement e && e.ParentNode is XmlElement; p = p.ParentNode) place += " in <" + e.Name + ">";
        return place;
    }

    private static string? Attribute(XmlNode element, string name) => (element as XmlElement)?.GetAttributeNode(name)?.Value;

    /// <summary>A number of the invariant culture; anything else, and infinities or NaN, is "not a number".</summary>
    internal static bool TryNumber(string? text, out float value)
    {
        if (text is not null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value))
            return true;
        value = 0f;
        return false;
    }

    /// <summary>A float attribute, or the default with its line when it is missing or not a number.</summary>
    private static float ReadFloat(XmlNode element, string attribute, float fallback, string line)
    {
        if (TryNumber(Attribute(element, attribute), out var v)) return v;
        Error(line);
        return fallback;
    }

    /// <summary>
    /// A number of the physics: missing or not a number, its "Not found or error" line; outside
    /// its range, a line naming the value, the range and the default. Either way the default.
    /// </summary>
    private static float ReadFloat(XmlNode element, string attribute, string place, Limit limit)
    {
        var text = Attribute(element, attribute);
        if (!TryNumber(text, out var v))
        {
            Error(Bad(attribute, place));
            return limit.Default;
        }
        if (limit.Holds(v)) return v;
        Error(OutOfRange(text!, attribute, place, limit.Min, limit.Max, limit.Default.ToString(CultureInfo.InvariantCulture)));
        return limit.Default;
    }

    /// <summary>A section's number, or its default without a line when the section is missing (that has its own line).</summary>
    private static float ReadFloat(XmlNode? section, string attribute, Limit limit) =>
        section is null ? limit.Default : ReadFloat(section, attribute, "<" + section.Name + ">", limit);

    private static string Bad(string attribute, string place) =>
        "Not found or error in '" + attribute + "' in " + place + " in parameters.xml";

    private static string OutOfRange(string text, string attribute, string place, float min, float max, string fallback) =>
        "Value '" + Debug.Printable(text.Length > 32 ? text[..32] + "..." : text, false) + "' of '" + attribute + "' in " + place + " in parameters.xml is out of range "
        + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture) + ": the default " + fallback + " is used";

    /// <summary>A text attribute, or the default with its line when it is missing.</summary>
    private static string? ReadString(XmlNode element, string attribute, string? fallback, string line)
    {
        var v = Attribute(element, attribute);
        if (v is not null) return v;
        Error(line);
        return fallback;
    }

    /// <summary>The three colour attributes, each 1 when missing; <paramref name="line"/> gives each one's line.</summary>
    private static Color ReadColor(XmlNode element, Func<string, string> line)
    {
        float r = ReadFloat(element, "color_r", 1f, line("color_r"));
        float g = ReadFloat(element, "color_g", 1f, line("color_g"));
        float b = ReadFloat(element, "color_b", 1f, line("color_b"));
        return new Color(r, g, b, 1f);
    }

    // ---- Finding objects of the model --------------------------------------------------------

    /// <summary>
    /// Every object below the model root, depth first, parent before children, children in order;
    /// taken once per section so that objects made by the section are not found by it.
    /// </summary>
    private static List<Transform> Walk(Transform root)
    {
        var list = new List<Transform>();
        void Visit(Transform t)
        {
            foreach (var c in t.Children)
            {
                list.Add(c);
                Visit(c);
            }
        }
        Visit(root);
        return list;
    }

    /// <summary>The objects of a walk by name, each list in walk order: a section finds its items' objects in one pass over the model.</summary>
    private static Dictionary<string, List<Transform>> ByName(List<Transform> walk)
    {
        var index = new Dictionary<string, List<Transform>>(StringComparer.Ordinal);
        foreach (var t in walk)
        {
            if (!index.TryGetValue(t.GameObject.Name, out var list)) index[t.GameObject.Name] = list = new List<Transform>(1);
            list.Add(t);
        }
        return index;
    }

    /// <summary>The first object of the walk with this name that is still there.</summary>
    private static Transform? FindIn(Dictionary<string, List<Transform>> index, string name)
    {
        if (!index.TryGetValue(name, out var list)) return null;
        foreach (var t in list)
            if (!t.GameObject.IsDestroyed) return t;
        return null;
    }

    private static Transform? DirectChild(Transform parent, string name)
    {
        foreach (var c in parent.Children)
            if (c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>The first material of the model with this exact name.</summary>
    private Material? FindMaterial(string name)
    {
        foreach (var m in materials)
            if (m is not null && m.Name == name) return m;
        return null;
    }
}
