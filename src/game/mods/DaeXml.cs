using System.Globalization;
using System.Runtime.CompilerServices;
using System.Xml;

namespace Gorodok.Mods;

/// <summary>
/// Reads a Collada file into a DOM for the structural lookups, but streams the text of every
/// <c>float_array</c> and <c>p</c> element straight into number arrays: a big model holds tens of
/// megabytes of numbers, and turning them into strings first would double the memory and the time.
/// </summary>
internal static class DaeXml
{
    /// <summary>Deeper element nesting than this is refused (the node reader recurses).</summary>
    public const int MaxDepth = 256;

    /// <summary>
    /// A model of more scene nodes or elements than this is refused while it is read: every element
    /// costs memory in the document and every node an object in the scene, whatever the file's size.
    /// </summary>
    public const int MaxNodes = 100_000, MaxElements = 1_000_000;

    /// <summary>Names, ids and references longer than this are refused: no exporter writes them, and each costs its length in every object it names.</summary>
    public const int MaxAttributeLength = 1024;

    /// <summary>The numbers of one array element, split at every single space as a string split would.</summary>
    public sealed class Numbers
    {
        public bool IsInt;
        public float[] Floats = [];
        public int[] Ints = [];
        /// <summary>Tokens in the text, empty ones included ("" gives one, "1 2 " gives three).</summary>
        public int TokenCount;
        /// <summary>Index of the first token of a float array that is not a number, or −1.</summary>
        public int FirstBad = -1;
        public string FirstBadText = "";
    }

    /// <summary>Marks an index token that is not a number; any negative index is refused anyway.</summary>
    public const int BadInt = int.MinValue;

    public sealed class Result(XmlDocument document, Dictionary<XmlNode, Numbers> arrays)
    {
        public XmlDocument Document { get; } = document;
        public Dictionary<XmlNode, Numbers> Arrays { get; } = arrays;
    }

    /// <summary>
    /// Bytes of one array's text parsed as one piece on another thread; an array of more text is
    /// cut at spaces into pieces of this size and its numbers read in parallel.
    /// </summary>
    public const int ParallelChunkBytes = 256 * 1024;

    public static Result Load(string path) => Load(path, ParallelChunkBytes);

    /// <summary>Reads the file; <paramref name="parallelChunk"/> 0 parses every array on this thread.</summary>
    internal static Result Load(string path, int parallelChunk)
    {
        // The reader's own size limit never sees the text that is cut out, so the file is measured first.
        if (new FileInfo(path).Length > SafeXml.MaxDocumentChars) throw new ModFormatException("the file is larger than " + SafeXml.MaxDocumentChars / (1024 * 1024) + " MB");
        try
        {
            using var file = SafeFile.OpenRead(path, 1);
            using var cutting = new ArrayCuttingStream(file, parallelChunk);
            return Load(cutting, cutting);
        }
        catch (Exception e) when (e is XmlException or FastPathMismatch)
        {
            // The plain read gives the exact message (and line) of a fault, or settles a doubt.
        }
        using var stream = SafeFile.OpenRead(path, 1 << 16);
        return Load(stream);
    }

