/*
 * Builds the node trees of the reward pop-ups, the log-level announcer and the offline-income
 * window in code, and draws the few pictures they need. Register ties each screen class name to
 * its builder; a builder creates the screen, lays out its nodes, then hands the parts that change
 * at run time to a component stored on the screen. The three reward pop-ups go through AddPopUp,
 * which makes the shared rows and returns the nodes the builder still has to fill. Texts that
 * depend on the game start empty, and the variants per city or gift stage start inactive. Sprites
 * are looked up by name while nodes are built, so PopUpSprites.Register has to run before a
 * builder that uses its pictures.
 */
using System.Numerics;
using Kelvane.Drovanel.Advertising;
using Kelvane.Drovanel.Components.City;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Gui;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Content;

/// <summary>
/// The reward pop-ups (level-up, bonus level, gift), the log-level announcer and the offline-income window. The
/// pop-ups float over a dimmed backdrop: a title ribbon, an icon with turning rays and its amount, the video slot
/// with its multiplier bar (hidden until the pop-up offers a video) and the Get button.
/// </summary>
internal static class PopUpTemplates
{
    private static readonly Color Panel = Color.FromHex(0xFFF4DC);
    private static readonly Color Ink = Color.FromHex(0x3E2614);
    private static readonly Color Gold = Color.FromHex(0xFFC928);
    private static readonly Color Claim = Color.FromHex(0x4CAF50);
    private static readonly Color RibbonColor = Color.FromHex(0xE8792B);
    private static readonly Color Video = Color.FromHex(0x3F8FD2);
    private static readonly Color Dollar = Color.FromHex(0x43A047);
    /// <summary>
    /// The alpha of 0.7 lets the game show through behind a reward pop-up; the offline window
    /// reuses the colour with 0.8.
    /// </summary>
    private static readonly Color Backdrop = new(0.1f, 0.05f, 0.02f, 0.7f);
    private static readonly Color BarBack = new(0.12f, 0.08f, 0.05f, 0.9f);

    /// <summary>The bar's zones, left to right: x2, x3, x4, x3, x2.</summary>
    private static readonly Color[] ZoneColors =
        [Color.FromHex(0x7CB342), Color.FromHex(0xFFA000), Color.FromHex(0xE53935), Color.FromHex(0xFFA000), Color.FromHex(0x7CB342)];

    /// <summary>Each gift stage's box and ribbon.</summary>
    internal static readonly (GiftTimerType Type, Color Box, Color Ribbon)[] GiftLooks =
    [
        (GiftTimerType.FiveMin, Color.FromHex(0xE53935), Color.FromHex(0xFFC928)),
        (GiftTimerType.TenMin, Color.FromHex(0x3F8FD2), Color.FromHex(0xFFF4DC)),
        (GiftTimerType.FifteenMin, Color.FromHex(0x8E44AD), Color.FromHex(0xFFC928)),
    ];

    /// <summary>
    /// The length shared out among the multiplier zones. The bar's back and the video slot are 60
    /// units wider, which leaves 30 units beyond the zones on either side.
    /// </summary>
    private const float BarWidth = 760f;
    private const float BarHeight = 70f;

    /// <summary>
    /// The keys come from nameof, so renaming a screen class changes its key too, and a lookup that
    /// spells the name out as a string has to follow.
    /// </summary>
    public static void Register(TemplateRegistry templates)
    {
        templates.Register(nameof(PopUpMainScreen), BuildLevelUp);
        templates.Register(nameof(PopUpBonusScreen), BuildBonus);
        templates.Register(nameof(PopUpGiftTimerScreen), BuildGift);
        templates.Register(nameof(TimberUpAnnouncerScreen), BuildAnnouncer);
        templates.Register(nameof(OfflineIncomeScreen), BuildOfflineIncome);
    }

    /// <summary>The nodes every reward pop-up has, for the builders to fill in.</summary>
    private readonly record struct PopUpNodes(RectTransform Root, RectTransform Backdrop, RectTransform Icon, CAdvertisingPopUpButton Video);

    /// <summary>
    /// Stacks the icon from back to front around the point 60 units above the group's centre: rays,
    /// glow, star, coin. Later siblings cover earlier ones, so the 150-unit coin has to be added
    /// after the 300-unit star to stay visible.
    /// </summary>
    private static SceneObject BuildLevelUp(Transform? parent)
    {
        var screen = UiNodes.Screen<PopUpMainScreen>(parent);
        var popUp = AddPopUp<CUIPopUp>(screen.Transform, "LEVEL UP!", out var nodes);
        popUp.Rays = Rays(nodes.Icon, 760f);
        var glow = UiNodes.Anchored("Glow", nodes.Icon, new Vector2(0.5f, 0.5f), new Vector2(420f, 420f), new Vector2(0f, 60f));
        UiNodes.Image(glow, Gold.WithAlpha(0.6f)).Sprite = UiSystem.Get(glow.Runtime).Sprites.Get("glow");
        Picture(nodes.Icon, "star", Gold, new Vector2(0f, 60f), 300f);
        Picture(nodes.Icon, "coin", Color.White, new Vector2(0f, 60f), 150f);
        // The row is 160 high, so at -230 it spans -310 to -150 and starts just where the 420-unit
        // glow, centred at 60, ends.
        popUp.TextGift = Amount(nodes.Icon, -230f);
        screen.PopUp = popUp;
        return screen.SceneObject;
    }

