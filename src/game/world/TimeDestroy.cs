namespace Gorodok.World;

/// <summary>Removes its object after <see cref="time"/> seconds.</summary>
public sealed class TimeDestroy : Behaviour
{
    public float time = 10f;

    protected override void Update()
    {
        time -= Time.DeltaTime;
        if (time < 0f) Destroy(GameObject);
    }
}
