using Gorodok.Cars;
using Gorodok.Content.Town;
using Gorodok.Navigation;
using static Gorodok.Content.Menus.MenuWidgets;

namespace Gorodok.Content.Driving;

/// <summary>
/// The minimap on the driving screen: the frame with the map picture, over it the route, the
/// places' icons, the target marker and the player arrow, and a button that closes the full map.
/// The behaviours sit on the car camera; a tap on the closed map or the M key opens the full map.
/// </summary>
public static class MinimapScreen
{
    /// <summary>Room the closed map takes in the top-right corner, for the buttons that share it.</summary>
    public const float CornerWidth = minimap.ClosedFrame + 10f;

    /// <summary>Width of the map image at zoom 1, in UI units.</summary>
    public const float MapSize = 600f;

    /// <summary>Size of a place's icon and of the player arrow on screen, in UI units.</summary>
    public const float IconSize = 46f, ArrowSize = 54f;

    /// <summary>Height of the route segment's image; a segment scale of 0.2 makes it a line 14 units wide on screen.</summary>
    public const float LineHeight = 70f;

    public static readonly Color Backdrop = new(0.16f, 0.2f, 0.19f);

    /// <summary>What a map gives its minimap: the picture, the world rectangle it covers (corner and size), the icons and the places they mark.</summary>
    public sealed record Map(Texture2D Picture, Vector3 Corner, float SizeX, float SizeY, Texture2D[] Icons, Transform[] Places, short[] IconOf, GameObject Root);

    public static minimap_gps Build(GameObject camera, TownMap town) =>
        Build(camera, new Map(town.Minimap, town.MinimapNullpos, town.MinimapSizeX, town.MinimapSizeY, town.MinimapIcons, town.MinimapPlaces, town.MinimapIconOf, town.Root));

    public static minimap_gps Build(GameObject camera, Map world)
    {
        var canvasObject = new GameObject("minimap canvas");
        // Over the driving buttons (the open map takes the whole screen), under the pause panel.
        canvasObject.AddComponent<Canvas>().SortingOrder = 7;

        var frame = Box("minimap frame", canvasObject.Transform, Backdrop);
        frame.GameObject.AddComponent<Mask>();
        var frameRect = Place(frame.GameObject, Vector2.One, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-minimap.ClosedFrame / 2f, -minimap.ClosedFrame / 2f), new Vector2(minimap.ClosedFrame, minimap.ClosedFrame));

