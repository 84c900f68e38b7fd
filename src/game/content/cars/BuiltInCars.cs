using Gorodok.Damage;
using Gorodok.Vehicle;

namespace Gorodok.Content.Cars;

/// <summary>
/// The three built-in cars, built as templates by code: 0 a light hatchback, 1 a family sedan,
/// 2 a heavier pickup. Each is a root whose child "body" carries the rigid body and the
/// drivetrain, with four physics wheels and a low-poly body split into the parts that later dent,
/// swing, come off and light up.
/// </summary>
public static class BuiltInCars
{
    public const int Count = 3;

    public static readonly CarDesign Hatchback = new()
    {
        Name = "hatchback",
        Style = BodyStyle.Hatchback,
        Length = 3.85f, Width = 1.68f,
        SillHeight = 0.3f, BeltHeight = 0.88f, RoofHeight = 1.42f, HoodFrontHeight = 0.72f,
        WindshieldZ = 0.78f, RoofFrontZ = 0.12f, RoofRearZ = -1.5f, RearGlassZ = -1.86f, DeckHeight = 0.88f,
        DoorsPerSide = 1,
        Wheelbase = 2.45f, Track = 1.44f, WheelRadius = 0.3f, TyreWidth = 0.19f,
        // Stiffer at the rear, so the rear axle takes more of the roll and the inner driven
        // front wheel keeps its load in a bend.
        Spring = 32000f, Damper = 4500f, RearSpring = 45000f,
        FrontDrive = 1f, RearDrive = 0f, RearBrakeShare = 0.4f, ForceAppPoint = 0.1f,
        Mass = 1000f, CentreOfMass = new(0f, 0.36f, 0.3f),
        Torque = 275f, GearRatio = [1.6f, 0f, 1.75f, 1.15f, 0.85f, 0.7f, 0.6f], MainPair = 1f, Drag = 0.015f,
        SteeringAngle = 38f, Brake = 2200f, Handbrake = 3000f, Tank = 45f,
        Paint1 = new(0.85f, 0.16f, 0.1f), Paint2 = new(0.92f, 0.92f, 0.9f),
    };

    public static readonly CarDesign Sedan = new()
    {
        Name = "sedan",
        Style = BodyStyle.Sedan,
        Length = 4.6f, Width = 1.78f,
        SillHeight = 0.3f, BeltHeight = 0.9f, RoofHeight = 1.45f, HoodFrontHeight = 0.74f,
        WindshieldZ = 0.95f, RoofFrontZ = 0.3f, RoofRearZ = -0.95f, RearGlassZ = -1.55f, DeckHeight = 0.92f,
        DoorsPerSide = 2,
        Wheelbase = 2.7f, Track = 1.52f, WheelRadius = 0.32f, TyreWidth = 0.21f,
        // Softer at the rear: the driven rear axle takes less of the roll.
        Spring = 45000f, Damper = 5200f, RearSpring = 36000f,
        FrontDrive = 0f, RearDrive = 1f, RearBrakeShare = 0.8f, ForceAppPoint = 0.15f,
        Mass = 1300f, CentreOfMass = new(0f, 0.36f, 0f),
        Torque = 400f, GearRatio = [1.5f, 0f, 1.6f, 1.05f, 0.78f, 0.62f, 0.52f], MainPair = 1f, Drag = 0.012f,
        SteeringAngle = 35f, Brake = 2400f, Handbrake = 3500f, Tank = 60f,
        Paint1 = new(0.16f, 0.3f, 0.55f), Paint2 = new(0.16f, 0.3f, 0.55f),
    };

    public static readonly CarDesign Pickup = new()
    {
        Name = "pickup",
        Style = BodyStyle.Pickup,
        Length = 5.2f, Width = 1.9f,
        SillHeight = 0.48f, BeltHeight = 1.12f, RoofHeight = 1.82f, HoodFrontHeight = 1.0f,
        WindshieldZ = 1.05f, RoofFrontZ = 0.5f, RoofRearZ = -0.35f, RearGlassZ = -0.35f, DeckHeight = 1.12f,
        DoorsPerSide = 1,
        Wheelbase = 3.1f, Track = 1.62f, WheelRadius = 0.38f, TyreWidth = 0.25f,
        SuspensionTravel = 0.25f, WheelMass = 30f,
        Spring = 65000f, Damper = 7000f, RearSpring = 52000f,
        FrontDrive = 0f, RearDrive = 1f, RearBrakeShare = 0.6f, ForceAppPoint = 0.2f,
        Mass = 1800f, CentreOfMass = new(0f, 0.5f, 0.1f),
        Torque = 520f, GearRatio = [1.8f, 0f, 1.9f, 1.25f, 0.9f, 0.7f], MainPair = 1f, Drag = 0.02f,
        SteeringAngle = 32f, Brake = 4200f, Handbrake = 5000f, Tank = 80f, Consumption = 22f,
        Paint1 = new(0.25f, 0.3f, 0.22f), Paint2 = new(0.82f, 0.8f, 0.72f),
    };

    public static CarDesign Design(int id) => id switch
    {
        0 => Hatchback,
        1 => Sedan,
        2 => Pickup,
        _ => throw new ArgumentOutOfRangeException(nameof(id), "built-in car ids are 0 to 2"),
    };

    private static GameObject?[] templates = new GameObject?[Count];

    /// <summary>The template of a built-in car, built on first use and kept for the process.</summary>
    public static GameObject Template(int id)
    {
        Design(id);
        if (templates[id] is { IsDestroyed: false } t) return t;
        var built = CarBuilder.Build(Design(id), id);
        templates[id] = built;
        return built;
    }

    /// <summary>A live copy of built-in car <paramref name="id"/> standing at a place.</summary>
    public static GameObject Spawn(int id, Vector3 position, Quaternion rotation) =>
        EngineObject.Instantiate(Template(id), position, rotation);

    /// <summary>Drops the cached templates, so a new engine state builds them again.</summary>
    public static void Forget() => templates = new GameObject?[Count];

    /// <summary>The "body" of a spawned car: the object with its engine and rigid body.</summary>
    public static Transform BodyOf(GameObject car) => car.Transform.Find("body") ?? throw new InvalidOperationException("a car without a body");
}
