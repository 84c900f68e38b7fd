using Gorodok.Vehicle;
using LampType = Gorodok.Vehicle.lights.LightType;

namespace Gorodok.Content.Cars;

/// <summary>
/// The exterior lamps of a built-in car. Every lamp is an object of its own on the body with a
/// dark lens material and a lit one for its light group; the headlights carry spot lights for
/// the low and the high beam, and the lamps that a driver sees from outside carry a glow.
/// </summary>
internal static class CarLights
{
    private sealed class Lens
    {
        public required Material Off, On;
    }

    private static Lens MakeLens(string name, Color off, Color on) => new()
    {
        Off = Lamp(name, "Specular", off),
        On = Lamp(name + "_lit", "Custom/selfillum+alpha", on),
    };

    private static Material Lamp(string name, string shader, Color c)
    {
        var m = new Material(Shader.Find(shader)) { Name = name, Color = c };
        if (m.HasProperty("_Shininess")) m.SetFloat("_Shininess", 0.9f);
        return m;
    }

    public static void Add(CarDesign d, Transform body)
    {
        var head = MakeLens("headlight", new Color(0.78f, 0.8f, 0.82f), new Color(1f, 0.97f, 0.85f));
        var marker = MakeLens("marker", new Color(0.7f, 0.72f, 0.74f), new Color(0.95f, 0.95f, 1f));
        var amber = MakeLens("indicator", new Color(0.55f, 0.3f, 0.05f), new Color(1f, 0.6f, 0.08f));
        var tail = MakeLens("taillight", new Color(0.38f, 0.03f, 0.03f), new Color(0.75f, 0.06f, 0.04f));
        var brake = MakeLens("brakelight", new Color(0.42f, 0.04f, 0.04f), new Color(1f, 0.1f, 0.06f));
        var reverse = MakeLens("reverselight", new Color(0.72f, 0.72f, 0.74f), new Color(1f, 1f, 0.96f));

        float hw = d.Width * 0.5f;
        float zF = d.Length * 0.5f, zR = -d.Length * 0.5f;
        bool pickup = d.Style == BodyStyle.Pickup;
        float headY = d.HoodFrontHeight - 0.1f;
        float tailTop = (pickup || d.Style == BodyStyle.Sedan ? d.DeckHeight : d.BeltHeight) - 0.07f;
        foreach (int s in new[] { -1, 1 })
        {
            string side = s < 0 ? "l" : "r";
            var turnType = s < 0 ? LampType.TurnLeft : LampType.TurnRight;

            // Front: the headlight with its two beams, a position lamp beside it, the indicator outboard.
            var hc = new Vector3(s * (hw - 0.26f), headY, zF + 0.006f);
            var headlight = LampPart(body, "lamp_front_" + side, hc, new Vector3(0.3f, 0.12f, 0.04f), head, LampType.SvetBlizhAndDaln);
            Beam(headlight, "beam_low_" + side, LampType.SvetBlizh, pitch: 6f, angle: 64f, range: 45f, intensity: 7.5f, glow: 0.45f);
            Beam(headlight, "beam_high_" + side, LampType.SvetDaln, pitch: 1.5f, angle: 40f, range: 110f, intensity: 14f, glow: 0.8f);
            LampPart(body, "lamp_marker_front_" + side, new Vector3(s * (hw - 0.47f), headY - 0.01f, zF + 0.004f), new Vector3(0.08f, 0.06f, 0.03f), marker, LampType.SvetGabarit);
            var ft = LampPart(body, "lamp_turn_front_" + side, new Vector3(s * (hw - 0.07f), headY, zF - 0.01f), new Vector3(0.09f, 0.1f, 0.05f), amber, turnType);
            Glow(ft, "glow", turnType, new Color(1f, 0.55f, 0.1f), 0.22f, Vector3.UnitZ * 0.04f);

            // Rear: the cluster's tail, brake, indicator and reversing lamps, stacked.
            float x = s * (hw - 0.14f);
            LampPart(body, "lamp_rear_" + side, new Vector3(x, tailTop - 0.045f, zR - 0.006f), new Vector3(0.22f, 0.07f, 0.04f), tail, LampType.SvetGabarit);
            var br = LampPart(body, "lamp_brake_" + side, new Vector3(x, tailTop - 0.12f, zR - 0.006f), new Vector3(0.22f, 0.07f, 0.04f), brake, LampType.Stop);
            Glow(br, "glow", LampType.Stop, new Color(1f, 0.1f, 0.05f), 0.2f, -Vector3.UnitZ * 0.04f);
            var rt = LampPart(body, "lamp_turn_rear_" + side, new Vector3(x + s * 0.055f, tailTop - 0.19f, zR - 0.006f), new Vector3(0.11f, 0.06f, 0.04f), amber, turnType);
            Glow(rt, "glow", turnType, new Color(1f, 0.55f, 0.1f), 0.22f, -Vector3.UnitZ * 0.04f);
            var rv = LampPart(body, "lamp_reverse_" + side, new Vector3(x - s * 0.055f, tailTop - 0.19f, zR - 0.006f), new Vector3(0.11f, 0.06f, 0.04f), reverse, LampType.Reverse);
            if (s > 0)
            {
                // One reversing light lights the ground behind the car.
                var back = new GameObject("reverse_light", rv.Transform);
                back.Transform.LocalPosition = new Vector3(-s * 0.16f, 0f, -0.1f);
                back.Transform.LocalRotation = Quat.Euler(20f, 180f, 0f);
                var l = back.AddComponent<Light>();
                l.Type = LightType.Spot;
                l.SpotAngle = 100f;
                l.Range = 9f;
                l.Intensity = 1.2f;
                l.Color = new Color(1f, 1f, 0.95f);
                back.AddComponent<LightFlareObject>().Type = LampType.Reverse;
            }
        }
    }

