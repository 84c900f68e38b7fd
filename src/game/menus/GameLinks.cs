namespace Gorodok.Menus;

/// <summary>
/// The web addresses the about page and the privacy button open. They are settings of the game:
/// change them here (or at run time) to point at the maker's own pages.
/// </summary>
public static class GameLinks
{
    public static string VK = "https://vk.com/";
    public static string Facebook = "https://www.facebook.com/";
    public static string Twitter = "https://x.com/";
    public static string YouTube = "https://www.youtube.com/";
    public static string GooglePlay = "https://play.google.com/store/games";

    /// <summary>The privacy policy page; empty shows the policy text on the about page instead.</summary>
    public static string PrivacyPolicy = "";

    /// <summary>What the game does with a player's data, shown when no policy page is set: English, Russian.</summary>
    public static readonly string[] PrivacyText =
    [
        "Gorodok collects nothing and sends nothing: it keeps its settings, body colours and mods " +
        "in its data folder on this computer and never connects to the network. Its ads are its own, " +
        "about its own features, drawn on this computer: no ad network is asked and no personal data is used.",
        "Городок ничего не собирает и никуда не отправляет: настройки, цвета кузова и моды " +
        "хранятся в папке данных на этом компьютере, а в сеть игра не выходит. Его реклама — своя, " +
        "о возможностях самой игры, и рисуется на этом компьютере: рекламные сети не запрашиваются, личные данные не используются.",
    ];

    /// <summary>The privacy note in language <paramref name="language"/> (English for any other value).</summary>
    public static string PrivacyNote(int language) => PrivacyText[language == 1 ? 1 : 0];
}
