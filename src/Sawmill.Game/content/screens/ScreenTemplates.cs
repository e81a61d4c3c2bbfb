/*
 * Registers the interface's templates: Register hands the registry to each template class in turn
 * and adds the three built here, the modal blocker, the message screen and a single message line.
 * The last two work together by name: the screen is given MessageLine as its element template and
 * an empty column at the bottom, and each line supplies its own height to that column. Preloaded
 * is only a list of names; nothing here creates those screens.
 */
using System.Numerics;
using Kelvane.Drovanel.Cheats;
using Kelvane.Drovanel.UI;
using Kelvane.Gui;
using Kelvane.Gui.Widgets;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Content;

/// <summary>
/// The interface templates, registered under the names the screen manager asks the interface pool for: each
/// screen class's short name, and "Modal" for the blocker. Screens that a later part fills keep an empty root
/// until then.
/// </summary>
public static class ScreenTemplates
{
    /// <summary>
    /// Serves as registry key, as node name and as the value handed to the message screen's
    /// MessageElementTemplate, so a change here reaches all three.
    /// </summary>
    public const string MessageLine = "MessageLine";

    private static readonly Color Blocker = new(0.05f, 0.04f, 0.03f, 0.6f);
    private static readonly Color ToastBack = new(0.12f, 0.09f, 0.06f, 0.85f);

    /// <summary>
    /// The screens made in the pool before their first show, so that their initialisation runs on every show
    /// (the game screen starts the round in it).
    /// </summary>
    public static IReadOnlyList<string> Preloaded { get; } =
    [
        nameof(TopPanel), nameof(OfflineIncomeScreen), nameof(GameScreen), nameof(CheatsScreen), nameof(ScreenMessage),
        nameof(SettingsScreen), nameof(InfoPopup), nameof(PopUpMainScreen), nameof(PopUpBonusScreen), nameof(PopUpGiftTimerScreen),
        nameof(TimberUpAnnouncerScreen), nameof(DailyTaskScreen), nameof(RateUsScreen), nameof(Kelvane.Drovanel.Skins.ShopSkinScreen),
        nameof(Kelvane.Drovanel.Roulette.RouletteScreen),
    ];

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(Modal.TemplateName, BuildModal);
        HudTemplates.Register(templates);
        SettingsTemplates.Register(templates);
        PopUpTemplates.Register(templates);
        DailyTaskTemplates.Register(templates);
        RateUsTemplates.Register(templates);
        CheatTemplates.Register(templates);
        DebugPanelTemplates.Register(templates);
        Kelvane.Drovanel.Content.ShopSkinTemplates.Register(templates);
        Kelvane.Drovanel.Content.RouletteTemplates.Register(templates);
        templates.Register(nameof(ScreenMessage), BuildScreenMessage);
        templates.Register(MessageLine, BuildMessageLine);
    }

    /// <summary>
    /// The blocker stretches over its parent, so its image catches taps meant for what lies behind,
    /// and the button on the same node passes each click to the modal.
    /// </summary>
    private static SceneObject BuildModal(Transform? parent)
    {
        var node = UiNodes.Stretched(Modal.TemplateName, parent);
        UiNodes.Image(node, Blocker);
        var modal = node.SceneObject.AddComponent<Modal>();
        node.SceneObject.AddComponent<Button>().OnClick.Subscribe(modal, static (_, m) => m.OnClicked());
        return node.SceneObject;
    }

    private static SceneObject BuildScreenMessage(Transform? parent)
    {
        var screen = UiNodes.Screen<ScreenMessage>(parent);
        screen.MessageElementTemplate = MessageLine;

        var lines = UiNodes.Anchored("Lines", screen.Transform, new Vector2(0.5f, 0f), new Vector2(900f, 0f), screen.DefaultMessagesPosition);
        // The column starts with no height and takes it from its content: the fitter applies the
        // height the layout group prefers. Two lines of 96 units with a spacing of 12 make 204.
        // Children are not stretched, so a lone line keeps its 96 units.
        var layout = lines.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.LowerCenter;
        layout.Spacing = 12f;
        layout.ChildForceExpandHeight = false;
        lines.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        screen.LayoutRoot = lines;

        var connection = UiNodes.Anchored("Connection", screen.Transform, new Vector2(0.5f, 0.5f), new Vector2(640f, 200f));
        UiNodes.Image(connection, ToastBack, "panel");
        var element = connection.SceneObject.AddComponent<ConnectionElement>();
        element.Label = UiNodes.Label(UiNodes.Stretched("Caption", connection), string.Empty, 44f, Color.White);
        connection.SceneObject.SetActive(false);
        screen.ConnectionElement = element;
        return screen.SceneObject;
    }

    // Shows by fading in, hides by fading out; the quick hide is shorter.
    private static SceneObject BuildMessageLine(Transform? parent)
    {
        var node = RectTransform.CreateNode(MessageLine, parent);
        node.SizeDelta = new Vector2(900f, 96f);
        // The column reads the line's height from this element, not from SizeDelta. Both are 96
        // and should change together.
        node.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 96f;
        node.SceneObject.AddComponent<CanvasGroup>();
        UiNodes.Image(node, ToastBack, "panel");
        var element = node.SceneObject.AddComponent<MessageElement>();
        element.MessageText = UiNodes.Label(UiNodes.Stretched("Text", node), string.Empty, 40f, Color.White);
        // Each duration is written twice, as the clip's length and as the end of its alpha track,
        // so 0.25, 0.4 and 0.15 must be changed in pairs. The CanvasGroup added above lets one
        // alpha value fade the panel and its text together.
        element.Animator = node.SceneObject.AddComponent<UiAnimator>()
            .AddState(new UiAnimatorState("Shown", new UiClip("show", 0.25f, false, new UiTrack("", UiClipProperty.Alpha, 0f, 1f, 0f, 0.25f))))
            .AddState(new UiAnimatorState("Hidden", new UiClip("hide", 0.4f, false, new UiTrack("", UiClipProperty.Alpha, 1f, 0f, 0f, 0.4f))))
            .AddState(new UiAnimatorState("QuickHidden", new UiClip("quick_hide", 0.15f, false, new UiTrack("", UiClipProperty.Alpha, 1f, 0f, 0f, 0.15f))));
        return node.SceneObject;
    }
}
