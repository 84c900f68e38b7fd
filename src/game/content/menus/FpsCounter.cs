using Gorodok.Menus;
using static Gorodok.Content.Menus.MenuWidgets;

namespace Gorodok.Content.Menus;

/// <summary>The frame-rate counter along the top edge of the screen, clear of the screens' titles, with the <see cref="seefps"/> that runs it and the limit.</summary>
public static class FpsCounter
{
    public static seefps Build(Transform? parent = null)
    {
        var canvasGo = new GameObject("FpsCanvas", parent);
        canvasGo.AddComponent<Canvas>().SortingOrder = 50;
        var back = Box("FpsCounter", canvasGo.Transform, new Color(0f, 0f, 0f, 0.45f));
        back.RaycastTarget = false;
        // A thin strip along the very top edge: the screens' titles start just below it.
        Place(back.GameObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(120f, 34f));
        var label = Label("fpsText", back.Transform, "", 26, TextAnchor.MiddleCenter, Color.FromBytes(140, 255, 140));
        label.RaycastTarget = false;
        Stretch(label.GameObject);
        var counter = canvasGo.AddComponent<seefps>();
        counter.counter = back.GameObject;
        counter.fpsText = label;
        back.GameObject.SetActive(false);
        return counter;
    }
}
