using Gorodok.Damage;

namespace Gorodok.Tests.Damage;

/// <summary>A small car for the damage tests: a root with the hub, a "body" element and dentable grids.</summary>
internal sealed class DamageFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly GameObject Root;
    public readonly Deformate Hub;
    public readonly GameObject Body;
    public readonly DeformElement BodyElement;
    public readonly AudioSource Audio;

    public DamageFixture()
    {
        Deformate.ResetTasks();
        Root = new GameObject("car");
        Hub = Root.AddComponent<Deformate>();
        Body = new GameObject("body", Root.Transform);
        var rb = Body.AddComponent<Rigidbody>();
        rb.Mass = 1000f;
        rb.UseGravity = false;
        Body.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        BodyElement = Body.AddComponent<DeformElement>();
        BodyElement.HealthPoints = 100f;
        Audio = Root.AddComponent<AudioSource>();
        Audio.PlayOnAwake = false;
        Hub.audioSource = Audio;
        Hub.soundCrash = AudioClip.Create("crash", new float[22050], 1, 22050);
        Hub.soundGlass = AudioClip.Create("glass", new float[22050], 1, 22050);
    }

    /// <summary>A flat grid of (cells + 1)² vertices, <paramref name="size"/> wide, in the xy plane of its object.</summary>
    public static Mesh Grid(int cells, float size)
    {
        var v = new List<Vector3>();
        var tris = new List<int>();
        for (int y = 0; y <= cells; y++)
            for (int x = 0; x <= cells; x++)
                v.Add(new Vector3((x / (float)cells - 0.5f) * size, (y / (float)cells - 0.5f) * size, 0f));
        for (int y = 0; y < cells; y++)
            for (int x = 0; x < cells; x++)
            {
                int a = y * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                tris.AddRange([a, c, b, b, c, d]);
            }
        var m = new Mesh("grid") { IndexFormat = IndexFormat.UInt32, Vertices = v.ToArray() };
        m.Triangles = tris.ToArray();
        return m;
    }

    /// <summary>A dentable grid under <paramref name="parent"/> at a local place.</summary>
    public GameObject Panel(Transform parent, string name, Vector3 at, int cells = 8, float size = 1f)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        go.AddComponent<MeshFilter>().SharedMesh = Grid(cells, size);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Specular")) { Name = name };
        go.AddComponent<DeformDefaultMesh>();
        return go;
    }

    public static Mesh MeshOf(GameObject go) => go.GetComponent<MeshFilter>()!.SharedMesh!;

    /// <summary>A head-on hit of <paramref name="strength"/> per unit of mass, pushing along -z at a point.</summary>
    public Impact HeadOn(float strength, Vector3 point, float mass = 1000f) =>
        new(new Vector3(0f, 0f, -strength * mass), new Vector3(0f, 0f, -10f), point, new Vector3(0f, 0f, -1f));

    public int Playing(AudioClip clip) => AudioSystem.Instance.Mixer.Voices.Count(v => v.Clip == clip && !v.Finished);

    public void Dispose()
    {
        Deformate.ResetTasks();
        Host.Dispose();
    }
}
