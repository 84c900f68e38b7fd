namespace Gorodok.Cars;

/// <summary>The pause state: 0 while driving, other values for the pause menu's pages.</summary>
public sealed class menupause : Behaviour
{
    public static int onoff;

    /// <summary>The chase camera's distance by car id; filled by the pause menu.</summary>
    public static List<float> defaultCameraDistantions = new();

    /// <summary>Pauses the game: time and sound stop and the driver's held buttons are released.</summary>
    public void OpenPause()
    {
        onoff = 1;
        Time.TimeScale = 0f;
        AudioListener.Pause = true;
        GetComponent<Vehicle.control>()?.ResetControlButtonsAndVariables();
    }

    public void ClosePause()
    {
        onoff = 0;
        Time.TimeScale = 1f;
        AudioListener.Pause = false;
    }
}
