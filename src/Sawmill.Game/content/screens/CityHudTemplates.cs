using System.Numerics;
using Kelvane.Drovanel.Components.City;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.Content;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.UI;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Content;

/// <summary>
/// The city widgets of the game screen and the small meta widgets the screen flow slides. Every sliding widget
/// hangs from a slot whose local origin is its hidden place, just beyond a screen edge, so the slides of the
/// widgets (±225 across, 500 up, 400 above the bottom) land it in view whatever the window's size.
/// </summary>
internal static class CityHudTemplates
{
    public const float NavigationButtonSize = 180f;
    public const float BuildButtonSize = 300f;
    public const float StageSize = 100f;

    /// <summary>The build button's slot in wide windows, from the bottom right corner.</summary>
    public static readonly Vector2 WideBuildButtonPosition = new(-(BuildButtonSize / 2f + 60f), 0f);

    /// <summary>
    /// In a narrow window the buttons of the city views stand in the build button's row, at the bottom corners, so
    /// that the city's plots fill the window between them and the strip; in a wide one they stand at the sides.
    /// </summary>
    private const float BottomRowY = CUIBuildButtonCity.ShownY;
    private const float WideRowY = 200f;

    // Where the strip ends below the top edge (-245 - 75), and the build row above the bottom edge (400 + 150).
    private const float StripBottom = 320f;
    private const float BuildRowTop = BottomRowY + BuildButtonSize / 2f;
    private const float Clearance = 20f;

    /// <summary>What the city widgets cover of a narrow window: the top rows and the build row.</summary>
    public static readonly HudReserve NarrowReserve = new(StripBottom + Clearance, BuildRowTop + Clearance, 10f);

    /// <summary>What they cover of a wide one: the top rows, and the sides with the edge buttons and the build button.</summary>
    public static readonly HudReserve WideReserve = new(StripBottom + Clearance, 40f, -WideBuildButtonPosition.X + BuildButtonSize / 2f + Clearance);

    /// <summary>The offer windows' place on the right edge, above the map button.</summary>
    private const float BonusOfferY = 346f;

    // Far enough beyond the edge that a hidden button's near side stays out of view.
    private const float BeyondEdge = NavigationButtonSize / 2f + 20f;

    private static readonly Color Wood = Color.FromHex(0x6B4226);
    private static readonly Color Cream = Color.FromHex(0xFFF4DC);
    private static readonly Color Gold = Color.FromHex(0xFFC928);
    private static readonly Color Green = Color.FromHex(0x4CAF50);
    private static readonly Color Red = Color.FromHex(0xE53935);
    private static readonly Color Sky = Color.FromHex(0x3F8FD2);
    private static readonly Color StripBack = new(0.12f, 0.08f, 0.05f, 0.85f);
    private static readonly Color StageIdle = Color.FromHex(0x5A4636);

    /// <summary>The look of each city theme: its colour and the sprite scattered over its overlay.</summary>
    internal static readonly (CityType Type, Color Color, string Sprite)[] Themes =
    [
        (CityType.Gold, Color.FromHex(0xFFC928), "coin"),
        (CityType.Fruit, Color.FromHex(0xFF8A3D), "circle"),
        (CityType.Sushi, Color.FromHex(0xFF7F6E), "ring"),
        (CityType.Gem, Color.FromHex(0x3FD7E8), "star"),
        (CityType.Pencil, Color.FromHex(0xF2D43A), "arrow"),
        (CityType.Minecraft, Color.FromHex(0x6BBE45), "white"),
        (CityType.Marshmallow, Color.FromHex(0xF7C6E0), "circle"),
        (CityType.Candy, Color.FromHex(0xFF4F9A), "star"),
    ];

    /// <summary>Builds the city and meta widgets under the screen's content and sets them on the mediator.</summary>
    public static void Build(RectTransform content, CUIMediator mediator)
    {
        var effect = BuildCityEffect(content);
        // The overlay tints the view behind every widget.
        effect.Transform.SetAsFirstSibling();
        mediator.BuildButton = BuildBuildButton(content);
        mediator.NotificationCity = BuildNavigation(content);
        mediator.ProgressCity = BuildStageStrip(content);
        mediator.DailyTask = BuildDailyTask(content);
        mediator.GiftTimer = BuildGiftTimer(content);
        mediator.BonusAnnouncer = BuildBonusAnnouncer(content);
        mediator.ShopSkinNotification = Kelvane.Drovanel.Content.ShopSkinTemplates.HudButton(content);
        mediator.AdvertisingBonusLevelsButtonsFacade = BonusOfferTemplates.Build(content, BonusOfferY);
    }

