using System.Globalization;
using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Cars;

/// <summary>
/// The garage's body colour picker. Each built-in car keeps two body colours in the colour file
/// (six lines per car: colour 1 red, green, blue, then colour 2). The picker shows the chosen car
/// in its stored colours, takes either colour from the palette, copies one onto the other,
/// stores them on Accept and restores the colour being edited on Cancel.
/// </summary>
public sealed class CarColor : Behaviour
{
    public const string ColorFileName = "save.wbq";

    /// <summary>The value of every line of a new colour file: the float nearest to 195/255.</summary>
    public const float DefaultValue = 195f / 255f;

    /// <summary>The picker of the garage scene.</summary>
    public static CarColor? Instance { get => GameState.Current.CarColor.Instance; set => GameState.Current.CarColor.Instance = value; }

    /// <summary>0 nothing is edited, 1 colour 1, 2 colour 2.</summary>
    public static int ind { get => GameState.Current.CarColor.ind; set => GameState.Current.CarColor.ind = value; }

    /// <summary>A finger is on the palette; the garage camera leaves it alone meanwhile.</summary>
    public static bool isGetColorNow { get => GameState.Current.CarColor.isGetColorNow; set => GameState.Current.CarColor.isGetColorNow = value; }

    public Color col1 = Default, col2 = Default;
    [NonSerialized] public Color savecol;

    /// <summary>The body-paint pair the shown car wears in the garage.</summary>
    public Material? mat1, mat2;

    [NonSerialized] public int lastInd = -1;
    [NonSerialized] public int ij;

    /// <summary>The colour editing panel and the car flip buttons.</summary>
    public GameObject? ColorMenu, Swaps;

    public Texture2D? palitra;
    public RectTransform? palitraRect;
    [NonSerialized] public Vector2 cursorPosition;

    /// <summary>The palette's screen rectangle, origin at the top left (the garage camera keeps off it).</summary>
    [NonSerialized] public Rect _text;

    private static Color Default => new(DefaultValue, DefaultValue, DefaultValue, 1f);

    private static int LineCount => consts.KolvoCar * 6;

    public static string ColorFilePath => Path.Combine(Application.PersistentDataPath, ColorFileName);

    protected override void Awake()
    {
        CultureInfo.CurrentCulture = menuoptions.culture;
        CultureInfo.DefaultThreadCurrentCulture = menuoptions.culture;
    }

    protected override void Start()
    {
        Instance = this;
        var lines = ReadLines();
        ij = lines?.Length ?? 0;
        if (lines is null || ij != LineCount) WriteDefault();
        else if (ReadValues(out _) is null)
        {
            // Eighteen lines, but not all numbers: start again from the defaults rather than stop.
            Debug.LogWarning(ColorFileName + ": a line is not a number; the body colours return to their defaults.");
            WriteDefault();
        }
        Read();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (palitraRect != null)
        {
            var r = palitraRect.ScreenRect;
            _text = new Rect(r.X, Screen.Height - r.Y - r.Height, r.Width, r.Height);
        }
        if (ind == lastInd) return;
        lastInd = ind;
        bool editing = ind == 1 || ind == 2;
        if (ColorMenu != null) ColorMenu.SetActive(editing);
        if (Swaps != null) Swaps.SetActive(!editing);
    }

    /// <summary>Writes the default file: every car grey. A folder where it cannot be written is told once and played on.</summary>
    public static void WriteDefault()
    {
        try
        {
            SafeFile.WriteLines(ColorFilePath, DefaultLines());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (toldUnwritable) return;
            toldUnwritable = true;
            Debug.LogWarning(ColorFileName + " cannot be written (" + e.Message + "); the body colours stay grey.");
        }
    }

    private static bool toldUnwritable { get => GameState.Current.CarColor.toldUnwritable; set => GameState.Current.CarColor.toldUnwritable = value; }

    private static string[] DefaultLines()
    {
        var lines = new string[LineCount];
        Array.Fill(lines, Format(DefaultValue));
        return lines;
    }

