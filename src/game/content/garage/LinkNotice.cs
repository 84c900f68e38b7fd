using Gorodok.Menus;

namespace Gorodok.Content.Garage;

/// <summary>
/// The line on the about page that gives the address of a web page no browser could open, so
/// the player can copy it: a link that does nothing would look broken.
/// </summary>
public sealed class LinkNotice : Behaviour
{
    public Text? label;

    /// <summary>The line for <paramref name="url"/> in language <paramref name="language"/>.</summary>
    public static string Line(string url, int language) => language == 1
        ? "Браузер не открыл страницу. Её адрес: " + url
        : "No browser opened the page. Its address: " + url;

    protected override void Update()
    {
        string? url = null;
        while (Application.TryTakeFailedUrl(out var failed)) url = failed;
        if (url is null || label is null) return;
        label.Content = Line(url, languages.lang);
        label.GameObject.SetActive(true);
        Debug.LogWarning("Could not open " + url + " in a browser.");
    }
}
