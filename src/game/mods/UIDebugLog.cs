namespace Gorodok.Mods;

/// <summary>
/// The on-screen log: one growing rich-text string that the mod readers append to, shown by the
/// log screens of the garage and pause menus so a player can see why a mod does not load.
/// </summary>
public sealed class UIDebugLog : Behaviour
{
    /// <summary>The whole log; every line ends with "\n". Kept across scene loads.</summary>
    public static string stringText { get => GameState.Current.UIDebugLog.stringText; set => GameState.Current.UIDebugLog.stringText = value; }

    /// <summary>The label, the scrolled content panel and the viewport of the scene's log screen.</summary>
    public static Text? staticText { get => GameState.Current.UIDebugLog.staticText; set => GameState.Current.UIDebugLog.staticText = value; }
    public static RectTransform? staticContent { get => GameState.Current.UIDebugLog.staticContent; set => GameState.Current.UIDebugLog.staticContent = value; }
    public static RectTransform? staticScrollView { get => GameState.Current.UIDebugLog.staticScrollView; set => GameState.Current.UIDebugLog.staticScrollView = value; }

    /// <summary>Set in the scene: the label (sized to its text), the content panel holding it, the viewport.</summary>
    public Text? text;
    public RectTransform? content;
    public RectTransform? scrollView;

    protected override void Awake()
    {
        staticText = text;
        staticContent = content;
        staticScrollView = scrollView;
        WriteLine("Log Start", "cyan");
    }

    /// <summary>Appends "-&lt;color=c&gt;s&lt;/color&gt;".</summary>
    public static void WriteLine(string s, string color) => stringText += "-<color=" + color + ">" + AsText(s) + "</color>\n";

    /// <summary>Appends "-s".</summary>
    public static void WriteLine(string s) => stringText += "-" + AsText(s) + "\n";

    /// <summary>
    /// A message as the label shows it, never as markup: messages carry names from mod files,
    /// and a name must not colour the log or start a line of its own ("-Loaded" after an error).
    /// Control characters (line breaks, NUL) become spaces, and a tag of the markup in it is shown
    /// as the text it is; element names such as &lt;wheels&gt; are no tags and stay as they are.
    /// </summary>
    public static string AsText(string s) => RichText.Escape(Debug.Printable(s, lineBreaks: false));

    public void Clear() => stringText = "";

    /// <summary>Shows the log and scrolls its panel so that the last line sits at the bottom of the viewport.</summary>
    public static void UpdateTextOnGUI()
    {
        if (staticText == null) return;
        staticText.Content = stringText;
        Canvas.ForceUpdateCanvases();
        if (staticContent == null) return;
        var labelRect = staticText.GetComponent<RectTransform>();
        float labelHeight = labelRect != null ? labelRect.Size.Y : staticText.PreferredHeight;
        staticContent.SetSizeWithCurrentAnchors(RectAxis.Vertical, labelHeight);
        float viewHeight = staticScrollView != null ? staticScrollView.Size.Y : 0f;
        var p = staticContent.LocalPosition;
        staticContent.LocalPosition = new Vector3(p.X, MathF.Max(0f, labelHeight - viewHeight), p.Z);
    }
}
