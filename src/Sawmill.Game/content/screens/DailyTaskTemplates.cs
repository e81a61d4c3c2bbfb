/*
 * Builds the node trees of the daily-task dialog in code and wires their parts into the components
 * that drive them. Register files BuildScreen under the screen's type name; BuildScreen makes the
 * window, the close button, the empty task list and the refresh button, and stores them on the
 * screen. The list holds no rows at this point: BuildRow makes a separate template, to be cloned
 * into it. Small helpers draw the pieces of a row and return the label, image or button whose
 * content changes later, and BuildRow puts these on the row. Sizes and colours come from the
 * constants at the top, and no state is kept between calls.
 */
using System.Numerics;
using Kelvane.Drovanel.Advertising;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.UI;
using Kelvane.Gui;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Content;

/// <summary>
/// The daily-task dialog and its row. A row has three looks stacked on each other: in progress (the task, a bar
/// with the count, the reward beside a coin), complete (the full bar and a lit claim button with the reward) and
/// done (greyed, with a check).
/// </summary>
internal static class DailyTaskTemplates
{
    /// <summary>
    /// Shared by BuildRow and by the height of the list in BuildScreen, so the two stay in step
    /// when it changes.
    /// </summary>
    public static readonly Vector2 RowSize = new(860f, 210f);
    public const float RowSpacing = 24f;

    private static readonly Color Ink = Color.FromHex(0x3E2614);
    private static readonly Color RowBack = Color.FromHex(0xF3DEB8);
    private static readonly Color DoneBack = Color.FromHex(0xD9D2C5);
    private static readonly Color Grey = Color.FromHex(0x8A8178);
    private static readonly Color BarBack = Color.FromHex(0xC9AE86);
    /// <summary>
    /// Same value as Gold but used apart from it: this one paints the bar, Gold the coins.
    /// </summary>
    private static readonly Color Fill = Color.FromHex(0xFFC928);
    private static readonly Color Gold = Color.FromHex(0xFFC928);
    /// <summary>
    /// Paints the claim button and also the disc behind the check in the done look.
    /// </summary>
    private static readonly Color Claim = Color.FromHex(0x4CAF50);
    private static readonly Color Close = Color.FromHex(0xE53935);
    private static readonly Color Sky = Color.FromHex(0x3F8FD2);

    /// <summary>
    /// The key is the class name, so renaming DailyTaskScreen changes the name the template is
    /// found by.
    /// </summary>
    public static void Register(TemplateRegistry templates) => templates.Register(nameof(DailyTaskScreen), BuildScreen);

    private static SceneObject BuildScreen(Transform? parent)
    {
        var screen = UiNodes.Screen<DailyTaskScreen>(parent);
        // With its ribbon and cross the dialog stands taller than the stacked frame; a short window fits all of it.
        var window = UiNodes.TitledWindow(screen.Transform, new Vector2(960f, 1380f), "DAILY TASKS", new HudFrame(1560f));

        // Over the corner but not past the window's right edge, so it stays on screen in a narrow window.
        var close = UiNodes.Anchored("CloseButton", window, new Vector2(1f, 1f), new Vector2(120f, 120f), new Vector2(0f, 30f));
        close.Pivot = new Vector2(0.5f, 0.5f);
        var closeFace = UiNodes.Image(close, Close, "circle");
        screen.CloseButton = close.SceneObject.AddComponent<Button>();
        screen.CloseButton.TargetGraphic = closeFace;
        UiNodes.Icon(close, "cross", Vector2.Zero, 64f, Color.White);

        // Room for four rows and the three gaps between them: 4 * 210 + 3 * 24 = 912. A fifth row
        // would run past this box, and the window's height would have to grow with it.
        var rows = UiNodes.Anchored("Tasks", window, new Vector2(0.5f, 1f), new Vector2(RowSize.X, 4 * RowSize.Y + 3 * RowSpacing), new Vector2(0f, -130f));
        var layout = rows.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = RowSpacing;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // With control and forced expansion off, the group places the rows but leaves their size
        // alone, so they keep RowSize; fewer than four rows gather at the top instead of spreading
        // out.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        screen.RootTasks = rows;

        screen.AdvertisingDailyTaskButton = RefreshButton(window);
        return screen.SceneObject;
    }

