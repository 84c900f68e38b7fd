namespace Gorodok.Content.Bots;

/// <summary>What sits on a traffic car's frame: the shape of its glasshouse and behind it.</summary>
public enum BotStyle { Hatchback, Sedan, Estate, Van, Pickup, Bus, Lorry }

/// <summary>
/// One traffic car: its size (metres, the ground at y = 0 and the middle of the wheelbase at
/// z = 0), the heights and stations of its body's profile, its running gear and its drive.
/// </summary>
public sealed record BotDesign
{
    public required string Name { get; init; }
    public required BotStyle Style { get; init; }
    /// <summary>How often it turns up in traffic against the others.</summary>
    public int Rarity { get; init; }

    public float Length { get; init; }
    public float Width { get; init; }
    /// <summary>Heights of the body's underside, the nose, the waistline and the roof.</summary>
    public float Floor { get; init; } = 0.32f;
    public float Nose { get; init; }
    public float Belt { get; init; }
    public float Roof { get; init; }
    /// <summary>z of the windshield's foot, the roof's front and rear edges and the rear glass's foot.</summary>
    public float WindshieldZ { get; init; }
    public float RoofFrontZ { get; init; }
    public float RoofRearZ { get; init; }
    public float RearGlassZ { get; init; }
    /// <summary>How much lower the back of the body ends than the waist (a sloping boot or tail).</summary>
    public float TailDrop { get; init; } = 0.08f;
    /// <summary>Centre of the wheelbase ahead of the body's middle (a bus's long rear overhang is negative).</summary>
    public float AxleShift { get; init; }

    public float Wheelbase { get; init; }
    public float Track { get; init; }
    public float WheelRadius { get; init; }
    public float TyreWidth { get; init; } = 0.2f;
    public bool RearDrive { get; init; }

    public float Mass { get; init; }
    public float ComHeight { get; init; } = 0.45f;
    /// <summary>Acceleration at a cruising throttle and deceleration at full brake, m/s².</summary>
    public float Acceleration { get; init; } = 2.5f;
    public float Deceleration { get; init; } = 6.5f;
    public float SteerAngle { get; init; } = 38f;
}
