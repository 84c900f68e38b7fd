using Gorodok.Cars;
using Gorodok.Menus;
using Gorodok.Mods;
using static Gorodok.Content.Menus.MenuWidgets;

namespace Gorodok.Content.Map;

/// <summary>
/// A line at the top of the driving screen for a few seconds when the chosen map mod could not
/// be built: the player finds the built-in town or a broken map and is told where the reasons are.
/// </summary>
public sealed class MapModNotice : Behaviour
{
    public const float ShowSeconds = 8f;

    public static readonly string[] Words =
    [
        "The map mod could not be loaded (details: Menu, Map Mods, Log)",
        "Мод карты не загружен (подробности: Меню, Моды карт, Лог)",
    ];

    public MapModLoader? loader;
    public GameObject? panel;
    public Text? label;
    [NonSerialized] public float left = -1f;

    protected override void Update()
    {
        if (panel is null) return;
        if (left < 0f)
        {
            // The builder has run by the first frame.
            left = loader is not null && (loader.builtInKept || loader.buildFailed) ? ShowSeconds : 0f;
            if (label is not null) label.Content = Words[languages.lang is 1 ? 1 : 0];
        }
        else left = MathF.Max(0f, left - Time.UnscaledDeltaTime);
        bool show = left > 0f && menupause.onoff == 0;
        if (panel.ActiveSelf != show) panel.SetActive(show);
    }

    public static MapModNotice Create(MapModLoader loader)
    {
        var canvasGo = new GameObject("MapModNotice");
        canvasGo.AddComponent<Canvas>().SortingOrder = 40;
        var back = Box("notice", canvasGo.Transform, new Color(0.35f, 0.05f, 0.05f, 0.8f));
        back.RaycastTarget = false;
        Place(back.GameObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(1300f, 64f));
        var label = Label("text", back.Transform, "", 34, TextAnchor.MiddleCenter);
        label.RaycastTarget = false;
        Place(label.GameObject, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        back.GameObject.SetActive(false);
        var notice = canvasGo.AddComponent<MapModNotice>();
        notice.loader = loader;
        notice.panel = back.GameObject;
        notice.label = label;
        return notice;
    }
}
