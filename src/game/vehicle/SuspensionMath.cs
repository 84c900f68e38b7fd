namespace Gorodok.Vehicle;

/// <summary>Helpers the visible suspension parts share: re-pivoting a part and the polar angle of a point.</summary>
public static class SuspensionMath
{
    /// <summary>
    /// Moves and turns <paramref name="t"/> without moving what hangs under it: its children wait
    /// under a temporary object (keeping their world placement) and come back afterwards.
    /// </summary>
    public static void Repivot(Transform t, Vector3 position, Quaternion rotation)
    {
        var children = Park(t);
        t.SetPositionAndRotation(position, rotation);
        Unpark(children, t);
    }

    /// <summary>Moves the children of <paramref name="t"/> under a temporary object, keeping their world placement.</summary>
    public static Transform Park(Transform t)
    {
        // At the scene's root: nothing that moves in the meantime carries it along.
        var temp = new GameObject("repivot").Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) t.GetChild(i).SetParent(temp, true);
        return temp;
    }

    /// <summary>Hangs the parked children under <paramref name="to"/> (keeping their world placement) and destroys the temporary object.</summary>
    public static void Unpark(Transform temp, Transform to)
    {
        for (int i = temp.ChildCount - 1; i >= 0; i--) temp.GetChild(i).SetParent(to, true);
        EngineObject.DestroyImmediate(temp.GameObject);
    }

    /// <summary>A rotation whose forward points from <paramref name="from"/> at <paramref name="to"/>.</summary>
    public static Quaternion Looking(Vector3 from, Vector3 to, Vector3 up)
    {
        var dir = to - from;
        return dir.LengthSquared() < 1e-12f ? Quaternion.Identity : Quat.LookRotation(dir, up);
    }

    /// <summary>The angle of the point (x, y) about the origin, 0 … 2π; not-a-number at the origin itself.</summary>
    public static float PolarAngleFromRectangularCoordinates(float x, float y)
    {
        if (x > 0f)
        {
            float a = MathF.Atan(y / x);
            return y < 0f ? a + 2f * MathF.PI : a;
        }
        if (x < 0f) return MathF.Atan(y / x) + MathF.PI;
        if (y > 0f) return MathF.PI / 2f;
        if (y < 0f) return 3f * MathF.PI / 2f;
        return float.NaN;
    }

    /// <summary>Degrees of atan(<paramref name="num"/> / <paramref name="den"/>).</summary>
    public static float AtanDeg(float num, float den) => MathF.Atan(num / den) * Quat.Rad2Deg;

    /// <summary>The local x of an arm's outer joint on the circle of <paramref name="lengthSqr"/> about its inner pivot; not-a-number out of reach.</summary>
    public static float ArmReach(float pivotX, float pivotY, float y, float lengthSqr, int side) =>
        pivotX - MathF.Sqrt(lengthSqr - (y - pivotY) * (y - pivotY)) * side;
}
