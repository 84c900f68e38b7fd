namespace Gorodok.World;

/// <summary>Grows a sun or moon disc as it nears the horizon: <see cref="minSize"/> up to 45° from the zenith, <see cref="maxSize"/> from 90°.</summary>
public sealed class SizeController : Behaviour
{
    public float minSize = 10f;
    public float maxSize = 20f;

    protected override void Update()
    {
        float a = VectorMath.Angle(Transform.Position - GameTime.PivotPosition, Vector3.UnitY);
        float s = a > 90f ? maxSize : a < 45f ? minSize : minSize + (a - 45f) / 45f * (maxSize - minSize);
        Transform.LocalScale = new Vector3(s, s, s);
    }
}

