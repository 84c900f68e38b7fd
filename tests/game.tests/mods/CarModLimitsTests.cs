/*
 * Feeds car mods with impossible numbers or oversized lists through CarModFixture and checks two
 * things: the lines collected in Errors and the values that reach the built car. The single-number
 * cases come from a table whose rows carry both the edit and the expected outcome, and one helper
 * composes the expected range message. The remaining tests drive a car with several bad values at
 * once, then overrun the gear count and the item lists. The expected texts are exact, so a change
 * in wording, a range or a default in the loader has to be mirrored here.
 */
using System.Text;
using Gorodok.Menus;
using Gorodok.Mods;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Mods;

/// <summary>Numbers of a car mod that would break the physics, and lists long enough to stall the build.</summary>
public sealed class CarModLimitsTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so no case sees the errors or the car of
    /// another; Dispose then releases the fixture.
    /// </summary>
    private readonly CarModFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The value is quoted as written in the XML, so 1e9 stays "1e9" in the message. The fallback
    /// is free text because gears name a whole set: "the default of five gears 3.6, 2.2, 1.4, 1,
    /// 0.7 is used".
    /// </summary>
    private static string Line(string value, string attribute, string place, string range, string fallback) =>
        "Value '" + value + "' of '" + attribute + "' in " + place + " in parameters.xml is out of range " + range + ": the default " + fallback + " is used";

    /// <summary>
    /// Names the wheel whose element comes first in the example, which is the one a first-match
    /// edit changes.
    /// </summary>
    private const string FL = "<suspension> with name='Suspension_FL' in <suspensions>";

    /// <summary>
    /// Each row holds the text to find, its replacement, the one expected error line and the
    /// reading expected from the built car. The reading can differ from the default in the message,
    /// because it is taken after the loader's scaling: a default mass of 1000 reads 200 on the
    /// rigidbody, a radius of 0.25 reads 0.225 and a travel of 0.1 reads 0.09.
    /// </summary>
    public static TheoryData<string, string, string, string> OutOfRange() => new()
    {
        { "mass=\"1150\"", "mass=\"-1150\"", Line("-1150", "mass", "<body>", "100 to 50000", "1000"), "mass 200" },
        { "torque=\"170\"", "torque=\"1e9\"", Line("1e9", "torque", "<engine>", "1 to 5000", "100"), "torque 100" },
        { "idling=\"900\"", "idling=\"0\"", Line("0", "idling", "<engine>", "300 to 3000", "1000"), "idling 1000" },
        { "gear_reverse=\"3.3\"", "gear_reverse=\"-3.3\"", Line("-3.3", "gear_reverse", "<transmission>", "0.1 to 20", "3"), "reverse 3" },
        { "gear_3=\"1.4\"", "gear_3=\"0\"", Line("0", "gear_3", "<transmission>", "0.1 to 20", "of five gears 3.6, 2.2, 1.4, 1, 0.7"), "gears default" },
        { "gear_main_multiplier=\"1\"", "gear_main_multiplier=\"1000\"", Line("1000", "gear_main_multiplier", "<transmission>", "0.1 to 20", "1"), "main 1" },
        { "rpm_upshift=\"5200\"", "rpm_upshift=\"1e7\"", Line("1e7", "rpm_upshift", "<transmission>", "500 to 20000", "4000"), "up 4000" },
        { "rpm_downshift=\"2400\"", "rpm_downshift=\"-5\"", Line("-5", "rpm_downshift", "<transmission>", "300 to 20000", "2000"), "down 2000" },
        { "brake_force=\"650\"", "brake_force=\"-650\"", Line("-650", "brake_force", "<brakes>", "0 to 50000", "500"), "brake 500" },
        { "handbrake_force=\"1200\"", "handbrake_force=\"9e9\"", Line("9e9", "handbrake_force", "<brakes>", "0 to 50000", "1000"), "handbrake 1000" },
        { "steering_angle=\"35\"", "steering_angle=\"720\"", Line("720", "steering_angle", "<steering>", "0 to 80", "35"), "steering 35" },
        { "radius=\"0.32\" suspension_distance=\"0.15\" spring=\"7000\"", "radius=\"1e6\" suspension_distance=\"0.15\" spring=\"7000\"", Line("1e6", "radius", FL, "0.05 to 2", "0.25"), "radius 0.225" },
        { "radius=\"0.32\" suspension_distance=\"0.15\" spring=\"7000\"", "radius=\"0\" suspension_distance=\"0.15\" spring=\"7000\"", Line("0", "radius", FL, "0.05 to 2", "0.25"), "radius 0.225" },
        { "radius=\"0.32\" suspension_distance=\"0.15\" spring=\"7000\"", "radius=\"0.32\" suspension_distance=\"50\" spring=\"7000\"", Line("50", "suspension_distance", FL, "0.01 to 1", "0.1"), "travel 0.09" },
        { "radius=\"0.32\" suspension_distance=\"0.15\" spring=\"7000\"", "radius=\"0.32\" suspension_distance=\"0.15\" spring=\"-7000\"", Line("-7000", "spring", FL, "100 to 500000", "6000"), "spring 6000" },
        { "spring=\"7000\" damper=\"300\"", "spring=\"7000\" damper=\"1e30\"", Line("1e30", "damper", FL, "0 to 100000", "200"), "damper 200" },
        { "damper=\"300\" friction_multiplier=\"0.9\"", "damper=\"300\" friction_multiplier=\"1000\"", Line("1000", "friction_multiplier", FL, "0.05 to 5", "0.8"), "grip 0.8" },
        { "steering_ratio=\"1\" torque_ratio=\"1\" brake_ratio=\"1\" handbrake_ratio=\"0\"", "steering_ratio=\"1\" torque_ratio=\"500\" brake_ratio=\"1\" handbrake_ratio=\"0\"", Line("500", "torque_ratio", FL, "0 to 2", "1"), "torque ratio 1" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void ANumberOutsideItsRangeIsOneLineNamingValueRangeAndDefaultAndTheDefaultIsUsed(string find, string replace, string line, string expected)
    {
        var text = CarModFixture.ExampleParameters;
        // Only the first match is edited. Attributes such as radius recur on each wheel, so
        // replacing them all would give one error per wheel and break the single-line check below.
        int at = text.IndexOf(find, StringComparison.Ordinal);
        // A row whose search text no longer occurs in the example fails here and shows that text,
        // before the slicing below can throw on index -1.
        Assert.True(at >= 0, find);
        f.Build(text[..at] + replace + text[(at + find.Length)..]);
        // Compares the whole list, so an extra complaint about an untouched attribute fails the
        // case as well.
        Assert.Equal([line], f.Errors);

        var e = f.Engine;
        var fl = f.Wheel("Suspension_FL");
        var wc = fl.wheelcol!;
        // The first word of the expected reading picks the property to read back. "torque ratio 1"
        // and "torque 100" share that word, so the guarded arm has to precede the plain one.
        // Ratios are stored as reverse, a zero for neutral, then the forward gears, hence 3.3 and
        // 0 ahead of the defaults. Fractional readings use the invariant culture to keep the
        // decimal point, and "0.###" hides float noise left by scaling.
        string got = expected.Split(' ')[0] switch
        {
            "mass" => "mass " + f.Body.GetComponent<Rigidbody>()!.Mass,
            "torque" when expected.StartsWith("torque ratio", StringComparison.Ordinal) => "torque ratio " + fl.torqueRatio,
            "torque" => "torque " + e.mot,
            "idling" => "idling " + e.targetIdleObor,
            "reverse" => "reverse " + e.gearRatio[0],
            "gears" => e.gearRatio.SequenceEqual([3.3f, 0f, .. ModeCarLoader.DefaultGears]) ? "gears default" : string.Join(",", e.gearRatio),
            "main" => "main " + e.mainPairValue,
            "up" => "up " + e.gearUpOborotValue,
            "down" => "down " + e.gearDownOborotValue,
            "brake" => "brake " + e.brk,
            "handbrake" => "handbrake " + e.spbrk,
            "steering" => "steering " + e.str,
            "radius" => "radius " + wc.Radius.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture),
            "travel" => "travel " + wc.SuspensionDistance.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture),
            "spring" => "spring " + wc.SuspensionSpring.Spring,
            "damper" => "damper " + wc.SuspensionSpring.Damper,
            "grip" => "grip " + fl.frict.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => "?",
        };
        Assert.Equal(expected, got);
    }

    [Fact]
    public void ACarOfNumbersNoCarHasDrivesOnTheGroundAtAnOrdinarySpeed()
    {
        // Replace changes every occurrence, so the radius goes wrong on all four wheels, while
        // mass and torque are wrong once each: 4 + 1 + 1 gives the six errors expected below.
        var text = CarModFixture.ExampleWith("mass=\"1150\"", "mass=\"-1150\"")
            .Replace("torque=\"170\"", "torque=\"1e9\"", StringComparison.Ordinal)
            .Replace("radius=\"0.32\"", "radius=\"1e6\"", StringComparison.Ordinal);
        CarModFixture.Ground(0f);
        f.Build(text, new Vector3(0f, 0.6f, 0f));
        Assert.Equal(6, f.Errors.Count);
        // One second lets the car settle from its 0.6 start height before throttle is applied.
        f.Host.RunFor(1f);
        // The body is put in the roster and selected as index 0 by hand, before the throttle input
        // is set.
        control.carsList.Add(f.Body);
        control.currentCarNumber = 0;
        control.V = 1f;
        f.Host.RunFor(4f);
        var rb = f.Body.GetComponent<Rigidbody>()!;
        // The height band catches a car that sank through the ground or was thrown up. The factor
        // 3.6 turns metres per second into km/h, so the speed must show real movement yet stay
        // below 150.
        Assert.InRange(f.Body.Position.Y, -0.5f, 2f);
        Assert.InRange(rb.Velocity.Length() * 3.6f, 5f, 150f);
    }

    [Fact]
    public void AHundredThousandGearsAreOneLineAndTheFiveDefaultGears()
    {
        var gears = new StringBuilder("gears_count=\"100000\"");
        // All the gear attributes really exist, so the count is refused for its size and not
        // because gears are missing.
        for (int i = 1; i <= 100_000; i++) gears.Append(" gear_").Append(i).Append("=\"1\"");
        f.Build("<car><transmission gear_reverse=\"3\" " + gears + " gear_main_multiplier=\"1\" rpm_upshift=\"4000\" rpm_downshift=\"2000\"/></car>");
        Assert.Equal([3f, 0f, .. ModeCarLoader.DefaultGears], f.Engine.gearRatio);
        // Only the presence of this line is checked, since a car with nothing but a transmission
        // may draw other complaints.
        Assert.Contains(Line("100000", "gears_count", "<transmission>", "0 to 10", "of five gears 3.6, 2.2, 1.4, 1, 0.7"), f.Errors);
    }

    [Theory]
    [InlineData("light_points", "light_point", "Light_low_L", 64)]
    [InlineData("colliders", "collider", "Collider_main", 256)]
    [InlineData("suspensions", "suspension", "Suspension_FL", 16)]
    public void AListBeyondItsBoundIsReadToTheBoundWithOneLine(string section, string item, string name, int max)
    {
        var items = new StringBuilder();
        for (int i = 0; i < 10_000; i++) items.Append('<').Append(item).Append(" name=\"").Append(name).Append("\"/>");
        f.Build("<car><" + section + ">" + items + "</" + section + "></car>");
        // The car has just one section, so the "Not found <" lines are dropped before counting.
        var errors = f.Errors.Where(l => !l.StartsWith("Not found <", StringComparison.Ordinal)).ToList();
        Assert.Contains("More than " + max + " <" + item + "> in <" + section + "> in parameters.xml: only the first " + max + " are used", errors);
        // Every item past the bound is left unread: no line of its own.
        Assert.InRange(errors.Count, 1, max * 12 + 1);
    }
}
