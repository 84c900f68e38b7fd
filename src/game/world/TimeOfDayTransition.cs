namespace Gorodok.World;

/// <summary>A window of the day (from <see cref="startHour"/>, <see cref="durationInHours"/> long) over which the look blends to its target.</summary>
[Serializable]
public sealed class TimeOfDayTransition
{
    public string name = "";
    public bool enabled = true;
    public float startHour;
    public float durationInHours = 1f;
    public Color ambientLight;
    public float skyboxBlendValue;
    public Color skyboxTintColor = new(0.5f, 0.5f, 0.5f, 0.5f);
    public Color fogColor;
    public float fogDensity;
    public Color sunColor = Color.White;
    public float sunIntensity = 1f;
    public Color sunTintColor = Color.White;
    public Color moonTintColor = Color.White;
    public Color auxColor1 = Color.Black;
    public Color auxColor2 = Color.Black;
}