    /// <summary>
    /// The file's lines; null when there is none. One that cannot be read (too large, a pipe or
    /// a folder in its place, no access) would stop every car from spawning, so it is replaced
    /// by the defaults with one line in the log, as a file of the wrong length is.
    /// </summary>
    private static string[]? ReadLines()
    {
        var path = ColorFilePath;
        try
        {
            return SafeFile.ReadLines(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException && !Directory.Exists(path))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Directory.Exists(path))
            {
                // A folder is not ours to throw away: it stays, and the cars are grey.
                if (!toldUnwritable) Debug.LogWarning(ColorFileName + " is a folder; the body colours stay grey.");
                toldUnwritable = true;
                return null;
            }
            Debug.LogWarning(ColorFileName + " cannot be read (" + e.Message + "); it is replaced by the default colours.");
            WriteDefault();
            return DefaultLines();
        }
    }

    private static string Format(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>
    /// Every value of the file, missing lines as 0; null when the file is missing or a line is
    /// not a finite number. <paramref name="length"/> is its number of lines.
    /// </summary>
    private static float[]? ReadValues(out int length)
    {
        length = 0;
        if (ReadLines() is not { } lines) return null;
        length = lines.Length;
        var values = new float[Math.Max(LineCount, lines.Length)];
        for (int n = 0; n < lines.Length; n++)
        {
            if (!float.TryParse(lines[n], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v)) return null;
            values[n] = v;
        }
        return values;
    }

    // The stored colour k (0 or 1) of car id, alpha 1; a file that cannot be read gives the default grey.
    private static Color Stored(int id, int k)
    {
        var values = ReadValues(out _);
        if (values is null)
        {
            // No file yet (a scene started without the garage) is no fault; a broken one is.
            if (File.Exists(ColorFilePath)) Debug.LogWarning(ColorFileName + " cannot be read as numbers; car " + id + " takes the default colour.");
            return Default;
        }
        int at = id * 6 + k * 3;
        float Get(int n) => n >= 0 && n < values.Length ? values[n] : 0f;
        return new Color(Get(at), Get(at + 1), Get(at + 2), 1f);
    }

    public static Color GetDefaultColor1(int id) => Stored(id, 0);

    public static Color GetDefaultColor2(int id) => Stored(id, 1);

    /// <summary>Loads the stored colours of the chosen car into the two colours and the paint, keeping their alpha.</summary>
    public void Read()
    {
        int id = spawn.numbcar;
        var c1 = Stored(id, 0);
        var c2 = Stored(id, 1);
        col1 = new Color(c1.R, c1.G, c1.B, col1.A);
        col2 = new Color(c2.R, c2.G, c2.B, col2.A);
        DressShownCar();
        ApplyMaterials();
    }

    /// <summary>Stores both colours as those of the chosen car; the other cars' lines are written back as they were.</summary>
    public void Write()
    {
        var values = ReadValues(out _);
        var all = new float[LineCount];
        if (values is null) Array.Fill(all, DefaultValue);
        else Array.Copy(values, all, LineCount);
        int at = spawn.numbcar * 6;
        if (at >= 0 && at + 6 <= LineCount)
        {
            all[at] = col1.R; all[at + 1] = col1.G; all[at + 2] = col1.B;
            all[at + 3] = col2.R; all[at + 4] = col2.G; all[at + 5] = col2.B;
        }
        // Seven significant digits read back to the same float, so untouched lines stay as they were.
        var lines = new string[LineCount];
        for (int n = 0; n < LineCount; n++) lines[n] = Format(all[n]);
        SafeFile.WriteLines(ColorFilePath, lines);
    }

    private void ApplyMaterials()
    {
        if (mat1 != null) mat1.Color = col1;
        if (mat2 != null) mat2.Color = col2;
    }

    /// <summary>
    /// Each built-in car carries paint of its own; the car on show wears the picker's pair
    /// instead, so that picking recolours it at once.
    /// </summary>
    private void DressShownCar()
    {
        int i = control.currentCarNumber;
        if (i < 0 || i >= control.carsList.Count || control.carsList[i] == null) return;
        var car = control.carsList[i].Parent ?? control.carsList[i];
        foreach (var r in car.GameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            var slots = r.SharedMaterials;
            bool changed = false;
            for (int n = 0; n < slots.Length; n++)
            {
                var name = slots[n]?.Name;
                if (mat1 != null && name is "body1" or "body1 (Instance)") { slots[n] = mat1; changed = true; }
                else if (mat2 != null && name is "body2" or "body2 (Instance)") { slots[n] = mat2; changed = true; }
            }
            if (changed) r.SharedMaterials = slots;
        }
    }

    public void ClickButtonColor1()
    {
        ind = 1;
        savecol = col1;
    }

    public void ClickButtonColor2()
    {
        ind = 2;
        savecol = col2;
    }

    public void ClickButtonCopy()
    {
        if (ind == 1) col1 = col2;
        else if (ind == 2) col2 = col1;
        ApplyMaterials();
    }

    public void ClickButtonAccept()
    {
        ind = 0;
        Write();
        ApplyMaterials();
    }

    public void ClickButtonCancel()
    {
        if (ind == 1) col1 = savecol;
        else if (ind == 2) col2 = savecol;
        ind = 0;
        ApplyMaterials();
    }

    public void GetColorFromTextureBegin(PointerEventData e) => isGetColorNow = true;

    public void GetColorFromTextureEnd(PointerEventData e) => isGetColorNow = false;

    /// <summary>Takes the palette texel under the pointer into the colour being edited.</summary>
    public void GetColorFromTexture(PointerEventData e) => PickAt(e.Position);

    /// <summary>Picks the palette texel under a screen point (pixels, origin at the bottom left).</summary>
    public void PickAt(Vector2 screenPoint)
    {
        if (palitra == null || palitraRect == null) return;
        // The rectangle is centred on its position: the pointer's offset from the centre in
        // rectangle widths, moved to 0 … 1, is the texel column (and likewise the row).
        var r = palitraRect.ScreenRect;
        float x = ((screenPoint.X - (r.X + r.Width * 0.5f)) / r.Width + 0.5f) * palitra.Width;
        float y = ((screenPoint.Y - (r.Y + r.Height * 0.5f)) / r.Height + 0.5f) * palitra.Height;
        x = Math.Clamp(x, 0f, palitra.Width - 1);
        y = Math.Clamp(y, 0f, palitra.Height - 1);
        cursorPosition = new Vector2(x, y);
        isGetColorNow = true;
        var texel = palitra.GetPixel((int)x, (int)y);
        if (ind == 1)
        {
            col1 = texel;
            if (mat1 != null) mat1.Color = col1;
        }
        else if (ind == 2)
        {
            col2 = texel;
            if (mat2 != null) mat2.Color = col2;
        }
    }
}
