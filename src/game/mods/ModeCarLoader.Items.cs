using System.Xml;

namespace Gorodok.Mods;

// The walk over a section's items that name an object or a material of the model, and the
// bounds of what the parameter file may ask for.
public sealed partial class ModeCarLoader
{
    /// <summary>A number's default and the range a drivable car stays in (both ends included).</summary>
    internal readonly record struct Limit(float Default, float Min, float Max)
    {
        public bool Holds(float v) => v >= Min && v <= Max;
    }

    /// <summary>
    /// The numbers of the parameter file that feed the physics. Outside its range a number would
    /// fling the car into the sky, take it to millions of km/h, or leave it unable to move.
    /// </summary>
    internal static class Limits
    {
        public static readonly Limit Mass = new(1000f, 100f, 50000f);
        public static readonly Limit Torque = new(100f, 1f, 5000f);
        public static readonly Limit Idling = new(1000f, 300f, 3000f);
        public static readonly Limit GearReverse = new(3f, 0.1f, 20f);
        public static readonly Limit Gear = new(1f, 0.1f, 20f);
        public static readonly Limit MainGear = new(1f, 0.1f, 20f);
        public static readonly Limit Upshift = new(4000f, 500f, 20000f);
        public static readonly Limit Downshift = new(2000f, 300f, 20000f);
        public static readonly Limit Brake = new(500f, 0f, 50000f);
        public static readonly Limit Handbrake = new(1000f, 0f, 50000f);
        public static readonly Limit SteeringAngle = new(35f, 0f, 80f);
        public static readonly Limit SteeringRatio = new(0f, -2f, 2f);
        public static readonly Limit TorqueRatio = new(1f, 0f, 2f);
        public static readonly Limit BrakeRatio = new(1f, 0f, 2f);
        public static readonly Limit HandbrakeRatio = new(1f, 0f, 2f);
        public static readonly Limit Radius = new(0.25f, 0.05f, 2f);
        public static readonly Limit Travel = new(0.1f, 0.01f, 1f);
        public static readonly Limit Spring = new(6000f, 100f, 500000f);
        public static readonly Limit Damper = new(200f, 0f, 100000f);
        public static readonly Limit Friction = new(0.8f, 0.05f, 5f);
        public static readonly Limit HingeMin = new(-180f, -180f, 180f);
        public static readonly Limit HingeMax = new(180f, -180f, 180f);
    }

    /// <summary>Items read of one list; more would only cost time at the build and every frame after.</summary>
    internal const int MaxItems = 256;

    /// <summary>Lights of one car: each is a flare and a lamp drawn every frame.</summary>
    internal const int MaxLights = 64;

    /// <summary>Wheels of one car.</summary>
    internal const int MaxWheels = 16;

    /// <summary>Forward gears of one gearbox.</summary>
    internal const int MaxGears = 10;

    /// <summary>An item of a section with its name and what that name found in the model; its lines say where it is as the file does.</summary>
    private readonly struct Named<T>(XmlNode node, string name, T target, string section)
    {
        public XmlNode Node => node;
        public string Name => name;
        public T Target => target;

        /// <summary>"&lt;item&gt; with name='N' in &lt;section&gt;", the item's place in its lines.</summary>
        public string Place => "<" + node.Name + "> with name='" + name + "' in <" + section + ">";

        public float Float(string attribute, float fallback) => ReadFloat(node, attribute, fallback, Bad(attribute, Place));

        public float Float(string attribute, Limit limit) => ReadFloat(node, attribute, Place, limit);

        public string? Text(string attribute, string? fallback) => ReadString(node, attribute, fallback, Bad(attribute, Place));

        public Color Color()
        {
            var place = Place;
            return ReadColor(node, a => Bad(a, place));
        }

        /// <summary>The required 'type'; missing, its line and null.</summary>
        public string? Type() => Text("type", null);

        public void WrongType(string type) =>
            Error("Wrong type '" + type + "' in <" + node.Name + "> with name '" + name + "' in <" + section + "> in parameters.xml");
    }

    /// <summary>
    /// The items of a section that name something of the model, each with what its name found.
    /// An item without a name, or whose name finds nothing, is its red line and is passed over.
    /// </summary>
    private static IEnumerable<Named<T>> NamedItems<T>(XmlNode section, string item, Func<string, T?> find, Func<string, string> notFound, int max = MaxItems)
        where T : class
    {
        foreach (var node in Items(section, item, max))
        {
            var name = Attribute(node, "name");
            if (name is null)
            {
                Error(Bad("name", Within(node)));
                continue;
            }
            var target = find(name);
            if (target is null)
            {
                Error(notFound(name));
                continue;
            }
            yield return new Named<T>(node, name, target, section.Name);
        }
    }

    /// <summary>
    /// Items naming objects anywhere in the model (the model as it was when the walk began).
    /// A missing object's line starts with the section's tag, or the item's where <paramref name="itemInLine"/>.
    /// </summary>
    private static IEnumerable<Named<Transform>> Objects(XmlNode section, string item, Transform model, bool itemInLine = false, int max = MaxItems)
    {
        var index = ByName(Walk(model));
        var tag = itemInLine ? item : section.Name;
        return NamedItems(section, item, n => FindIn(index, n), n => NotInModel(tag, n), max);
    }

    /// <summary>Items naming materials of the model.</summary>
    private IEnumerable<Named<Material>> Materials(XmlNode section, string item) =>
        NamedItems(section, item, FindMaterial, n => "<" + item + "> - Not found material with name '" + n + "' in 3D model");

    private static string NotInModel(string tag, string name) =>
        "<" + tag + "> - Not found object with name '" + name + "' in 3D model";
}
