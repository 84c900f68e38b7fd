using Gorodok.Cars;
using Gorodok.Menus;

namespace Gorodok.Content.Garage;

/// <summary>
/// Escape as the back key of the garage: it cancels a colour edit, opens the main menu from
/// the garage view and goes back one screen from every other (the settings as Cancel).
/// </summary>
public sealed class GarageKeys : Behaviour
{
    public menuoptions? options;
    public CarColor? picker;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || options == null || loadskr.loading) return;
        Back(options, picker);
    }

    public static void Back(menuoptions options, CarColor? picker)
    {
        if (menuoptions.ind == menuoptions.GarageView && CarColor.ind != 0 && picker != null)
        {
            picker.ClickButtonCancel();
            return;
        }
        switch (menuoptions.ind)
        {
            case menuoptions.GarageView: options.ClickButtonOpenMenu(); break;
            case menuoptions.MainMenu: options.ClickButtonContinue(); break;
            case menuoptions.SettingsMenu: options.ClickButtonSettingsCancel(); break;
            // The map mods list has no Back of its own: its way out is the main menu.
            case menuoptions.MapModsPage: options.ClickButtonOpenMenu(); break;
            default: options.ClickButtonBack(); break;
        }
    }
}
