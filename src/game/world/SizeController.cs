namespace Gorodok.World;

/// <summary>Grows a sun or moon disc as it nears the horizon: <see cref="minSize"/> up to 45° from the zenith, <see cref="maxSize"/> from 90°.</summary>
public sealed class SizeController : Behaviour
{
    public float minSize = 10f;
    public float maxSize = 20f;

    protected override void Update()
    {
        float a = SkyMath.AngleFromUp(Transform.Position - GameTime.PivotPosition);
        float s = a > 90f ? maxSize : a < 45f ? minSize : minSize + (a - 45f) / 45f * (maxSize - minSize);
        Transform.LocalScale = new Vector3(s, s, s);
    }
}

/// <summary>Angles of sky objects seen from the pivot they turn with.</summary>
public static class SkyMath
{
    /// <summary>Degrees between <paramref name="v"/> and world up; 0 for a vector too short to have a direction.</summary>
    public static float AngleFromUp(Vector3 v)
    {
        float len = v.Length();
        if (len < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(v.Y / len, -1f, 1f)) * Quat.Rad2Deg;
    }
}
