namespace Gorodok.Content.Driving;

/// <summary>
/// White-on-clear pictures for the on-screen dashboard, painted in code: the dial faces and the
/// lamp icons. Images tint them with their colour.
/// </summary>
public static class DashboardIcons
{
    private sealed class Canvas2D
    {
        public readonly int Size;
        public readonly float[] A;
        public Canvas2D(int size) { Size = size; A = new float[size * size]; }

        /// <summary>Paints every texel whose centre (in 0 … 1, y up) lies in the shape, softened at its edge.</summary>
        public void Fill(Func<float, float, float> distance)
        {
            float px = 1f / Size;
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    float d = distance((x + 0.5f) * px, (y + 0.5f) * px);
                    float a = Math.Clamp(0.5f - d / px, 0f, 1f);
                    ref float t = ref A[y * Size + x];
                    t = MathF.Max(t, a);
                }
        }

        public void Disc(float cx, float cy, float r) => Fill((x, y) => Len(x - cx, y - cy) - r);
        public void Ring(float cx, float cy, float r, float w) => Fill((x, y) => MathF.Abs(Len(x - cx, y - cy) - r) - w * 0.5f);
        public void Rect(float x0, float y0, float x1, float y1) => Fill((x, y) => MathF.Max(MathF.Max(x0 - x, x - x1), MathF.Max(y0 - y, y - y1)));
        public void Line(float x0, float y0, float x1, float y1, float w) => Fill((x, y) => Segment(x, y, x0, y0, x1, y1) - w * 0.5f);
        public void Triangle(float ax, float ay, float bx, float by, float cx, float cy) => Fill((x, y) =>
        {
            float e0 = Edge(x, y, ax, ay, bx, by), e1 = Edge(x, y, bx, by, cx, cy), e2 = Edge(x, y, cx, cy, ax, ay);
            bool ccw = Edge(cx, cy, ax, ay, bx, by) > 0f;
            return ccw ? -MathF.Min(e0, MathF.Min(e1, e2)) : MathF.Max(e0, MathF.Max(e1, e2));
        });
        /// <summary>The right half of a disc (a lamp's lens seen from the side), flipped for the left.</summary>
        public void HalfDisc(float cx, float cy, float r, bool right) => Fill((x, y) =>
            MathF.Max(Len(x - cx, y - cy) - r, right ? cx - x : x - cx));

        public Texture2D ToTexture(string name)
        {
            var t = new Texture2D(Size, Size) { Name = name, WrapMode = TextureWrapMode.Clamp };
            var px = new Color[A.Length];
            for (int i = 0; i < A.Length; i++) px[i] = new Color(1f, 1f, 1f, A[i]);
            t.SetPixels(px);
            t.Apply();
            return t;
        }

