namespace Gorodok.Menus;

/// <summary>
/// The map list's preview pictures, read when their buttons scroll into view: with thousands of
/// map mods, reading every preview at the start held hundreds of megabytes that nobody looked at.
/// At most <see cref="MaxDecoded"/> stay decoded; the ones longest out of view go first.
/// </summary>
public sealed class MapPreviews : Behaviour
{
    /// <summary>Previews held decoded at once: a few screens of the list.</summary>
    public const int MaxDecoded = 48;

    /// <summary>Previews read in one frame, so a fast scroll does not stall a frame.</summary>
    public const int PerFrame = 8;

    /// <summary>What the owner shows: a button's picture is set and cleared through this.</summary>
    [NonSerialized] public Action<int, Texture2D?>? shown;

    [NonSerialized] private string[] folders = [];
    [NonSerialized] private Texture2D?[] textures = [];
    [NonSerialized] private bool[] read = [];
    [NonSerialized] private long[] lastSeen = [];
    [NonSerialized] private int columns = 1;
    [NonSerialized] private float rowHeight = 1f;
    [NonSerialized] private long frame;
    [NonSerialized] private int decoded;

    public int Decoded => decoded;

    /// <summary>Starts over with a new list; the previews of the old one are released.</summary>
    public void Set(string[] list, int columnCount, float buttonHeight)
    {
        Release();
        folders = list;
        textures = new Texture2D?[list.Length];
        read = new bool[list.Length];
        lastSeen = new long[list.Length];
        columns = Math.Max(1, columnCount);
        rowHeight = MathF.Max(1f, buttonHeight);
        Refresh(int.MaxValue);
    }

    protected override void LateUpdate() => Refresh(PerFrame);

    protected override void OnDestroy() => Release();

    /// <summary>Reads the previews of the rows in view (and one row either side), at most <paramref name="budget"/> of them.</summary>
    public void Refresh(int budget)
    {
        if (folders.Length == 0) return;
        frame++;
        var content = GetComponent<RectTransform>();
        float offset = content is null ? 0f : MathF.Max(0f, content.AnchoredPosition.Y);
        float view = Transform.Parent?.GetComponent<RectTransform>()?.Size.Y ?? 0f;
        if (view <= 0f) view = 3f * rowHeight;
        int rows = (folders.Length + columns - 1) / columns;
        int firstRow = Math.Max(0, (int)MathF.Floor(offset / rowHeight) - 1);
        int lastRow = Math.Min(rows - 1, (int)MathF.Floor((offset + view) / rowHeight) + 1);
        int first = firstRow * columns, last = Math.Min(folders.Length - 1, lastRow * columns + columns - 1);
        for (int i = first; i <= last; i++)
        {
            lastSeen[i] = frame;
            if (read[i] || budget <= 0) continue;
            read[i] = true;
            budget--;
            var texture = menuoptions.ReadPreviewPicture(folders[i]);
            if (texture is null) continue;
            textures[i] = texture;
            decoded++;
            shown?.Invoke(i, texture);
        }
        if (decoded > MaxDecoded) Evict(first, last);
    }

    // The ones longest out of view go until the bound holds; they are read again when they come back.
    private void Evict(int first, int last)
    {
        var held = new List<int>();
        for (int i = 0; i < textures.Length; i++)
            if (textures[i] is not null && (i < first || i > last)) held.Add(i);
        held.Sort((a, b) => lastSeen[a].CompareTo(lastSeen[b]));
        foreach (int i in held)
        {
            if (decoded <= MaxDecoded) break;
            shown?.Invoke(i, null);
            DestroyImmediate(textures[i]);
            textures[i] = null;
            read[i] = false;
            decoded--;
        }
    }

    private void Release()
    {
        for (int i = 0; i < textures.Length; i++)
        {
            if (textures[i] is null) continue;
            DestroyImmediate(textures[i]);
            textures[i] = null;
        }
        decoded = 0;
    }
}
