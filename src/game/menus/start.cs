namespace Gorodok.Menus;

/// <summary>The boot scene's one job: ask for the garage until it is loaded.</summary>
public sealed class start : Behaviour
{
    public const int GarageScene = 1;

    protected override void Update()
    {
        if (SceneManager.ActiveScene.BuildIndex != GarageScene) loadskr.level = GarageScene;
    }
}