        private static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);
        private static float Edge(float x, float y, float ax, float ay, float bx, float by)
        {
            float ex = bx - ax, ey = by - ay;
            return (ex * (y - ay) - ey * (x - ax)) / MathF.Max(Len(ex, ey), 1e-6f);
        }
        private static float Segment(float x, float y, float ax, float ay, float bx, float by)
        {
            float ex = bx - ax, ey = by - ay;
            float t = Math.Clamp(((x - ax) * ex + (y - ay) * ey) / MathF.Max(ex * ex + ey * ey, 1e-9f), 0f, 1f);
            return Len(x - ax - ex * t, y - ay - ey * t);
        }
    }

    /// <summary>The eight lamp icons in the dashboard's order: left, right, position lights, low beam, high beam, handbrake, check engine, low fuel.</summary>
    public static Texture2D[] Lamps()
    {
        const int n = 64;
        var c = new Canvas2D[8];
        for (int i = 0; i < 8; i++) c[i] = new Canvas2D(n);
        // Turn arrows.
        c[0].Triangle(0.08f, 0.5f, 0.48f, 0.86f, 0.48f, 0.14f); c[0].Rect(0.46f, 0.38f, 0.9f, 0.62f);
        c[1].Triangle(0.92f, 0.5f, 0.52f, 0.14f, 0.52f, 0.86f); c[1].Rect(0.1f, 0.38f, 0.54f, 0.62f);
        // Position lights: two small lenses back to back with short rays.
        c[2].HalfDisc(0.38f, 0.5f, 0.17f, right: false); c[2].HalfDisc(0.62f, 0.5f, 0.17f, right: true);
        foreach (float y in new[] { 0.34f, 0.5f, 0.66f })
        {
            c[2].Line(0.06f, y, 0.17f, y, 0.05f);
            c[2].Line(0.83f, y, 0.94f, y, 0.05f);
        }
        // Low beam: a lens with rays slanting down; high beam: with level rays.
        c[3].HalfDisc(0.58f, 0.5f, 0.3f, right: true);
        c[4].HalfDisc(0.58f, 0.5f, 0.3f, right: true);
        foreach (float y in new[] { 0.3f, 0.45f, 0.6f, 0.75f })
        {
            c[3].Line(0.08f, y - 0.12f, 0.46f, y, 0.07f);
            c[4].Line(0.08f, y, 0.46f, y, 0.07f);
        }
        // Handbrake: a ring with a P in it.
        c[5].Ring(0.5f, 0.5f, 0.4f, 0.08f);
        c[5].Rect(0.38f, 0.24f, 0.47f, 0.76f);
        c[5].Ring(0.5f, 0.6f, 0.12f, 0.08f);
        // Check engine: the block with its cover and pipes.
        c[6].Rect(0.2f, 0.25f, 0.78f, 0.65f);
        c[6].Rect(0.32f, 0.65f, 0.62f, 0.74f);
        c[6].Rect(0.42f, 0.74f, 0.52f, 0.84f);
        c[6].Rect(0.06f, 0.38f, 0.2f, 0.52f);
        c[6].Rect(0.78f, 0.32f, 0.94f, 0.58f);
        // Low fuel: a pump with its hose.
        c[7].Rect(0.2f, 0.12f, 0.6f, 0.86f);
        c[7].Rect(0.14f, 0.08f, 0.66f, 0.16f);
        c[7].Line(0.6f, 0.7f, 0.78f, 0.56f, 0.07f);
        c[7].Line(0.78f, 0.56f, 0.78f, 0.26f, 0.07f);
        var window = new Canvas2D(n);
        window.Rect(0.27f, 0.56f, 0.53f, 0.78f);
        for (int i = 0; i < window.A.Length; i++) c[7].A[i] = MathF.Max(0f, c[7].A[i] - window.A[i]);
        string[] names = ["turn_left", "turn_right", "marker", "low_beam", "high_beam", "handbrake", "check_engine", "fuel"];
        var t = new Texture2D[8];
        for (int i = 0; i < 8; i++) t[i] = c[i].ToTexture("icon_" + names[i]);
        return t;
    }

    /// <summary>
    /// A dial: a dark translucent face, a rim, and ticks over <paramref name="sweep"/> degrees
    /// from lower left clockwise, a long one at each of the <paramref name="majors"/> divisions;
    /// the part past <paramref name="redFrom"/> or before <paramref name="redTo"/> (fractions of
    /// the sweep) is marked red.
    /// </summary>
    public static Texture2D Dial(string name, int majors, int minorsPer, float sweep, float redFrom = 2f, float redTo = -1f)
    {
        const int size = 256;
        var t = new Texture2D(size, size) { Name = name, WrapMode = TextureWrapMode.Clamp };
        var px = new Color[size * size];
        float c = size * 0.5f;
        int divisions = majors * minorsPer;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - c) / c, dy = (y + 0.5f - c) / c;
                float rr = MathF.Sqrt(dx * dx + dy * dy);
                float edge = Math.Clamp((1f - rr) * c, 0f, 1f);
                var col = new Color(0.02f, 0.025f, 0.035f, 0.85f * edge);
                if (rr > 0.955f) col = new Color(0.6f * edge, 0.62f * edge, 0.68f * edge, edge);
                float a = MathF.Atan2(dx, dy) * Quat.Rad2Deg;
                float f = (a + sweep * 0.5f) / sweep;
                if (f >= -0.01f && f <= 1.01f && rr < 0.93f)
                {
                    float step = f * divisions;
                    float frac = MathF.Abs(step - MathF.Round(step));
                    bool major = (int)MathF.Round(step) % minorsPer == 0;
                    float w = frac * (sweep * Quat.Deg2Rad / divisions) * rr * c;
                    bool red = f >= redFrom || f <= redTo;
                    float inner = major ? 0.76f : 0.84f;
                    float half = major ? 2.2f : 1.2f;
                    if (rr > inner && w < half + 1f)
                    {
                        float k = Math.Clamp(half + 1f - w, 0f, 1f);
                        var tick = red ? new Color(1f, 0.25f, 0.2f, 1f) : new Color(0.95f, 0.95f, 0.93f, 1f);
                        col = Color.Lerp(col, tick, k);
                    }
                    else if (red && rr > 0.88f)
                        col = Color.Lerp(col, new Color(0.75f, 0.1f, 0.08f, 0.9f), 0.8f);
                }
                px[y * size + x] = col;
            }
        t.SetPixels(px);
        t.Apply();
        return t;
    }
}
