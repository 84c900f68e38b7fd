using Gorodok.Cameras;
using Gorodok.Vehicle;

namespace Gorodok.Economy;

/// <summary>
/// The progress record and its file <c>saveplayer.wbq</c>: the car's place, fuel and health, the
/// balance and the running order. Read when the map scene starts (the car is then put back where
/// it was saved), written every 15 s of game time and when an order is delivered. It sits on the
/// car camera's object.
/// </summary>
public sealed class save_progress : Behaviour
{
    public const string FileName = "saveplayer.wbq";
    public const float AutoSaveSeconds = 15f;

    /// <summary>How far outside the map's extent a saved place may lie before it is no place of this map.</summary>
    public const float ExtentMargin = 1000f;

    public static float posx { get => GameState.Current.SaveProgress.posx; set => GameState.Current.SaveProgress.posx = value; }
    public static float posy { get => GameState.Current.SaveProgress.posy; set => GameState.Current.SaveProgress.posy = value; }
    public static float posz { get => GameState.Current.SaveProgress.posz; set => GameState.Current.SaveProgress.posz = value; }
    public static float rotx { get => GameState.Current.SaveProgress.rotx; set => GameState.Current.SaveProgress.rotx = value; }
    public static float roty { get => GameState.Current.SaveProgress.roty; set => GameState.Current.SaveProgress.roty = value; }
    public static float rotz { get => GameState.Current.SaveProgress.rotz; set => GameState.Current.SaveProgress.rotz = value; }
    public static float bnz { get => GameState.Current.SaveProgress.bnz; set => GameState.Current.SaveProgress.bnz = value; }
    public static float hp { get => GameState.Current.SaveProgress.hp; set => GameState.Current.SaveProgress.hp = value; }
    public static float money { get => GameState.Current.SaveProgress.money; set => GameState.Current.SaveProgress.money = value; }
    public static bool EstZakaz { get => GameState.Current.SaveProgress.EstZakaz; set => GameState.Current.SaveProgress.EstZakaz = value; }
    public static int zakaz_st_punkt { get => GameState.Current.SaveProgress.zakaz_st_punkt; set => GameState.Current.SaveProgress.zakaz_st_punkt = value; }
    public static int zakaz_st_okno { get => GameState.Current.SaveProgress.zakaz_st_okno; set => GameState.Current.SaveProgress.zakaz_st_okno = value; }
    public static int zakaz_fn_punkt { get => GameState.Current.SaveProgress.zakaz_fn_punkt; set => GameState.Current.SaveProgress.zakaz_fn_punkt = value; }
    public static int zakaz_fn_okno { get => GameState.Current.SaveProgress.zakaz_fn_okno; set => GameState.Current.SaveProgress.zakaz_fn_okno = value; }
    public static float zakaz_distan { get => GameState.Current.SaveProgress.zakaz_distan; set => GameState.Current.SaveProgress.zakaz_distan = value; }
    public static int zakaz_type { get => GameState.Current.SaveProgress.zakaz_type; set => GameState.Current.SaveProgress.zakaz_type = value; }
    public static short zakaz_damage { get => GameState.Current.SaveProgress.zakaz_damage; set => GameState.Current.SaveProgress.zakaz_damage = value; }
    public static int zakaz_ves { get => GameState.Current.SaveProgress.zakaz_ves; set => GameState.Current.SaveProgress.zakaz_ves = value; }
    public static int zakaz_cost { get => GameState.Current.SaveProgress.zakaz_cost; set => GameState.Current.SaveProgress.zakaz_cost = value; }
    public static Sklads? based { get => GameState.Current.SaveProgress.based; set => GameState.Current.SaveProgress.based = value; }
    public static GameObject? me { get => GameState.Current.SaveProgress.me; set => GameState.Current.SaveProgress.me = value; }
    public static float time_auto_save { get => GameState.Current.SaveProgress.time_auto_save; set => GameState.Current.SaveProgress.time_auto_save = value; }

    /// <summary>The world box of the map the scene is about to show, set by the scene before the record is read; none for a map mod.</summary>
    public static Bounds? mapExtent { get => GameState.Current.SaveProgress.mapExtent; set => GameState.Current.SaveProgress.mapExtent = value; }

