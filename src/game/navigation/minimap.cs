using Gorodok.Vehicle;

namespace Gorodok.Navigation;

/// <summary>
/// The minimap: a top view of the map covering the world rectangle that starts at
/// <see cref="nullpos"/> and spans <see cref="sizex"/> along x and <see cref="sizey"/> along z.
/// </summary>
public sealed class minimap : Behaviour
{
    public RawImage? CanvRawImg;
    public RectTransform? CanvRectTransf;
    public RectTransform? CanvMask;
    public float size;
    public float openmapsize = 1f;
    public Vector3 openmappos;
    public float touchmovespeed = 1f;
    public float touchsizespeed = 0.01f;
    public float magn;
    public Vector3 pos;
    public float rot;
    public Vector3 nullpos;
    public float sizex = 1f;
    public float sizey = 1f;
    public bool openmap;
    public realspeed? carspeed;

    /// <summary>The texture coordinates of world point (x, z) on the map texture.</summary>
    public Vector2 TextureCoordinates(Vector3 world) =>
        new((world.X - nullpos.X) / sizex, (world.Z - nullpos.Z) / sizey);
}
