namespace Gorodok.Content.Cars;

/// <summary>Body style of a built-in car: it decides the cabin and what sits behind it.</summary>
public enum BodyStyle { Hatchback, Sedan, Pickup }

/// <summary>
/// Everything that makes one built-in car: its shape (metres, body space with the ground at
/// y = 0 and the middle of the wheelbase at z = 0), its running gear and its drivetrain.
/// </summary>
public sealed record CarDesign
{
    public required string Name { get; init; }
    public required BodyStyle Style { get; init; }

    // Shape.
    public float Length { get; init; }
    public float Width { get; init; }
    public float SillHeight { get; init; }
    public float BeltHeight { get; init; }
    public float RoofHeight { get; init; }
    public float HoodFrontHeight { get; init; }
    /// <summary>z of the windshield's foot, of the roof's front and rear edges and of the rear glass's foot.</summary>
    public float WindshieldZ { get; init; }
    public float RoofFrontZ { get; init; }
    public float RoofRearZ { get; init; }
    public float RearGlassZ { get; init; }
    /// <summary>Height of the boot lid of a sedan, of the bed rails of a pickup.</summary>
    public float DeckHeight { get; init; }
    public int DoorsPerSide { get; init; }

    // Running gear.
    public float Wheelbase { get; init; }
    public float Track { get; init; }
    public float WheelRadius { get; init; }
    public float TyreWidth { get; init; }
    public float WheelMass { get; init; } = 20f;
    public float SuspensionTravel { get; init; } = 0.2f;
    public float Spring { get; init; }
    public float Damper { get; init; }
    /// <summary>Rear axle's spring and damper; 0 takes the front's.</summary>
    public float RearSpring { get; init; }
    public float RearDamper { get; init; }
    public float ForwardExtremumSlip { get; init; } = 0.4f;
    /// <summary>
    /// The forward grip's peak against the load; a little above the side grip's 1, as road tyres
    /// grip more along their tread than across it. The stopping distance from 100 km/h rests on it.
    /// </summary>
    public float ForwardExtremumValue { get; init; } = 1.05f;
    // A spinning tyre keeps most of its forward grip, so a wheel that slipped past the peak
    // (the inner driven wheel in a bend) can come back under it.
    public float ForwardAsymptoteValue { get; init; } = 0.8f;
    public float SidewaysExtremumSlip { get; init; } = 0.25f;
    public float SidewaysAsymptoteValue { get; init; } = 0.75f;
    public float Grip { get; init; } = 1f;
    public float FrontDrive { get; init; }
    public float RearDrive { get; init; }
    public float RearBrakeShare { get; init; } = 0.6f;
    /// <summary>Height above the tyre's contact at which the wheels' forces act on the body, m.</summary>
    public float ForceAppPoint { get; init; }

    // Mass.
    public float Mass { get; init; }
    public Vector3 CentreOfMass { get; init; }
    public float Drag { get; init; } = 0.05f;
    public float AngularDrag { get; init; } = 0.5f;

    // Drivetrain.
    public float Torque { get; init; }
    public float[] GearRatio { get; init; } = [];
    public float MainPair { get; init; } = 1f;
    public float UpshiftRpm { get; init; } = 4250f;
    public float DownshiftRpm { get; init; } = 2000f;
    public float SteeringAngle { get; init; }
    public float Brake { get; init; }
    public float Handbrake { get; init; }
    public float Tank { get; init; }
    public float Consumption { get; init; } = 17f;

    // Paint.
    public Color Paint1 { get; init; }
    public Color Paint2 { get; init; }
}
