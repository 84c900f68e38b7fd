using Gorodok.Cameras;

namespace Gorodok.Content.Driving;

/// <summary>The driving view: the car camera with the sky, fog and sun of day or dusk, and the listener.</summary>
public static class DrivingCamera
{
    public static GameObject Build(Light sun, bool dusk = false)
    {
        var cam = new GameObject("MainCamera") { Tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 60f;
        c.FarClipPlane = 1500f;
        c.ClearFlags = CameraClearFlags.SolidColor;
        cam.AddComponent<CamCar>();
        var sky = cam.AddComponent<DrivingSky>();
        sky.sun = sun;
        sky.view = c;
        sky.dusk = dusk;
        sky.Apply();
        cam.AddComponent<AudioListener>();
        return cam;
    }
}