    // Taps wait for its system: the free refresh, or the poll once a refresh costs a video.
    internal static CAdvertisingDailyTaskButton RefreshButton(RectTransform window)
    {
        var node = UiNodes.Anchored("RefreshButton", window, new Vector2(0.5f, 0f), new Vector2(560f, 140f), new Vector2(0f, 130f));
        // With the pivot in the middle, the offset of 130 is the height of the button's centre, so
        // it spans 60 to 200 above the window's bottom edge.
        node.Pivot = new Vector2(0.5f, 0.5f);
        var face = UiNodes.Image(node, Sky, "pill");
        var button = node.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        // Starts unpressable; it stays so until something sets Interactable through the Button
        // reference stored below.
        button.Interactable = false;
        // Measured from the button's centre, the mark covers -240 to -160 and the caption starts
        // at -160, so widening either makes them overlap.
        var mark = UiNodes.Icon(node, "play", new Vector2(-200f, 0f), 80f, Color.White);
        UiNodes.Label(UiNodes.Anchored("Caption", node, new Vector2(0.5f, 0.5f), new Vector2(400f, 120f), new Vector2(40f, 0f)), "NEW TASKS", 60f, Color.White);
        var refresh = node.SceneObject.AddComponent<CAdvertisingDailyTaskButton>();
        refresh.Button = button;
        refresh.AdMark = mark;
        return refresh;
    }

    /// <summary>The inactive row the dialog clones for each task, kept under <paramref name="holder"/>.</summary>
    public static CUIDailyTaskScreenElement BuildRow(Transform holder)
    {
        var node = UiNodes.Anchored("DailyTaskRow", holder, new Vector2(0.5f, 0.5f), RowSize);
        // Switched off before any component is added, so the template is not live while half
        // wired. A clone has to be activated by whoever makes it.
        node.SceneObject.SetActive(false);
        var row = node.SceneObject.AddComponent<CUIDailyTaskScreenElement>();

        var progress = Look("Progress", node, RowBack);
        row.ProgressText = TaskText(progress, Ink);
        (row.FillProgress, row.ProgressDailyText) = Bar(progress);
        row.ProgressRewardText = Reward(progress);

        var complete = Look("Complete", node, RowBack);
        row.CompleteText = TaskText(complete, Ink);
        (var full, row.CompleteDailyText) = Bar(complete);
        // Bar returns an empty fill. This one is filled once and not stored on the row, because a
        // complete task's bar no longer moves.
        full.FillAmount = 1f;
        (row.GetButton, row.CompleteRewardText) = ClaimButton(complete);

        var done = Look("Done", node, DoneBack);
        row.DoneText = TaskText(done, Grey);
        var check = UiNodes.Anchored("Check", done.Transform, new Vector2(1f, 0.5f), new Vector2(150f, 150f), new Vector2(-60f, 0f));
        UiNodes.Image(check, Claim, "circle").RaycastTarget = false;
        UiNodes.Icon(check, "check", Vector2.Zero, 100f, Color.White);
        UiNodes.Label(UiNodes.Anchored("Caption", done.Transform, new Vector2(0f, 0f), new Vector2(520f, 70f), new Vector2(40f, 30f)),
            "DONE", 48f, Grey, TextAnchor.MiddleLeft);

        // The groups are stored before ShowLook runs, since it is given one of them and has to
        // tell it from the others.
        row.ProgressCanvasGroup = progress;
        row.CompleteCanvasGroup = complete;
        row.DoneCanvasGroup = done;
        row.ShowLook(progress);
        return row;
    }