    /// <summary>The inactive templates of the strip's stages, kept under <paramref name="holder"/>.</summary>
    public static void BuildStages(SpawnUI factory, Transform holder)
    {
        factory.Start = BuildStage("StartStage", holder, "coin", line: false);
        factory.Middle = BuildStage("MiddleStage", holder, "coin", line: true);
        factory.Finish = BuildStage("FinishStage", holder, "star", line: true);
    }

    private static CUIBuildButtonCity BuildBuildButton(Transform parent)
    {
        // The slot's origin is the middle of the bottom edge; the button slides to 400 above it.
        var slot = UiNodes.Anchored("BuildButtonSlot", parent, new Vector2(0.5f, 0f), Vector2.Zero);
        // Beside the city rather than over its front buildings; clear of the world button above it.
        slot.SceneObject.AddComponent<WideWindowAnchor>().WidePosition = WideBuildButtonPosition;
        var node = UiNodes.Anchored("BuildButton", slot, new Vector2(0.5f, 0.5f), new Vector2(BuildButtonSize, BuildButtonSize));
        var face = UiNodes.Image(node, Green, "circle");
        var button = node.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var ring = UiNodes.Stretched("Ring", node);
        UiNodes.Image(ring, Cream.WithAlpha(0.9f), "ring").RaycastTarget = false;
        Icon(node, "ingot", new Vector2(0f, 40f), 130f, Color.FromHex(0xB0C4DE));
        UiNodes.Label(UiNodes.Anchored("Text", node, new Vector2(0.5f, 0.5f), new Vector2(260f, 70f), new Vector2(0f, -70f)), "BUILD", 56f, Cream);
        node.LocalPosition = new Vector3(0f, CUIBuildButtonCity.HiddenY, 0f);

        var buildButton = slot.SceneObject.AddComponent<CUIBuildButtonCity>();
        buildButton.Button = button;
        return buildButton;
    }

    private static CUINotificationCity BuildNavigation(Transform parent)
    {
        var root = UiNodes.Stretched("NotificationCity", parent);
        var mapButton = EdgeButton("MapButton", root, right: true, WideRowY, "MAP", "star", Sky);
        var worldButton = CityViewButton(EdgeButton("WorldButton", root, right: true, BottomRowY, "SAW", "gear", Wood, bottom: true));
        var cityButton = CityViewButton(EdgeButton("GoToCityButton", root, right: false, BottomRowY, "CITY", "play", Green, bottom: true));
        // Its arrow is turned to point back, to the left.
        var backButton = CityViewButton(EdgeButton("BackToMapButton", root, right: false, BottomRowY, "MAP", "arrow", Sky, iconTurn: 180f, bottom: true));

        // The can-build mark sits on the map button's corner: there is something to build on the map.
        var mark = Badge(mapButton.Transform);

        var notification = root.SceneObject.AddComponent<CUINotificationCity>();
        notification.NotificationMapButton = mapButton;
        notification.NotificationWorldButton = worldButton;
        notification.NotificationCityButton = cityButton;
        notification.NotificationBackMap = backButton;
        notification.Mark = mark;
        return notification;
    }

    /// <summary>
    /// A round button whose slot's origin is just beyond the right or the left edge, at <paramref name="y"/> above
    /// the middle, or above the bottom edge.
    /// </summary>
    private static Button EdgeButton(string name, Transform parent, bool right, float y, string caption, string sprite, Color color, float iconTurn = 0f, bool bottom = false)
    {
        var edge = new Vector2(right ? 1f : 0f, bottom ? 0f : 0.5f);
        var slot = UiNodes.Anchored(name + "Slot", parent, edge, Vector2.Zero, new Vector2(right ? BeyondEdge : -BeyondEdge, y));
        var node = UiNodes.Anchored(name, slot, new Vector2(0.5f, 0.5f), new Vector2(NavigationButtonSize, NavigationButtonSize));
        var face = UiNodes.Image(node, color, "circle");
        var button = node.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        Icon(node, sprite, new Vector2(0f, 22f), 80f, Cream).Transform.LocalEulerAngles = new Vector3(0f, 0f, iconTurn);
        UiNodes.Label(UiNodes.Anchored("Text", node, new Vector2(0.5f, 0.5f), new Vector2(170f, 50f), new Vector2(0f, -45f)), caption, 40f, Cream);
        return button;
    }

