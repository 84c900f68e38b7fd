/*
 * Dresses the car on show in the garage with lamps of its own. LateUpdate watches the spawner's
 * current clone and, when it is a different object from the last one dressed, passes it to Dress
 * with the chosen car id. Dress sizes everything from the built-in design, builds four lamp groups
 * through Group, Lamp and Beam, and hands them to a lightsGar on the car. Meanwhile the car's own
 * lights are held at zero after each frame's updates.
 */
using Gorodok.Cars;
using Gorodok.Content.Cars;
using Gorodok.Menus;

namespace Gorodok.Content.Garage;

/// <summary>
/// Gives each car the garage shows its garage lights: glowing headlamps with two beams, and
/// amber signal lamps front and rear on each side, switched by a <see cref="lightsGar"/>.
/// </summary>
public sealed class GarageCarLights : Behaviour
{
    public spawn? spawner;
    [NonSerialized] private GameObject? dressed;
    [NonSerialized] private Vehicle.lights? own;

    /// <summary>
    /// Made on first use and shared by every dressed car, so a change to either shows on all of
    /// them.
    /// </summary>
    private static Material? headGlow, signalGlow;

    protected override void LateUpdate()
    {
        // The car's own road lights stay off in the garage: the garage's buttons light it.
        if (own != null) { own.svet = 0; own.povorot = 0; }
        // One dressing per clone: without the last test a new set of lamps would be added every
        // frame.
        if (spawner == null || spawner.clone == null || spawner.clone == dressed) return;
        dressed = spawner.clone;
        Dress(dressed, spawn.numbcar);
        own = dressed.GetComponentInChildren<Vehicle.lights>();
        // The check at the top ran before this car was known, so it is zeroed here for its first
        // frame too.
        if (own != null) { own.svet = 0; own.povorot = 0; }
    }

    /// <summary>Adds the lamps to a built-in car of id <paramref name="id"/> and the behaviour that lights them.</summary>
    public static lightsGar Dress(GameObject car, int id)
    {
        // An id out of range takes the nearest design: -1 gives car 0.
        var d = BuiltInCars.Design(Math.Clamp(id, 0, BuiltInCars.Count - 1));
        var parent = car.Transform.Find("body") ?? car.Transform;
        headGlow ??= new Material(Shader.Find("Unlit/Color")) { Name = "garage headlamp", Color = new Color(1f, 0.97f, 0.85f) };
        signalGlow ??= new Material(Shader.Find("Unlit/Color")) { Name = "garage signal", Color = new Color(1f, 0.55f, 0.05f) };

        // Panes stand 2 cm clear of the body: a length of 4 gives 2.02 and -2.02, measured from
        // the middle of the car.
        float front = d.Length * 0.5f + 0.02f, rear = -front;
        float xLamp = d.Width * 0.5f - 0.3f, xSignal = d.Width * 0.5f - 0.1f;
        float yFront = d.HoodFrontHeight - 0.12f, yRear = d.DeckHeight - 0.18f;

        var lights = car.AddComponent<lightsGar>();
        lights.light = Group("garage headlamp L", parent);
        lights.light2 = Group("garage headlamp R", parent);
        Lamp(lights.light.Transform, new Vector3(-xLamp, yFront, front), new Vector2(0.32f, 0.14f), headGlow, true);
        Lamp(lights.light2.Transform, new Vector3(xLamp, yFront, front), new Vector2(0.32f, 0.14f), headGlow, true);
        Beam(lights.light.Transform, new Vector3(-xLamp, yFront, front + 0.05f));
        Beam(lights.light2.Transform, new Vector3(xLamp, yFront, front + 0.05f));

        lights.povoL = Group("garage signal L", parent);
        lights.povoR = Group("garage signal R", parent);
        foreach (var (g, s) in new[] { (lights.povoL, -1f), (lights.povoR, 1f) })
        {
            Lamp(g.Transform, new Vector3(s * xSignal, yFront, front), new Vector2(0.14f, 0.1f), signalGlow, true);
            Lamp(g.Transform, new Vector3(s * xSignal, yRear, rear), new Vector2(0.14f, 0.1f), signalGlow, false);
            var glow = new GameObject("signal light", g.Transform).AddComponent<Light>();
            glow.Type = LightType.Point;
            glow.Color = new Color(1f, 0.6f, 0.1f);
            glow.Range = 3f;
            glow.Intensity = 1.5f;
            // Only the front corner casts light; the rear pane just glows.
            glow.Transform.LocalPosition = new Vector3(s * (xSignal + 0.3f), yFront, front + 0.3f);
        }
        // Each group starts dark, and activating it brings up its panes and lights together.
        foreach (var g in new[] { lights.light, lights.light2, lights.povoL, lights.povoR }) g.SetActive(false);
        return lights;
    }

    private static GameObject Group(string name, Transform parent) => new(name, parent);

    // A small glowing pane facing forward (or backward) at a point of the car's body.
    private static void Lamp(Transform group, Vector3 at, Vector2 size, Material glow, bool forward)
    {
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        // The quad faces away from this point, so it lies 1 m behind the pane, on the car's side.
        var outside = at + new Vector3(0f, 0f, forward ? -1f : 1f);
        var mesh = new MeshBuilder().Quad(at + new Vector3(-hx, -hy, 0f), at + new Vector3(hx, -hy, 0f), at + new Vector3(hx, hy, 0f), at + new Vector3(-hx, hy, 0f), outside);
        var go = new GameObject("lamp", group);
        CarBuilder.AddMesh(go, mesh.ToMesh("garage lamp"), glow);
    }

    private static void Beam(Transform group, Vector3 at)
    {
        var beam = new GameObject("beam", group).AddComponent<Light>();
        beam.Type = LightType.Spot;
        beam.Color = new Color(1f, 0.96f, 0.85f);
        beam.SpotAngle = 50f;
        beam.Range = 14f;
        beam.Intensity = 2.2f;
        beam.Transform.LocalPosition = at;
        // Tilted down 8 degrees: from 0.6 m up, the beam's axis meets the floor about 4.3 m ahead.
        beam.Transform.LocalRotation = Quat.Euler(8f, 0f, 0f);
    }
}
