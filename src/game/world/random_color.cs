namespace Gorodok.World;

/// <summary>Paints every body part in one colour picked from <see cref="col"/>, once, then leaves.</summary>
public sealed class random_color : Behaviour
{
    public GameObject[] body = [];
    public Color[] col = [];

    protected override void Start()
    {
        if (col.Length > 0)
        {
            var c = col[Random.Range(0, col.Length)];
            foreach (var part in body)
                if (part != null && part.GetComponent<MeshRenderer>() is { } r && r.Material is { } m) m.Color = c;
        }
        Destroy(this);
    }
}
