using Gorodok.Menus;
using static Gorodok.Content.Menus.MenuWidgets;

namespace Gorodok.Content.Menus;

/// <summary>The frame-rate counter at the top of the screen, with the <see cref="seefps"/> that runs it and the limit.</summary>
public static class FpsCounter
{
    public static seefps Build(Transform? parent = null)
    {
        var canvasGo = new GameObject("FpsCanvas", parent);
        canvasGo.AddComponent<Canvas>().SortingOrder = 50;
        var back = Box("FpsCounter", canvasGo.Transform, new Color(0f, 0f, 0f, 0.45f));
        back.RaycastTarget = false;
        Place(back.GameObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(150f, 56f));
        var label = Label("fpsText", back.Transform, "", 36, TextAnchor.MiddleCenter, Color.FromBytes(140, 255, 140));
        label.RaycastTarget = false;
        Stretch(label.GameObject);
        var counter = canvasGo.AddComponent<seefps>();
        counter.counter = back.GameObject;
        counter.fpsText = label;
        back.GameObject.SetActive(false);
        return counter;
    }
}
