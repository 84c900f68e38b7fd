namespace Gorodok.Economy;

/// <summary>A cargo body: its rigid body weighs what the cargo weighs.</summary>
public sealed class Gruz : Behaviour
{
    public Rigidbody? pointgruz;
    public float massgruz;

    protected override void Update()
    {
        if (pointgruz is not null && massgruz > 0f) pointgruz.Mass = massgruz;
    }
}
