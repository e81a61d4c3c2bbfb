/*
 * Plays the tutorial inside a booted game: its button steps, the step that asks for a hold, the
 * map tutorial, the iris transition and the later reminder. A test stores money and a stage before
 * the game starts, boots until the HUD is up, then taps, holds, changes the money or puts logs on
 * the table, and steps frames in between. The waits are part of what is tested, since many are
 * chosen to end just before or just after a delay. Results are read from the tutorial's text and
 * hand, the fader's hole and the stage kept in the preferences. The shortcuts to the HUD go
 * through the static M, so they work only once Boot has returned.
 */
using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Systems;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Storage;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;
using static Sawmill.Game.Tests.Ui.StartupHost;

namespace Sawmill.Game.Tests.Ui;

/// <summary>The tutorial of the booted game, driven through the pointer and the stored stages on a fixed frame step.</summary>
public sealed class TutorialTests
{
    /// <summary>
    /// The stored values are written before the game starts, because the tutorial picks its stage
    /// from them. Waiting stops at the first frame that has a GameScreen, and a further 0.6 s
    /// follows, so the times in the tests count from that point.
    /// </summary>
    private static StartupHost Boot(Action<IPreferenceStore>? stored = null, IReadOnlyList<Type>? systems = null)
    {
        var host = new StartupHost(beforeStart: h => stored?.Invoke(h.Runtime.Prefs), systems: systems);
        host.StepUntil(() => host.AppInitialized, 10f);
        host.StepUntil(() => M.Gui?.TryGet<GameScreen>() != null, 5f);
        host.StepFor(0.6f);
        return host;
    }

    /// <summary>
    /// Leaving the stage out writes no key, which is the state of a new player. An int is stored as
    /// a number and a string as text, so a test can also leave a value of the wrong type under the
    /// stage key.
    /// </summary>
    private static Action<IPreferenceStore> Stored(long money, object? stage = null) => prefs =>
    {
        prefs.SetString(MoneyData.Key, money.ToString());
        if (stage is int s) prefs.SetInt(TutorConst.TutorialStageKey, s);
        else if (stage is string text) prefs.SetString(TutorConst.TutorialStageKey, text);
    };

    /// <summary>
    /// Looked up afresh on each use, so it follows the game now running; it throws if the
    /// GameScreen is not open.
    /// </summary>
    private static CUIMediator Hud => M.Gui!.TryGet<GameScreen>()!.Mediator;

    private static CTutorial Tutorial => Hud.Tutorial;

    private static CFader Fader => Hud.Fader;

    private static CUIShop Shop(ShopType type) => Hud.ShopMediator.Shops.Single(s => s.Type == type);

    /// <summary>
    /// The purchase counter of a shop button; it stands at 1 before the first purchase, so 2 means
    /// one bought.
    /// </summary>
    private static int Level(ShopType type) => M.Data!.ButtonBuy.Data[type].Value;

    private static bool HandShown => Tutorial.TutorHand.SceneObject.ActiveSelf;

