using System.Text;
using System.Xml;

namespace Gorodok.Mods;

/// <summary>
/// Reads a mod's parameter file with the safe XML settings and keeps, for every element, the
/// line and column it started at, so that a fault can be shown where it is in the file.
/// </summary>
public static class ParameterFile
{
    /// <summary>Parameter files are small; anything bigger than this is refused.</summary>
    public const long MaxChars = 16L * 1024 * 1024;

    /// <summary>An element that knows where it stood in its file.</summary>
    public sealed class Element : XmlElement
    {
        public int Line { get; }
        public int Column { get; }

        internal Element(string prefix, string localName, string? ns, XmlDocument doc, int line, int column)
            : base(prefix, localName, ns, doc)
        {
            Line = line;
            Column = column;
        }
    }

    private sealed class Document : XmlDocument
    {
        public IXmlLineInfo? Reader;

        public override XmlElement CreateElement(string? prefix, string localName, string? namespaceURI)
        {
            int line = 0, column = 0;
            if (Reader is { } r && r.HasLineInfo())
            {
                line = r.LineNumber;
                column = r.LinePosition;
            }
            return new Element(prefix ?? "", localName, namespaceURI, this, line, column);
        }
    }

    /// <summary>Reads the file; a file that is not well-formed XML throws <see cref="XmlException"/>.</summary>
    public static XmlDocument Load(string path)
    {
        using var stream = SafeFile.OpenRead(path);
        return Load(stream);
    }

    public static XmlDocument Load(Stream stream)
    {
        var doc = new Document { XmlResolver = null, PreserveWhitespace = false };
        using var reader = XmlReader.Create(stream, SafeXml.Settings(MaxChars));
        doc.Reader = reader as IXmlLineInfo;
        doc.Load(reader);
        doc.Reader = null;
        return doc;
    }

    public static XmlDocument Parse(string text) => Load(new MemoryStream(new UTF8Encoding(false).GetBytes(text)));

    /// <summary>Line and column of an element read by this class (0, 0 for any other node).</summary>
    public static (int line, int column) Position(XmlNode? node) =>
        node is Element e ? (e.Line, e.Column) : (0, 0);

    /// <summary>The element's path from the root, with the place among same-named siblings where there are several: /car/suspensions/suspension[2].</summary>
    public static string PathOf(XmlNode? node)
    {
        var parts = new List<string>();
        for (var n = node; n is XmlElement e; n = n.ParentNode)
        {
            int index = 0, count = 0;
            if (e.ParentNode is XmlElement parent)
            {
                for (var c = parent.FirstChild; c is not null; c = c.NextSibling)
                {
                    if (c.NodeType != XmlNodeType.Element || c.Name != e.Name) continue;
                    count++;
                    if (ReferenceEquals(c, e)) index = count;
                }
            }
            parts.Add(count > 1 ? e.Name + "[" + index + "]" : e.Name);
        }
        parts.Reverse();
        return "/" + string.Join("/", parts);
    }
}
