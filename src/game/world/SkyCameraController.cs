namespace Gorodok.World;

/// <summary>The sky camera draws without fog and in full ambient light; the scene's values come back after it.</summary>
public sealed class SkyCameraController : Behaviour
{
    [NonSerialized] public bool _isFogEnabled;
    [NonSerialized] public Color _ambientLight;

    protected override void OnPreRender()
    {
        _isFogEnabled = RenderSettings.Fog;
        _ambientLight = RenderSettings.AmbientLight;
        RenderSettings.Fog = false;
        RenderSettings.AmbientLight = new Color(1f, 1f, 1f, 1f);
    }

    protected override void OnPostRender()
    {
        RenderSettings.Fog = _isFogEnabled;
        RenderSettings.AmbientLight = _ambientLight;
    }
}