    /// <summary>
    /// Builds a coloured light and a named picture for each city theme up front, so that showing a
    /// bonus level only means switching on the pair of its city type.
    /// </summary>
    private static SceneObject BuildBonus(Transform? parent)
    {
        var screen = UiNodes.Screen<PopUpBonusScreen>(parent);
        var popUp = AddPopUp<CUIBonusPopUp>(screen.Transform, "BONUS LEVEL", out var nodes);
        // The two lookups use the same city type as key but hang on different nodes: pictures
        // under the icon group, lights under the backdrop. A light therefore belongs to the
        // backdrop's CanvasGroup and not to the icon's.
        popUp.CityTypeObjects = nodes.Icon.SceneObject.AddComponent<CityTypeObjects>();
        popUp.BackgroundTypeObjects = nodes.Backdrop.SceneObject.AddComponent<CityTypeObjects>();
        foreach (var theme in CityHudTemplates.Themes)
        {
            // At 1500 units the light is wider than the 1080-unit canvas, so in a portrait window
            // its soft edge runs past both sides.
            var light = UiNodes.Anchored(theme.Type.ToString(), nodes.Backdrop, new Vector2(0.5f, 0.5f), new Vector2(1500f, 1500f), new Vector2(0f, 100f));
            var image = UiNodes.Image(light, theme.Color.WithAlpha(0.45f));
            image.Sprite = UiSystem.Get(light.Runtime).Sprites.Get("glow");
            image.RaycastTarget = false;
            // Both variants are switched off before they are stored; a theme left active here
            // would show together with the chosen one.
            light.SceneObject.SetActive(false);
            popUp.BackgroundTypeObjects.Set(theme.Type, light.SceneObject);

            // The 400-unit node at 130 spans -70 to 330 in the icon group, with the name along its
            // lower edge. The pieces row below spans -205 to -95 and the amount -370 to -210, so
            // the three blocks stay apart and inside the group's lower limit of -380.
            var picture = UiNodes.Anchored(theme.Type.ToString(), nodes.Icon, new Vector2(0.5f, 0.5f), new Vector2(700f, 400f), new Vector2(0f, 130f));
            Picture(picture, theme.Sprite, theme.Color, new Vector2(0f, 40f), 260f);
            UiNodes.Label(UiNodes.Anchored("Name", picture, new Vector2(0.5f, 0f), new Vector2(700f, 90f)), CityTypes.DisplayName(theme.Type), 64f, Color.White);
            picture.SceneObject.SetActive(false);
            popUp.CityTypeObjects.Set(theme.Type, picture.SceneObject);
        }

        var pieces = UiNodes.Anchored("Pieces", nodes.Icon, new Vector2(0.5f, 0.5f), new Vector2(560f, 110f), new Vector2(0f, -150f));
        UiNodes.Image(pieces, Panel.WithAlpha(0.9f), "pill").RaycastTarget = false;
        UiNodes.Label(UiNodes.Anchored("Caption", pieces, new Vector2(0f, 0.5f), new Vector2(320f, 100f), new Vector2(40f, 0f)), "Pieces", 54f, Ink, TextAnchor.MiddleLeft);
        popUp.TextCountBonusTimber = UiNodes.Label(UiNodes.Anchored("Count", pieces, new Vector2(1f, 0.5f), new Vector2(200f, 100f), new Vector2(-40f, 0f)),
            string.Empty, 64f, Ink, TextAnchor.MiddleRight);
        popUp.TextCountMoney = Amount(nodes.Icon, -290f);
        screen.PopUp = popUp;
        return screen.SceneObject;
    }

