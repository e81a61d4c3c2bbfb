using System.Numerics;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.UI;
using Kelvane.Gui;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Content;

/// <summary>
/// The top panel, the game screen with the HUD, and the pop-ups the HUD spawns. Everything is laid out in canvas
/// units on the 1080-unit-wide canvas and hangs from the top or the bottom edge, so a taller, shorter or landscape
/// window only changes the empty space in the middle.
/// </summary>
public static class HudTemplates
{
    public const int CoinCount = 10;

    /// <summary>
    /// The HUD's frame. Its rows stack in 1400 units. A short landscape window would show it smaller than the
    /// 540-pixel default window does (half a pixel a unit), so there the frame gets shorter, down to the 1080 units
    /// that hold the top row, the bar, the view and the shop, as long as it stays 1710 units wide: there the side
    /// columns (the gauge, the edge buttons, at most 315 units from an edge) stand clear of the 1040-unit shop.
    /// </summary>
    /// <summary>The smallest text of the HUD: 12.7 pixels in the narrowest window, 360 pixels wide.</summary>
    public const float MinTextSize = 38f;

    public static readonly HudFrame Frame = new(HudFrame.DefaultMinHeight, WideMinHeight: 1080f, WideWidth: 1710f, MinPixelsPerUnit: 0.5f);

