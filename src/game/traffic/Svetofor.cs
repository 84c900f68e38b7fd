namespace Gorodok.Traffic;

/// <summary>
/// A traffic light over one crossing: four phases, each with its lamp objects, letting the
/// stop-line waypoints of group 1 and of group 2 go in turn.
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
}