    // A button of the city views: in the build row of a narrow window, at the side of a wide one.
    private static Button CityViewButton(Button button)
    {
        var slot = button.Transform.Parent!;
        var wide = slot.SceneObject.AddComponent<WideWindowAnchor>();
        var right = ((RectTransform)slot).AnchorMin.X > 0.5f;
        wide.WideAnchor = new Vector2(right ? 1f : 0f, 0.5f);
        wide.WidePosition = new Vector2(right ? BeyondEdge : -BeyondEdge, WideRowY);
        return button;
    }

    private static CUIProgressCity BuildStageStrip(Transform parent)
    {
        // Below the top panel, where the level bar is in the production view.
        var slot = HudTemplates.CentredStrip("CityStripSlot", parent, new Vector2(0.5f, 1f), 150f, -245f);
        var background = UiNodes.Anchored("CityStrip", slot, new Vector2(0.5f, 0.5f), new Vector2(StageSize + 50f, 140f));
        UiNodes.Image(background, StripBack, "pill").RaycastTarget = false;
        var group = background.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new Padding(25f, 25f, 0f, 0f);
        group.ChildAlignment = TextAnchor.MiddleCenter;
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        background.LocalPosition = new Vector3(0f, CUIProgressCity.HiddenY, 0f);

        var progress = slot.SceneObject.AddComponent<CUIProgressCity>();
        progress.Background = background;
        progress.Root = background;
        progress.Layout = background;
        return progress;
    }

    // A stage: a ring that fills around its building's reward, joined to the stage before it by a line.
    private static CUIProgressCityStage BuildStage(string name, Transform holder, string reward, bool line)
    {
        var node = UiNodes.Anchored(name, holder, new Vector2(0.5f, 0.5f), new Vector2(StageSize, 120f));
        node.SceneObject.SetActive(false);

        var lineBack = UiNodes.Anchored("LineBack", node, new Vector2(0f, 0.5f), new Vector2(StageSize - 60f, 14f), new Vector2(-StageSize / 2f + 30f, 0f));
        var lineBackImage = UiNodes.Image(lineBack, StageIdle);
        lineBackImage.RaycastTarget = false;
        var lineFill = Filled(UiNodes.Stretched("Line", lineBack), Gold, "white", FillMethod.Horizontal);
        lineBack.SceneObject.SetActive(line);

        var ring = UiNodes.Anchored("Ring", node, new Vector2(0.5f, 0.5f), new Vector2(84f, 84f));
        UiNodes.Image(ring, StageIdle, "circle").RaycastTarget = false;
        var ringFill = Filled(UiNodes.Stretched("Fill", ring), Gold, "circle", FillMethod.Radial360);

        var rewardIcon = Icon(ring, reward, Vector2.Zero, 52f, Cream);
        var check = Icon(ring, "check", Vector2.Zero, 56f, Green);
        check.SetActive(false);

        var stage = node.SceneObject.AddComponent<CUIProgressCityStage>();
        stage.Background = ringFill;
        stage.Line = lineFill;
        stage.Reward = rewardIcon;
        stage.Check = check;
        return stage;
    }