    /// <summary>
    /// Holds the pointer down in whole frames, 0.4 s being about 24 of them, then releases it for
    /// one frame. The closing 0.3 s lets the tutorial react before the caller asserts, and keeps
    /// successive touches further apart than the hold throttle's tenth of a second.
    /// </summary>
    private static void Hold(StartupHost host, Vector2 at, float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            host.Runtime.Input.SetPointer(at, true);
            host.Step();
        }
        host.Runtime.Input.SetPointer(at, false);
        host.Step();
        host.StepFor(0.3f);
    }

    /// <summary>
    /// Allows half a unit of distance, so rounding in the layout does not fail a test.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 0.5f, $"{actual} is not at {expected}");

    // The map button stands at the right edge; a hand hanging to the right of its tip would be cut off there.
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.5f, true)]
    [InlineData(0.9f, false)]
    [InlineData(0.9f, true)]
    public void The_hand_stays_in_the_window_wherever_it_points(float across, bool hold)
    {
        // At stage 6 the main tutorial is complete, so no running step moves the hand while the
        // test places it.
        using var host = Boot(Stored(money: 0, stage: 6));
        var ui = UiSystem.Get(host.Runtime);
        var point = new Vector3(ui.ScreenWidth * across, ui.ScreenHeight * 0.5f, 0f);
        if (hold) Tutorial.HoldFinger(point);
        else Tutorial.PressFinger(point);
        host.Step();
        // The hand's own position must stay on the point even near an edge. Staying inside the
        // window is therefore up to the finger's side, as with a tip at 0.9 of the width, where
        // the finger has to hang to the left.
        AssertNear(point, Tutorial.TutorHand.Transform.Position);
        var finger = ((RectTransform)Tutorial.TutorHand.FingerTransform).ScreenRect;
        Assert.True(finger.XMin >= 0f && finger.XMax <= ui.ScreenWidth, $"the hand {finger} leaves the window");
    }

    [Fact]
    public void A_new_player_is_shown_the_add_button_once_it_is_affordable_and_the_hold_step_a_quarter_second_after_buying()
    {
        using var host = Boot(Stored(money: 0));
        var add = Shop(ShopType.Add);
        var ui = UiSystem.Get(host.Runtime);
        var centre = new Vector2(ui.ScreenWidth / 2f, ui.ScreenHeight / 2f);

        // A full second without money shows that the step waits for the price and not for a delay;
        // the layer that covers the screen must not block touches meanwhile.
        host.StepFor(1f);
        Assert.False(add.Button.Interactable);
        Assert.Equal(string.Empty, Tutorial.TutorText.Text);
        Assert.False(HandShown);
        Assert.False(Tutorial.IsShowTutorial);
        Assert.Equal(0f, Fader.CanvasGroupTutorial.Alpha);
        Assert.False(ui.Raycast(centre) is HoleMask);

        // Ten is enough for the first Add purchase, and that alone sets the step going.
        M.Data!.MoneyData.Money.Value = 10;
        host.StepFor(0.9f);
        Assert.Equal("TAP TO ADD TIMBER", Tutorial.TutorText.Text);
        Assert.True(HandShown);
        AssertNear(add.Transform.Position, Tutorial.TutorHand.Transform.Position);
        Assert.Equal(1f, Fader.CanvasGroupTutorial.Alpha);
        AssertNear(add.Transform.Position, Fader.UnmaskTutorial.Position);
        // A scale of one means that the hole has finished closing on the button.
        Assert.Equal(Vector3.One, Fader.UnmaskTutorial.LocalScale);
        // Everything but the hole is covered.
        Assert.IsType<HoleMask>(ui.Raycast(centre));

        Click(host, Centre(add.Transform));
        // The next stage is stored with the purchase, before its text appears, so a game closed in
        // this gap resumes at the hold step.
        Assert.Equal(2, host.Runtime.Prefs.GetInt(TutorConst.TutorialStageKey));
        Assert.Equal(string.Empty, Tutorial.TutorText.Text);
        Assert.False(HandShown);
        Assert.Equal(0f, Fader.CanvasGroupTutorial.Alpha);

        // The tap itself took two frames, so the hold step must appear within about 0.28 s of the
        // press.
        host.StepFor(0.25f);
        Assert.Equal("HOLD TO ACCELERATE SAW", Tutorial.TutorText.Text);
        Assert.True(HandShown);
        AssertNear(Tutorial.StartPosition, Tutorial.TutorHand.Transform.Position);
        Assert.Equal(2, Tutorial.Stage);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void During_a_button_step_only_the_highlighted_button_takes_touches_and_only_once_the_fader_has_closed_on_it()
    {
        using var host = Boot(Stored(money: 0));
        var add = Shop(ShopType.Add);
        var income = Shop(ShopType.Income);
        // Enough for either button, so a tap that buys nothing was stopped by the tutorial and not
        // by the price.
        M.Data!.MoneyData.Money.Value = 1000;
        // Three frames are enough for the step to begin but not for the fader to close, so even
        // the highlighted button must refuse the taps that follow.
        host.Step();
        host.Step();
        host.Step();

        Click(host, Centre(add.Transform));
        Click(host, Centre(income.Transform));
        Assert.Equal((1, 1), (Level(ShopType.Add), Level(ShopType.Income)));

        // By now the hole has closed: Add takes a tap and Income, outside the hole, still does
        // not.
        host.StepFor(0.8f);
        Click(host, Centre(income.Transform));
        Assert.Equal(1, Level(ShopType.Income));
        Click(host, Centre(add.Transform));
        Assert.Equal(2, Level(ShopType.Add));

        // Between steps the whole shop takes touches again.
        Click(host, Centre(income.Transform));
        // The tap came within the quarter of a second before the hold step, when nothing covers
        // the shop.
        Assert.Equal(2, Level(ShopType.Income));
    }

    [Fact]
    public void A_dialog_opens_over_the_darkening_layer_takes_its_touches_and_hides_the_tutorial_until_it_closes()
    {
        using var host = Boot(Stored(money: 1000));
        host.StepFor(1f);
        // Makes sure that the darkening layer is up before the dialog opens; otherwise the checks
        // on the dialog would prove nothing.
        Assert.Equal(1f, Fader.CanvasGroupTutorial.Alpha);

        var info = M.Gui!.Show<InfoPopup>(Kelvane.Gui.DisplayMode.DialogAddFront)!;
        host.StepFor(0.5f);
        var ok = Centre(info.OkButton.Transform);
        Assert.False(UiSystem.Get(host.Runtime).Raycast(ok) is HoleMask);
        // The dialog hides the tutorial through the outer groups, so the step beneath keeps its
        // state and is there again when they return to 1.
        Assert.Equal(0f, Tutorial.CanvasGroup.Alpha);
        Assert.Equal(0f, Fader.CanvasGroupMain.Alpha);

        Click(host, ok);
        host.StepFor(0.5f);
        Assert.Null(M.Gui.TryGet<InfoPopup>());
        Assert.Equal(1f, Tutorial.CanvasGroup.Alpha);
        Assert.Equal(1f, Fader.CanvasGroupMain.Alpha);
    }

    [Theory]
    // At 60 frames a second the throttle lets a hold through every sixth or seventh frame.
    [InlineData(new[] { 0.7f }, true)]
    [InlineData(new[] { 0.45f }, false)]              // four or five throttled holds
    [InlineData(new[] { 0.4f, 0.2f }, true)]          // four and two, over two touches
    [InlineData(new[] { 0.15f, 0.15f, 0.15f }, true)]
    [InlineData(new[] { 0.4f, 0.05f }, false)]
    public void The_accelerate_step_ends_at_the_sixth_throttled_hold_counted_across_touches(float[] touches, bool ends)
    {
        using var host = Boot(Stored(money: 0, stage: 2));
        Assert.Equal("HOLD TO ACCELERATE SAW", Tutorial.TutorText.Text);
        var at = new Vector2(Tutorial.StartPosition.X, Tutorial.StartPosition.Y);
        // The point must be free of interface elements, or the press would go to one of them
        // instead of counting as a hold.
        Assert.Null(UiSystem.Get(host.Runtime).Raycast(at));

        // A touch lets one hold through in its first frame and another six or seven frames later.
        // So 0.15 s, nine frames, gives two, and three such touches reach six; 0.4 s gives four
        // and 0.05 s one more, which stops at five.
        foreach (var seconds in touches) Hold(host, at, seconds);

        Assert.Equal(!ends, Tutorial.IsShowTutorial);
        Assert.Equal(ends ? 3 : 2, host.Runtime.Prefs.GetInt(TutorConst.TutorialStageKey, 2));
        Assert.Equal(ends ? string.Empty : "HOLD TO ACCELERATE SAW", Tutorial.TutorText.Text);
    }

    /// <summary>
    /// Holds are sent straight to the input manager, one per frame of 0.02 s. Forty of them last
    /// 0.8 s, which leaves room for at least six spaced a tenth of a second apart; twenty-four last
    /// 0.48 s and allow five at most.
    /// </summary>
    [Theory]
    [InlineData(40, true)]
    [InlineData(24, false)]     // unthrottled, these would be far more than six
    public void Holds_faster_than_the_throttle_count_once_per_tenth_of_a_second(int holds, bool ends)
    {
        using var host = Boot(Stored(money: 0, stage: 2));
        for (var i = 0; i < holds; i++)
        {
            Kelvane.Modules.Architecture.Managers.Resolve<Kelvane.Drovanel.AppManagers.MInput>()!.OnInputHold.Execute(Vector3.Zero);
            host.Step(0.02f);
        }
        Assert.Equal(!ends, Tutorial.IsShowTutorial);
    }

    /// <summary>
    /// Stages 1 and 3 both ask for the Add button, so their text is the same and the stage number
    /// tells them apart. A missing value starts at 1 without an error, while 0 and a text also
    /// start at 1 but are reported.
    /// </summary>
    [Theory]
    [InlineData(null, 1, "TAP TO ADD TIMBER", false)]
    [InlineData(3, 3, "TAP TO ADD TIMBER", false)]
    [InlineData(5, 5, "TAP TO UPGRADE SAW", false)]
    [InlineData(6, 6, "", true)]
    [InlineData(0, 1, "TAP TO ADD TIMBER", false)]     // not a stage: reported, from the start
    [InlineData("three", 1, "TAP TO ADD TIMBER", false)]
    public void A_restart_resumes_the_stored_stage_from_its_beginning(object? stored, int stage, string text, bool complete)
    {
        // With this much money a button step need not wait for its price, so its text is up after
        // the second that follows.
        using var host = Boot(Stored(money: 100_000, stage: stored));
        host.StepFor(1f);
        Assert.Equal(stage, Tutorial.Stage);
        Assert.Equal(text, Tutorial.TutorText.Text);
        Assert.Equal(complete, Tutorial.MainTutorialIsComplete);
        Assert.Equal(!complete, HandShown);
        Assert.Equal(stored is 0 or string, host.Errors.Any(e => e.Contains(TutorConst.TutorialStageKey)));
    }

    [Fact]
    public void The_merge_step_waits_for_the_merge_button_to_slide_in_and_highlights_it_where_it_rests()
    {
        using var host = Boot(Stored(money: 100_000, stage: 4));
        var merge = Shop(ShopType.Merge);
        host.StepFor(1f);
        // Money is no obstacle here; the step holds back because an empty table keeps the Merge
        // button out of view.
        Assert.False(HandShown);

        // Two logs of a level bring the Merge button in.
        M.World!.Table!.CreateSlicedObject.Execute(1);
        M.World.Table.CreateSlicedObject.Execute(1);
        host.StepFor(1.5f);
        Assert.Equal("TAP TO MERGE TIMBER", Tutorial.TutorText.Text);
        // Compared after the slide has ended. Had the step taken the button's position while it
        // was moving, the hole and the hand would now stand beside it.
        AssertNear(merge.Transform.Position, Fader.UnmaskTutorial.Position);
        AssertNear(merge.Transform.Position, Tutorial.TutorHand.Transform.Position);
    }

    [Fact]
    public void The_map_tutorial_leads_from_the_map_button_to_holding_the_build_button_and_lets_the_saw_run_again()
    {
        using var host = Boot(Stored(money: 0, stage: 6));
        var (build, city) = CityWidgets.AddTo(host, Hud);
        var saw = M.World!.Saw!;
        // Paused by the test itself, so that the later checks show the tutorial setting the saw
        // running.
        saw.IsPaused = true;
        var mapClicks = 0;
        city.NotificationMapButton.OnClick.Subscribe(_ => mapClicks++);
        city.ShowNotificationMapButton();
        build.Show();
        host.StepFor(0.3f);
        var mapButton = city.NotificationMapButton.Transform;
        var buildButton = build.Button.Transform;

        Tutorial.StartMetaTutorial.Execute(Unit.Default);
        host.StepFor(0.8f);
        Assert.True(HandShown);
        AssertNear(mapButton.Position, Tutorial.TutorHand.Transform.Position);
        AssertNear(mapButton.Position, Fader.UnmaskTutorial.Position);

        Click(host, Centre(mapButton));
        // The count proves that the tap went through the hole to the map button and did not just
        // end the step.
        Assert.Equal(1, mapClicks);
        Assert.False(HandShown);
        // The two waits bracket the pause before the build step: no text after 2.3 s, but the text
        // is there a quarter of a second later.
        host.StepFor(2.3f);
        Assert.Equal(string.Empty, Tutorial.TutorText.Text);
        host.StepFor(0.25f);
        Assert.Equal("HOLD TO BUILD", Tutorial.TutorText.Text);
        AssertNear(buildButton.Position, Tutorial.TutorHand.Transform.Position);
        // Both ways out of the city view are locked during this step, so the player cannot leave
        // before building.
        Assert.False(city.NotificationWorldButton.Interactable);
        Assert.False(city.NotificationBackMap.Interactable);
        Assert.True(saw.IsPaused);

        // Gives the fader time to close on the build button, since touches pass only then.
        host.StepFor(0.8f);
        // The pointer is pressed and not yet released: the first frame of the hold already ends
        // the step, unlocks the navigation and restarts the saw.
        host.Runtime.Input.SetPointer(Centre(buildButton), true);
        host.Step();
        Assert.True(city.NotificationWorldButton.Interactable);
        Assert.True(city.NotificationBackMap.Interactable);
        Assert.False(saw.IsPaused);
        Assert.False(Tutorial.IsShowTutorial);
        Assert.Equal(string.Empty, Tutorial.TutorText.Text);
        host.Runtime.Input.SetPointer(Centre(buildButton), false);
        host.Step();

        // Done for this run: a second start shows nothing.
        Tutorial.StartMetaTutorial.Execute(Unit.Default);
        host.StepFor(1f);
        Assert.False(HandShown);
        Assert.Equal(0f, Fader.CanvasGroupTutorial.Alpha);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_map_tutorial_without_its_widgets_is_skipped_and_the_saw_runs_again()
    {
        using var host = Boot(Stored(money: 0, stage: 6));
        // Stands for a HUD without city widgets. The tutorial cannot point at anything then, but
        // it must still release the saw, or the game would stay paused.
        Hud.NotificationCity = null!;
        M.World!.Saw!.IsPaused = true;
        Tutorial.StartMetaTutorial.Execute(Unit.Default);
        host.Step();
        Assert.False(M.World.Saw.IsPaused);
        Assert.False(Tutorial.IsShowTutorial);
        Assert.Contains(host.Errors, e => e.Contains("map tutorial"));
    }

    [Fact]
    public void The_iris_closes_and_opens_in_two_seconds_and_a_hole_shown_meanwhile_does_not_stop_it()
    {
        using var host = Boot(Stored(money: 0, stage: 6));
        var iris = Fader.ChangeStageGO.GetComponent<IrisOverlay>()!;
        // Closing and opening are joined in one sequence, about one second each, so the overlay
        // should be gone two seconds from here.
        Tween.Sequence().Append(Fader.StartChangeStage()).Append(Fader.EndChangeStage());
        host.Step();
        Assert.True(Fader.ChangeStageGO.ActiveSelf);

        // With the frame before it this comes to nearly one second, the turning point, where the
        // iris is almost shut.
        host.StepFor(0.98f);
        Assert.True(iris.OpeningScale < 0.1f, $"opening {iris.OpeningScale}");
        // Opens the tutorial's hole halfway through, which must not cut short the running iris.
        Fader.ActivateFader(new Vector3(100f, 100f, 0f), 50f, 50f);
        // The total is now about 1.9 s and the overlay must still be active; the next 0.15 s carry
        // it past two seconds, when it must be gone.
        host.StepFor(0.9f);
        Assert.True(Fader.ChangeStageGO.ActiveSelf);
        host.StepFor(0.15f);
        Assert.False(Fader.ChangeStageGO.ActiveSelf);
        Assert.Equal(25f, Fader.UnmaskChangeStage.LocalScale.X, 3);
        // Two half turns: the opening ends where it began.
        Assert.Equal(0f, MathF.Abs(MathF.Sin(Fader.UnmaskChangeStage.LocalEulerAngles.Z * MathF.PI / 180f)), 2);
    }

    [Fact]
    public void The_reminder_shows_at_the_first_level_four_and_level_five_logs_after_the_main_tutorial_and_stores_its_stage()
    {
        // Appends the reminder system to the game's own creation order, so it runs beside the real
        // table and tutorial.
        using var host = Boot(Stored(money: 0, stage: 6), [.. Ostrel.Core.SystemCreationOrder.Game, typeof(CSTutorialReminder)]);
        var table = M.World!.Table!;
        var at = new Vector2(Tutorial.StartPosition.X, Tutorial.StartPosition.Y);

        table.CreateSlicedObject.Execute(3);
        host.Step();
        Assert.False(Tutorial.IsShowTutorial);

        table.CreateSlicedObject.Execute(4);
        host.Step();
        Assert.Equal("HOLD TO ACCELERATE SAW", Tutorial.TutorText.Text);
        // The key holds the level that the reminder waits for next: 5 once it has shown for level
        // 4, then 6 once it has shown for level 5.
        Assert.Equal(5, host.Runtime.Prefs.GetInt(TutorConst.TutorialReminderKey));
        // A level-5 log while the reminder is up does not count.
        table.CreateSlicedObject.Execute(5);
        // A hold of 0.8 s gives more than the six throttled holds needed, so the reminder ends
        // here just as the main hold step does.
        Hold(host, at, 0.8f);
        Assert.False(Tutorial.IsShowTutorial);
        Assert.Equal(5, host.Runtime.Prefs.GetInt(TutorConst.TutorialReminderKey));

        // Level 4 has had its turn, so another such log is ignored and the reminder goes on
        // waiting for a 5.
        table.CreateSlicedObject.Execute(4);
        host.Step();
        Assert.False(Tutorial.IsShowTutorial);
        table.CreateSlicedObject.Execute(5);
        host.Step();
        Assert.True(Tutorial.IsShowTutorial);
        Assert.Equal(6, host.Runtime.Prefs.GetInt(TutorConst.TutorialReminderKey));
        Hold(host, at, 0.8f);

        // With 6 stored both turns are used up, and a further level 5 log brings nothing.
        table.CreateSlicedObject.Execute(5);
        host.Step();
        Assert.False(Tutorial.IsShowTutorial);
        Assert.Equal(string.Empty, Tutorial.TutorText.Text);
    }

    [Fact]
    public void The_reminder_waits_for_the_main_tutorial()
    {
        // Stage 3 with no money keeps the main tutorial unfinished for the whole test.
        using var host = Boot(Stored(money: 0, stage: 3), [.. Ostrel.Core.SystemCreationOrder.Game, typeof(CSTutorialReminder)]);
        M.World!.Table!.CreateSlicedObject.Execute(4);
        host.Step();
        Assert.NotEqual("HOLD TO ACCELERATE SAW", Tutorial.TutorText.Text);
        // No key is written, so the log that came too early has not used up the first reminder.
        Assert.False(host.Runtime.Prefs.HasKey(TutorConst.TutorialReminderKey));
    }

    /// <summary>Stand-ins for the city widgets of the HUD: a map button, the navigation buttons and a build button.</summary>
    private static class CityWidgets
    {
        private const string Template = "TestCityWidgets";

        public static (CUIBuildButtonCity Build, CUINotificationCity City) AddTo(StartupHost host, CUIMediator hud)
        {
            CUIBuildButtonCity? build = null;
            CUINotificationCity? city = null;
            host.Runtime.Templates.Register(Template, parent =>
            {
                var root = RectTransform.CreateNode("CityWidgets", parent);
                root.StretchToParent();
                var right = Holder(root, new Vector2(1f, 0.6f));
                var left = Holder(root, new Vector2(0f, 0.6f));
                city = root.SceneObject.AddComponent<CUINotificationCity>();
                city.NotificationMapButton = Button(right, "Map");
                city.NotificationWorldButton = Button(left, "World");
                city.NotificationCityButton = Button(right, "City");
                city.NotificationBackMap = Button(right, "BackMap");
                city.Mark = RectTransform.CreateNode("Mark", root).SceneObject;

                var buildHolder = RectTransform.CreateNode("BuildHolder", root);
                build = buildHolder.SceneObject.AddComponent<CUIBuildButtonCity>();
                build.Button = Button(buildHolder, "Build");
                return root.SceneObject;
            });
            // Under the HUD's content, below the tutorial layers, as the game's own widgets are.
            host.Runtime.Templates.Instantiate(Template, hud.Transform.GetChild(0));
            hud.BuildButton = build!;
            hud.NotificationCity = city!;
            return (build!, city!);
        }

        /// <summary>
        /// Equal anchors pin the node to one point of its parent, such as the right edge at 0.6 of
        /// the height, so SizeDelta is its whole size.
        /// </summary>
        private static RectTransform Holder(RectTransform root, Vector2 anchor)
        {
            var node = RectTransform.CreateNode("Holder", root);
            node.AnchorMin = node.AnchorMax = anchor;
            node.SizeDelta = new Vector2(10f, 10f);
            return node;
        }

        /// <summary>
        /// The Image gives the raycast a graphic to hit; without one a tap at the button's centre
        /// would not reach it.
        /// </summary>
        private static Button Button(Transform parent, string name)
        {
            var node = RectTransform.CreateNode(name, parent);
            node.SizeDelta = new Vector2(180f, 180f);
            node.SceneObject.AddComponent<Image>().Color = Color.White;
            return node.SceneObject.AddComponent<Button>();
        }
    }
}