    /// <summary>
    /// Nests the gift so that its parts can be animated apart: the Gift node carries the whole, Box
    /// fades the packaging, Top and Bottom move separately, and Dollar has its own node and group.
    /// </summary>
    private static SceneObject BuildGift(Transform? parent)
    {
        var screen = UiNodes.Screen<PopUpGiftTimerScreen>(parent);
        var popUp = AddPopUp<CUIGiftPopUp>(screen.Transform, "GIFT", out var nodes);
        popUp.Rays = Rays(nodes.Icon, 760f);

        var gift = UiNodes.Anchored("Gift", nodes.Icon, new Vector2(0.5f, 0.5f), new Vector2(360f, 360f), new Vector2(0f, 60f));
        popUp.GiftTransform = gift;
        var giftGroup = UiNodes.Stretched("Box", gift);
        // The group sits on Box and not on Gift, because Dollar is a child of Gift as well and
        // would otherwise fade out together with the packaging.
        popUp.GiftCanvasGroup = giftGroup.SceneObject.AddComponent<CanvasGroup>();
        // The box first, so the lid sits over its top edge.
        var bottom = UiNodes.Anchored("Bottom", giftGroup, new Vector2(0.5f, 0.5f), Vector2.Zero);
        // Top and Bottom have no size; they are only pivots at the gift's centre, and the pieces
        // below them are placed by their own offsets.
        var top = UiNodes.Anchored("Top", giftGroup, new Vector2(0.5f, 0.5f), Vector2.Zero);
        popUp.BottomTransform = bottom;
        popUp.TopTransform = top;
        popUp.GiftTimerBottom = bottom.SceneObject.AddComponent<GiftTimerTypeObjects>();
        popUp.GiftTimerTop = top.SceneObject.AddComponent<GiftTimerTypeObjects>();
        foreach (var look in GiftLooks)
        {
            // The 300-unit box is 225 high and centred at -50, so it reaches up to 62.5. The lid
            // is 90 high and centred at 65, so it reaches down to 20 and covers the seam by 42.5
            // units. Change one offset and the other has to move with it.
            popUp.GiftTimerBottom.Set(look.Type, GiftBox(bottom, look.Box, look.Ribbon, 300f, new Vector2(0f, -50f)));
            popUp.GiftTimerTop.Set(look.Type, GiftLid(top, look.Box, look.Ribbon, 300f, new Vector2(0f, 65f)));
        }

        // Added after Box, so the coin is drawn in front of the gift.
        var dollar = UiNodes.Anchored("Dollar", gift, new Vector2(0.5f, 0.5f), new Vector2(240f, 240f));
        popUp.DollarTransform = dollar;
        popUp.DollarCanvasGroup = dollar.SceneObject.AddComponent<CanvasGroup>();
        UiNodes.Image(dollar, Dollar, "circle").RaycastTarget = false;
        UiNodes.Image(UiNodes.Stretched("Ring", dollar), Color.White.WithAlpha(0.85f), "ring").RaycastTarget = false;
        UiNodes.Label(UiNodes.Stretched("Sign", dollar), "$", 170f, Color.White);

        popUp.TextGift = Amount(nodes.Icon, -230f);
        screen.PopUp = popUp;
        return screen.SceneObject;
    }

    /// <summary>
    /// Does not use AddPopUp: the announcer has no dimming backdrop, no video slot and a single
    /// CanvasGroup on its root, so the panel, the rays and the button fade as one.
    /// </summary>
    private static SceneObject BuildAnnouncer(Transform? parent)
    {
        var screen = UiNodes.Screen<TimberUpAnnouncerScreen>(parent);
        var root = UiNodes.Stretched("Announcer", screen.Transform);
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        var background = UiNodes.Anchored("Background", UiNodes.Content(root), new Vector2(0.5f, 0.5f), new Vector2(860f, 760f));
        // The rays reach 650 units from their middle while the panel is only 860 wide, so they
        // stick out around it. They are a child of Background and a sibling of Panel; inside Panel
        // they would be drawn over its face.
        var rays = Rays(background, 1300f);

        var panel = UiNodes.Stretched("Panel", background);
        UiNodes.Image(panel, Panel, "panel");
        Ribbon(panel, "NEW LOG LEVEL", 760f);
        var log = UiNodes.Anchored("Log", panel, new Vector2(0.5f, 0.5f), new Vector2(420f, 150f), new Vector2(0f, 120f));
        UiNodes.Image(log, Color.FromHex(0x8D5A34), "pill").RaycastTarget = false;
        // The 120-unit ring centred at 150 ends at 210, exactly half the log's width of 420, so it
        // closes the log's right end.
        Picture(log, "ring", Color.FromHex(0xD9A86C), new Vector2(150f, 0f), 120f);
        var text = UiNodes.Label(UiNodes.Anchored("Level", panel, new Vector2(0.5f, 0.5f), new Vector2(760f, 130f), new Vector2(0f, -60f)),
            string.Empty, 104f, Ink);
        var claim = GreenButton(panel, "CLAIM", new Vector2(0.5f, 0f), new Vector2(0f, 145f));

        var announcer = root.SceneObject.AddComponent<CUITimberUpAnnouncer>();
        announcer.CanvasGroup = group;
        announcer.Background = background;
        announcer.Rays = rays;
        announcer.TextGift = text;
        announcer.ClaimButton = claim;
        screen.Announcer = announcer;
        return screen.SceneObject;
    }

