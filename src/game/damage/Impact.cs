namespace Gorodok.Damage;

/// <summary>What the damage code takes from a collision: the impulse, the relative velocity, and point and normal of the first contact.</summary>
public readonly record struct Impact(Vector3 Impulse, Vector3 RelativeVelocity, Vector3 Point, Vector3 Normal)
{
    /// <summary>The impact of a collision; false for one without contacts.</summary>
    public static bool From(Collision collision, out Impact impact)
    {
        if (collision.ContactCount == 0) { impact = default; return false; }
        var c = collision.GetContact(0);
        impact = new Impact(collision.Impulse, collision.RelativeVelocity, c.Point, c.Normal);
        return true;
    }
}
