using Gorodok.Menus;

namespace Gorodok.Content.Menus;

/// <summary>Marks the button of the language in use (entry k of <see cref="buttons"/> is language k) in the accent colour.</summary>
public sealed class LanguageButtons : Behaviour
{
    public Image[] buttons = [];
    [NonSerialized] private int shown = -1;

    protected override void Update()
    {
        if (languages.lang == shown) return;
        shown = languages.lang;
        for (int k = 0; k < buttons.Length; k++)
            if (buttons[k] != null) buttons[k].Color = k == shown ? MenuWidgets.AccentColor : MenuWidgets.ButtonColor;
    }
}