        var picture = Node("minimap image", frame.Transform).AddComponent<RawImage>();
        picture.Texture = world.Picture;
        var pictureRect = Place(picture.GameObject, Vector2.One, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MapSize, MapSize));

        // Over the picture, each layer the picture's own size so the icons' corner offsets hold.
        var route = Layer("route", picture.Transform);
        var places = Layer("places", picture.Transform);
        var marker = Picture("target", picture.Transform, MinimapTextures.Target(), new Vector2(160f, 160f));
        var arrow = Picture("player", picture.Transform, MinimapTextures.Arrow(), new Vector2(ArrowSize, ArrowSize));

        var border = Picture("minimap border", frame.Transform, MinimapTextures.Border(), Vector2.Zero);
        Stretch(border.GameObject);

        var close = Box("close map", canvasObject.Transform, new Color(0.1f, 0.12f, 0.16f, 0.8f));
        Place(close.GameObject, Vector2.One, Vector2.One, Vector2.One, new Vector2(-30f, -30f), new Vector2(110f, 110f));
        var cross = Picture("cross", close.Transform, MinimapTextures.Cross(), new Vector2(64f, 64f));
        cross.RaycastTarget = false;

        var map = camera.AddComponent<minimap>();
        map.CanvMask = frameRect;
        map.CanvRectTransf = pictureRect;
        map.CanvRawImg = picture;
        // The picture's centre: the world point the open map shows in its middle.
        map.nullpos = world.Corner + new Vector3(world.SizeX / 2f, 0f, world.SizeY / 2f);
        map.sizex = world.SizeX;
        map.sizey = world.SizeY;

        var points = camera.AddComponent<minimap_points>();
        points.baseskript = map;
        points.father = places;
        points.Icons = world.Icons.Select((t, i) => IconTemplate("icon " + i, t)).ToArray();
        points.pos = world.Places;
        points.numbicon = world.IconOf;
        points.objicons = new RectTransform[world.Places.Length];
        points.nullpos = new Vector3(-MapSize / 2f, -MapSize / 2f, 0f);
        points.mapsize = MapSize;
        points.player_icon = arrow.RectTransform;

        var gps = camera.AddComponent<minimap_gps>();
        gps.baseskript = map;
        gps.gpsway = SegmentTemplate();
        gps.father_gpsway = route;
        gps.nullpos = new Vector3(-MapSize / 2f, -MapSize / 2f, 0f);
        gps.mapsize = MapSize;
        gps.pntTarget = marker.RectTransform;

        var controls = canvasObject.AddComponent<MinimapControls>();
        controls.map = map;
        controls.closeButton = close.GameObject;
        controls.mapRoot = world.Root;
        controls.behaviours = [map, points, gps];
        close.GameObject.AddComponent<Button>().OnClick.AddListener(map.OpenMap);
        frame.GameObject.AddComponent<MinimapOpener>().map = map;
        return gps;
    }

    private static GameObject Layer(string name, Transform parent)
    {
        var go = Node(name, parent);
        Stretch(go);
        return go;
    }

    private static RawImage Picture(string name, Transform parent, Texture2D texture, Vector2 size)
    {
        var img = Node(name, parent).AddComponent<RawImage>();
        img.Texture = texture;
        img.RaycastTarget = false;
        Place(img.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return img;
    }

    private static GameObject IconTemplate(string name, Texture2D texture)
    {
        var t = GameObject.CreateTemplate(name);
        t.AddComponent<RectTransform>().SizeDelta = new Vector2(IconSize, IconSize);
        var img = t.AddComponent<RawImage>();
        img.Texture = texture;
        img.RaycastTarget = false;
        return t;
    }

    /// <summary>A segment is a sixth of the map image long at scale 1, so a length scale of 6 spans a map width.</summary>
    private static GameObject SegmentTemplate()
    {
        var t = GameObject.CreateTemplate("gps segment");
        t.AddComponent<RectTransform>().SizeDelta = new Vector2(MapSize / minimap_gps.LengthScale, LineHeight);
        var img = t.AddComponent<RawImage>();
        img.Texture = MinimapTextures.Line();
        img.RaycastTarget = false;
        // Round caps of the line's bright core at both ends, so a bend shows no notch.
        var cap = MinimapTextures.Cap();
        foreach (float end in new[] { 0f, 1f })
        {
            var c = Node("cap", t.Transform).AddComponent<RawImage>();
            c.Texture = cap;
            c.RaycastTarget = false;
            float core = LineHeight * MinimapTextures.LineCore;
            Place(c.GameObject, new Vector2(end, 0.5f), new Vector2(end, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(core, core));
        }
        return t;
    }
}

/// <summary>A tap on the closed map opens the full map (the close button closes it).</summary>
public sealed class MinimapOpener : UiBehaviour, IPointerClickHandler
{
    public minimap? map;

    public void OnPointerClick(PointerEventData e)
    {
        if (map is not null && !map.openmap && map.Enabled) map.OpenMap();
    }
}

/// <summary>
/// The map key (M), the close button shown only over the full map, and the whole minimap put
/// away when its map is gone (a map mod took the built-in map's place).
/// </summary>
public sealed class MinimapControls : Behaviour
{
    public minimap? map;
    public GameObject? closeButton;
    public GameObject? mapRoot;
    public Behaviour[] behaviours = [];

    protected override void Update()
    {
        if (map is null) return;
        if (mapRoot is null || !mapRoot.ActiveInHierarchy)
        {
            foreach (var b in behaviours) if (b is not null) b.Enabled = false;
            GameObject.SetActive(false);
            return;
        }
        bool driving = menupause.onoff == 0;
        if (driving && Input.GetKeyDown(KeyCode.M)) map.OpenMap();
        bool show = driving && map.openmap;
        if (closeButton is not null && closeButton.ActiveSelf != show) closeButton.SetActive(show);
    }
}
