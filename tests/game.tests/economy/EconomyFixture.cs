/*
 * Gives each economy test a clean start over state that lives in static members and would
 * otherwise carry over from test to test. The constructor points the engine at a temporary folder,
 * starts catching log lines, then resets the progress record, the input and the car roster;
 * Dispose undoes this in turn. Tests write a progress file with WriteProgress, often with text
 * from Full, let the game read it, and judge the result through ProgressLines and Warnings.
 */
using Gorodok.Economy;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Economy;

/// <summary>A fresh host, an empty data folder, the progress record and the balance as at program start, and the developer log caught.</summary>
public abstract class EconomyFixture : IDisposable
{
    protected readonly HeadlessHost host = new();
    protected readonly string dataDir = Directory.CreateTempSubdirectory("gorodok-economy").FullName;
    protected readonly List<(LogLevel Level, string Text)> log = [];

    protected EconomyFixture()
    {
        Application.SetPersistentDataPath(dataDir);
        Debug.Logged += OnLogged;
        ResetRecord();
        control.ResetInputState();
        control.ClearRoster();
    }

    /// <summary>
    /// The balance set here, 100000, differs from the 30000 of a new game, so a test that finds
    /// 30000 knows it came from the progress file.
    /// </summary>
    public static void ResetRecord()
    {
        save_progress.posx = save_progress.posy = save_progress.posz = 0f;
        save_progress.rotx = save_progress.roty = save_progress.rotz = 0f;
        save_progress.bnz = save_progress.hp = save_progress.money = 0f;
        save_progress.EstZakaz = false;
        save_progress.zakaz_st_punkt = save_progress.zakaz_st_okno = save_progress.zakaz_fn_punkt = save_progress.zakaz_fn_okno = 0;
        save_progress.zakaz_distan = 0f;
        save_progress.zakaz_type = save_progress.zakaz_ves = save_progress.zakaz_cost = 0;
        save_progress.zakaz_damage = 0;
        save_progress.based = null;
        save_progress.me = null;
        save_progress.time_auto_save = 0f;
        save_progress.mapExtent = null;
        Money.klvmoney = 100000f;
    }

    private void OnLogged(LogLevel level, string text) => log.Add((level, text));

    /// <summary>
    /// The filter runs anew at each enumeration, so it follows later log lines and a log.Clear() in
    /// mid-test.
    /// </summary>
    protected IEnumerable<string> Warnings => log.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text);

    protected string ProgressPath => Path.Combine(dataDir, save_progress.FileName);

    /// <summary>
    /// The text ends with a line feed, so Split gives an empty last piece, which the range drops:
    /// "a\nb\n" gives two lines.
    /// </summary>
    protected string[] ProgressLines() => File.ReadAllText(ProgressPath).Split('\n')[..^1];

    protected void WriteProgress(string text) => File.WriteAllText(ProgressPath, text);

    /// <summary>A 19-line file: the car at <paramref name="place"/>, and an order from site/window to site/window when given.</summary>
    protected static string Full(Vector3 place, float heading = 0f, float fuel = 20f, float health = 80f, float money = 4321f,
        (int sp, int so, int fp, int fo)? order = null, float distance = 0f, int type = 0, int damage = 0, int weight = 0, int cost = 0)
    {
        var r = new ProgressFile.Record
        {
            Position = place,
            Rotation = new Vector3(0f, heading, 0f),
            Fuel = fuel,
            Health = health,
            Money = money,
            HasOrderLines = true,
            EstZakaz = order is not null,
            Distance = distance,
            Type = type,
            Damage = (short)damage,
            Weight = weight,
            Cost = cost,
        };
        // Without an order the four site and window numbers keep the record's defaults, and the
        // order lines are still written.
        if (order is { } o) (r.StartPunkt, r.StartOkno, r.FinishPunkt, r.FinishOkno) = o;
        return string.Join("", ProgressFile.Lines(r).Select(l => l + "\n"));
    }

    public virtual void Dispose()
    {
        // The event is static: a handler left on it would keep this fixture alive and go on
        // collecting other tests' lines.
        Debug.Logged -= OnLogged;
        control.ClearRoster();
        host.Dispose();
        ResetRecord();
        Debug.CloseFile();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