    private static SceneObject BuildOfflineIncome(Transform? parent)
    {
        var screen = UiNodes.Screen<OfflineIncomeScreen>(parent);
        // The window plays its own entrance.
        screen.AnimationType = AnimationType.None;
        var background = UiNodes.Stretched("Background", screen.Transform);
        // The dimming image is the parent of the window's content, so switching this one node off
        // hides the window and its video button too.
        UiNodes.Image(background, Backdrop.WithAlpha(0.8f));
        var window = UiNodes.Anchored("Window", UiNodes.Content(background), new Vector2(0.5f, 0.5f), new Vector2(880f, 780f));
        UiNodes.Image(window, Panel, "panel");
        Ribbon(window, "WELCOME BACK!", 780f);
        UiNodes.Label(UiNodes.Anchored("Caption", window, new Vector2(0.5f, 0.5f), new Vector2(760f, 140f), new Vector2(0f, 170f)),
            "Your saw kept cutting\nwhile you were away", 52f, Ink);
        // Calls AmountRow directly with a faint dark tint, since the cream pill that Amount uses
        // has the same colour as this panel and would not stand out.
        var reward = AmountRow(window, -10f, Ink.WithAlpha(0.12f));

        // The empty caption makes ButtonFace leave out its own label, because this taller button
        // carries two lines: the Get text above and the coin with the normal amount below.
        var button = GreenButton(window, string.Empty, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(560f, 190f));
        var getLabel = UiNodes.Label(UiNodes.Anchored("Get", button.Transform, new Vector2(0.5f, 1f), new Vector2(520f, 90f), new Vector2(0f, -15f)),
            string.Empty, 70f, Color.White);
        var row = UiNodes.Anchored("Amount", button.Transform, new Vector2(0.5f, 0f), new Vector2(300f, 70f), new Vector2(0f, 20f));
        Picture(row, "coin", Color.White, new Vector2(-110f, 0f), 56f);
        var normal = UiNodes.Label(UiNodes.Anchored("Text", row, new Vector2(0f, 0.5f), new Vector2(220f, 70f), new Vector2(80f, 0f)),
            string.Empty, 52f, Color.White, TextAnchor.MiddleLeft);

        // The video button sits under the panel; its system shows it once the remote switch is known.
        var video = OfflineVideoButton(window);

        // The component is on the screen object and not on Background, so its own object stays
        // active when Background is switched off below.
        var income = screen.SceneObject.AddComponent<CUIIncomeOffline>();
        income.Background = background.SceneObject;
        income.Window = window;
        income.TextReward = reward;
        income.TextNormalButton = normal;
        income.TextGetReward = getLabel;
        income.ButtonNormal = button;
        income.AdvertisingOfflineIncomeButton = video;
        background.SceneObject.SetActive(false);
        screen.IncomeOffline = income;
        return screen.SceneObject;
    }

    /// <summary>
    /// Hangs the button under the given window: the slot is 150 high and its lower edge is 180
    /// below the window's, which leaves a gap of 30. The component goes on the slot and refers to
    /// the button node inside it, so hiding the button does not deactivate the component's object.
    /// </summary>
    internal static CAdvertisingOfflineIncomeButton OfflineVideoButton(RectTransform window)
    {
        var slot = UiNodes.Anchored("VideoSlot", window, new Vector2(0.5f, 0f), new Vector2(560f, 150f), new Vector2(0f, -180f));
        var node = UiNodes.Anchored("VideoButton", slot, new Vector2(0.5f, 0.5f), new Vector2(560f, 150f));
        node.Pivot = new Vector2(0.5f, 0.5f);
        var face = UiNodes.Image(node, Video, "pill");
        var button = node.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var play = UiNodes.Anchored("Play", node, new Vector2(0f, 0.5f), new Vector2(100f, 100f), new Vector2(30f, 0f));
        UiNodes.Image(play, Color.White, "circle").RaycastTarget = false;
        Picture(play, "play", Video, Vector2.Zero, 64f);
        var row = UiNodes.Anchored("Amount", node, new Vector2(1f, 0.5f), new Vector2(380f, 110f), new Vector2(-20f, 0f));
        Picture(row, "coin", Color.White, new Vector2(-130f, 0f), 64f);
        var text = UiNodes.Label(UiNodes.Anchored("Text", row, new Vector2(0f, 0.5f), new Vector2(280f, 100f), new Vector2(100f, 0f)),
            string.Empty, 60f, Color.White, TextAnchor.MiddleLeft);
        var video = slot.SceneObject.AddComponent<CAdvertisingOfflineIncomeButton>();
        video.Button = button;
        video.Text = text;
        return video;
    }

