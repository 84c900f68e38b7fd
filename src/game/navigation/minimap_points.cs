namespace Gorodok.Navigation;

/// <summary>The minimap's icons: one copy of an icon template per marked place, and the player arrow.</summary>
public sealed class minimap_points : Behaviour
{
    public minimap? baseskript;
    public GameObject? father;
    public GameObject[] Icons = [];
    public Transform[] pos = [];
    public short[] numbicon = [];
    public RectTransform[] objicons = [];
    public Vector3 nullpos;
    public float mapsize;
    public Vector3 iconsize = Vector3.One;
    public RectTransform? player_icon;
}
