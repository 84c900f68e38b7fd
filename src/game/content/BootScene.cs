using Gorodok.Content.Menus;
using Gorodok.Menus;

namespace Gorodok.Content;

/// <summary>The boot scene: a blank view with the loading screen, which goes straight on to the garage.</summary>
public static class BootScene
{
    public static void Build(Scene scene)
    {
        var cam = new GameObject("MainCamera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = MenuWidgets.Backdrop;
        LoadingScreen.Build();
        HouseAdScreen.Ensure();
        new GameObject("start").AddComponent<start>();
    }
}
