using System.Xml;

namespace Gorodok.Platform.Tests.Core;

public class FilesTests
{
    [Fact]
    public void AtomicWriteReplacesAndLeavesNoSibling()
    {
        var dir = Directory.CreateTempSubdirectory("gorodok-files").FullName;
        var path = Path.Combine(dir, "option.wbq");
        SafeFile.WriteLines(path, ["2", "0.5"]);
        SafeFile.WriteLines(path, ["1"]);
        Assert.Equal("1\n"u8.ToArray(), File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("a\nb\n")]
    [InlineData("a\r\nb\r\n")]
    [InlineData("a\rb\r")]
    [InlineData("a\nb")]
    public void LineEndingsReadAlike(string text) => Assert.Equal(["a", "b"], SafeFile.SplitLines(text));

    [Theory]
    [InlineData("tex.png", true)]
    [InlineData("sub/tex.png", true)]
    [InlineData("../other/tex.png", false)]
    [InlineData("sub/../../tex.png", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:\\x.png", false)]
    [InlineData("", false)]
    public void PathsFromModsStayInTheirFolder(string name, bool ok)
    {
        var dir = Directory.CreateTempSubdirectory("gorodok-mod").FullName;
        Assert.Equal(ok, PathGuard.ResolveInside(dir, name) is not null);
    }

    [SkippableFact]
    public void LinksInsideAModFolderMayNotLeadOutOfIt()
    {
        Skip.If(OperatingSystem.IsWindows(), "making links needs rights there");
        var outside = Directory.CreateTempSubdirectory("gorodok-outside").FullName;
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "x");
        var real = Directory.CreateTempSubdirectory("gorodok-mod").FullName;
        Directory.CreateDirectory(Path.Combine(real, "tex"));
        File.WriteAllText(Path.Combine(real, "tex", "a.png"), "x");
        var mod = real + "-link"; // the mod folder itself reached through a link is fine
        Directory.CreateSymbolicLink(mod, real);
        Directory.CreateSymbolicLink(Path.Combine(real, "up"), outside);
        File.CreateSymbolicLink(Path.Combine(real, "secret.png"), Path.Combine(outside, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(real, "same"), "tex");
        File.CreateSymbolicLink(Path.Combine(real, "loop"), Path.Combine(real, "loop"));

        Assert.NotNull(PathGuard.ResolveInside(mod, "tex/a.png"));
        Assert.NotNull(PathGuard.ResolveInside(mod, "same/a.png"));
        Assert.NotNull(PathGuard.ResolveInside(mod, "missing.png"));
        Assert.Null(PathGuard.ResolveInside(mod, "up/secret.txt"));
        Assert.Null(PathGuard.ResolveInside(mod, "secret.png"));
        Assert.Null(PathGuard.ResolveInside(mod, "loop"));
    }

    [Fact]
    public void XmlRefusesEntityTricks()
    {
        const string bomb = "<?xml version=\"1.0\"?><!DOCTYPE lolz [<!ENTITY lol \"lol\"><!ENTITY lol2 \"&lol;&lol;&lol;&lol;\">]><r>&lol2;</r>";
        const string external = "<?xml version=\"1.0\"?><!DOCTYPE r [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><r>&x;</r>";
        Assert.Throws<XmlException>(() => SafeXml.Parse(bomb));
        Assert.Throws<XmlException>(() => SafeXml.Parse(external));
        Assert.Equal("v", SafeXml.Parse("<r a=\"v\"/>").DocumentElement!.GetAttribute("a"));
        // A document type is skipped unread, so a file that merely carries one is read.
        const string doctype = "<?xml version=\"1.0\"?><!DOCTYPE r SYSTEM \"file:///etc/passwd\" [<!ENTITY x \"y\">]><r a=\"v\">&amp;</r>";
        Assert.Equal("&", SafeXml.Parse(doctype).DocumentElement!.InnerText);
    }

    [Fact]
    public void OpenUrlTakesOnlyWebAddresses()
    {
        using var host = new HeadlessHost();
        Assert.False(Application.OpenURL("file:///etc/passwd"));
        Assert.False(Application.OpenURL("; rm -rf /"));
        Assert.True(Application.OpenURL("https://example.org/privacy?a=1&b=2"));
        Assert.Equal("https://example.org/privacy?a=1&b=2", Application.LastOpenedUrl);
    }
}
