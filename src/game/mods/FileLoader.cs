using System.Globalization;
using System.Xml;

namespace Gorodok.Mods;

/// <summary>
/// Owns the mods folder: creates it, refreshes the two example mods from the packaged assets,
/// lists the installed car and map mods and hands the lists on. Also holds the XML lookups
/// every mod reader uses.
/// </summary>
public sealed class FileLoader : Behaviour
{
    /// <summary>The packaged example files, relative to the data folder.</summary>
    public static readonly string[] fileList =
    [
        "Mods/Cars/CarModExample/model.dae",
        "Mods/Cars/CarModExample/colors.png",
        "Mods/Cars/CarModExample/preview.png",
        "Mods/Cars/CarModExample/parameters.xml",
        "Mods/Cars/CarModExample/body.png",
        "Mods/Cars/CarModExample/grille.png",
        "Mods/Cars/CarModExample/grilleNormal.png",
        "Mods/Cars/CarModExample/skid01.png",
        "Mods/Cars/CarModExample/dashboard.png",
        "Mods/Cars/CarModExample/dashboard_arrow.png",
        "Mods/Maps/MapModExample/map.dae",
        "Mods/Maps/MapModExample/parameters.xml",
        "Mods/Maps/MapModExample/preview.png",
        "Mods/Maps/MapModExample/asp.jpg",
        "Mods/Maps/MapModExample/asp01.jpg",
        "Mods/Maps/MapModExample/asp04.jpg",
        "Mods/Maps/MapModExample/asp09.jpg",
        "Mods/Maps/MapModExample/asp11.jpg",
        "Mods/Maps/MapModExample/bardur.jpg",
        "Mods/Maps/MapModExample/dirt.jpg",
        "Mods/Maps/MapModExample/grass.jpg",
        "Mods/Maps/MapModExample/grille.png",
        "Mods/Maps/MapModExample/grilleNormal.png",
        "Mods/Maps/MapModExample/sand.jpg",
        "Mods/Maps/MapModExample/with_alpha.png",
    ];

    /// <summary>Full paths of the car mod folders; entry k is the car with id consts.KolvoCar + k.</summary>
    public static List<string> carModeDirectoryList { get => GameState.Current.FileLoader.carModeDirectoryList; set => GameState.Current.FileLoader.carModeDirectoryList = value; }

    /// <summary>Full paths of the map mod folders; entry k is the map with id consts.KolvoMap + k.</summary>
    public static List<string> mapModeDirectoryList { get => GameState.Current.FileLoader.mapModeDirectoryList; set => GameState.Current.FileLoader.mapModeDirectoryList = value; }

    /// <summary>The pause menu showing the car mods, if the scene has one.</summary>
    public ICarModListReceiver? menuPause;

    /// <summary>The main menu showing the map mods, if the scene has one.</summary>
    public IMapModListReceiver? menuOptions;

    /// <summary>The map builder of the map scene, if any.</summary>
    public IMapModBuilder? mapModLoader;

    /// <summary>When the application package was last written; tests stand in for an update with it.</summary>
    internal static Func<DateTime> PackageWriteTimeUtc = () => Application.PackageWriteTimeUtc;

    protected override void Awake() => CultureInfo.CurrentCulture = Menus.menuoptions.culture;

    protected override void Start()
    {
        PrepareModsFolder(Application.PersistentDataPath);
        menuPause?.UpdateCarModesMenu(carModeDirectoryList);
        menuOptions?.UpdateMapModesMenu(mapModeDirectoryList);
        mapModLoader?.LoadMapMod();
    }

