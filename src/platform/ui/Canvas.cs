using System.Numerics;

namespace Gorodok.Platform;

/// <summary>
/// The root of a UI tree, drawn over the scene. Its rectangle covers the window; its units
/// are those of a 1920 × 1080 reference screen, scaled to the window by a blend of the width
/// and height ratios (<see cref="MatchWidthOrHeight"/>: 0 follows the width, 1 the height).
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>
    /// False hides the tree from the screen while it still takes the pointer (buttons that show
    /// once they are first touched); a disabled canvas does neither.
    /// </summary>
    public bool Drawn { get; set; } = true;
    /// <summary>Higher sorting orders draw over lower ones and get the pointer first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Canvas units to screen pixels.</summary>
    public float ScaleFactor
    {
        get
        {
            float w = Screen.Width / MathF.Max(1f, ReferenceResolution.X);
            float h = Screen.Height / MathF.Max(1f, ReferenceResolution.Y);
            float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, MathF.Log2(w) * (1f - m) + MathF.Log2(h) * m);
        }
    }

    /// <summary>The canvas's size in its own units.</summary>
    public Vector2 Size => new Vector2(Screen.Width, Screen.Height) / ScaleFactor;

    /// <summary>True when no canvas above it: it is scaled to the window itself.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>(true) is null;

    public RectTransform RectTransform => UiLayout.EnsureRect(GameObject);

    /// <summary>Brings every canvas's layout up to date now (sizes that fit their content, positions).</summary>
    public static void ForceUpdateCanvases() => UiSystem.Instance.Layout();

    internal override void EngineActivate()
    {
        base.EngineActivate();
        UiLayout.EnsureRect(GameObject);
        UiSystem.Instance.Add(this);
    }

    internal override void EngineDeactivate()
    {
        UiSystem.Instance.Remove(this);
        base.EngineDeactivate();
    }
}

internal static class UiLayout
{
    public static RectTransform EnsureRect(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>Lays out the chain from the root down to <paramref name="rt"/>, so its Transform is current.</summary>
    public static void Refresh(RectTransform rt)
    {
        var chain = new List<RectTransform>();
        for (var t = rt.Transform; t is not null; t = t.Parent)
        {
            var r = t.GameObject.GetComponent<RectTransform>();
            if (r is not null) chain.Add(r);
        }
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            chain[i].Adopt();
            chain[i].Write();
        }
    }

    /// <summary>Top-down pass over a tree: size fitters first (they change sizes below them), then positions.</summary>
    public static void LayoutTree(Transform t)
    {
        var rt = t.GameObject.GetComponent<RectTransform>();
        if (rt is null && t.GameObject.GetComponent<UiBehaviour>() is not null) rt = EnsureRect(t.GameObject);
        if (rt is not null)
        {
            rt.Adopt();
            var fitter = t.GameObject.GetComponent<ContentSizeFitter>();
            if (fitter is not null && fitter.Enabled) fitter.Fit(rt);
            rt.Write();
        }
        for (int i = 0; i < t.ChildCount; i++) LayoutTree(t.GetChild(i));
    }
}