    /// <summary>Whether the loaded record holds a place to put the car (a 19-line file).</summary>
    [NonSerialized] private static bool placeSaved;

    /// <summary>Whether the car under control has taken the loaded place, fuel and health; until then a save keeps them from the record.</summary>
    [NonSerialized] private static bool carRestored;

    [NonSerialized] private static bool writeFailed;

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    protected override void Awake()
    {
        me = GameObject;
        Load();
    }

    /// <summary>
    /// Reads the file into the record. A missing file starts a new game. A file that cannot be
    /// read as a record (wrong line count, garbage, a value that is no number, a place off every
    /// map) is kept beside it as <c>saveplayer.wbq.bad</c>, with one line in the developer log,
    /// and a new game starts.
    /// </summary>
    public static void Load()
    {
        carRestored = false;
        placeSaved = false;
        var path = FilePath;
        ProgressFile.Record? record = null;
        if (File.Exists(path) || new FileInfo(path).LinkTarget is not null)
        {
            string why;
            try
            {
                var lines = SafeFile.SplitLines(SafeFile.ReadAllText(path, ProgressFile.MaxBytes));
                record = ProgressFile.Parse(lines, out why);
                if (record is not null && !ProgressFile.OnMap(record.Position, mapExtent, ExtentMargin))
                {
                    record = null;
                    why = "the car's place lies far outside this map";
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                why = Debug.Printable(e.Message, lineBreaks: false);
            }
            if (record is not null)
                Debug.Log(FileName + " read: " + (record.HasOrderLines ? "19" : "9") + " lines, balance " + ProgressFile.Float(record.Money)
                    + (record.EstZakaz ? ", an order running" : ", no order"));
            else
            {
                string kept = KeepBadCopy(path) ? "; the old file is kept as " + FileName + ".bad" : "";
                Debug.LogWarning(FileName + " cannot be read (" + why + "): a new game starts" + kept);
            }
        }
        if (record is null)
        {
            NewSave();
            record = ProgressFile.Parse(ProgressFile.NewGameLines, out _)!;
        }
        (posx, posy, posz) = (record.Position.X, record.Position.Y, record.Position.Z);
        (rotx, roty, rotz) = (record.Rotation.X, record.Rotation.Y, record.Rotation.Z);
        bnz = record.Fuel;
        hp = record.Health;
        money = record.Money;
        placeSaved = record.HasOrderLines;
        // A 9-line file, the new game's, has no order: its missing lines read as false and 0.
        EstZakaz = record.EstZakaz;
        (zakaz_st_punkt, zakaz_st_okno, zakaz_fn_punkt, zakaz_fn_okno) = (record.StartPunkt, record.StartOkno, record.FinishPunkt, record.FinishOkno);
        zakaz_distan = record.Distance;
        zakaz_type = record.Type;
        zakaz_damage = record.Damage;
        zakaz_ves = record.Weight;
        zakaz_cost = record.Cost;
    }

    private static bool KeepBadCopy(string path)
    {
        var bad = path + ".bad";
        try
        {
            if (SafeFile.IsRegularFile(path)) File.Copy(path, bad, overwrite: true);
            else File.Move(path, bad, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Writes the new-game file: the first 9 lines only, so no order.</summary>
    public static void NewSave() => Write(ProgressFile.NewGameLines);

    /// <summary>
    /// Takes the car under the camera, the balance and the order manager's running order into
    /// the record and writes all 19 lines. The old file stays whole until the new one replaces
    /// it in one step.
    /// </summary>
    public static void Save()
    {
        var car = me != null ? me.GetComponent<CamCar>()?.car : null;
        if (car != null && carRestored)
        {
            (posx, posy, posz) = (car.Position.X, car.Position.Y, car.Position.Z);
            var e = Quat.ToEuler(car.Rotation);
            (rotx, roty, rotz) = (Normalised(e.X), Normalised(e.Y), Normalised(e.Z));
            if (car.GetComponent<engine>() is { } eng) bnz = eng.kolvobnz;
            if (car.GetComponent<crush>() is { } c) hp = c.hp;
        }
        money = Money.klvmoney;
        var manager = based;
        if (manager != null)
        {
            EstZakaz = manager.EstZakaz && manager.zakaz_st != null && manager.zakaz_fn != null;
            if (EstZakaz)
            {
                zakaz_st_punkt = manager.zakaz_st!.npunkt;
                zakaz_st_okno = manager.zakaz_st.nokno;
                zakaz_fn_punkt = manager.zakaz_fn!.npunkt;
                zakaz_fn_okno = manager.zakaz_fn.nokno;
                zakaz_distan = manager.zakaz_distan;
                zakaz_type = manager.zakaz_type;
                zakaz_damage = manager.zakaz_damage;
                zakaz_ves = manager.zakaz_ves;
                zakaz_cost = manager.zakaz_cost;
            }
        }
        Write(ProgressFile.Lines(Current()));
        time_auto_save = 0f;
    }

    /// <summary>The record as it stands.</summary>
    public static ProgressFile.Record Current() => new()
    {
        Position = new Vector3(posx, posy, posz),
        Rotation = new Vector3(rotx, roty, rotz),
        Fuel = bnz,
        Health = hp,
        Money = money,
        HasOrderLines = true,
        EstZakaz = EstZakaz,
        StartPunkt = zakaz_st_punkt,
        StartOkno = zakaz_st_okno,
        FinishPunkt = zakaz_fn_punkt,
        FinishOkno = zakaz_fn_okno,
        Distance = zakaz_distan,
        Type = zakaz_type,
        Damage = zakaz_damage,
        Weight = zakaz_ves,
        Cost = zakaz_cost,
    };

    private static float Normalised(float degrees)
    {
        float d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }

    private static void Write(string[] lines)
    {
        try
        {
            SafeFile.WriteLines(FilePath, lines);
            writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old file is still whole; say so once, not every 15 s.
            if (!writeFailed) Debug.LogWarning(FileName + " cannot be written: " + Debug.Printable(e.Message, lineBreaks: false));
            writeFailed = true;
        }
    }

    /// <summary>A running order of the record that the current map cannot carry is given up, with one line saying why.</summary>
    public static void DropOrder(string why)
    {
        if (!EstZakaz) return;
        EstZakaz = false;
        Debug.LogWarning("The saved cargo order is dropped: " + why);
    }

    protected override void Update()
    {
        if (!carRestored) RestoreCar();
        time_auto_save += Time.DeltaTime;
        if (time_auto_save > AutoSaveSeconds) Save();
    }

    /// <summary>
    /// Puts the first car under control where the record has it, with its fuel and health. A
    /// place with no ground under it on this map (another map's place) leaves the car at the
    /// spawn point; the new-game file's place is the spawn point of this map.
    /// </summary>
    private void RestoreCar()
    {
        int i = control.currentCarNumber;
        if (i < 0 || i >= control.carsList.Count || control.carsList[i] is not { } body || body == null) return;
        carRestored = true;
        if (EstZakaz && based == null) DropOrder("this map has no warehouses");
        if (body.GetComponent<engine>() is { } eng) eng.kolvobnz = Math.Clamp(bnz, 0f, eng.maxbnz);
        if (body.GetComponent<crush>() is { } c) c.hp = Math.Clamp(hp, 0f, 100f);
        if (!placeSaved) return;
        var place = new Vector3(posx, posy, posz);
        var rb = body.GetComponent<Rigidbody>();
        if (!Physics.Raycast(place + Vector3.UnitY * 3f, -Vector3.UnitY, out _, 60f, Physics.DefaultRaycastLayers, rb))
        {
            Debug.LogWarning("The saved place of the car has no ground under it on this map: the car starts at the spawn point");
            return;
        }
        var rotation = Quat.Euler(rotx, roty, rotz);
        var root = body.Parent ?? body;
        if (root != body)
        {
            root.Rotation = rotation * Quaternion.Inverse(body.LocalRotation);
            root.Position = place - (root.TransformPoint(body.LocalPosition) - root.Position);
        }
        else
        {
            body.Position = place;
            body.Rotation = rotation;
        }
        if (rb is not null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }
}
