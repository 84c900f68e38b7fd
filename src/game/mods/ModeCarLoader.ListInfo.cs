using System.Xml;

namespace Gorodok.Mods;

// What the car mod list of the pause menu shows of a mod: its title, default colours and camera distance.
public sealed partial class ModeCarLoader
{
    /// <summary>A car mod as the car list shows it.</summary>
    public sealed class ListInfo
    {
        public string title = "No Name";
        public Color color1 = new(1f, 1f, 1f, 1f);
        public Color color2 = new(1f, 1f, 1f, 1f);
        public float cameraDistance = 4f;
        /// <summary>The preview picture's path, or null when the folder has none.</summary>
        public string? preview;
    }

    /// <summary>
    /// Reads the list values of a car mod folder, writing a red line for each missing or bad one
    /// (each ending with the parameter file's path) and using its default.
    /// </summary>
    public static ListInfo ReadListInfo(string folder)
    {
        var info = new ListInfo();
        var path = folder + "/parameters.xml";
        try
        {
            ReadListValues(path, info);
        }
        finally
        {
            Lines.Reading = null;
            Lines.FaultAt = null;
        }
        var preview = folder + "/preview.png";
        Lines.Reading = null;
        if (PathGuard.RegularFileInside(folder, "preview.png") is not null) info.preview = preview;
        else Error("Preview image not found: " + preview);
        return info;
    }

    private static void ReadListValues(string path, ListInfo info)
    {
        Lines.Reading = null;
        if (!SafeFile.IsRegularFile(path) || !PathGuard.StaysInsideOnDisk(Path.GetDirectoryName(path)!, path))
        {
            Error("File parameters not found: " + path);
            return;
        }
        XmlElement root;
        try
        {
            root = ParameterFile.Load(path).DocumentElement ?? throw new XmlException("the file has no root element");
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            if (e is XmlException x && x.LineNumber > 0) Lines.FaultAt = (x.LineNumber, x.LinePosition);
            Error("Error in " + path + ": " + e.Message);
            return;
        }

        Lines.Reading = root;
        var title = FileLoader.GetChildByName(root, "title");
        if (title is null) Error("Not found or error in <title> in " + path);
        else info.title = title.InnerText;

        Lines.Reading = root;
        var colors = FileLoader.GetChildByName(root, "default_body_colors");
        if (colors is null) Error("Not found <default_body_colors> in " + path);
        else
        {
            Lines.Reading = colors;
            var c1 = FileLoader.GetChildByName(colors, "default_body_color_1");
            if (c1 is null) Error("Not found <default_body_color_1> in <default_body_colors> in " + path);
            else info.color1 = ListColor(c1, "default_body_color_1", path);
            Lines.Reading = colors;
            var c2 = FileLoader.GetChildByName(colors, "default_body_color_2");
            if (c2 is null) Error("Not found or error in <default_body_color_2> in <default_body_colors> in " + path);
            else info.color2 = ListColor(c2, "default_body_color_2", path);
        }

        Lines.Reading = root;
        var camera = FileLoader.GetChildByName(root, "camera");
        if (camera is null) Error("Not found <camera> in " + path);
        else
        {
            Lines.Reading = camera;
            info.cameraDistance = ReadFloat(camera, "default_camera_distance", 4f, "Not found or error in 'default_camera_distance' in <camera> in " + path);
        }
    }

    private static Color ListColor(XmlNode element, string name, string path)
    {
        Lines.Reading = element;
        return ReadColor(element, a => "Not found or error in '" + a + "' in <" + name + "> in <default_body_colors> in " + path);
    }
}
