using System.Globalization;
using System.Text;
using Gorodok.Mods;

namespace Gorodok.Tests.Mods;

public class NumberTextTests
{
    [Theory]
    [InlineData("1.00076e-4", 1.00076e-4f)]
    [InlineData("-0.5", -0.5f)]
    [InlineData("3", 3f)]
    [InlineData("+2.25E+2", 225f)]
    [InlineData("1,000.5", 1000.5f)]
    [InlineData(" 7\n", 7f)]
    [InlineData(".5", 0.5f)]
    [InlineData("5.", 5f)]
    [InlineData("0.1000000000000000055511151231257827", 0.1f)]
    [InlineData("1e-45", 1e-45f)]
    public void FloatsReadAsTheInvariantCultureWritesThem(string text, float expected)
    {
        Assert.True(NumberText.TryParseFloat(text, out var v));
        Assert.Equal(expected, v);
    }

    [Theory]
    [InlineData("")]
    [InlineData("1,5e")]
    [InlineData("abc")]
    [InlineData("1.2.3")]
    [InlineData("1 2")]
    [InlineData("--1")]
    public void NonNumbersAreRefused(string text)
    {
        Assert.False(NumberText.TryParseFloat(text, out _));
    }

    [Fact]
    public void TheQuickPathAgreesWithTheFrameworkBitForBit()
    {
        var rng = new System.Random(1234);
        var formats = new[] { "R", "G6", "G7", "G9", "F6", "E5", "0.######" };
        for (int i = 0; i < 200_000; i++)
        {
            float f = i % 3 == 0 ? (float)(rng.NextDouble() * 2 - 1)
                : BitConverter.Int32BitsToSingle(rng.Next()) is var b && float.IsFinite(b) ? b : 1f;
            var text = f.ToString(formats[i % formats.Length], CultureInfo.InvariantCulture);
            var expected = float.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
            Assert.True(NumberText.TryParseFloat(text, out var got), text);
            Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(got), text);
        }
    }

    [Theory]
    [InlineData("0", 0)]
    [InlineData("-12", -12)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("1,024", 1024)]
    public void IndicesReadAsIntegers(string text, int expected)
    {
        Assert.True(NumberText.TryParseInt(text, out var v));
        Assert.Equal(expected, v);
    }

    [Theory]
    [InlineData("")]
    [InlineData("1.0")]
    [InlineData("2147483648")]
    [InlineData("1e3")]
    public void NonIntegersAreRefused(string text) => Assert.False(NumberText.TryParseInt(text, out _));
}

public class DaeXmlTests
{
    private static DaeXml.Numbers Array(string text, string element = "float_array")
    {
        var xml = "<r><" + element + ">" + text + "</" + element + "></r>";
        var result = DaeXml.Load(new MemoryStream(Encoding.UTF8.GetBytes(xml)));
        return result.Arrays.Single().Value;
    }

    [Theory]
    [InlineData("1 2 3", 3, -1)]
    [InlineData("1 2 3 ", 4, 3)]
    [InlineData("", 1, 0)]
    [InlineData("1  2", 3, 1)]
    [InlineData("1\n2 3", 2, 0)]
    [InlineData("1 \n2", 2, -1)]
    public void FloatArraysSplitAtEverySingleSpace(string text, int tokens, int firstBad)
    {
        var n = Array(text);
        Assert.Equal(tokens, n.TokenCount);
        Assert.Equal(firstBad, n.FirstBad);
    }

    [Fact]
    public void LongArraysReadTheSameAcrossReaderChunks()
    {
        var rng = new System.Random(7);
        var values = Enumerable.Range(0, 50_000).Select(_ => (float)(rng.NextDouble() * 200 - 100)).ToArray();
        var text = string.Join(" ", values.Select(v => v.ToString("R", CultureInfo.InvariantCulture)));
        var n = Array(text);
        Assert.Equal(values.Length, n.TokenCount);
        Assert.Equal(values, n.Floats);

        var ints = Array(string.Join(" ", Enumerable.Range(0, 40_000)) + " x", "p");
        Assert.Equal(40_001, ints.TokenCount);
        Assert.Equal(Enumerable.Range(0, 40_000), ints.Ints.Take(40_000));
        Assert.Equal(DaeXml.BadInt, ints.Ints[^1]);
    }