    /// <summary>
    /// The common pop-up: backdrop, title, the icon's group (to be filled), the video slot with its bar and Get; the
    /// component <typeparamref name="T"/> is added last, with every shared part set on it.
    /// </summary>
    private static T AddPopUp<T>(Transform screen, string title, out PopUpNodes nodes) where T : CUIRewardPopUp, new()
    {
        // Root holds the backdrop and the content as siblings. The whole pop-up can fade through
        // the root's group, while the backdrop fades alone through its own without taking the rows
        // along.
        var root = UiNodes.Stretched("PopUp", screen);
        var whole = root.SceneObject.AddComponent<CanvasGroup>();
        var backdrop = UiNodes.Stretched("Background", root);
        UiNodes.Image(backdrop, Backdrop);
        var background = backdrop.SceneObject.AddComponent<CanvasGroup>();
        var content = UiNodes.Content(root);

        // The rows are placed around the content's centre: header 505 to 695, icon -180 to 580,
        // video -510 to -190, Get -700 to -540. The icon's area reaches under the header, so a
        // builder has to keep tall pictures away from its top. The lowest amount row, in the bonus
        // pop-up, ends at -170, 20 units above the video slot.
        var header = Group("Header", content, new Vector2(820f, 190f), new Vector2(0f, 600f));
        UiNodes.Image(header.Node, RibbonColor, "pill").RaycastTarget = false;
        UiNodes.Label(UiNodes.Stretched("Title", header.Node), title, 92f, Color.White);
        var icon = Group("Icon", content, new Vector2(760f, 760f), new Vector2(0f, 200f));
        var video = VideoSlot(content, new Vector2(0f, -350f));
        var get = Group("GetButton", content, new Vector2(480f, 160f), new Vector2(0f, -620f));
        var getButton = ButtonFace(get.Node, Claim, "GET", 76f);

        // Only members declared on CUIRewardPopUp can be set through T here; what a particular
        // pop-up adds, such as its rays or gift parts, is set by the builder on the returned
        // component.
        var popUp = root.SceneObject.AddComponent<T>();
        popUp.CanvasGroup = whole;
        popUp.Background = background;
        popUp.Header = header.Group;
        popUp.Icon = icon.Group;
        popUp.GetButtonCanvasGroup = get.Group;
        popUp.GetButton = getButton;
        popUp.AdvertisingPopUpButton = video;
        nodes = new PopUpNodes(root, backdrop, icon.Node, video);
        return popUp;
    }

    /// <summary>
    /// Gives a row its own CanvasGroup, so the pop-up can reveal the rows one after another instead
    /// of all at once.
    /// </summary>
    private static (RectTransform Node, CanvasGroup Group) Group(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var node = UiNodes.Anchored(name, parent, new Vector2(0.5f, 0.5f), size, position);
        return (node, node.SceneObject.AddComponent<CanvasGroup>());
    }

    /// <summary>The video button over its multiplier bar; both hidden, and the bar's sweep off, until a video is offered.</summary>
    private static CAdvertisingPopUpButton VideoSlot(Transform parent, Vector2 position)
    {
        // The slot is 320 high: the bar takes the upper 130 and the button the lower 160, leaving
        // 30 between them.
        var slot = UiNodes.Anchored("VideoSlot", parent, new Vector2(0.5f, 0.5f), new Vector2(BarWidth + 60f, 320f), position);
        var bar = MultiplierBar(slot);
        var button = UiNodes.Anchored("VideoButton", slot, new Vector2(0.5f, 0f), new Vector2(560f, 160f));
        button.Pivot = new Vector2(0.5f, 0.5f);
        // With the pivot moved to the centre, half of the height of 160 is needed to keep the
        // button's lower edge on the slot's. Centring makes it scale about its middle.
        button.AnchoredPosition = new Vector2(0f, 80f);
        var face = UiNodes.Image(button, Video, "pill");
        var tap = button.SceneObject.AddComponent<Button>();
        tap.TargetGraphic = face;
        var play = UiNodes.Anchored("Play", button, new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(30f, 0f));
        var mark = UiNodes.Image(play, Color.White, "circle");
        mark.RaycastTarget = false;
        Picture(play, "play", Video, Vector2.Zero, 70f);
        var money = UiNodes.Label(UiNodes.Anchored("Money", button, new Vector2(1f, 0.5f), new Vector2(380f, 120f), new Vector2(-30f, 0f)), "+0", 68f, Color.White);

        var video = slot.SceneObject.AddComponent<CAdvertisingPopUpButton>();
        video.Button = tap;
        video.MoneyText = money;
        video.AdImage = mark;
        video.RewardMultiplier = bar;
        return video;
    }