    /// <summary>A lamp: its own object and mesh, switching to the lit lens with its group.</summary>
    private static GameObject LampPart(Transform body, string name, Vector3 centre, Vector3 size, Lens lens, LampType type)
    {
        var go = new GameObject(name, body);
        go.Transform.LocalPosition = centre;
        var mesh = new MeshBuilder().RoundedBox(Vector3.Zero, size, MathF.Min(size.Y, size.X) * 0.3f).ToMesh(name);
        CarBuilder.AddMesh(go, mesh, lens.Off);
        var lamp = go.AddComponent<LightMeshObject>();
        lamp.Type = type;
        lamp.MaterialON = lens.On;
        return go;
    }

    /// <summary>A headlight beam: a spot light with its glow, shown only while its group is lit.</summary>
    private static void Beam(GameObject lamp, string name, LampType type, float pitch, float angle, float range, float intensity, float glow)
    {
        var go = new GameObject(name, lamp.Transform);
        go.Transform.LocalPosition = new Vector3(0f, 0f, 0.05f);
        go.Transform.LocalRotation = Quat.Euler(pitch, 0f, 0f);
        var l = go.AddComponent<Light>();
        l.Type = LightType.Spot;
        l.SpotAngle = angle;
        l.Range = range;
        l.Intensity = intensity;
        l.Color = new Color(1f, 0.95f, 0.82f);
        go.AddComponent<HeadlightDaylight>().nightIntensity = intensity;
        var f = go.AddComponent<LensFlare>();
        f.Brightness = glow;
        f.Color = new Color(1f, 0.95f, 0.85f, 0.8f);
        f.Size = 0.1f;
        f.OneSided = true;
        go.AddComponent<LightFlareObject>().Type = type;
    }

    private static void Glow(GameObject lamp, string name, LampType type, Color color, float brightness, Vector3 offset)
    {
        var go = new GameObject(name, lamp.Transform);
        go.Transform.LocalPosition = offset;
        // It shines the way the lamp faces: out of the front or the back of the car.
        if (offset.Z < 0f) go.Transform.LocalRotation = Quat.Euler(0f, 180f, 0f);
        var f = go.AddComponent<LensFlare>();
        f.OneSided = true;
        f.Brightness = brightness;
        f.Color = color;
        f.Size = 0.08f;
        go.AddComponent<LightFlareObject>().Type = type;
    }
}
