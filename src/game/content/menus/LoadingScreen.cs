using Gorodok.Menus;
using static Gorodok.Content.Menus.MenuWidgets;

namespace Gorodok.Content.Menus;

/// <summary>
/// The loading screen every scene carries: a dark canvas over everything with "Loading...",
/// hidden until a scene change is asked for, and the <see cref="loadskr"/> that shows it.
/// </summary>
public static class LoadingScreen
{
    public const int TopOrder = 100;

    /// <summary>Builds the screen (under <paramref name="parent"/> when given, for its translation) and its loader.</summary>
    public static loadskr Build(Transform? parent = null)
    {
        var canvasGo = new GameObject("LoadingScreen", parent);
        canvasGo.AddComponent<Canvas>().SortingOrder = TopOrder;
        var shade = Box("Shade", canvasGo.Transform, Backdrop);
        Stretch(shade.GameObject);
        var label = Label("LoadingText", shade.Transform, SettingsScreen.Marked(67), 64, TextAnchor.MiddleCenter);
        label.Bold = true;
        Stretch(label.GameObject);
        // A scene without a language behaviour still shows the word in the player's language.
        label.GameObject.AddComponent<TableWord>().id = 67;

        var loader = new GameObject("loadskr").AddComponent<loadskr>();
        loader.loadingScreen = canvasGo;
        return loader;
    }
}

/// <summary>Shows one entry of the UI text table in its label, in the current language, whenever it is shown.</summary>
public sealed class TableWord : Behaviour
{
    public int id;

    protected override void OnEnable()
    {
        var label = GetComponent<Text>();
        var table = languages.TableOf(languages.lang) ?? languages.English;
        if (label != null && id >= 0 && id < table.Length) label.Content = table[id];
    }
}
