using System.Globalization;
using System.Text;

namespace Gorodok.Platform;

/// <summary>A run of text with one style.</summary>
public readonly record struct TextSpan(string Text, Color? Color, bool Bold, float? Size);

/// <summary>
/// The label markup: &lt;color=NAME&gt; or &lt;color=#RRGGBB(AA)&gt; … &lt;/color&gt;, &lt;b&gt; … &lt;/b&gt;,
/// &lt;i&gt; … &lt;/i&gt; (shown upright: the font has no italic) and &lt;size=N&gt; … &lt;/size&gt;, nested.
/// Everything between &lt;noparse&gt; and the next &lt;/noparse&gt; is shown as it stands.
/// A tag without its partner, a tag it does not know and a colour it cannot read are shown as
/// the text they are, so a fault stays visible instead of hiding the rest.
/// </summary>
public static class RichText
{
    public const string NoParseOpen = "<noparse>", NoParseClose = "</noparse>";

    private static readonly Dictionary<string, Color> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex(0x00FFFF), ["black"] = Hex(0x000000), ["blue"] = Hex(0x0000FF), ["brown"] = Hex(0xA52A2A),
        ["cyan"] = Hex(0x00FFFF), ["darkblue"] = Hex(0x0000A0), ["fuchsia"] = Hex(0xFF00FF), ["green"] = Hex(0x008000),
        ["grey"] = Hex(0x808080), ["gray"] = Hex(0x808080), ["lightblue"] = Hex(0xADD8E6), ["lime"] = Hex(0x00FF00),
        ["magenta"] = Hex(0xFF00FF), ["maroon"] = Hex(0x800000), ["navy"] = Hex(0x000080), ["olive"] = Hex(0x808000),
        ["orange"] = Hex(0xFFA500), ["purple"] = Hex(0x800080), ["red"] = Hex(0xFF0000), ["silver"] = Hex(0xC0C0C0),
        ["teal"] = Hex(0x008080), ["white"] = Hex(0xFFFFFF), ["yellow"] = Hex(0xFFFF00),
    };

    private static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>A colour name or #RRGGBB / #RRGGBBAA, as the markup reads it.</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        value = value.Trim().Trim('"', '\'');
        if (names.TryGetValue(value, out color)) return true;
        return Color.TryParseHtml(value, out color);
    }

    private sealed class Tag
    {
        public int Start, End; // the tag's characters in the source, [Start, End)
        public string Name = "";
        public string? Value;
        public bool Closing;
        public Tag? Partner;
        public bool Valid; // its value parses
    }

    /// <summary>Splits marked-up text into styled runs.</summary>
    public static List<TextSpan> Parse(string text, bool richText = true)
    {
        var spans = new List<TextSpan>();
        if (string.IsNullOrEmpty(text)) return spans;
        if (!richText || text.IndexOf('<') < 0) { spans.Add(new TextSpan(text, null, false, null)); return spans; }

        var tags = FindTags(text);
        Pair(tags);

        var colors = new Stack<Color?>();
        var sizes = new Stack<float?>();
        int bold = 0;
        Color? color = null;
        float? size = null;
        var sb = new StringBuilder();
        void Flush()
        {
            if (sb.Length == 0) return;
            spans.Add(new TextSpan(sb.ToString(), color, bold > 0, size));
            sb.Clear();
        }

        int pos = 0;
        foreach (var tag in tags)
        {
            sb.Append(text, pos, tag.Start - pos);
            pos = tag.End;
            if (tag.Partner is null || !tag.Valid)
            {
                sb.Append(text, tag.Start, tag.End - tag.Start);
                continue;
            }
            Flush();
            switch (tag.Name, tag.Closing)
            {
                case ("color", false): colors.Push(color); TryParseColor(tag.Value!, out var c); color = c; break;
                case ("color", true): color = colors.Count > 0 ? colors.Pop() : null; break;
                case ("size", false): sizes.Push(size); size = float.Parse(tag.Value!.Trim('"', '\''), NumberStyles.Float, CultureInfo.InvariantCulture); break;
                case ("size", true): size = sizes.Count > 0 ? sizes.Pop() : null; break;
                case ("b", false): bold++; break;
                case ("b", true): bold--; break;
            }
        }
        sb.Append(text, pos, text.Length - pos);
        Flush();
        return spans;
    }

    /// <summary>
    /// Text to be shown as it stands inside marked-up text: each tag the markup would read in it
    /// is put between &lt;noparse&gt; and &lt;/noparse&gt;; everything else stays as it is.
    /// </summary>
    public static string Escape(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length + 32);
        int pos = 0, i = 0;
        while ((i = text.IndexOf('<', i)) >= 0)
        {
            int close = text.IndexOf('>', i + 1);
            if (close < 0) break;
            int next = text.IndexOf('<', i + 1);
            if (next >= 0 && next < close) { i = next; continue; }
            var body = text.AsSpan(i + 1, close - i - 1).TrimStart('/');
            int eq = body.IndexOf('=');
            var name = (eq >= 0 ? body[..eq] : body).Trim().ToString().ToLowerInvariant();
            if (name is "color" or "b" or "i" or "size" or "noparse")
            {
                sb.Append(text, pos, i - pos).Append(NoParseOpen).Append(text, i, close + 1 - i).Append(NoParseClose);
                pos = close + 1;
            }
            i = close + 1;
        }
        return sb.Append(text, pos, text.Length - pos).ToString();
    }

    /// <summary>The text without its markup, as shown.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder();
        foreach (var s in Parse(text)) sb.Append(s.Text);
        return sb.ToString();
    }

    private static List<Tag> FindTags(string text)
    {
        var tags = new List<Tag>();
        int i = 0;
        while ((i = text.IndexOf('<', i)) >= 0)
        {
            int close = text.IndexOf('>', i + 1);
            if (close < 0) break;
            int next = text.IndexOf('<', i + 1);
            if (next >= 0 && next < close) { i = next; continue; }
            var body = text.AsSpan(i + 1, close - i - 1).ToString();
            if (body.Equals("noparse", StringComparison.OrdinalIgnoreCase))
            {
                // Text taken from files: no tag inside counts, up to the closing one.
                int end = text.IndexOf(NoParseClose, close + 1, StringComparison.OrdinalIgnoreCase);
                if (end >= 0)
                {
                    tags.Add(new Tag { Start = i, End = close + 1, Name = "noparse", Valid = true });
                    tags.Add(new Tag { Start = end, End = end + NoParseClose.Length, Name = "noparse", Closing = true, Valid = true });
                    i = end + NoParseClose.Length;
                    continue;
                }
            }
            var tag = new Tag { Start = i, End = close + 1 };
            if (body.StartsWith('/')) { tag.Closing = true; body = body[1..]; }
            int eq = body.IndexOf('=');
            tag.Name = (eq >= 0 ? body[..eq] : body).Trim().ToLowerInvariant();
            tag.Value = eq >= 0 ? body[(eq + 1)..] : null;
            bool known = tag.Name is "color" or "b" or "i" or "size";
            if (known)
            {
                tag.Valid = tag.Closing ? tag.Value is null : tag.Name switch
                {
                    "color" => tag.Value is not null && TryParseColor(tag.Value, out _),
                    "size" => tag.Value is not null && float.TryParse(tag.Value.Trim('"', '\''), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f > 0 && f < 1000,
                    _ => tag.Value is null,
                };
                tags.Add(tag);
            }
            i = close + 1;
        }
        return tags;
    }

    // An opening tag pairs with the next closing tag of its name at the same depth. Tags that
    // cross (<b><color=red></b></color>) leave the inner one unpaired.
    private static void Pair(List<Tag> tags)
    {
        var open = new List<Tag>();
        foreach (var t in tags)
        {
            if (!t.Closing) { open.Add(t); continue; }
            // A closer with a value (</color=red>) is text: it closes nothing.
            if (!t.Valid) continue;
            for (int k = open.Count - 1; k >= 0; k--)
            {
                if (open[k].Name != t.Name) continue;
                t.Partner = open[k];
                open[k].Partner = t;
                // Openers above it are left unclosed.
                open.RemoveRange(k, open.Count - k);
                break;
            }
        }
        // An invalid opener shows as text, and so does its partner.
        foreach (var t in tags)
            if (t.Partner is not null && !t.Closing && !t.Valid) t.Partner.Valid = false;
    }
}
