using System.Xml;

namespace Gorodok.Platform;

/// <summary>
/// XML documents from untrusted files: a document type declaration is skipped unread (no
/// entity of it is expanded, nothing external is resolved), and the size is bounded. Malformed input throws <see cref="XmlException"/>, which readers turn into their log line.
/// </summary>
public static class SafeXml
{
    /// <summary>Documents bigger than this are refused rather than read into memory.</summary>
    public const long MaxDocumentChars = 512L * 1024 * 1024;

    public static XmlReaderSettings Settings(long maxChars = MaxDocumentChars) => new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        MaxCharactersFromEntities = 1024,
        MaxCharactersInDocument = maxChars,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        CloseInput = true,
    };

    public static XmlDocument Load(string path)
    {
        using var stream = SafeFile.OpenRead(path);
        return Load(stream);
    }

    public static XmlDocument Load(Stream stream)
    {
        var doc = new XmlDocument { XmlResolver = null, PreserveWhitespace = false };
        using var reader = XmlReader.Create(stream, Settings());
        doc.Load(reader);
        return doc;
    }

    public static XmlDocument Parse(string text)
    {
        var doc = new XmlDocument { XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), Settings());
        doc.Load(reader);
        return doc;
    }

    /// <summary>A forward-only reader with the same protections, for large files.</summary>
    public static XmlReader CreateReader(Stream stream) => XmlReader.Create(stream, Settings());
}