    /// <summary>Five zone backs in a row with their labels, and the pointer over them; the sweep starts when the component is enabled.</summary>
    private static CUIRewardMultiplier MultiplierBar(RectTransform slot)
    {
        var background = UiNodes.Anchored("Bar", slot, new Vector2(0.5f, 1f), new Vector2(BarWidth + 60f, 130f));
        UiNodes.Image(background, BarBack, "pill").RaycastTarget = false;
        var area = UiNodes.Anchored("Zones", background, new Vector2(0.5f, 0.5f), new Vector2(BarWidth, BarHeight));
        var container = UiNodes.Stretched("Container", area);
        var row = container.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // The row must neither resize the zones nor share out spare width, because each zone's
        // width is set by hand below and carries its share of the bar.
        row.ChildControlWidth = false;
        row.ChildForceExpandWidth = false;
        row.ChildAlignment = TextAnchor.MiddleLeft;

        // Shares, multipliers and ZoneColors are matched by index and need the same length. The
        // shares add up to 1, so the widths of 76, 152, 304, 152 and 76 fill the 760 units
        // exactly.
        float[] shares = [0.1f, 0.2f, 0.4f, 0.2f, 0.1f];
        int[] multipliers = [2, 3, 4, 3, 2];
        var backs = new Image[shares.Length];
        var labels = new Label[shares.Length];
        for (var i = 0; i < shares.Length; i++)
        {
            var zone = RectTransform.CreateNode($"Zone{i}", container);
            zone.SizeDelta = new Vector2(BarWidth * shares[i], BarHeight);
            backs[i] = UiNodes.Image(zone, ZoneColors[i], "panel_small");
            backs[i].RaycastTarget = false;
            // The label's box is 150 wide even in the 76-unit outer zones, so the text is centred
            // on the zone without being confined to its width.
            var label = UiNodes.Anchored("Label", zone, new Vector2(0.5f, 0.5f), new Vector2(150f, BarHeight));
            labels[i] = UiNodes.Label(label, $"x{multipliers[i]}", 46f, Color.White);
        }
        // Index 2 is the middle zone, the widest one with the highest multiplier; it moves if
        // zones are added or removed.
        var bounce = labels[2].SceneObject.AddComponent<CBounceAnimation>();
        bounce.Target = labels[2].Transform;

        // Beside the zones, not among them, so the row leaves it where the sweep puts it.
        var pointer = UiNodes.Anchored("Pointer", area, new Vector2(0.5f, 0.5f), new Vector2(60f, BarHeight + 60f));
        // The needle's centre is 35 + 22 = 57 above the middle, so it spans 29 to 85 and stands
        // mostly above the zones, whose top is at 35.
        var needle = UiNodes.Anchored("Needle", pointer, new Vector2(0.5f, 0.5f), new Vector2(56f, 56f), new Vector2(0f, BarHeight / 2f + 22f));
        needle.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        UiNodes.Image(needle, Color.White).Sprite = UiSystem.Get(needle.Runtime).Sprites.Get("arrow");
        // Runs from -50 to 30: it meets the needle's lower end at 29 and sticks out 15 units below
        // the zones.
        var line = UiNodes.Anchored("Line", pointer, new Vector2(0.5f, 0.5f), new Vector2(10f, BarHeight + 10f), new Vector2(0f, -10f));
        UiNodes.Image(line, Color.White, "pill").RaycastTarget = false;

        var view = background.SceneObject.AddComponent<RewardMultiplierView>();
        view.Container = container;
        view.TextFields = labels;
        view.MultiplierBacks = backs;
        view.MainMultiplier = bounce;
        view.RewardPointer = pointer;
        // The view lives on this node but the multiplier lives on the slot. Offering a video thus
        // takes two steps: activating this node and enabling the component that is switched off
        // below.
        background.SceneObject.SetActive(false);

        var multiplier = slot.SceneObject.AddComponent<CUIRewardMultiplier>();
        multiplier.View = view;
        multiplier.Background = background.SceneObject;
        multiplier.Enabled = false;
        return multiplier;
    }

    /// <summary>
    /// Centred at 60, the height the icon pictures use, so the burst surrounds them. The transform
    /// is returned for the owning component to turn.
    /// </summary>
    private static Transform Rays(Transform parent, float size)
    {
        var node = UiNodes.Anchored("Rays", parent, new Vector2(0.5f, 0.5f), new Vector2(size, size), new Vector2(0f, 60f));
        var image = UiNodes.Image(node, Gold.WithAlpha(0.55f));
        image.Sprite = UiSystem.Get(node.Runtime).Sprites.Get(PopUpSprites.Rays);
        image.RaycastTarget = false;
        // Puts the rays behind siblings that were added before this call; those added later cover
        // them anyway.
        node.SetAsFirstSibling();
        return node;
    }

