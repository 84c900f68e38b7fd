namespace Gorodok.Content.Cars;

/// <summary>
/// A built-in car's wheel: a tyre with rounded shoulders, a grooved tread in two shades whose
/// blocks show it turning, and a five-spoke rim with its lip and hub cap. The rim's face looks
/// along +x; a left wheel turns it round.
/// </summary>
internal static class WheelMeshes
{
    // Vertex tints; the tyre and rim materials are white and grey so these give the look.
    private static readonly Color Sidewall = new(0.075f, 0.075f, 0.08f);
    private static readonly Color TreadA = new(0.21f, 0.21f, 0.22f), TreadB = new(0.15f, 0.15f, 0.16f);
    private static readonly Color Groove = new(0.04f, 0.04f, 0.045f);
    private static readonly Color Dish = new(0.28f, 0.28f, 0.3f);

    public const int TreadSegments = 36;

    public static Mesh Tyre(string name, float radius, float width, float rimRadius)
    {
        float w = width * 0.5f, g = MathF.Min(0.012f, width * 0.08f);
        // Round the outside of the section: up the inner wall, over the tread with its middle
        // groove, down the outer wall and back along the bead seat.
        Vector2[] profile =
        [
            new(-w + 0.01f, rimRadius), new(-w, rimRadius + 0.03f), new(-w, radius - 0.05f), new(-w + 0.018f, radius - 0.012f),
            new(-w + 0.045f, radius), new(-g, radius), new(-g, radius - 0.007f), new(g, radius - 0.007f), new(g, radius),
            new(w - 0.045f, radius), new(w - 0.018f, radius - 0.012f), new(w, radius - 0.05f), new(w, rimRadius + 0.03f),
            new(w - 0.01f, rimRadius), new(-w + 0.01f, rimRadius),
        ];
        var mb = new MeshBuilder().LatheX(Vector3.Zero, profile, TreadSegments, (seg, step) => step switch
        {
            4 or 8 => seg % 2 == 0 ? TreadA : TreadB,
            5 or 6 or 7 => Groove,
            3 or 9 => seg % 2 == 0 ? TreadB : Sidewall,
            _ => Sidewall,
        });
        return mb.Smooth(50f).ToMesh(name);
    }

    public static Mesh Rim(string name, float rimRadius, float width)
    {
        float face = width * 0.5f;
        var mb = new MeshBuilder();
        // The lip round the face, the set-back dish behind the spokes, then spokes and hub cap.
        Vector2[] lip =
        [
            new(face - 0.03f, rimRadius + 0.008f), new(face + 0.004f, rimRadius + 0.006f), new(face + 0.008f, rimRadius - 0.006f),
            new(face + 0.002f, rimRadius - 0.02f), new(face - 0.03f, rimRadius - 0.026f),
        ];
        mb.LatheX(Vector3.Zero, lip, 28).Smooth(50f);
        int from = mb.VertexCount;
        mb.Tint(Dish);
        Vector2[] dish = [new(face - 0.03f, rimRadius - 0.02f), new(face - 0.035f, rimRadius * 0.3f), new(face - 0.035f, 0f)];
        mb.LatheX(Vector3.Zero, dish, 20);
        mb.Tint(Color.White);
        float spokeX = face - 0.014f;
        for (int k = 0; k < 5; k++)
        {
            float a = MathF.Tau * k / 5f;
            var dir = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));
            var side = new Vector3(0f, MathF.Cos(a), -MathF.Sin(a));
            // A spoke wider at the hub than at the lip.
            var i0 = new Vector3(spokeX, 0f, 0f) + dir * rimRadius * 0.2f;
            var o0 = new Vector3(spokeX, 0f, 0f) + dir * (rimRadius - 0.012f);
            float wi = rimRadius * 0.14f, wo = rimRadius * 0.08f, t = 0.012f;
            var ox = new Vector3(t, 0f, 0f);
            mb.Hexahedron(
            [
                i0 - side * wi - ox, i0 + side * wi - ox, o0 + side * wo - ox, o0 - side * wo - ox,
                i0 - side * wi + ox, i0 + side * wi + ox, o0 + side * wo + ox, o0 - side * wo + ox,
            ]);
        }
        var cap = mb.VertexCount;
        Vector2[] hub = [new(face - 0.03f, rimRadius * 0.26f), new(face + 0.004f, rimRadius * 0.22f), new(face + 0.01f, rimRadius * 0.1f), new(face + 0.012f, 0f)];
        mb.LatheX(Vector3.Zero, hub, 16).Smooth(50f, cap);
        return mb.ToMesh(name);
    }
}