    public static Result Load(Stream stream) => Load(stream, null);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Result Load(Stream stream, ArrayCuttingStream? cuts)
    {
        long length = stream.CanSeek ? stream.Length : long.MaxValue / 4;
        long hintBudget = length / 2 + 1;
        var doc = new XmlDocument { XmlResolver = null, PreserveWhitespace = false };
        var arrays = new Dictionary<XmlNode, Numbers>(ReferenceEqualityComparer.Instance);
        using var reader = SafeXml.CreateReader(stream);
        XmlNode current = doc;
        int depth = 0, elements = 0, nodes = 0;
        Tokenizer? tok = null;
        int tokDepth = -1;
        var chunk = new char[1 << 14];
        // Arrays read in pieces on other threads are finished last, so the reader walks on meanwhile.
        List<Tokenizer>? unsettled = null;
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Element:
                {
                    if (++elements > MaxElements) throw new ModFormatException("the file has more than " + MaxElements.ToString("N0", CultureInfo.InvariantCulture) + " elements");
                    if (reader.LocalName == "node" && ++nodes > MaxNodes) throw new ModFormatException("the model has more than " + MaxNodes.ToString("N0", CultureInfo.InvariantCulture) + " nodes");
                    var el = doc.CreateElement(reader.Prefix, reader.LocalName, reader.NamespaceURI);
                    bool empty = reader.IsEmptyElement;
                    if (reader.MoveToFirstAttribute())
                    {
                        do
                        {
                            var a = doc.CreateAttribute(reader.Prefix, reader.LocalName, reader.NamespaceURI);
                            a.Value = reader.Value;
                            if (a.Value.Length > MaxAttributeLength)
                                throw new ModFormatException("the '" + a.Name + "' of a <" + el.Name + "> is longer than " + MaxAttributeLength.ToString("N0", CultureInfo.InvariantCulture) + " characters");
                            el.Attributes.Append(a);
                        } while (reader.MoveToNextAttribute());
                        reader.MoveToElement();
                    }
                    current.AppendChild(el);
                    if (tok is null && (el.Name == "float_array" || el.Name == "p"))
                    {
                        Tokenizer t;
                        if (cuts is null) t = new Tokenizer(el.Name == "p", CapacityHint(el, ref hintBudget));
                        else if (!cuts.Records.TryDequeue(out var record) || record.Name != el.Name || record.Empty != empty) throw new FastPathMismatch();
                        else t = record.Tokenizer;
                        arrays[el] = t.Numbers;
                        if (empty) t.Finish();
                        else { tok = t; tokDepth = depth + 1; }
                    }
                    if (!empty)
                    {
                        if (++depth > MaxDepth) throw new ModFormatException("elements nested deeper than " + MaxDepth + " levels");
                        current = el;
                    }
                    break;
                }
                case XmlNodeType.EndElement:
                    if (tok is not null && depth == tokDepth)
                    {
                        if (tok.HasPieces) (unsettled ??= []).Add(tok);
                        else tok.Finish();
                        tok = null;
                    }
                    depth--;
                    current = current.ParentNode!;
                    break;
                case XmlNodeType.Text:
                case XmlNodeType.CDATA:
                case XmlNodeType.SignificantWhitespace:
                    if (tok is not null)
                    {
                        if (reader.CanReadValueChunk)
                        {
                            int n;
                            while ((n = reader.ReadValueChunk(chunk, 0, chunk.Length)) > 0) tok.Feed(chunk.AsSpan(0, n));
                        }
                        else tok.Feed(reader.Value);
                    }
                    else if (reader.NodeType == XmlNodeType.CDATA) current.AppendChild(doc.CreateCDataSection(reader.Value));
                    else if (reader.NodeType == XmlNodeType.Text) current.AppendChild(doc.CreateTextNode(reader.Value));
                    else current.AppendChild(doc.CreateSignificantWhitespace(reader.Value));
                    break;
            }
        }
        if (doc.DocumentElement is null) throw new ModFormatException("the file holds no XML element");
        if (cuts is not null && cuts.Records.Count > 0) throw new FastPathMismatch();
        if (unsettled is not null)
            foreach (var t in unsettled) t.Finish();
        return new Result(doc, arrays);
    }

    // Sizes the array from the element's own claim, but never beyond what the file could hold, so
    // a count of a billion costs nothing.
    private static int CapacityHint(XmlElement el, ref long budget)
    {
        long claim = 0;
        if (el.Name == "float_array")
        {
            if (long.TryParse(el.GetAttribute("count"), NumberStyles.None, CultureInfo.InvariantCulture, out var c)) claim = c;
        }
        else if (el.ParentNode is XmlElement parent
                 && long.TryParse(parent.GetAttribute("count"), NumberStyles.None, CultureInfo.InvariantCulture, out var tris))
        {
            int maxOffset = -1;
            for (var s = parent.FirstChild; s is not null; s = s.NextSibling)
                if (s is XmlElement { Name: "input" } input
                    && int.TryParse(input.GetAttribute("offset"), NumberStyles.None, CultureInfo.InvariantCulture, out var o))
                    maxOffset = Math.Max(maxOffset, o);
            if (maxOffset >= 0 && maxOffset < 64) claim = tris * 3 * (maxOffset + 1);
        }
        return TakeCapacity(claim, ref budget);
    }

    // Every number takes at least two characters of the file, so all the arrays of one file
    // together are never given room for more numbers than half its length, whatever they claim.
    private static int TakeCapacity(long claim, ref long budget)
    {
        int cap = (int)Math.Clamp(claim, 16, Math.Max(16, Math.Min(budget, 1 << 28)));
        budget = Math.Max(0, budget - cap);
        return cap;
    }

    /// <summary>Splits a stream of characters at every space and parses each token as it completes.</summary>
    internal sealed class Tokenizer
    {
        public readonly Numbers Numbers;
        private readonly bool isInt;
        private int stored;
        private char[] pending = new char[64];
        private int pendingLength;
        private bool pendingTooLong;
        private bool storing = true;
        private const int MaxTokenLength = 4096;
        // Pieces of the text parsed elsewhere, in order, and the text after the last of them.
        private List<Task<Tokenizer>>? pieces;
        private string? tail;

        public bool HasPieces => pieces is not null;

        /// <summary>
        /// Parses the given text (ASCII, ending just before a space) on another thread; it counts
        /// as fed before anything fed after it. Only for a tokenizer nothing was fed to yet but pieces.
        /// The text goes back to the shared pool once read.
        /// </summary>
        public void AddPiece(byte[] text, int length)
        {
            bool ints = isInt;
            (pieces ??= []).Add(Task.Run(() =>
            {
                var t = new Tokenizer(ints, ints ? length / 3 : length / 6);
                const int Step = 1 << 14;
                var chars = System.Buffers.ArrayPool<char>.Shared.Rent(Step);
                for (int at = 0; at < length; at += Step)
                {
                    int n = Math.Min(Step, length - at);
                    System.Text.Encoding.Latin1.GetChars(text.AsSpan(at, n), chars);
                    t.Feed(chars.AsSpan(0, n));
                }
                t.FinishToken();
                System.Buffers.ArrayPool<char>.Shared.Return(chars);
                System.Buffers.ArrayPool<byte>.Shared.Return(text);
                return t;
            }));
        }

        /// <summary>The text after the last piece, fed once the pieces are in.</summary>
        public void SetTail(string text) => tail = text;

        private void Settle()
        {
            var list = pieces!;
            pieces = null;
            foreach (var task in list) Take(task.Result);
            if (tail is { } t)
            {
                tail = null;
                Feed(t);
            }
        }

        // Appends a piece's numbers as if its text had been fed here.
        private void Take(Tokenizer piece)
        {
            var n = piece.Numbers;
            if (isInt)
            {
                if (stored + piece.stored > Numbers.Ints.Length) Array.Resize(ref Numbers.Ints, Math.Max(stored + piece.stored, Numbers.Ints.Length * 2));
                Array.Copy(n.Ints, 0, Numbers.Ints, stored, piece.stored);
                stored += piece.stored;
            }
            else if (storing)
            {
                if (stored + piece.stored > Numbers.Floats.Length) Array.Resize(ref Numbers.Floats, Math.Max(stored + piece.stored, Numbers.Floats.Length * 2));
                Array.Copy(n.Floats, 0, Numbers.Floats, stored, piece.stored);
                stored += piece.stored;
                if (n.FirstBad >= 0)
                {
                    Numbers.FirstBad = Numbers.TokenCount + n.FirstBad;
                    Numbers.FirstBadText = n.FirstBadText;
                    storing = false;
                }
            }
            Numbers.TokenCount += n.TokenCount;
        }

        public Tokenizer(bool isInt, int capacity)
        {
            capacity = Math.Max(16, capacity);
            this.isInt = isInt;
            Numbers = new Numbers { IsInt = isInt };
            if (isInt) Numbers.Ints = new int[capacity];
            else Numbers.Floats = new float[capacity];
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Feed(ReadOnlySpan<char> text)
        {
            if (pieces is not null) Settle();
            while (!text.IsEmpty)
            {
                if (pendingLength == 0 && !pendingTooLong)
                {
                    // The common case: plain numbers each followed by a space, parsed where they lie.
                    int used = isInt ? FastInts(text) : FastFloats(text);
                    text = text[used..];
                    if (text.IsEmpty) return;
                }
                int sp = text.IndexOf(' ');
                if (sp < 0)
                {
                    Append(text);
                    return;
                }
                if (pendingLength == 0 && !pendingTooLong) Token(text[..sp]);
                else
                {
                    Append(text[..sp]);
                    Token(pendingTooLong ? default : pending.AsSpan(0, pendingLength), pendingTooLong);
                    pendingLength = 0;
                    pendingTooLong = false;
                }
                text = text[(sp + 1)..];
            }
        }

        // Takes plain integers as long as each is followed by a space; returns the characters used.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private int FastInts(ReadOnlySpan<char> text)
        {
            var ints = Numbers.Ints;
            int n = stored, i = 0, len = text.Length;
            while (true)
            {
                int j = i;
                bool neg = false;
                if (j < len && text[j] == '-') { neg = true; j++; }
                int start = j, v = 0;
                while (j < len)
                {
                    uint d = (uint)(text[j] - '0');
                    if (d > 9) break;
                    v = v * 10 + (int)d;
                    j++;
                }
                if (j >= len || text[j] != ' ' || j == start || j - start > 9) break;
                if (n == ints.Length)
                {
                    Array.Resize(ref ints, Math.Max(16, ints.Length * 2));
                    Numbers.Ints = ints;
                }
                ints[n++] = neg ? -v : v;
                Numbers.TokenCount++;
                i = j + 1;
            }
            stored = n;
            return i;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private int FastFloats(ReadOnlySpan<char> text)
        {
            int i = 0;
            while (i < text.Length)
            {
                var rest = text[i..];
                int stop = NumberText.ScanFloat(rest, out var fv, out bool ok);
                if (!ok || stop >= rest.Length || rest[stop] != ' ') break;
                Numbers.TokenCount++;
                if (storing)
                {
                    if (stored == Numbers.Floats.Length) Grow(ref Numbers.Floats);
                    Numbers.Floats[stored++] = fv;
                }
                i += stop + 1;
            }
            return i;
        }

        public void Finish()
        {
            if (pieces is not null) Settle();
            FinishToken();
            if (isInt) Numbers.Ints = Shrink(Numbers.Ints, stored);
            else Numbers.Floats = Shrink(Numbers.Floats, stored);
        }

        private void FinishToken()
        {
            Token(pendingTooLong ? default : pending.AsSpan(0, pendingLength), pendingTooLong);
            pendingLength = 0;
            pendingTooLong = false;
        }

        private static T[] Shrink<T>(T[] a, int n) => a.Length == n ? a : a.AsSpan(0, n).ToArray();

        private void Append(ReadOnlySpan<char> part)
        {
            if (part.IsEmpty || pendingTooLong) return;
            if (pendingLength + part.Length > MaxTokenLength)
            {
                pendingTooLong = true;
                return;
            }
            if (pendingLength + part.Length > pending.Length) Array.Resize(ref pending, Math.Max(pending.Length * 2, pendingLength + part.Length));
            part.CopyTo(pending.AsSpan(pendingLength));
            pendingLength += part.Length;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Token(ReadOnlySpan<char> s, bool tooLong = false)
        {
            int index = Numbers.TokenCount++;
            if (isInt)
            {
                int v = !tooLong && NumberText.TryParseInt(s, out var x) ? x : BadInt;
                if (stored == Numbers.Ints.Length) Grow(ref Numbers.Ints);
                Numbers.Ints[stored++] = v;
                return;
            }
            if (!storing) return;
            if (tooLong || !NumberText.TryParseFloat(s, out var f))
            {
                // Only a prefix of the tokens is ever used, so nothing after the first bad one matters.
                Numbers.FirstBad = index;
                Numbers.FirstBadText = tooLong ? "(a token of more than " + MaxTokenLength + " characters)" : s.ToString();
                storing = false;
                return;
            }
            if (stored == Numbers.Floats.Length) Grow(ref Numbers.Floats);
            Numbers.Floats[stored++] = f;
        }

        private static void Grow<T>(ref T[] a) => Array.Resize(ref a, Math.Max(16, a.Length * 2));
    }

    private sealed class FastPathMismatch : Exception;

    /// <summary>
    /// Hands a file to the XML reader with the plain-number text of every outermost
    /// <c>float_array</c> and <c>p</c> element taken out and parsed on the way, so the reader only
    /// walks the markup. Text is taken out only while it is printable ASCII without '&amp;',
    /// '&lt;' or ']'; from the first other byte on, the rest of the element goes through the
    /// reader into the same tokenizer, so the result is the same as reading it all through the reader.
    /// </summary>
    internal sealed class ArrayCuttingStream : Stream
    {
        public sealed record Record(string Name, bool Empty, Tokenizer Tokenizer);

        public readonly Queue<Record> Records = new();
        public bool Disabled { get; private set; }

        private enum State { Start, Text, Lt, Bang, BangDash, Comment, CData, Pi, EndTag, TagName, InTag, Cut }

        private static readonly System.Buffers.SearchValues<byte> clean = System.Buffers.SearchValues.Create(CleanBytes());
        private readonly Stream input;
        private readonly long length;
        private readonly byte[] buffer = new byte[1 << 16];
        private int pos, end;
        private bool eof;
        private State state = State.Start;
        private int depth, cutDepth = -1;
        private int match;
        private char quote;
        private readonly byte[] tag = new byte[512];
        private int tagLength;
        private bool tagOverflow;
        private byte lastTagByte;
        private long lastTrianglesCount = -1;
        private int inputsSinceTriangles;
        private Tokenizer? cutting;
        private readonly char[] chars = new char[1 << 16];
        private readonly byte[] head = new byte[256];

        private long hintBudget;

        private readonly int pieceBytes;
        // The cut text of the current array not yet handed on, and whether pieces of it went elsewhere.
        private byte[] cutText = [];
        private int cutLength;
        private bool cutInPieces, cutSequential;

        public ArrayCuttingStream(Stream input, int pieceBytes = 0)
        {
            this.input = input;
            this.pieceBytes = pieceBytes;
            length = input.CanSeek ? input.Length : long.MaxValue / 4;
            hintBudget = length / 2 + 1;
        }

        private static byte[] CleanBytes()
        {
            var list = new List<byte> { 9, 10, 13 };
            for (int b = 0x20; b < 0x7F; b++)
                if (b != '<' && b != '&' && b != ']') list.Add((byte)b);
            return list.ToArray();
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => length;
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] b, int offset, int count) => throw new NotSupportedException();
        public override int Read(byte[] b, int offset, int count) => Read(b.AsSpan(offset, count));

        private bool Fill()
        {
            if (pos < end) return true;
            if (eof) return false;
            pos = 0;
            end = input.Read(buffer, 0, buffer.Length);
            if (end <= 0) { end = 0; eof = true; return false; }
            return true;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override int Read(Span<byte> output)
        {
            int written = 0;
            while (written < output.Length)
            {
                if (!Fill()) break;
                if (state == State.Start) CheckEncoding();
                if (Disabled)
                {
                    int n = Math.Min(end - pos, output.Length - written);
                    buffer.AsSpan(pos, n).CopyTo(output[written..]);
                    pos += n;
                    written += n;
                    continue;
                }
                if (state == State.Cut)
                {
                    var run = buffer.AsSpan(pos, end - pos);
                    int stop = run.IndexOfAnyExcept(clean);
                    int take = stop < 0 ? run.Length : stop;
                    FeedCut(run[..take]);
                    pos += take;
                    if (stop >= 0) { EndCut(); state = State.Text; cutting = null; }
                    continue;
                }
                if (state == State.Text)
                {
                    var run = buffer.AsSpan(pos, Math.Min(end - pos, output.Length - written));
                    int lt = run.IndexOf((byte)'<');
                    int n = lt < 0 ? run.Length : lt;
                    run[..n].CopyTo(output[written..]);
                    pos += n;
                    written += n;
                    if (lt < 0 || written == output.Length) continue;
                }
                // One byte of markup.
                byte c = buffer[pos++];
                output[written++] = c;
                Step(c);
            }
            return written;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void FeedCut(ReadOnlySpan<byte> bytes)
        {
            if (pieceBytes <= 0 || cutSequential)
            {
                FeedNow(bytes);
                return;
            }
            if (cutLength + bytes.Length > cutText.Length)
            {
                // Small arrays keep a small buffer; a big one moves to pooled piece-sized ones.
                var grown = cutLength + bytes.Length > 4096 ? System.Buffers.ArrayPool<byte>.Shared.Rent(pieceBytes + buffer.Length) : new byte[4096];
                cutText.AsSpan(0, cutLength).CopyTo(grown);
                if (cutText.Length > 4096) System.Buffers.ArrayPool<byte>.Shared.Return(cutText);
                cutText = grown;
            }
            bytes.CopyTo(cutText.AsSpan(cutLength));
            cutLength += bytes.Length;
            if (cutLength < pieceBytes) return;
            int space = cutText.AsSpan(0, cutLength).LastIndexOf((byte)' ');
            if (space < 0)
            {
                // One token longer than a piece: the rest of this array goes the plain way.
                cutSequential = true;
                FlushCut();
                return;
            }
            var piece = cutText;
            cutText = System.Buffers.ArrayPool<byte>.Shared.Rent(pieceBytes + buffer.Length);
            int rest = cutLength - space - 1;
            piece.AsSpan(space + 1, rest).CopyTo(cutText);
            cutLength = rest;
            cutting!.AddPiece(piece, space);
            cutInPieces = true;
        }

        // Hands the rest of the cut text on: after the pieces, or all of it the plain way.
        private void FlushCut()
        {
            if (cutInPieces) cutting!.SetTail(System.Text.Encoding.Latin1.GetString(cutText, 0, cutLength));
            else FeedNow(cutText.AsSpan(0, cutLength));
            cutLength = 0;
            cutInPieces = false;
        }

        private void EndCut()
        {
            if (!cutSequential) FlushCut();
            cutSequential = false;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void FeedNow(ReadOnlySpan<byte> bytes)
        {
            while (!bytes.IsEmpty)
            {
                int n = Math.Min(bytes.Length, chars.Length);
                System.Text.Encoding.Latin1.GetChars(bytes[..n], chars);
                cutting!.Feed(chars.AsSpan(0, n));
                bytes = bytes[n..];
            }
        }

        // Only UTF-8 (or plain ASCII) files are cut; for any other encoding the reader does it all.
        private void CheckEncoding()
        {
            state = State.Text;
            int n = 0;
            while (n < head.Length && Fill())
            {
                int k = Math.Min(head.Length - n, end - pos);
                // Peek without consuming: the bytes stay in the buffer for the reader.
                buffer.AsSpan(pos, k).CopyTo(head.AsSpan(n));
                n += k;
                break;
            }
            var h = head.AsSpan(0, n);
            if (h.Length >= 2 && (h[0] == 0xFE || h[0] == 0xFF || h[0] == 0 || h[1] == 0)) { Disabled = true; return; }
            if (h.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) h = h[3..];
            if (!h.StartsWith("<?xml"u8)) return;
            int close = h.IndexOf("?>"u8);
            var decl = System.Text.Encoding.ASCII.GetString(close < 0 ? h : h[..close]);
            int at = decl.IndexOf("encoding", StringComparison.Ordinal);
            if (at < 0) return;
            var rest = decl[(at + 8)..].TrimStart(' ', '=', '"', '\'');
            if (!rest.StartsWith("utf-8", StringComparison.OrdinalIgnoreCase) && !rest.StartsWith("us-ascii", StringComparison.OrdinalIgnoreCase)) Disabled = true;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Step(byte c)
        {
            switch (state)
            {
                case State.Text:
                    if (c == '<') state = State.Lt;
                    break;
                case State.Lt:
                    if (c == '!') state = State.Bang;
                    else if (c == '?') { state = State.Pi; match = 0; }
                    else if (c == '/') state = State.EndTag;
                    else { state = State.TagName; tagLength = 0; tagOverflow = false; AddTag(c); }
                    break;
                case State.Bang:
                    if (c == '-') state = State.BangDash;
                    else if (c == '[') { state = State.CData; match = 0; }
                    else Disabled = true; // a document type: the reader refuses it
                    break;
                case State.BangDash:
                    if (c == '-') { state = State.Comment; match = 0; }
                    else Disabled = true;
                    break;
                case State.Comment:
                    // Ends at "-->".
                    if (c == '-') match = Math.Min(match + 1, 2);
                    else if (c == '>' && match == 2) state = State.Text;
                    else match = 0;
                    break;
                case State.CData:
                    if (c == ']') match = Math.Min(match + 1, 2);
                    else if (c == '>' && match == 2) state = State.Text;
                    else match = 0;
                    break;
                case State.Pi:
                    if (c == '?') match = 1;
                    else if (c == '>' && match == 1) state = State.Text;
                    else match = 0;
                    break;
                case State.EndTag:
                    if (c == '>')
                    {
                        state = State.Text;
                        depth--;
                        if (cutDepth >= 0 && depth < cutDepth) cutDepth = -1;
                    }
                    break;
                case State.TagName:
                case State.InTag:
                    if (quote != 0)
                    {
                        if (c == quote) quote = (char)0;
                        AddTag(c);
                    }
                    else if (c == '"' || c == '\'') { quote = (char)c; AddTag(c); }
                    else if (c == '>') EndStartTag();
                    else AddTag(c);
                    break;
            }
        }

        private void AddTag(byte c)
        {
            lastTagByte = c;
            if (tagLength < tag.Length) tag[tagLength++] = c;
            else tagOverflow = true;
        }

        private void EndStartTag()
        {
            var t = tag.AsSpan(0, tagLength);
            bool empty = t.Length > 0 && lastTagByte == '/';
            int nameEnd = t.IndexOfAny(" \t\r\n/"u8);
            var name = nameEnd < 0 ? t : t[..nameEnd];
            state = State.Text;
            if (tagOverflow && name.Length == t.Length) { Disabled = true; return; }
            bool isFloats = name.SequenceEqual("float_array"u8), isP = name.SequenceEqual("p"u8);
            if (name.SequenceEqual("triangles"u8)) { lastTrianglesCount = Attribute(t, "count"u8); inputsSinceTriangles = 0; }
            else if (name.SequenceEqual("input"u8)) inputsSinceTriangles++;
            if ((isFloats || isP) && cutDepth < 0)
            {
                if (tagOverflow) { Disabled = true; return; }
                long claim = isFloats ? Attribute(t, "count"u8)
                    : lastTrianglesCount >= 0 && inputsSinceTriangles is > 0 and < 64 ? lastTrianglesCount * 3 * inputsSinceTriangles : 0;
                int cap = TakeCapacity(claim, ref hintBudget);
                var tokenizer = new Tokenizer(isP, cap);
                Records.Enqueue(new Record(isP ? "p" : "float_array", empty, tokenizer));
                if (!empty)
                {
                    depth++;
                    cutDepth = depth;
                    cutting = tokenizer;
                    state = State.Cut;
                }
                return;
            }
            if (!empty) depth++;
        }

        private static long Attribute(ReadOnlySpan<byte> tagBytes, ReadOnlySpan<byte> name)
        {
            for (int from = 0; ;)
            {
                int at = tagBytes[from..].IndexOf(name);
                if (at < 0) return -1;
                at += from;
                int i = at + name.Length;
                from = i;
                if (at == 0 || tagBytes[at - 1] is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) continue;
                while (i < tagBytes.Length && tagBytes[i] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') i++;
                if (i >= tagBytes.Length || tagBytes[i] != '=') continue;
                i++;
                while (i < tagBytes.Length && tagBytes[i] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') i++;
                if (i >= tagBytes.Length || tagBytes[i] is not ((byte)'"' or (byte)'\'')) return -1;
                i++;
                long v = 0;
                int digits = 0;
                while (i < tagBytes.Length && tagBytes[i] >= '0' && tagBytes[i] <= '9' && digits < 12) { v = v * 10 + (tagBytes[i] - '0'); i++; digits++; }
                return digits > 0 ? v : -1;
            }
        }
    }
}

/// <summary>
/// Numbers as the mod files write them: invariant culture, '.' as decimal point, an optional
/// exponent, ',' group separators ignored, white space around a number allowed. The common plain
/// forms are parsed here exactly; everything else goes to the framework's parser.
/// </summary>
internal static class NumberText
{
    private const NumberStyles FloatStyle = NumberStyles.Float | NumberStyles.AllowThousands;
    private const NumberStyles IntStyle = NumberStyles.Integer | NumberStyles.AllowThousands;

    private static readonly double[] pow10 =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11,
        1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
    ];

    /// <summary>A finite float; "NaN", "Infinity" and values beyond the float range are no numbers of a model.</summary>
    public static bool TryParseFloat(ReadOnlySpan<char> s, out float value)
    {
        if (TryFast(s, out value)) return true;
        return float.TryParse(s, FloatStyle, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    public static bool TryParseInt(ReadOnlySpan<char> s, out int value)
    {
        if (ScanInt(s, out value, out bool ok) == s.Length && ok) return true;
        return int.TryParse(s, IntStyle, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Reads an optional sign and up to nine digits; returns where it stopped. ok says the digits
    /// make a plain integer the caller may take if it stopped at the token's end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int ScanInt(ReadOnlySpan<char> s, out int value, out bool ok)
    {
        int i = 0;
        bool neg = false;
        if (s.Length > 0 && (s[0] == '-' || s[0] == '+')) { neg = s[0] == '-'; i = 1; }
        int start = i, v = 0;
        for (; i < s.Length; i++)
        {
            uint d = (uint)(s[i] - '0');
            if (d > 9) break;
            if (i - start == 9) { value = 0; ok = false; return i; }
            v = v * 10 + (int)d;
        }
        ok = i > start;
        value = neg ? -v : v;
        return i;
    }

    // A decimal with at most 15 significant digits and a small exponent is a double computed with
    // one rounding; the float nearest to it is then exact unless that double sits on a midpoint
    // between two floats, which is left to the framework.
    private static bool TryFast(ReadOnlySpan<char> s, out float value) => ScanFloat(s, out value, out bool ok) == s.Length && ok;

    /// <summary>
    /// Reads a plain decimal (sign, digits, point, exponent) from the start of s and returns where
    /// it stopped; ok says the value is exact and may be taken if it stopped at the token's end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int ScanFloat(ReadOnlySpan<char> s, out float value, out bool ok)
    {
        value = 0;
        ok = false;
        int i = 0, n = s.Length;
        bool neg = false;
        if (i < n && (s[i] == '-' || s[i] == '+')) { neg = s[i] == '-'; i++; }
        ulong m = 0;
        int digits = 0, exp = 0;
        bool any = false, tooLong = false;
        for (; i < n; i++)
        {
            uint d = (uint)(s[i] - '0');
            if (d > 9) break;
            any = true;
            if (m == 0 && d == 0) continue;
            if (++digits > 15) { tooLong = true; continue; }
            m = m * 10 + d;
        }
        if (i < n && s[i] == '.')
        {
            for (i++; i < n; i++)
            {
                uint d = (uint)(s[i] - '0');
                if (d > 9) break;
                any = true;
                if (m == 0 && d == 0) { exp--; continue; }
                if (++digits > 15) { tooLong = true; continue; }
                exp--;
                m = m * 10 + d;
            }
        }
        if (!any) return i;
        if (i < n && (s[i] == 'e' || s[i] == 'E'))
        {
            i++;
            bool eneg = false;
            if (i < n && (s[i] == '-' || s[i] == '+')) { eneg = s[i] == '-'; i++; }
            int e = 0, ed = 0;
            for (; i < n; i++)
            {
                uint d = (uint)(s[i] - '0');
                if (d > 9) break;
                if (++ed > 4) tooLong = true;
                else e = e * 10 + (int)d;
            }
            if (ed == 0) return i;
            exp += eneg ? -e : e;
        }
        if (tooLong) return i;
        if (m == 0)
        {
            value = neg ? -0f : 0f;
            ok = true;
            return i;
        }
        if (exp < -22 || exp > 22) return i;
        double x = exp < 0 ? m / pow10[-exp] : m * pow10[exp];
        long bits = BitConverter.DoubleToInt64Bits(x);
        if ((bits & 0x1FFFFFFF) == 0x10000000) return i;
        if (x < 1.1754943508222875e-38 || x > 3.4028234663852886e38) return i;
        value = neg ? -(float)x : (float)x;
        ok = true;
        return i;
    }
}
