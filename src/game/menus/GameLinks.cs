namespace Gorodok.Menus;

/// <summary>
/// The web addresses the about page and the privacy button open. They are settings of the game:
/// change them here (or at run time) to point at the maker's own pages.
/// </summary>
public static class GameLinks
{
    public static string VK { get => GameState.Current.GameLinks.VK; set => GameState.Current.GameLinks.VK = value; }
    public static string Facebook { get => GameState.Current.GameLinks.Facebook; set => GameState.Current.GameLinks.Facebook = value; }
    public static string Twitter { get => GameState.Current.GameLinks.Twitter; set => GameState.Current.GameLinks.Twitter = value; }
    public static string YouTube { get => GameState.Current.GameLinks.YouTube; set => GameState.Current.GameLinks.YouTube = value; }
    public static string GooglePlay { get => GameState.Current.GameLinks.GooglePlay; set => GameState.Current.GameLinks.GooglePlay = value; }

    /// <summary>The privacy policy page; empty shows the policy text on the about page instead.</summary>
    public static string PrivacyPolicy { get => GameState.Current.GameLinks.PrivacyPolicy; set => GameState.Current.GameLinks.PrivacyPolicy = value; }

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
