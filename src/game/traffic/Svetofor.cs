namespace Gorodok.Traffic;

/// <summary>
/// A traffic light over one crossing: four phases, each with its lamp objects, letting the
/// stop-line waypoints of group 1 and of group 2 go in turn. It starts at a random point of its
/// cycle so that neighbouring lights do not run in step.
/// </summary>
public sealed class Svetofor : Behaviour
{
    public float time;
    public float t1 = 15f;
    public float t2 = 16f;
    public float t3 = 31f;
    public float t4 = 32f;
    public short n = -1;
    public short lastn = -1;
    public GameObject[] o1 = [];
    public GameObject[] o2 = [];
    public GameObject[] o3 = [];
    public GameObject[] o4 = [];
    public bool ocher1;
    public bool ocher2;
    public pointNext[] pnt1 = [];
    public pointNext[] pnt2 = [];
    public int i;

    protected override void Start() => time = Random.Range(0f, t4);

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of the light's cycle, <paramref name="dt"/> seconds long.</summary>
    public void Step(float dt)
    {
        time += dt;
        if (time > t4) time -= t4;
        lastn = n;
        // Strict comparisons: a time exactly on a boundary keeps the phase it had.
        if (0f < time && time < t1) n = 0;
        if (t1 < time && time < t2) n = 1;
        if (t2 < time && time < t3) n = 2;
        if (t3 < time && time < t4) n = 3;
        if (n != lastn)
        {
            var groups = new[] { o1, o2, o3, o4 };
            for (int g = 0; g < groups.Length; g++)
            {
                if (g == n) continue;
                for (i = 0; i < groups[g].Length; i++) Show(groups[g][i], false);
            }
            for (i = 0; i < groups[n].Length; i++) Show(groups[n][i], true);
            ocher1 = n == 0;
            ocher2 = n == 2;
        }
        for (i = 0; i < pnt1.Length; i++) if (pnt1[i] != null) pnt1[i].stop = !ocher1;
        for (i = 0; i < pnt2.Length; i++) if (pnt2[i] != null) pnt2[i].stop = !ocher2;
    }

    private static void Show(GameObject? lamp, bool on)
    {
        if (lamp != null && lamp.ActiveSelf != on) lamp.SetActive(on);
    }
}
