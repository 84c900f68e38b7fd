using System.Numerics;

namespace Gorodok.Platform;

/// <summary>
/// A graphic in drawing order, with the screen box it is clipped to (pixels, bottom-left
/// origin). A mask that hides its own graphic still catches the pointer: not drawn, not hidden.
/// </summary>
public readonly record struct UiDrawItem(Graphic Graphic, Rect? Clip, Canvas Canvas, bool Drawn = true);

/// <summary>
/// The UI's frame work: lays the canvases out, routes each pointer to the topmost visible
/// widget under it (press, release, click, enter, exit, drag, wheel), and runs state fades
/// and scroll glides. Drawing is the window backend's; it asks <see cref="DrawList"/>.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    /// <summary>Movement in pixels before a press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private static UiSystem? instance;
    private readonly List<Canvas> canvases = new();
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly PointerEventData mouse = new() { PointerId = -1 };
    private readonly List<UiDrawItem> drawList = new();
    private readonly List<UiDrawItem> pointerList = new();

    /// <summary>Tests make handler exceptions fail the test; the game logs them.</summary>
    internal static bool RethrowHandlerErrors => Runtime.ThrowOnBehaviourException;

    public int Order => 900;

    internal static UiSystem Instance
    {
        get
        {
            instance ??= new UiSystem();
            EngineSystems.Register(instance);
            _ = InputSystem.Instance;
            return instance;
        }
    }

    internal void Add(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Remove(Canvas c) => canvases.Remove(c);

    /// <summary>Root canvases, lowest sorting order first (drawn first, under the others).</summary>
    public static List<Canvas> CanvasesInOrder()
    {
        var list = new List<Canvas>();
        if (instance is null) return list;
        foreach (var c in instance.canvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas && !c.GameObject.IsTemplate) list.Add(c);
        // Stable: equal orders keep creation order.
        return list.Select((c, i) => (c, i)).OrderBy(p => p.c.SortingOrder).ThenBy(p => p.i).Select(p => p.c).ToList();
    }

    public void BeginFrame()
    {
        GUI.BeginFrame();
        Layout();
        RoutePointers();
        Layout();
        float dt = Time.UnscaledDeltaTime;
        foreach (var c in CanvasesInOrder())
            foreach (var s in c.GetComponentsInChildren<ScrollRect>()) s.Glide(dt);
    }

    public void Render()
    {
        Layout();
        float dt = Time.UnscaledDeltaTime;
        foreach (var c in CanvasesInOrder())
        {
            foreach (var sel in c.GetComponentsInChildren<Selectable>()) sel.UpdateTint(false);
            foreach (var g in c.GetComponentsInChildren<Graphic>()) g.AdvanceFade(dt);
        }
    }

    /// <summary>Lays out every canvas (sizes that fit content first, then positions).</summary>
    internal void Layout()
    {
        foreach (var c in CanvasesInOrder()) UiLayout.LayoutTree(c.Transform);
    }

    /// <summary>What to draw this frame, back to front.</summary>
    public static IReadOnlyList<UiDrawItem> DrawList()
    {
        var sys = Instance;
        sys.drawList.Clear();
        foreach (var c in CanvasesInOrder())
            if (c.Drawn) Collect(c.Transform, c, null, sys.drawList);
        return sys.drawList;
    }

    /// <summary>What the pointer can meet, back to front: what is drawn and the canvases that wait unseen for it.</summary>
    private static List<UiDrawItem> PointerList()
    {
        var sys = Instance;
        sys.pointerList.Clear();
        foreach (var c in CanvasesInOrder()) Collect(c.Transform, c, null, sys.pointerList);
        return sys.pointerList;
    }

    private static void Collect(Transform t, Canvas canvas, Rect? clip, List<UiDrawItem> into)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var g = go.GetComponent<Graphic>();
        var mask = go.GetComponent<Mask>();
        bool masking = mask is not null && mask.Enabled;
        if (g is not null && g.Enabled) into.Add(new UiDrawItem(g, clip, canvas, !masking || mask!.ShowMaskGraphic));
        if (masking)
        {
            var r = UiLayout.EnsureRect(go).ScreenRect;
            clip = clip is Rect c ? Intersect(c, r) : r;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.GetComponent<Canvas>() is { } nested && !nested.Enabled) continue;
            Collect(child, canvas, clip, into);
        }
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The topmost visible graphic that catches the pointer at a screen point (pixels, bottom-left origin).</summary>
    public static Graphic? Raycast(Vector2 screenPoint)
    {
        var list = PointerList();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var item = list[i];
            if (!item.Graphic.RaycastTarget) continue;
            if (item.Clip is Rect clip && !RectTransformUtility.Inside(clip, screenPoint)) continue;
            if (item.Graphic.Contains(screenPoint)) return item.Graphic;
        }
        return null;
    }

    /// <summary>True when the point is over any UI graphic that catches the pointer (world input should ignore it).</summary>
    public static bool IsPointerOverUi(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    private static T? Find<T>(GameObject? from) where T : class
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is T h && !c.destroyed && (c is not Behaviour b || b.IsActiveAndEnabled)) return h;
        return null;
    }

    private static GameObject? Owner(object? handler) => (handler as Component)?.GameObject;

    private void RoutePointers()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            // The fingers of a desktop pinch sit where the player never pointed: a right-click
            // or Ctrl+wheel must not press the widgets beside the mouse.
            if (touch.PinchStandIn) continue;
            seen.Add(touch.FingerId);
            switch (touch.Phase)
            {
                case TouchPhase.Began: Down(touch); break;
                case TouchPhase.Moved: case TouchPhase.Stationary: Move(touch); break;
                case TouchPhase.Ended: Up(touch, true); break;
                case TouchPhase.Canceled: Up(touch, false); break;
            }
        }
        // A pointer that vanished without an end (a scene load, a reset) is let go.
        foreach (var id in pointers.Keys.ToArray())
            if (!seen.Contains(id)) Up(new Touch { FingerId = id, Phase = TouchPhase.Canceled, Position = pointers[id].Position }, false);

        Hover();
        Wheel();
    }

    private void Down(Touch touch)
    {
        if (pointers.ContainsKey(touch.FingerId)) Up(touch, false);
        var e = new PointerEventData { PointerId = touch.FingerId, Position = touch.Position, PressPosition = touch.Position, EligibleForClick = true };
        pointers[touch.FingerId] = e;
        var hit = Raycast(touch.Position)?.GameObject;
        e.PointerCurrentRaycast = hit;
        SetEnter(e, hit);
        var down = Find<IPointerDownHandler>(hit);
        down?.OnPointerDown(e);
        e.PointerPress = Owner(down) ?? Owner(Find<IPointerClickHandler>(hit));
        var drag = Find<IDragHandler>(hit);
        e.PointerDrag = Owner(drag);
        if (drag is not null) Find<IInitializePotentialDragHandler>(e.PointerDrag)?.OnInitializePotentialDrag(e);
    }

    private void Move(Touch touch)
    {
        if (!pointers.TryGetValue(touch.FingerId, out var e)) { Down(touch); return; }
        e.Delta = touch.Position - e.Position;
        e.Position = touch.Position;
        var hit = Raycast(touch.Position)?.GameObject;
        e.PointerCurrentRaycast = hit;
        SetEnter(e, hit);
        if (e.PointerDrag is null || touch.Phase == TouchPhase.Stationary) return;
        if (!e.Dragging && (!e.UseDragThreshold || (e.Position - e.PressPosition).Length() >= DragThreshold))
        {
            e.Dragging = true;
            Find<IBeginDragHandler>(e.PointerDrag)?.OnBeginDrag(e);
            // A drag taken by another object (a list under a button) cancels the press.
            if (e.PointerPress is not null && e.PointerPress != e.PointerDrag)
            {
                Find<IPointerUpHandler>(e.PointerPress)?.OnPointerUp(e);
                e.PointerPress = null;
                e.EligibleForClick = false;
            }
        }
        if (e.Dragging) Find<IDragHandler>(e.PointerDrag)?.OnDrag(e);
    }

    private void Up(Touch touch, bool ended)
    {
        if (!pointers.Remove(touch.FingerId, out var e)) return;
        e.Delta = touch.Position - e.Position;
        e.Position = touch.Position;
        // The last stretch of a drag arrives with the release.
        if (ended && e.Dragging && e.PointerDrag is not null && e.Delta != Vector2.Zero) Find<IDragHandler>(e.PointerDrag)?.OnDrag(e);
        var hit = Raycast(touch.Position)?.GameObject;
        e.PointerCurrentRaycast = hit;
        if (e.PointerPress is { } press)
        {
            Find<IPointerUpHandler>(press)?.OnPointerUp(e);
            var click = Find<IPointerClickHandler>(hit);
            if (ended && e.EligibleForClick && click is not null && Owner(click) == press) click.OnPointerClick(e);
        }
        if (e.Dragging && e.PointerDrag is not null) Find<IEndDragHandler>(e.PointerDrag)?.OnEndDrag(e);
        e.Dragging = false;
        // A finger leaves the screen: it no longer hovers. The mouse keeps hovering.
        if (touch.FingerId != 0 || !Input.MousePresent) SetEnter(e, null);
        else if (e.PointerEnter is not null && mouse.PointerEnter != e.PointerEnter) SetEnter(e, null);
        else e.PointerEnter = null;
    }

    private void Hover()
    {
        if (!Input.MousePresent) { SetEnter(mouse, null); return; }
        var p = new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        mouse.Delta = p - mouse.Position;
        mouse.Position = p;
        // While a mouse press is held, its pointer tracks enter and exit.
        if (pointers.ContainsKey(0)) return;
        SetEnter(mouse, Raycast(p)?.GameObject);
    }

    private void Wheel()
    {
        var d = Input.MouseScrollDelta;
        if (d == Vector2.Zero || !Input.MousePresent) return;
        var p = new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        var e = new PointerEventData { PointerId = -1, Position = p, ScrollDelta = d };
        Find<IScrollHandler>(Raycast(p)?.GameObject)?.OnScroll(e);
    }

    /// <summary>Moves a pointer's hover to <paramref name="target"/>: exit for the objects it left, enter for the new ones.</summary>
    private static void SetEnter(PointerEventData e, GameObject? target)
    {
        if (e.PointerEnter == target) return;
        var oldChain = Chain(e.PointerEnter);
        var newChain = Chain(target);
        foreach (var go in oldChain)
            if (!newChain.Contains(go)) foreach (var h in go.GetComponents<IPointerExitHandler>()) h.OnPointerExit(e);
        e.PointerEnter = target;
        foreach (var go in newChain)
            if (!oldChain.Contains(go)) foreach (var h in go.GetComponents<IPointerEnterHandler>()) h.OnPointerEnter(e);
    }

    private static List<GameObject> Chain(GameObject? go)
    {
        var list = new List<GameObject>();
        for (var t = go?.Transform; t is not null; t = t.Parent)
            if (!t.GameObject.destroyed) list.Add(t.GameObject);
        return list;
    }

    public void SceneUnloaded()
    {
        pointers.Clear();
        mouse.PointerEnter = null;
        Selectable.selected = null;
    }

    public void Reset()
    {
        canvases.Clear();
        pointers.Clear();
        mouse.PointerEnter = null;
        mouse.Position = Vector2.Zero;
        Selectable.selected = null;
        GUI.Reset();
        Screen.Reset();
    }
}
