using System.Numerics;
using Kelvane.Drovanel.UI;
using Kelvane.Gui;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Content;

/// <summary>The level-up pop-up, the bonus pop-up and the log-level announcer: a panel, its texts and one claim button.</summary>
internal static class PopUpTemplates
{
    private static readonly Color Panel = Color.FromHex(0xFFF4DC);
    private static readonly Color Ink = Color.FromHex(0x3E2614);
    private static readonly Color Gold = Color.FromHex(0xFFC928);
    private static readonly Color Claim = Color.FromHex(0x4CAF50);
    private static readonly Color Ribbon = Color.FromHex(0xE8792B);

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(nameof(PopUpMainScreen), BuildLevelUp);
        templates.Register(nameof(PopUpBonusScreen), BuildBonus);
        templates.Register(nameof(TimberUpAnnouncerScreen), BuildAnnouncer);
    }

    private static SceneObject BuildLevelUp(Transform? parent)
    {
        var screen = UiNodes.Screen<PopUpMainScreen>(parent);
        var window = Window(screen, new Vector2(860f, 820f), "LEVEL UP!");
        Caption(window, "Your reward", 140f, 48f);
        screen.RewardText = Reward(window, 10f);
        screen.ClaimButton = ClaimButton(window, "GET");
        return screen.SceneObject;
    }

    private static SceneObject BuildBonus(Transform? parent)
    {
        var screen = UiNodes.Screen<PopUpBonusScreen>(parent);
        var window = Window(screen, new Vector2(860f, 960f), "BONUS LEVEL");
        screen.CityText = Caption(window, string.Empty, 220f, 60f);
        var pieces = UiNodes.Anchored("Pieces", window, new Vector2(0.5f, 0.5f), new Vector2(700f, 100f), new Vector2(0f, 100f));
        UiNodes.Label(UiNodes.Anchored("Caption", pieces, new Vector2(0f, 0.5f), new Vector2(420f, 100f)), "Pieces", 52f, Ink, TextAnchor.MiddleLeft);
        screen.PiecesText = UiNodes.Label(UiNodes.Anchored("Count", pieces, new Vector2(1f, 0.5f), new Vector2(260f, 100f)),
            string.Empty, 64f, Ink, TextAnchor.MiddleRight);
        screen.RewardText = Reward(window, -60f);
        screen.ClaimButton = ClaimButton(window, "GET");
        return screen.SceneObject;
    }

    private static SceneObject BuildAnnouncer(Transform? parent)
    {
        var screen = UiNodes.Screen<TimberUpAnnouncerScreen>(parent);
        var window = Window(screen, new Vector2(860f, 700f), "NEW TIMBER");
        screen.AnnouncerText = Caption(window, string.Empty, 40f, 96f);
        screen.ClaimButton = ClaimButton(window, "CLAIM");
        return screen.SceneObject;
    }

    private static RectTransform Window<T>(T screen, Vector2 size, string title) where T : ClaimDialog
    {
        var window = UiNodes.Anchored("Window", UiNodes.Content(screen.Transform), new Vector2(0.5f, 0.5f), size);
        UiNodes.Image(window, Panel, "panel");
        screen.Window = window.SceneObject.AddComponent<CanvasGroup>();

        var ribbon = UiNodes.Anchored("Title", window, new Vector2(0.5f, 1f), new Vector2(size.X - 120f, 140f), new Vector2(0f, 60f));
        UiNodes.Image(ribbon, Ribbon, "pill");
        UiNodes.Label(UiNodes.Stretched("Text", ribbon), title, 76f, Color.White);
        return window;
    }

    private static Label Caption(RectTransform window, string text, float y, float size)
    {
        var node = UiNodes.Anchored("Caption", window, new Vector2(0.5f, 0.5f), new Vector2(760f, 120f), new Vector2(0f, y));
        return UiNodes.Label(node, text, size, Ink);
    }

    // The amount beside a coin, centred together.
    private static Label Reward(RectTransform window, float y)
    {
        var row = UiNodes.Anchored("Reward", window, new Vector2(0.5f, 0.5f), new Vector2(560f, 160f), new Vector2(0f, y));
        UiNodes.Image(row, new Color(Ink.R, Ink.G, Ink.B, 0.12f), "pill");
        var coin = UiNodes.Anchored("Coin", row, new Vector2(0f, 0.5f), new Vector2(120f, 120f), new Vector2(30f, 0f));
        UiNodes.Image(coin, Gold).Sprite = UiSystem.Get(coin.Runtime).Sprites.Get("coin");
        var text = UiNodes.Anchored("Amount", row, new Vector2(1f, 0.5f), new Vector2(380f, 150f), new Vector2(-30f, 0f));
        return UiNodes.Label(text, string.Empty, 96f, Ink);
    }

    private static Button ClaimButton(RectTransform window, string caption)
    {
        var node = UiNodes.Anchored("ClaimButton", window, new Vector2(0.5f, 0f), new Vector2(520f, 150f), new Vector2(0f, 145f));
        // Centred, so the punch scales it about its middle.
        node.Pivot = new Vector2(0.5f, 0.5f);
        var face = UiNodes.Image(node, Claim, "pill");
        var button = node.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        UiNodes.Label(UiNodes.Stretched("Caption", node), caption, 68f, Color.White);
        return button;
    }
}
