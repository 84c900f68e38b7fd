using System.Globalization;

namespace Gorodok.Economy;

/// <summary>
/// The text of the progress file: 9 lines (the car and the balance) or 19 (and the running
/// order), one value per line, invariant culture, LF after each.
/// </summary>
public static class ProgressFile
{
    public const int ShortLines = 9;
    public const int FullLines = 19;

    /// <summary>A file bigger than this is no progress file; it is not read into memory.</summary>
    public const long MaxBytes = 64 * 1024;

    /// <summary>Beyond this distance from every map (in metres, on any axis) a saved place is nonsense, not a place.</summary>
    public const float WorldLimit = 100000f;

    /// <summary>The new-game file, as it is written.</summary>
    public static readonly string[] NewGameLines = ["-404.5", "0.2", "-1396.9", "0", "0", "0", "70", "100", "30000"];

    /// <summary>The values of one file.</summary>
    public sealed record Record
    {
        public Vector3 Position;
        public Vector3 Rotation;
        public float Fuel;
        public float Health;
        public float Money;
        /// <summary>False for a 9-line file, which carries no order.</summary>
        public bool HasOrderLines;
        public bool EstZakaz;
        public int StartPunkt, StartOkno, FinishPunkt, FinishOkno;
        public float Distance;
        public int Type;
        public short Damage;
        public int Weight;
        public int Cost;
    }

    public static string Float(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The 19 lines of a record.</summary>
    public static string[] Lines(Record r) =>
    [
        Float(r.Position.X), Float(r.Position.Y), Float(r.Position.Z),
        Float(r.Rotation.X), Float(r.Rotation.Y), Float(r.Rotation.Z),
        Float(r.Fuel), Float(r.Health), Float(r.Money),
        r.EstZakaz ? "True" : "False",
        Int(r.StartPunkt), Int(r.StartOkno), Int(r.FinishPunkt), Int(r.FinishOkno),
        Float(r.Distance), Int(r.Type), Int(r.Damage), Int(r.Weight), Int(r.Cost),
    ];

    /// <summary>
    /// Reads the lines of a progress file, or says in <paramref name="why"/> what is wrong with
    /// them: a count other than 9 or 19, a value that is not the number or word its line holds,
    /// a number that is not finite, a place out of every map.
    /// </summary>
    public static Record? Parse(string[] lines, out string why)
    {
        why = "";
        if (lines.Length is not (ShortLines or FullLines))
        {
            why = lines.Length + " lines instead of 9 or 19";
            return null;
        }
        var f = new float[9];
        for (int i = 0; i < 9; i++)
            if (!ReadFloat(lines[i], out f[i]))
            {
                why = "line " + (i + 1) + " is not a number";
                return null;
            }
        var r = new Record
        {
            Position = new Vector3(f[0], f[1], f[2]),
            Rotation = new Vector3(f[3], f[4], f[5]),
            Fuel = f[6],
            Health = f[7],
            Money = f[8],
        };
        if (MathF.Abs(r.Position.X) > WorldLimit || MathF.Abs(r.Position.Y) > WorldLimit || MathF.Abs(r.Position.Z) > WorldLimit)
        {
            why = "the car's place lies outside every map";
            return null;
        }
        if (lines.Length == ShortLines) return r;

        r.HasOrderLines = true;
        if (!bool.TryParse(lines[9].Trim(), out r.EstZakaz)) { why = "line 10 is not True or False"; return null; }
        var n = new int[9];
        for (int i = 10; i < 19; i++)
        {
            if (i == 14)
            {
                if (!ReadFloat(lines[i], out r.Distance)) { why = "line 15 is not a number"; return null; }
                continue;
            }
            if (!int.TryParse(lines[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i - 10]))
            {
                why = "line " + (i + 1) + " is not a whole number";
                return null;
            }
        }
        (r.StartPunkt, r.StartOkno, r.FinishPunkt, r.FinishOkno) = (n[0], n[1], n[2], n[3]);
        r.Type = n[5];
        if (n[6] is < short.MinValue or > short.MaxValue) { why = "line 17 is out of range"; return null; }
        r.Damage = (short)n[6];
        r.Weight = n[7];
        r.Cost = n[8];
        return r;
    }

    private static bool ReadFloat(string s, out float v) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>Whether a place of the file can be the car's place on a map with <paramref name="extent"/> (none: any map).</summary>
    public static bool OnMap(Vector3 position, Bounds? extent, float margin)
    {
        if (extent is not { } b) return true;
        var min = b.Min - new Vector3(margin);
        var max = b.Max + new Vector3(margin);
        return position.X >= min.X && position.X <= max.X && position.Y >= min.Y && position.Y <= max.Y && position.Z >= min.Z && position.Z <= max.Z;
    }
}
