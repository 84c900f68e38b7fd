namespace Gorodok.Platform.Raylib;

/// <summary>Installs the raylib backends (renderer, input, sound) once the window exists.</summary>
public static class Backends
{
    public static void Install()
    {
        RaylibRenderer.Install();
        InputSystem.SetSource(new RaylibInput());
        var ui = new UiRenderer();
        EngineSystems.Register(ui);
        BackendSurface.InstallGuiBackend(ui);
        new RaylibAudio().Open();
    }
}
