namespace Gorodok.Damage;

/// <summary>A breakable glass pane: it shatters into shards of its colour, flying from its own surface.</summary>
public sealed class DeformGlass : Behaviour
{
    public enum shardColors { white = 0, red = 1, orange = 2, custom = 3 }

    /// <summary>How long the shards of a broken pane live (s).</summary>
    public const float ShardLifetime = 5f;

    public GameObject[] GameObjLights = [];
    public GameObject? ParticleGlass;
    public shardColors shardColor = shardColors.white;
    public Color color = Color.White;

    [NonSerialized] private bool broken;

    public bool IsBroken => broken;

    protected override void Start() => color = ShardColor(shardColor, color);

    /// <summary>The colour of a pane's shards: fixed for white, red and orange, the given one for custom.</summary>
    public static Color ShardColor(shardColors kind, Color custom) => kind switch
    {
        shardColors.white => new Color(1f, 1f, 1f, 1f),
        shardColors.red => new Color(0.75f, 0.1f, 0.1f, 1f),
        shardColors.orange => new Color(0.7f, 0.3f, 0f, 1f),
        _ => custom,
    };

    public void SetParticleGlass(GameObject? particleGlass) => ParticleGlass = particleGlass;

    /// <summary>Breaks the pane: its lamps go out, shards fly from its mesh for a while, and it stops drawing.</summary>
    public void DestroyGlass()
    {
        if (broken) return;
        broken = true;
        foreach (var o in GameObjLights) if (o != null) Destroy(o);
        if (ParticleGlass != null)
        {
            var shards = Instantiate(ParticleGlass, Transform);
            shards.Transform.LocalPosition = ParticleGlass.Transform.LocalPosition;
            shards.Transform.LocalRotation = ParticleGlass.Transform.LocalRotation;
            shards.SetActive(true);
            var ps = shards.GetComponent<ParticleSystem>();
            if (ps is not null)
            {
                ps.StartColor = color;
                ps.Shape = ParticleShape.Mesh;
                ps.ShapeMesh = GetComponent<MeshFilter>()?.Mesh;
                ps.Play();
            }
            Destroy(shards, ShardLifetime);
        }
        var mr = GetComponent<MeshRenderer>();
        if (mr is not null) mr.Enabled = false;
    }
}