    /// <summary>
    /// Creates the folder tree, lists the mods, then copies the example files that are missing or
    /// older than the package. Nothing here stops the start-up: a folder or file that cannot be
    /// made is one red line in the on-screen log, and the rest goes on.
    /// </summary>
    public static void PrepareModsFolder(string data)
    {
        data = data.Replace('\\', '/').TrimEnd('/');
        foreach (var folder in new[] { "Mods", "Mods/Cars", "Mods/Cars/CarModExample", "Mods/Maps", "Mods/Maps/MapModExample" })
        {
            var path = data + "/" + folder;
            try
            {
                if (!Directory.Exists(path)) Directory.CreateDirectory(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Fault("Cannot create the folder " + path + ": " + e.Message);
            }
        }

        // Listed before the copy, so a first run lists the (still empty) example folders too.
        carModeDirectoryList = ListSubfolders(data + "/Mods/Cars");
        mapModeDirectoryList = ListSubfolders(data + "/Mods/Maps");

        var packageTime = PackageWriteTimeUtc();
        foreach (var rel in fileList)
        {
            var dest = data + "/" + rel;
            try
            {
                CopyExample(data, rel, dest, packageTime);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fault("Cannot write the example file " + dest + ": " + e.Message);
            }
        }
    }

    private static void CopyExample(string data, string rel, string dest, DateTime packageTime)
    {
        // A copy is refreshed only after the application was updated, so a player's edits survive until then.
        if (File.Exists(dest) && packageTime <= File.GetLastWriteTimeUtc(dest)) return;
        // The example folder is a mod folder like any other: a link out of the mods folder is not
        // written through. A link as the file itself is replaced by the rename, never followed.
        var modFolder = Path.GetDirectoryName(dest)!.Replace('\\', '/');
        // A folder that could not be made has had its line already.
        if (!Directory.Exists(modFolder)) return;
        if (!ModFolderStaysInside(Path.GetDirectoryName(modFolder)!, modFolder))
        {
            Fault("Cannot write the example file " + dest + ": it leads out of the mods folder");
            return;
        }
        byte[] bytes;
        try
        {
            bytes = PackagedAssets.ReadBytes(rel);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("ERROR: the file DB named " + rel + " is missing from the packaged assets; copy it into the assets folder (" + e.Message + ")");
            return;
        }
        SafeFile.WriteAllBytes(dest, bytes);
    }

    private static void Fault(string line)
    {
        Debug.LogError(line);
        UIDebugLog.WriteLine(line, "red");
    }

    /// <summary>True when the mod folder, links followed, lies inside its mods folder (links followed too).</summary>
    internal static bool ModFolderStaysInside(string modsFolder, string modFolder) => PathGuard.StaysInsideOnDisk(modsFolder, modFolder);

    // Sorted, so that mod ids stay the same from one start to the next whatever the file system's order.
    // A folder that is a link out of the mods folder is not a mod: its files would be read from elsewhere.
    private static List<string> ListSubfolders(string folder)
    {
        var names = new List<string>();
        try
        {
            foreach (var dir in Directory.GetDirectories(folder))
            {
                var name = Path.GetFileName(dir);
                if (ModFolderStaysInside(folder, folder + "/" + name)) names.Add(name);
                else Fault("Mod folder " + folder + "/" + name + " leads out of the mods folder; it is not loaded");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fault("Cannot list the mods in " + folder + ": " + e.Message);
        }
        names.Sort(StringComparer.Ordinal);
        var list = new List<string>(names.Count);
        foreach (var n in names) list.Add(folder + "/" + n);
        return list;
    }

    /// <summary>The first direct child element of <paramref name="parent"/> named exactly <paramref name="name"/>, or null.</summary>
    public static XmlNode? GetChildByName(XmlNode? parent, string name)
    {
        RequireParent(parent, name);
        for (var c = parent!.FirstChild; c is not null; c = c.NextSibling)
            if (c.NodeType == XmlNodeType.Element && string.Equals(c.Name, name, StringComparison.Ordinal)) return c;
        return null;
    }

    /// <summary>Every direct child element named exactly <paramref name="name"/>, in document order.</summary>
    public static List<XmlNode> GetChildsByName(XmlNode? parent, string name)
    {
        RequireParent(parent, name);
        var list = new List<XmlNode>();
        for (var c = parent!.FirstChild; c is not null; c = c.NextSibling)
            if (c.NodeType == XmlNodeType.Element && string.Equals(c.Name, name, StringComparison.Ordinal)) list.Add(c);
        return list;
    }

    /// <summary>
    /// The first direct child named <paramref name="name"/> whose attribute has exactly the text
    /// <paramref name="value"/>. A same-named child without the attribute, met first, is a fault.
    /// </summary>
    public static XmlNode? GetChildByNameAndAttribute(XmlNode? parent, string name, string attribute, string value)
    {
        RequireParent(parent, name);
        for (var c = parent!.FirstChild; c is not null; c = c.NextSibling)
        {
            if (c.NodeType != XmlNodeType.Element || !string.Equals(c.Name, name, StringComparison.Ordinal)) continue;
            var attr = c.Attributes?[attribute]
                ?? throw new ModFormatException("<" + name + "> in <" + parent.Name + "> has no attribute '" + attribute + "'");
            if (string.Equals(attr.Value, value, StringComparison.Ordinal)) return c;
        }
        return null;
    }

    private static void RequireParent(XmlNode? parent, string name)
    {
        if (parent is null) throw new ModFormatException("no parent element to look for <" + name + "> in");
    }
}
