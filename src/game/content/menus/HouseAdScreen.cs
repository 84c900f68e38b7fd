using Gorodok.Ads;
using Gorodok.Menus;
using static Gorodok.Content.Menus.MenuWidgets;

namespace Gorodok.Content.Menus;

/// <summary>
/// The ad objects of the whole run (the mediator, both networks' wrappers and the pacing timer)
/// and the screen that draws what the networks put up: a banner strip at the top and a
/// full-screen card that the player closes after a few seconds.
/// </summary>
public sealed class HouseAdScreen : Behaviour
{
    public const int SortOrder = 110;

    public GameObject? strip, card;
    public Image? stripBack;
    public Text? stripHeadline, stripDetail, cardHeadline, cardDetail, cardMark, closeLabel;
    public Button? closeButton;

    [NonSerialized] private int shownBanner = -2, shownCard = -2, shownLang = -1, shownCount = -1, shownBannerAd = -1;

    /// <summary>Creates the ad objects once a run; a scene that asks again gets the ones that live.</summary>
    public static void Ensure()
    {
        if (GeneralAdsManager.instance != null || Admanager.instance != null) return;
        var ads = new GameObject("Ads");
        EngineObject.DontDestroyOnLoad(ads);
        ads.AddComponent<Admanager>();
        ads.AddComponent<BackupInitializer>();
        ads.AddComponent<BackupBanner>();
        ads.AddComponent<BackupInterstitial>();
        ads.AddComponent<GeneralAdsManager>();
        ads.AddComponent<timeAd>();
        Build();
    }

    public static HouseAdScreen Build()
    {
        var canvasGo = new GameObject("AdScreen");
        EngineObject.DontDestroyOnLoad(canvasGo);
        canvasGo.AddComponent<Canvas>().SortingOrder = SortOrder;
        var screen = canvasGo.AddComponent<HouseAdScreen>();

        var back = Box("banner", canvasGo.Transform, AccentColor);
        back.RaycastTarget = false;
        Place(back.GameObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(PrimeBannerView.Width, PrimeBannerView.Height));
        screen.stripBack = back;
        screen.strip = back.GameObject;
        screen.stripHeadline = Label("headline", back.Transform, "", 36, TextAnchor.UpperLeft);
        screen.stripHeadline.Bold = true;
        Place(screen.stripHeadline.GameObject, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, -8f), new Vector2(-40f, -16f));
        screen.stripDetail = Label("detail", back.Transform, "", 22, TextAnchor.LowerLeft);
        Place(screen.stripDetail.GameObject, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(-40f, -16f));
        foreach (var t in new[] { screen.stripHeadline, screen.stripDetail }) t.RaycastTarget = false;
        back.GameObject.SetActive(false);

        // The card covers the whole screen, so nothing under it takes a click while it is up.
        var shade = Box("card", canvasGo.Transform, new Color(0.02f, 0.03f, 0.05f, 0.92f));
        Stretch(shade.GameObject);
        screen.card = shade.GameObject;
        var panel = Box("panel", shade.Transform, PanelColor);
        Place(panel.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1300f, 680f));
        screen.cardMark = Label("mark", panel.Transform, "", 26, TextAnchor.UpperLeft, DimTextColor);
        Row(screen.cardMark.GameObject, 24f, 40f, 40f);
        screen.cardHeadline = Label("headline", panel.Transform, "", 72, TextAnchor.MiddleCenter, AccentColor);
        screen.cardHeadline.Bold = true;
        Row(screen.cardHeadline.GameObject, 110f, 120f, 40f);
        screen.cardDetail = Label("detail", panel.Transform, "", 40, TextAnchor.UpperCenter);
        screen.cardDetail.Wrap = true;
        Row(screen.cardDetail.GameObject, 260f, 220f, 80f);
        var (button, label) = Button("close", panel.Transform, "", () => HouseAdServer.CloseCard(), 40);
        Place(button.GameObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(520f, 110f));
        screen.closeButton = button;
        screen.closeLabel = label;
        shade.GameObject.SetActive(false);
        return screen;
    }

    protected override void Update()
    {
        int lang = languages.lang == 1 ? 1 : 0;
        int banner = HouseAdServer.BannerOnScreen;
        if (banner != shownBanner || lang != shownLang || HouseAdServer.BannerAd != shownBannerAd)
        {
            shownBanner = banner;
            shownBannerAd = HouseAdServer.BannerAd;
            strip?.SetActive(banner >= 0);
            if (banner >= 0)
            {
                // The two networks' strips differ in colour, so a player (and a tester) sees which served.
                if (stripBack != null) stripBack.Color = banner == HouseAdServer.Prime ? AccentColor : Color.FromBytes(40, 110, 190);
                if (stripHeadline != null) stripHeadline.Content = HouseAdTexts.Headline(HouseAdServer.BannerAd, lang);
                if (stripDetail != null) stripDetail.Content = HouseAdTexts.Detail(HouseAdServer.BannerAd, lang);
            }
        }

        int shown = HouseAdServer.CardOnScreen;
        if (shown != shownCard || lang != shownLang)
        {
            shownCard = shown;
            card?.SetActive(shown >= 0);
            if (shown >= 0)
            {
                if (cardHeadline != null) cardHeadline.Content = HouseAdTexts.Headline(HouseAdServer.CardAd, lang);
                if (cardDetail != null) cardDetail.Content = HouseAdTexts.Detail(HouseAdServer.CardAd, lang);
                if (cardMark != null) cardMark.Content = HouseAdTexts.Mark(lang);
            }
            shownCount = -1;
        }
        if (shown >= 0)
        {
            int left = HouseAdServer.CardClosable ? 0 : (int)MathF.Ceiling(HouseAdServer.CloseAfter - (HouseAdServer.Clock - HouseAdServer.CardShownAt));
            if (left != shownCount || lang != shownLang)
            {
                shownCount = left;
                if (closeLabel != null) closeLabel.Content = left > 0 ? HouseAdTexts.CloseIn(lang, left) : HouseAdTexts.Close(lang);
                if (closeButton != null) closeButton.Interactable = left <= 0;
            }
        }
        shownLang = lang;
    }
}