    private static readonly Color Wood = Color.FromHex(0x6B4226);
    private static readonly Color WoodDark = Color.FromHex(0x3E2614);
    private static readonly Color Cream = Color.FromHex(0xFFF4DC);
    private static readonly Color Gold = Color.FromHex(0xFFC928);
    private static readonly Color Green = Color.FromHex(0x4CAF50);
    private static readonly Color BarBack = new(0.12f, 0.08f, 0.05f, 0.85f);

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(nameof(TopPanel), BuildTopPanel);
        templates.Register(nameof(GameScreen), BuildGameScreen);
    }

    /// <summary>The inactive prototypes of the money pop-ups, the bar icon, the city strip's stages and the daily-task row, kept under <paramref name="holder"/>.</summary>
    public static SpawnUI BuildSpawnUI(Transform holder)
    {
        var factory = new SpawnUI
        {
            Money = BuildMoney("Money", holder, Cream),
            GoldMoney = BuildMoney("GoldMoney", holder, Gold),
            Bar = BuildBarIcon(holder),
        };
        CityHudTemplates.BuildStages(factory, holder);
        factory.DailyTaskElement = DailyTaskTemplates.BuildRow(holder);
        return factory;
    }

    private static SceneObject BuildTopPanel(Transform? parent)
    {
        var screen = UiNodes.Screen<TopPanel>(parent);
        screen.AnimationType = AnimationType.None;
        var strip = TopStrip("Strip", UiNodes.Content(screen.Transform, Frame), 170f, 0f);

        var money = Counter("Money", strip, new Vector2(40f, -30f), "coin", Gold);
        var moneyCounter = money.Node.SceneObject.AddComponent<CUIMoneyUpdate>();
        moneyCounter.MoneyText = money.Text;
        moneyCounter.Background = money.Node;
        moneyCounter.To = money.Icon;
        screen.Money = moneyCounter;

        var bars = Counter("Bars", strip, new Vector2(420f, -30f), "ingot", Color.FromHex(0xB0C4DE));
        var barCounter = bars.Node.SceneObject.AddComponent<CUIBarUpdate>();
        barCounter.BarText = bars.Text;
        barCounter.Background = bars.Node;
        screen.Bar = barCounter;

        screen.SettingsButton = IconButton("Settings", strip, new Vector2(-40f, -30f), "gear", new Vector2(1f, 1f));
        screen.RouletteButton = IconButton("Roulette", strip, new Vector2(-170f, -30f), "star", new Vector2(1f, 1f));
        return screen.SceneObject;
    }

    private static SceneObject BuildGameScreen(Transform? parent)
    {
        var screen = UiNodes.Screen<GameScreen>(parent);
        screen.AnimationType = AnimationType.None;
        var mediatorObject = screen.SceneObject;
        var mediator = mediatorObject.AddComponent<CUIMediator>();
        screen.Mediator = mediator;

        var content = UiNodes.Content(screen.Transform, Frame);
        var popUps = UiNodes.Stretched("MoneyPopUps", screen.Transform);
        popUps.SceneObject.AddComponent<CUIMoneyManagement>().RootTransform = popUps;

        mediator.ProgressMain = BuildLevelBar(content);
        mediator.ProgressBonus = BuildBonusBar(content);
        mediator.ShopMediator = ShopTemplates.BuildShopPanel(content);
        mediator.AutoTap = Kelvane.Drovanel.Content.AutoTapWidget.Build(content, 60f);
        // Under the bar icons and the coin flight, which start from and pass over the city widgets.
        CityHudTemplates.Build(content, mediator);

        var barIcons = UiNodes.Stretched("BarIcons", content);
        var bars = barIcons.SceneObject.AddComponent<CUIBarManagement>();
        bars.RootTransform = barIcons;
        // The city's build button sits above the shop; the icons start from its place.
        bars.From = UiNodes.Anchored("BuildPoint", barIcons, new Vector2(0.5f, 0f), new Vector2(10f, 10f), new Vector2(0f, 420f));
        bars.From.SceneObject.AddComponent<WideWindowAnchor>().WidePosition = CityHudTemplates.WideBuildButtonPosition + new Vector2(0f, 420f);
        mediator.BarManagement = bars;

        mediator.FlightMoneys = BuildCoinFlight(content);
        TutorialTemplates.Build(screen.Transform, mediator);
        return screen.SceneObject;
    }

    private static CUIProgressLevel BuildLevelBar(Transform parent)
    {
        var (background, fill, text) = Bar("LevelBar", parent, Green);
        var bar = background.SceneObject.AddComponent<CUIProgressLevel>();
        bar.Background = background;
        bar.FillImage = fill;
        bar.ProgressText = text;
        text.Text = "Level 1";
        return bar;
    }

    private static CUIProgressBonus BuildBonusBar(Transform parent)
    {
        var (background, fill, text) = Bar("BonusBar", parent, Gold);
        var bar = background.SceneObject.AddComponent<CUIProgressBonus>();
        bar.Background = background;
        bar.Scale = background;
        bar.FillImage = fill;
        bar.ProgressText = text;
        // Out of view above the top edge until a bonus level slides it in.
        background.LocalPosition = new Vector3(background.LocalPosition.X, 500f, 0f);
        return bar;
    }

    // A frame that hangs below the top panel; its local height 0 is its place in view.
    private static (RectTransform Background, Image Fill, Label Text) Bar(string name, Transform parent, Color color)
    {
        var slot = CentredStrip(name + "Slot", parent, new Vector2(0.5f, 1f), 110f, -245f);
        var frame = UiNodes.Anchored(name, slot, new Vector2(0.5f, 0.5f), new Vector2(760f, 96f));
        UiNodes.Image(frame, BarBack, "pill");
        var fillNode = UiNodes.Stretched("Fill", frame);
        fillNode.OffsetMin = new Vector2(10f, 10f);
        fillNode.OffsetMax = new Vector2(-10f, -10f);
        var fill = fillNode.SceneObject.AddComponent<Image>();
        fill.Color = color;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        var text = UiNodes.Label(UiNodes.Stretched("Text", frame), string.Empty, 52f, Color.White);
        return (frame, fill, text);
    }

    private static CUIFlightMoneys BuildCoinFlight(Transform parent)
    {
        var centre = UiNodes.Anchored("CoinFlight", parent, new Vector2(0.5f, 0.5f), new Vector2(10f, 10f));
        var coins = new SceneObject[CoinCount];
        for (var i = 0; i < CoinCount; i++)
        {
            var coin = UiNodes.Anchored($"Coin{i}", centre, new Vector2(0.5f, 0.5f), new Vector2(96f, 96f));
            UiNodes.Image(coin, Gold).Sprite = UiSystem.Get(coin.Runtime).Sprites.Get("coin");
            coins[i] = coin.SceneObject;
        }
        var flight = centre.SceneObject.AddComponent<CUIFlightMoneys>();
        flight.Moneys = coins;
        return flight;
    }

    private static CUIMoney BuildMoney(string name, Transform holder, Color color)
    {
        var node = UiNodes.Anchored(name, holder, new Vector2(0.5f, 0.5f), new Vector2(360f, 90f));
        node.SceneObject.SetActive(false);
        var group = node.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var text = UiNodes.Label(UiNodes.Stretched("Text", node), string.Empty, 64f, color);
        var money = node.SceneObject.AddComponent<CUIMoney>();
        money.Text = text;
        money.CanvasGroup = group;
        money.RectTransform = node;
        return money;
    }

    private static Transform BuildBarIcon(Transform holder)
    {
        var node = UiNodes.Anchored("BarIcon", holder, new Vector2(0.5f, 0.5f), new Vector2(110f, 80f));
        node.SceneObject.SetActive(false);
        UiNodes.Image(node, Color.FromHex(0xB0C4DE)).Sprite = UiSystem.Get(node.Runtime).Sprites.Get("ingot");
        return node;
    }

    /// <summary>A full-width strip of <paramref name="height"/> hanging <paramref name="offset"/> below the top edge.</summary>
    internal static RectTransform TopStrip(string name, Transform parent, float height, float offset)
    {
        var node = RectTransform.CreateNode(name, parent);
        node.AnchorMin = new Vector2(0f, 1f);
        node.AnchorMax = new Vector2(1f, 1f);
        node.Pivot = new Vector2(0.5f, 1f);
        node.SizeDelta = new Vector2(0f, height);
        node.AnchoredPosition = new Vector2(0f, offset);
        return node;
    }

    /// <summary>
    /// A full-width strip along the top or bottom edge whose pivot is its centre, so that a child anchored at its
    /// centre has the local position 0 exactly where it belongs; the HUD slides its widgets against that 0.
    /// </summary>
    internal static RectTransform CentredStrip(string name, Transform parent, Vector2 edge, float height, float centreOffset)
    {
        var node = RectTransform.CreateNode(name, parent);
        node.AnchorMin = new Vector2(0f, edge.Y);
        node.AnchorMax = new Vector2(1f, edge.Y);
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.SizeDelta = new Vector2(0f, height);
        node.AnchoredPosition = new Vector2(0f, centreOffset);
        return node;
    }

    private static (RectTransform Node, Label Text, RectTransform Icon) Counter(string name, Transform parent, Vector2 position, string sprite, Color iconColor)
    {
        var node = UiNodes.Anchored(name, parent, new Vector2(0f, 1f), new Vector2(340f, 110f), position);
        UiNodes.Image(node, BarBack, "pill");
        var icon = UiNodes.Anchored("Icon", node, new Vector2(0f, 0.5f), new Vector2(96f, 96f), new Vector2(8f, 0f));
        UiNodes.Image(icon, iconColor).Sprite = UiSystem.Get(icon.Runtime).Sprites.Get(sprite);
        var textNode = UiNodes.Stretched("Text", node);
        textNode.OffsetMin = new Vector2(110f, 0f);
        textNode.OffsetMax = new Vector2(-16f, 0f);
        var text = UiNodes.Label(textNode, "0", 60f, Cream, TextAnchor.MiddleLeft);
        return (node, text, icon);
    }

    internal static Button IconButton(string name, Transform parent, Vector2 position, string sprite, Vector2 anchor)
    {
        var node = UiNodes.Anchored(name, parent, anchor, new Vector2(110f, 110f), position);
        var back = UiNodes.Image(node, Wood, "circle");
        var button = node.SceneObject.AddComponent<Button>();
        button.TargetGraphic = back;
        var icon = UiNodes.Stretched("Icon", node);
        icon.OffsetMin = new Vector2(18f, 18f);
        icon.OffsetMax = new Vector2(-18f, -18f);
        var image = UiNodes.Image(icon, Cream);
        image.Sprite = UiSystem.Get(icon.Runtime).Sprites.Get(sprite);
        image.RaycastTarget = false;
        return button;
    }

    internal static Color PanelColor => WoodDark;
}