    /// <summary>
    /// The strip is 150 high and raised by 60 against the panel's top edge, so 60 units stand above
    /// the edge and 90 lie on the panel.
    /// </summary>
    private static void Ribbon(RectTransform panel, string title, float width)
    {
        var ribbon = UiNodes.Anchored("Title", panel, new Vector2(0.5f, 1f), new Vector2(width, 150f), new Vector2(0f, 60f));
        UiNodes.Image(ribbon, RibbonColor, "pill").RaycastTarget = false;
        UiNodes.Label(UiNodes.Stretched("Text", ribbon), title, 76f, Color.White);
    }

    /// <summary>The amount beside a coin on a light pill.</summary>
    private static Label Amount(Transform parent, float y) => AmountRow(parent, y, Panel.WithAlpha(0.95f));

    private static Label AmountRow(Transform parent, float y, Color back)
    {
        // In the 560-unit row the coin spans -260 to -140 and the text box -130 to 250, so even a
        // long amount starts clear of the coin.
        var row = UiNodes.Anchored("Reward", parent, new Vector2(0.5f, 0.5f), new Vector2(560f, 160f), new Vector2(0f, y));
        UiNodes.Image(row, back, "pill").RaycastTarget = false;
        Picture(row, "coin", Color.White, new Vector2(-200f, 0f), 120f);
        var text = UiNodes.Anchored("Amount", row, new Vector2(1f, 0.5f), new Vector2(380f, 150f), new Vector2(-30f, 0f));
        return UiNodes.Label(text, string.Empty, 96f, Ink);
    }

    private static Button GreenButton(RectTransform parent, string caption, Vector2 anchor, Vector2 position, Vector2? size = null)
    {
        var node = UiNodes.Anchored("ClaimButton", parent, anchor, size ?? new Vector2(520f, 150f), position);
        // Centred, so the punch scales it about its middle.
        node.Pivot = new Vector2(0.5f, 0.5f);
        return ButtonFace(node, Claim, caption, 68f);
    }

    /// <summary>
    /// The face stays a raycast target, unlike the decorations, because it is what receives the
    /// tap. An empty caption adds no label, which leaves room for custom content; null is not
    /// accepted, as its length is read.
    /// </summary>
    private static Button ButtonFace(RectTransform node, Color color, string caption, float fontSize)
    {
        var face = UiNodes.Image(node, color, "pill");
        var button = node.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        if (caption.Length > 0) UiNodes.Label(UiNodes.Stretched("Caption", node), caption, fontSize, Color.White);
        return button;
    }

    /// <summary>
    /// Raycasts are off so that a picture lying on a button lets the tap through to the button's
    /// face.
    /// </summary>
    private static SceneObject Picture(Transform parent, string sprite, Color color, Vector2 position, float size)
    {
        var node = UiNodes.Anchored("Picture", parent, new Vector2(0.5f, 0.5f), new Vector2(size, size), position);
        var image = UiNodes.Image(node, color);
        image.Sprite = UiSystem.Get(node.Runtime).Sprites.Get(sprite);
        image.RaycastTarget = false;
        return node.SceneObject;
    }

    /// <summary>A gift's box with its ribbon, <paramref name="width"/> wide; hidden until its stage is shown.</summary>
    internal static SceneObject GiftBox(Transform parent, Color box, Color ribbon, float width, Vector2 position)
    {
        // The height of 0.75 of the width matches the 128 by 96 sprite, so the rounded corners are
        // not distorted.
        var node = UiNodes.Anchored("GiftBox", parent, new Vector2(0.5f, 0.5f), new Vector2(width, width * 0.75f), position);
        var image = UiNodes.Image(node, box);
        image.Sprite = UiSystem.Get(node.Runtime).Sprites.Get(PopUpSprites.GiftBox);
        image.RaycastTarget = false;
        // For a width of 300 the band is 48 by 192 on a box 225 high, which leaves 16.5 units of
        // the box free above and below.
        var band = UiNodes.Anchored("Ribbon", node, new Vector2(0.5f, 0.5f), new Vector2(width * 0.16f, width * 0.64f));
        UiNodes.Image(band, ribbon).RaycastTarget = false;
        node.SceneObject.SetActive(false);
        return node.SceneObject;
    }

