using Gorodok.Content;

namespace Gorodok.Menus;

/// <summary>The boot scene's one job: ask for the garage until it is loaded.</summary>
public sealed class start : Behaviour
{
    protected override void Update()
    {
        if (SceneManager.ActiveScene.BuildIndex != GameScenes.Garage.Index) loadskr.level = GameScenes.Garage.Index;
    }
}
