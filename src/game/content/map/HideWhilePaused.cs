using Gorodok.Cars;

namespace Gorodok.Content.Map;

/// <summary>Hides a part of the driving screen while the pause panel is up.</summary>
public sealed class HideWhilePaused : Behaviour
{
    public GameObject? target;

    protected override void Update()
    {
        bool show = menupause.onoff == 0;
        if (target is not null && target.ActiveSelf != show) target.SetActive(show);
    }
}