    /// <summary>A gift's lid with its bow, <paramref name="width"/> wide; hidden until its stage is shown.</summary>
    internal static SceneObject GiftLid(Transform parent, Color box, Color ribbon, float width, Vector2 position)
    {
        // The lid is a tenth wider than the box: at 300 it measures 330 and overhangs by 15 on
        // either side.
        var node = UiNodes.Anchored("GiftLid", parent, new Vector2(0.5f, 0.5f), new Vector2(width * 1.1f, width * 0.3f), position);
        var image = UiNodes.Image(node, box);
        image.Sprite = UiSystem.Get(node.Runtime).Sprites.Get(PopUpSprites.GiftLid);
        image.RaycastTarget = false;
        // Has the same 0.16 share of the width as the box's band, so the two line up into one
        // ribbon while the gift is closed.
        var band = UiNodes.Anchored("Ribbon", node, new Vector2(0.5f, 0.5f), new Vector2(width * 0.16f, width * 0.28f));
        UiNodes.Image(band, ribbon).RaycastTarget = false;
        // At 300 the bow is 90 high and raised by 66 from the lid's top edge, so its lowest 24
        // units overlap the lid and no gap shows.
        var bow = UiNodes.Anchored("Bow", node, new Vector2(0.5f, 1f), new Vector2(width * 0.6f, width * 0.3f), new Vector2(0f, width * 0.22f));
        var bowImage = UiNodes.Image(bow, ribbon);
        bowImage.Sprite = UiSystem.Get(bow.Runtime).Sprites.Get(PopUpSprites.GiftBow);
        bowImage.RaycastTarget = false;
        node.SceneObject.SetActive(false);
        return node.SceneObject;
    }
}

/// <summary>The pop-ups' own pictures, drawn at start-up: a burst of rays and the parts of a gift.</summary>
internal static class PopUpSprites
{
    /// <summary>
    /// These names are the link between Register, which stores the pictures, and the builders,
    /// which ask for them.
    /// </summary>
    public const string Rays = "rays";
    public const string GiftBox = "gift_box";
    public const string GiftLid = "gift_lid";
    public const string GiftBow = "gift_bow";

    /// <summary>
    /// Twelve rays give one every 30 degrees.
    /// </summary>
    private const int RayCount = 12;

    /// <summary>
    /// A name that is already registered is left alone, so a second call is harmless and a picture
    /// supplied earlier under the same name wins. The shapes are drawn in white so that each Image
    /// can tint them, as the gift stages do with their box and ribbon colours.
    /// </summary>
    public static void Register(SpriteRegistry sprites)
    {
        if (!sprites.Contains(Rays)) sprites.Register(Rays, DrawRays);
        if (!sprites.Contains(GiftBox))
            sprites.Register(GiftBox, static () => new SpritePainter(128, 96)
                .Fill(Shapes.RoundedBox(new Vector2(64f, 48f), new Vector2(58f, 44f), 8f), Color.White)
                .Fill(Shapes.RoundedBox(new Vector2(64f, 10f), new Vector2(58f, 6f), 4f), Color.White.WithAlpha(0.7f))
                .ToSprite(GiftBox));
        if (!sprites.Contains(GiftLid))
            sprites.Register(GiftLid, static () => new SpritePainter(128, 36)
                .Fill(Shapes.RoundedBox(new Vector2(64f, 18f), new Vector2(62f, 16f), 7f), Color.White)
                .ToSprite(GiftLid));
        if (!sprites.Contains(GiftBow))
            sprites.Register(GiftBow, static () => new SpritePainter(128, 64)
                .Fill(Shapes.Union(
                    Shapes.Ring(new Vector2(40f, 30f), 22f, 9f),
                    Shapes.Ring(new Vector2(88f, 30f), 22f, 9f),
                    Shapes.Circle(new Vector2(64f, 46f), 13f)), Color.White)
                .ToSprite(GiftBow));
    }

    // Wedges from the middle, fading out towards the rim.
    private static Sprite DrawRays()
    {
        var centre = new Vector2(128f);
        var wedges = new DistanceField[RayCount];
        for (var i = 0; i < RayCount; i++)
        {
            var angle = i * MathF.Tau / RayCount;
            // A quarter of the step to either side makes a ray as wide as the gap next to it: 15
            // degrees each. Ray 1 is centred on 30 degrees and covers 22.5 to 37.5.
            var half = MathF.Tau / RayCount / 4f;
            // The outer corners lie 200 pixels out. Even the middle of a wedge's outer edge is
            // about 198 away, more than the 181 from the centre to a corner of the 256-pixel
            // picture, so that straight edge is never seen.
            var a = centre + 200f * new Vector2(MathF.Cos(angle - half), MathF.Sin(angle - half));
            var b = centre + 200f * new Vector2(MathF.Cos(angle + half), MathF.Sin(angle + half));
            wedges[i] = Shapes.Polygon(centre, a, b);
        }
        return new SpritePainter(256, 256)
            .Fill(Shapes.Union(wedges), Color.White)
            .MultiplyAlpha(p =>
            {
                var t = 1f - Vector2.Distance(p, centre) / 128f;
                return t * t * 1.6f;
            })
            .ToSprite(Rays);
    }
}