    [Theory]
    [InlineData("<r><float_array count='2000000000'>1 2</float_array></r>")]
    [InlineData("<r><triangles count='2000000000'><input offset='9'/><p>1 2</p></triangles></r>")]
    public void AClaimedCountCostsNothing(string xml)
    {
        // Many arrays, each claiming two billion numbers, in a file of a few megabytes: the claims
        // together cost at most room for as many numbers as half the file has characters.
        long Allocated(string text, bool cut)
        {
            var full = text.Replace("<r>", "<r>" + string.Concat(Enumerable.Repeat("<pad/>\n", 100_000))).Replace("</r>", string.Concat(Enumerable.Repeat(text[3..^4], 200)) + "</r>");
            var bytes = Encoding.UTF8.GetBytes(full);
            var path = Path.GetTempFileName();
            try
            {
                File.WriteAllBytes(path, bytes);
                long before = GC.GetAllocatedBytesForCurrentThread();
                var result = cut ? DaeXml.Load(path) : DaeXml.Load(new MemoryStream(bytes));
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.All(result.Arrays.Values, n => Assert.Equal(2, n.TokenCount));
                return used - (text.Contains("2000000000") ? 2 * bytes.Length + 65536 : 0);
            }
            finally
            {
                File.Delete(path);
            }
        }
        foreach (var cut in new[] { false, true })
        {
            long claims = Allocated(xml, cut), honest = Allocated(xml.Replace("2000000000", "2"), cut);
            Assert.True(claims <= honest, $"claims cost more than twice the file: {claims} vs {honest}");
        }
    }

    [Theory]
    [InlineData("<r><a>")]
    [InlineData("<!DOCTYPE r [<!ENTITY e 'x'>]><r>&e;</r>")]
    [InlineData("\u0001\u0002garbage")]
    public void BrokenOrDangerousXmlFailsAsXml(string xml)
    {
        Assert.ThrowsAny<System.Xml.XmlException>(() => DaeXml.Load(new MemoryStream(Encoding.UTF8.GetBytes(xml))));
    }

    [Fact]
    public void ADocumentTypeIsSkippedUnreadAndTheRestIsRead()
    {
        var xml = "<!DOCTYPE r SYSTEM 'file:///etc/passwd' [<!ENTITY e 'x'>]><r><float_array>1 2 3</float_array></r>";
        var result = DaeXml.Load(new MemoryStream(Encoding.UTF8.GetBytes(xml)));
        Assert.Equal([1f, 2f, 3f], result.Arrays.Values.Single().Floats);
    }

    [Fact]
    public void VeryDeepNestingIsRefused()
    {
        var xml = string.Concat(Enumerable.Repeat("<node>", 100_000)) + string.Concat(Enumerable.Repeat("</node>", 100_000));
        Assert.Throws<ModFormatException>(() => DaeXml.Load(new MemoryStream(Encoding.UTF8.GetBytes(xml))));
    }