    /// <summary>
    /// One full-size layer of the row. Its CanvasGroup governs everything beneath it, so a look can
    /// be shown or hidden as a whole. The backing ignores raycasts, because a later look lies over
    /// the earlier ones and would otherwise take the presses meant for the claim button.
    /// </summary>
    private static CanvasGroup Look(string name, RectTransform row, Color back)
    {
        var node = UiNodes.Stretched(name, row);
        UiNodes.Image(node, back, "panel").RaycastTarget = false;
        return node.SceneObject.AddComponent<CanvasGroup>();
    }

    private static Label TaskText(CanvasGroup look, Color color)
    {
        var node = UiNodes.Anchored("Task", look.Transform, new Vector2(0f, 1f), new Vector2(560f, 90f), new Vector2(40f, -20f));
        var label = UiNodes.Label(node, string.Empty, 52f, color, TextAnchor.MiddleLeft);
        // Long task names shrink from 52 down to 34 to fit the 560 by 90 box; below 34 they shrink
        // no further.
        label.AutoSize = true;
        label.MinFontSize = 34f;
        label.MaxFontSize = 52f;
        return label;
    }

    /// <summary>
    /// The track runs from 40 to 560 across the row, which leaves 10 units before the claim
    /// button's left edge at 570.
    /// </summary>
    private static (Image Fill, Label Count) Bar(CanvasGroup look)
    {
        var back = UiNodes.Anchored("Bar", look.Transform, new Vector2(0f, 0f), new Vector2(520f, 64f), new Vector2(40f, 30f));
        UiNodes.Image(back, BarBack, "panel_small").RaycastTarget = false;
        // Inset, so the track frames the fill.
        var fillNode = UiNodes.Stretched("Fill", back);
        fillNode.OffsetMin = new Vector2(6f, 6f);
        fillNode.OffsetMax = new Vector2(-6f, -6f);
        var fill = fillNode.SceneObject.AddComponent<Image>();
        fill.Sprite = UiSystem.Get(fillNode.Runtime).Sprites.Get("white");
        fill.Color = Fill;
        // A filled image shows the part of itself given by FillAmount, counted from the left: the
        // fill is 508 wide, so 0.25 shows 127 units.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        // Made after the fill, so the count is drawn over it.
        var count = UiNodes.Label(UiNodes.Stretched("Count", back), string.Empty, 44f, Ink);
        return (fill, count);
    }

    private static Label Reward(CanvasGroup look)
    {
        var node = UiNodes.Anchored("Reward", look.Transform, new Vector2(1f, 0.5f), new Vector2(230f, 120f), new Vector2(-30f, 0f));
        UiNodes.Icon(node, "coin", new Vector2(-70f, 0f), 80f, Gold);
        return UiNodes.Label(UiNodes.Anchored("Amount", node, new Vector2(1f, 0.5f), new Vector2(140f, 100f)), string.Empty, 56f, Ink, TextAnchor.MiddleLeft);
    }

    private static (Button Button, Label Reward) ClaimButton(CanvasGroup look)
    {
        var node = UiNodes.Anchored("GetButton", look.Transform, new Vector2(1f, 0.5f), new Vector2(260f, 140f), new Vector2(-160f, 0f));
        // Centred, so the punch scales it about its middle.
        node.Pivot = new Vector2(0.5f, 0.5f);
        var face = UiNodes.Image(node, Claim, "pill");
        var button = node.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        // From the button's centre the coin covers -106 to -30, and the amount begins at -30,
        // right beside it.
        UiNodes.Icon(node, "coin", new Vector2(-68f, 0f), 76f, Gold);
        var reward = UiNodes.Label(UiNodes.Anchored("Amount", node, new Vector2(1f, 0.5f), new Vector2(140f, 110f), new Vector2(-20f, 0f)),
            string.Empty, 54f, Color.White, TextAnchor.MiddleLeft);
        return (button, reward);
    }
}
