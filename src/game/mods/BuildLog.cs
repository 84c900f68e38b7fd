using System.Xml;

namespace Gorodok.Mods;

/// <summary>
/// Where a mod builder's lines go: the developer log and the on-screen log, and to whoever listens
/// (the mod checker) with the parameter-file element being read, so a fault can be placed.
/// </summary>
internal sealed class BuildLog
{
    /// <summary>One line of a builder: its text and colour, and the element and file position it is about, if any.</summary>
    internal readonly record struct Line(string Text, string? Color, XmlNode? Element, int Row, int Column);

    public Action<Line>? LineWritten;

    /// <summary>The element of parameters.xml being read while a line is written.</summary>
    public XmlNode? Reading;

    /// <summary>Where a fault of the file as a whole was found (a parse error), for the line that reports it.</summary>
    public (int line, int column)? FaultAt;

    public void Write(string s, string? color)
    {
        Debug.Log(s);
        if (color is null) UIDebugLog.WriteLine(s);
        else UIDebugLog.WriteLine(s, color);
        if (LineWritten is null) return;
        var (line, column) = FaultAt ?? ParameterFile.Position(Reading);
        LineWritten(new Line(s, color, Reading, line, column));
    }
}