    private static Image Filled(RectTransform node, Color color, string sprite, FillMethod method)
    {
        var image = node.SceneObject.AddComponent<Image>();
        image.Sprite = UiSystem.Get(node.Runtime).Sprites.Get(sprite);
        image.Color = color;
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = method == FillMethod.Horizontal ? FillOrigin.Left : FillOrigin.Top;
        image.FillAmount = 0f;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>One overlay per theme over the whole view: the theme's colour at the edges and its sprites scattered in it.</summary>
    private static CUICityEffect BuildCityEffect(Transform parent)
    {
        var root = UiNodes.Stretched("CityEffect", parent);
        var objects = root.SceneObject.AddComponent<CityTypeObjects>();
        foreach (var theme in Themes)
        {
            var overlay = UiNodes.Stretched(theme.Type.ToString(), root);
            Edge(overlay, theme.Color, top: true);
            Edge(overlay, theme.Color, top: false);
            Scatter(overlay, theme.Sprite, theme.Color);
            objects.Set(theme.Type, overlay.SceneObject);
        }
        var effect = root.SceneObject.AddComponent<CUICityEffect>();
        effect.CityTypeObjects = objects;
        return effect;
    }

    private const float EdgeHeight = 520f;

    // Where the level bar ends below the top edge, and the shop above the bottom edge, with a little room.
    private const float ViewBandTop = 320f;
    private const float ViewBandBottom = 360f;

    private static void Edge(Transform overlay, Color color, bool top)
    {
        var node = RectTransform.CreateNode(top ? "Top" : "Bottom", overlay);
        node.AnchorMin = new Vector2(0f, top ? 1f : 0f);
        node.AnchorMax = new Vector2(1f, top ? 1f : 0f);
        node.SizeDelta = new Vector2(0f, EdgeHeight);
        node.AnchoredPosition = new Vector2(0f, top ? -EdgeHeight / 2f : EdgeHeight / 2f);
        var image = UiNodes.Image(node, color.WithAlpha(0.5f));
        image.Sprite = UiSystem.Get(node.Runtime).Sprites.Get("gradient_vertical");
        image.RaycastTarget = false;
        // The gradient is strongest at its top; the bottom band is turned about its centre to face the bottom edge.
        if (!top) node.LocalEulerAngles = new Vector3(0f, 0f, 180f);
    }

    // Fixed places keep every run's picture the same; they lie along the sides, clear of the buttons' rows.
    private static readonly Vector2[] ScatterPlaces =
    [
        new(0.08f, 0.72f), new(0.9f, 0.78f), new(0.15f, 0.34f), new(0.86f, 0.3f), new(0.5f, 0.86f), new(0.3f, 0.12f), new(0.7f, 0.14f),
    ];

    private static void Scatter(Transform overlay, string sprite, Color color)
    {
        for (var i = 0; i < ScatterPlaces.Length; i++)
        {
            var size = 48f + 16f * (i % 3);
            var node = UiNodes.Anchored($"Piece{i}", overlay, ScatterPlaces[i], new Vector2(size, size));
            node.LocalEulerAngles = new Vector3(0f, 0f, 25f * i);
            var image = UiNodes.Image(node, color.WithAlpha(0.55f));
            image.Sprite = UiSystem.Get(node.Runtime).Sprites.Get(sprite);
            image.RaycastTarget = false;
        }
    }

    private static CUIDailyTask BuildDailyTask(Transform parent)
    {
        var slot = UiNodes.Anchored("DailyTaskSlot", parent, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(BeyondEdge, 0f));
        var node = UiNodes.Anchored("DailyTask", slot, new Vector2(0.5f, 0.5f), new Vector2(NavigationButtonSize, NavigationButtonSize));
        var face = UiNodes.Image(node, Gold, "circle");
        var button = node.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        Icon(node, "check", new Vector2(0f, 22f), 80f, Wood);
        UiNodes.Label(UiNodes.Anchored("Text", node, new Vector2(0.5f, 0.5f), new Vector2(170f, 50f), new Vector2(0f, -45f)), "TASKS", HudTemplates.MinTextSize, Wood);

        // The badge: a reward waits to be claimed.
        var mark = Badge(node);

        var dailyTask = slot.SceneObject.AddComponent<CUIDailyTask>();
        dailyTask.Background = node;
        dailyTask.Button = button;
        dailyTask.Mark = mark;
        return dailyTask;
    }

    /// <summary>A hidden red "!" on the button's top corner towards the screen's middle.</summary>
    private static SceneObject Badge(Transform button)
    {
        var mark = UiNodes.Anchored("Mark", button, new Vector2(0f, 1f), new Vector2(64f, 64f), new Vector2(-8f, 8f));
        UiNodes.Image(mark, Red, "circle").RaycastTarget = false;
        UiNodes.Label(UiNodes.Stretched("Text", mark), "!", 48f, Cream);
        mark.SceneObject.SetActive(false);
        return mark.SceneObject;
    }

    private static CUIGiftTimer BuildGiftTimer(Transform parent)
    {
        var slot = UiNodes.Anchored("GiftTimerSlot", parent, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(135f, -200f));
        var window = UiNodes.Anchored("GiftTimer", slot, new Vector2(0.5f, 0.5f), new Vector2(240f, 110f));
        var background = UiNodes.Image(window, StripBack, "pill");
        var button = window.SceneObject.AddComponent<Button>();
        button.TargetGraphic = background;
        // The stage's gift, small, at the left end; it shakes while the gift waits.
        var gift = UiNodes.Anchored("Gift", window, new Vector2(0.5f, 0.5f), new Vector2(90f, 90f), new Vector2(-70f, 4f));
        var icons = gift.SceneObject.AddComponent<GiftTimerTypeObjects>();
        foreach (var look in PopUpTemplates.GiftLooks)
        {
            var icon = UiNodes.Stretched(look.Type.ToString(), gift);
            PopUpTemplates.GiftBox(icon, look.Box, look.Ribbon, 70f, new Vector2(0f, -12f)).SetActive(true);
            PopUpTemplates.GiftLid(icon, look.Box, look.Ribbon, 70f, new Vector2(0f, 18f)).SetActive(true);
            icon.SceneObject.SetActive(false);
            icons.Set(look.Type, icon.SceneObject);
        }
        var text = UiNodes.Label(UiNodes.Anchored("Text", window, new Vector2(0.5f, 0.5f), new Vector2(140f, 90f), new Vector2(30f, 0f)), string.Empty, 40f, Cream);
        var mark = UiNodes.Anchored("Mark", window, new Vector2(0f, 1f), new Vector2(54f, 54f), new Vector2(-6f, 10f));
        UiNodes.Image(mark, Red, "circle").RaycastTarget = false;
        UiNodes.Label(UiNodes.Stretched("Text", mark), "!", 40f, Cream);
        mark.SceneObject.SetActive(false);

        var giftTimer = slot.SceneObject.AddComponent<CUIGiftTimer>();
        giftTimer.Window = window;
        giftTimer.Button = button;
        giftTimer.Background = background;
        giftTimer.ActivateColor = Green;
        giftTimer.DeactivateColor = StripBack;
        giftTimer.GiftTimerTypeObjects = icons;
        giftTimer.Gift = gift;
        giftTimer.Text = text;
        giftTimer.Mark = mark.SceneObject;
        return giftTimer;
    }

    private static CUIBonusAnnouncer BuildBonusAnnouncer(Transform parent)
    {
        // Over the view, in the band between the bars at the top and the shop at the bottom, whatever the frame's height.
        var band = UiNodes.Stretched("ViewBand", parent);
        band.OffsetMin = new Vector2(0f, ViewBandBottom);
        band.OffsetMax = new Vector2(0f, -ViewBandTop);
        var root = UiNodes.Anchored("BonusAnnouncer", band, new Vector2(0.5f, 0.6f), new Vector2(760f, 300f));
        root.Pivot = new Vector2(0.5f, 0.5f);
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var animated = UiNodes.Stretched("Animated", root);
        UiNodes.Image(animated, StripBack, "panel");
        UiNodes.Label(UiNodes.Anchored("Title", animated, new Vector2(0.5f, 1f), new Vector2(700f, 90f), new Vector2(0f, -20f)), "BONUS LEVEL", 64f, Gold);
        var objects = root.SceneObject.AddComponent<CityTypeObjects>();
        foreach (var theme in Themes)
        {
            var picture = UiNodes.Anchored(theme.Type.ToString(), animated, new Vector2(0.5f, 0f), new Vector2(700f, 150f), new Vector2(0f, 30f));
            Icon(picture, theme.Sprite, new Vector2(-250f, 0f), 110f, theme.Color);
            UiNodes.Label(UiNodes.Anchored("Name", picture, new Vector2(0.5f, 0.5f), new Vector2(500f, 110f), new Vector2(60f, 0f)), CityTypes.DisplayName(theme.Type), 58f, theme.Color);
            picture.SceneObject.SetActive(false);
            objects.Set(theme.Type, picture.SceneObject);
        }
        var announcer = root.SceneObject.AddComponent<CUIBonusAnnouncer>();
        announcer.CanvasGroup = group;
        announcer.CityTypeObjects = objects;
        announcer.Animated = animated;
        return announcer;
    }

    private static SceneObject Icon(Transform parent, string sprite, Vector2 position, float size, Color color) =>
        UiNodes.Icon(parent, sprite, position, size, color);
}