    [Theory]
    [InlineData("<r><float_array count='3'>1 2 3</float_array><p>0 1 2</p></r>")]
    [InlineData("<r><float_array>1 2<!-- c --> 3</float_array></r>")]
    [InlineData("<r><float_array>1 2&#32;3 4</float_array></r>")]
    [InlineData("<r><float_array>1 <![CDATA[2 3]]> 4</float_array></r>")]
    [InlineData("<r><p>1 2 <b>3</b> 4</p><p/><p>5</p></r>")]
    [InlineData("<r><p>1 <float_array>2 3</float_array> 4</p><float_array>5 6</float_array></r>")]
    [InlineData("<r><!-- <p>9 9</p> --><p>1 2</p><?pi <p>8</p> ?><x a='p>'/></r>")]
    [InlineData("<r><x a=\"p>\"/><p>1 2\r\n 3</p></r>")]
    [InlineData("<r><float_array>1 2 \u00e9 3</float_array></r>")]
    [InlineData("<r><float_array>1 2 ]] 3</float_array><p>1\t2</p></r>")]
    [InlineData("<?xml version='1.0' encoding='utf-16'?><r><p>1 2 3</p></r>", "utf-16")]
    [InlineData("<?xml version='1.0' encoding='windows-1251'?><r><p>1 2 3</p></r>", "windows-1251")]
    [InlineData("\ufeff<r><p count='5'>4 5  6</p></r>")]
    [InlineData("<r><q a='[LONG]'/><p>1 2</p><p a='[LONG]'>3 4</p><p/></r>")]
    public void CuttingArraysOutOfTheStreamReadsLikeTheReader(string xml, string encoding = "utf-8")
    {
        System.Text.Encoding.RegisterProvider(System.Text.CodePagesEncodingProvider.Instance);
        // A long attribute: past the cutter's tag buffer, within the reader's bound on a name.
        var bytes = System.Text.Encoding.GetEncoding(encoding).GetBytes(xml.Replace("[LONG]", new string('x', 1000)));
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, bytes);
            var fast = DaeXml.Load(path);
            var slow = DaeXml.Load(new MemoryStream(bytes));
            Assert.Equal(slow.Document.OuterXml, fast.Document.OuterXml);
            var a = slow.Arrays.Values.ToList();
            var b = fast.Arrays.Values.ToList();
            Assert.Equal(a.Count, b.Count);
            for (int i = 0; i < a.Count; i++)
            {
                Assert.Equal(a[i].TokenCount, b[i].TokenCount);
                Assert.Equal(a[i].FirstBad, b[i].FirstBad);
                Assert.Equal(a[i].Floats, b[i].Floats);
                Assert.Equal(a[i].Ints, b[i].Ints);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static void AssertSameRead(DaeXml.Result a, DaeXml.Result b)
    {
        Assert.Equal(a.Document.OuterXml, b.Document.OuterXml);
        var x = a.Arrays.Values.ToList();
        var y = b.Arrays.Values.ToList();
        Assert.Equal(x.Count, y.Count);
        for (int i = 0; i < x.Count; i++)
        {
            Assert.Equal(x[i].TokenCount, y[i].TokenCount);
            Assert.Equal(x[i].FirstBad, y[i].FirstBad);
            Assert.Equal(x[i].FirstBadText, y[i].FirstBadText);
            Assert.Equal(x[i].Floats, y[i].Floats);
            Assert.Equal(x[i].Ints, y[i].Ints);
        }
    }

    // The meshes are built from the document and these arrays alone, so the same read gives the same meshes.
    [Theory]
    [InlineData("Mods/Maps/MapModExample/map.dae")]
    [InlineData("Mods/Cars/CarModExample/model.dae")]
    public void ArraysReadInParallelPiecesReadAsOnOneThread(string model)
    {
        var original = File.ReadAllText(Path.Combine(Application.AssetsPath, model));
        var rng = new System.Random(20270102);
        var path = Path.GetTempFileName();
        try
        {
            // The models as they are, then a corpus of damaged ones; pieces from a few bytes up, so
            // every cut lands inside numbers, between spaces and next to markup.
            for (int i = 0; i < 150; i++)
            {
                var text = i == 0 ? original : DaeFuzzTests.Mutate(original, rng);
                File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
                DaeXml.Result? one = null;
                Exception? oneFault = null;
                try { one = DaeXml.Load(path, 0); }
                catch (Exception e) { oneFault = e; }
                foreach (var piece in new[] { 1, 7, 300, 4096 })
                {
                    try
                    {
                        var parallel = DaeXml.Load(path, piece);
                        Assert.True(one is not null, $"mutation {i}, pieces of {piece}: read, but on one thread it failed: {oneFault?.Message}");
                        AssertSameRead(one!, parallel);
                    }
                    catch (Exception e) when (e is not Xunit.Sdk.XunitException)
                    {
                        Assert.True(oneFault is not null, $"mutation {i}, pieces of {piece}: {e.Message}");
                        Assert.Equal(oneFault!.GetType(), e.GetType());
                        Assert.Equal(oneFault.Message, e.Message);
                    }
                }
            }
        }
        finally
        {
            File.Delete(path);
        }
    }
}
