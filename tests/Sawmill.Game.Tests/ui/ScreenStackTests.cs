/*
 * Exercises the screen manager's stack through a KitHost: showing, closing and looking up fake
 * screens, then checking stack order, sorting orders, the blocker, events, history and log. Each
 * test builds its own host with HostWith, which registers the screen templates, and disposes it at
 * the end, so no stack is shared between tests. Screens have no animation unless a test registers
 * them with one; such tests step the host to move the animation on. A step is 0.05 s by default,
 * so ten steps make half a second.
 */
using Kelvane.Gui;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Tests.Ui;

public sealed class ScreenStackTests
{
    /// <summary>
    /// Registers a plain template for each fake screen, then runs the test's own set-up. That order
    /// matters: a test that wants other settings registers the same screen again and relies on the
    /// later template being used, so it must do so before the screen is first shown.
    /// </summary>
    private static KitHost HostWith(Action<KitHost>? more = null)
    {
        var host = new KitHost();
        host.Register<TopPanelFake>();
        host.Register<OfflineFake>();
        host.Register<GameFake>();
        host.Register<OtherScreenFake>();
        host.Register<DialogA>();
        host.Register<DialogB>();
        host.Register<DialogC>();
        more?.Invoke(host);
        return host;
    }

    [Fact]
    public void The_start_up_order_puts_the_game_screen_under_both_persistent_screens_and_reports_the_top_twice()
    {
        using var host = HostWith();
        var tops = new List<string>();
        // Attached before the first screen is created, so every top change of the start-up is
        // counted.
        host.Gui.TopChanged += top => tops.Add(top?.GetType().Name ?? "none");

        host.Gui.TryGetOrCreate<TopPanelFake>(DisplayMode.Persistent);
        host.Gui.TryGetOrCreate<OfflineFake>(DisplayMode.Persistent);
        // Created last, yet it goes beneath the two persistent screens: a full screen is placed
        // below them whatever the order of calls.
        host.Gui.TryGetOrCreate<GameFake>(DisplayMode.Screen);

        Assert.Equal("GameFake TopPanelFake OfflineFake", host.StackNames());
        Assert.Equal("Fade GameFake TopPanelFake OfflineFake", host.Children());
        // Three creations raise only two top changes. The second names OfflineFake, which stays on
        // top when GameFake slides in below; the name in the first is left open.
        Assert.Equal(["OfflineFake"], tops.Skip(1));
        Assert.Equal(2, tops.Count);
    }

    [Fact]
    public void A_new_full_screen_closes_the_old_one_with_its_animation_while_it_animates_in()
    {
        using var host = HostWith(h => h.Register<OtherScreenFake>(s => s.AnimationType = AnimationType.CrossFade));
        host.Register<GameFake>(s => s.AnimationType = AnimationType.CrossFade);
        var old = host.Gui.Show<GameFake>(DisplayMode.Screen)!;
        // Half a second lets the first cross-fade finish, so the old screen is fully shown before
        // it is replaced.
        host.Steps(10);

        var next = host.Gui.Show<OtherScreenFake>(DisplayMode.Screen)!;

        // The old screen leaves the stack at once but its object stays active until its fade has
        // ended.
        Assert.Equal("OtherScreenFake", host.StackNames());
        Assert.True(old.SceneObject.ActiveSelf);
        // 0.15 s in, both fades are under way and both alphas lie strictly between 0 and 1. Five
        // more steps bring the total to 0.4 s, by which time both are done.
        host.Steps(3);
        Assert.InRange(old.CanvasGroup.Alpha, 0.01f, 0.99f);
        Assert.InRange(next.CanvasGroup.Alpha, 0.01f, 0.99f);
        host.Steps(5);
        Assert.False(old.SceneObject.ActiveSelf);
        Assert.Equal(1f, next.CanvasGroup.Alpha);
    }

    [Fact]
    public void Two_dialogs_sort_at_2_and_4_with_the_blocker_between_and_it_follows_the_closes_down()
    {
        using var host = HostWith();
        host.Gui.Show<GameFake>(DisplayMode.Screen);

        var lower = host.Gui.Show<DialogA>()!;
        var upper = host.Gui.Show<DialogB>()!;

        // Each dialog takes a step of two, which leaves an odd number free for the blocker. A
        // dialog's canvas adds the static canvas's order of 10, giving 12 and 14, with the blocker
        // at 13, just under the top dialog.
        Assert.Equal((2, 4), (lower.SortingOrder, upper.SortingOrder));
        Assert.Equal((KitHost.StaticOrder + 2, KitHost.StaticOrder + 4), (lower.Canvas!.SortingOrder, upper.Canvas!.SortingOrder));
        Assert.Equal(KitHost.StaticOrder + 3, host.BlockerOrder);
        Assert.Equal("Fade GameFake DialogA Modal DialogB", host.Children());
        Assert.Same(upper, host.Blocker!.Dialog);
        // The covered dialog is hidden through its canvas and remains on the stack.
        Assert.True(lower.IsHidden);
        Assert.False(lower.Canvas.Enabled);

        host.Gui.Close(upper, animate: false);
        // The lower dialog keeps its order of 2, so the blocker drops to 10 + 2 - 1 = 11 and moves
        // beneath it among the children too.
        Assert.Equal(KitHost.StaticOrder + 1, host.BlockerOrder);
        Assert.Equal("Fade GameFake Modal DialogA", host.Children());
        Assert.False(lower.IsHidden);
        Assert.True(lower.Canvas.Enabled);

        // Taken before the close, because ModalObject is null afterwards and the object could no
        // longer be checked.
        var blocker = host.Gui.ModalObject!;
        host.Gui.Close(lower, animate: false);
        Assert.Null(host.Gui.ModalObject);
        Assert.False(blocker.ActiveSelf);
        // GameFake is still stacked here, so a full screen does not count as an open window.
        Assert.False(host.Gui.HasOpenWindows());
    }

    [Fact]
    public void A_plain_dialog_leaves_the_one_below_visible()
    {
        using var host = HostWith();
        var lower = host.Gui.Show<DialogA>()!;

        // Dialog mode differs from the default mode used for DialogA, which hides the dialog it
        // covers.
        host.Gui.Show<DialogB>(DisplayMode.Dialog);

        Assert.False(lower.IsHidden);
    }

    [Fact]
    public void A_dialog_that_keeps_its_sorting_takes_its_sorting_order_from_its_own_canvas()
    {
        using var host = HostWith(h => h.Register<DialogC>(s =>
        {
            s.ForceNoAutoSorting = true;
            // The canvas is added while the template is built, so it already carries its order
            // when the screen is shown.
            s.SceneObject.AddComponent<Canvas>().SortingOrder = 77;
        }));
        host.Gui.Show<DialogA>();

        var pinned = host.Gui.Show<DialogC>()!;

        // Both values are 77: the static canvas's 10 is not added for such a dialog. The blocker
        // still sits one below, at 76.
        Assert.Equal(77, pinned.SortingOrder);
        Assert.Equal(77, pinned.Canvas!.SortingOrder);
        Assert.Equal(76, host.BlockerOrder);
    }

    [Fact]
    public void A_close_others_dialog_sits_at_plus_2_over_the_blocker_at_plus_1_and_the_other_dialogs_close()
    {
        using var host = HostWith();
        var first = host.Gui.Show<DialogA>()!;
        var second = host.Gui.Show<DialogB>()!;

        var only = host.Gui.Show<DialogC>(DisplayMode.DialogCloseOthers)!;

        Assert.Equal("DialogC", host.StackNames());
        // With the other dialogs gone the numbering starts again at 2, so the canvas is at 12 and
        // not at 16 as a third dialog's would be.
        Assert.Equal(KitHost.StaticOrder + 2, only.Canvas!.SortingOrder);
        Assert.Equal(KitHost.StaticOrder + 1, host.BlockerOrder);
        // No step is run before this: without an animation the objects are switched off within the
        // call.
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.False(second.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_hide_screen_dialog_hides_the_full_screen_by_moving_it_aside_and_the_last_close_brings_it_back()
    {
        using var host = HostWith();
        var game = host.Gui.Show<GameFake>(DisplayMode.Screen)!;

        var dialog = host.Gui.Show<DialogA>(DisplayMode.DialogHideScreen)!;
        Assert.True(game.IsHidden);
        // Hiding moves the screen by HiddenOffset and leaves its object active, so active alone
        // does not tell whether a screen can be seen.
        Assert.True(game.SceneObject.ActiveSelf);
        Assert.Equal(GuiControllerBase.HiddenOffset, ((RectTransform)game.Transform).AnchoredPosition);

        host.Gui.Close(dialog, animate: false);
        Assert.False(game.IsHidden);
        Assert.Equal(System.Numerics.Vector2.Zero, ((RectTransform)game.Transform).AnchoredPosition);
    }

    [Fact]
    public void Closing_the_upper_dialog_plays_the_lower_ones_open_animation_again()
    {
        using var host = HostWith(h => h.Register<DialogA>(s => s.AnimationType = AnimationType.CrossFade));
        var lower = host.Gui.Show<DialogA>()!;
        host.Steps(10);
        var upper = host.Gui.Show<DialogB>()!;
        var opens = 0;
        // Replaces the handler the fake's constructor set, so the count covers only openings from
        // here on and leaves out the first one.
        lower.OnOpen = () => opens++;

        host.Gui.Close(upper);

        // The alpha is back at 0 straight after the close, so the fade restarts from the
        // beginning. The open callback follows once it has run.
        Assert.Equal(0f, lower.CanvasGroup.Alpha);
        host.Steps(10);
        Assert.Equal(1, opens);
        Assert.Equal(1f, lower.CanvasGroup.Alpha);
    }

    [Fact]
    public void The_history_keeps_the_ten_newest_names_newest_first()
    {
        using var host = HostWith();
        // Before anything is shown the last name is an empty string, while the list itself is
        // null.
        Assert.Equal(string.Empty, host.Gui.LastOpenedGui);
        Assert.Null(host.Gui.OpenedGui);

        host.Gui.Show<DialogA>();
        // One DialogA and nine DialogB fill the ten places, repeated names included, with DialogA
        // last as the oldest. The eleventh show then pushes it out.
        for (var i = 0; i < 9; i++) host.Gui.Show<DialogB>(DisplayMode.Dialog);
        Assert.Equal("DialogA", host.Gui.OpenedGui![^1]);
        host.Gui.Show<DialogC>(DisplayMode.Dialog);

        Assert.Equal(10, host.Gui.OpenedGui!.Count);
        Assert.Equal("DialogC", host.Gui.LastOpenedGui);
        Assert.DoesNotContain("DialogA", host.Gui.OpenedGui);
    }

    [Fact]
    public void Getting_an_open_screen_with_an_init_runs_nothing_and_records_nothing()
    {
        using var host = HostWith();
        var open = host.Gui.Show<DialogA>()!;
        var events = 0;
        host.Gui.OnGuiStackChanged += (_, _) => events++;
        // Drops the lines logged by the first show, so the empty log below speaks for the lookup
        // alone.
        host.Log.Clear();
        var inits = 0;

        var got = host.Gui.TryGetOrCreate<DialogA>(DisplayMode.DialogAddFront, _ => inits++);

        Assert.Same(open, got);
        Assert.Equal(0, inits);
        Assert.Equal(0, events);
        Assert.Empty(host.Log.Entries);
        // Still the single entry from the first show.
        Assert.Single(host.Gui.OpenedGui!);
    }

    [Fact]
    public void A_new_screen_runs_the_init_before_the_stack_event_and_logs_its_show()
    {
        using var host = HostWith();
        var journal = new List<string>();
        host.Gui.OnGuiStackChanged += (screen, opened) => journal.Add($"{screen.GetType().Name} {opened}");

        host.Gui.TryGetOrCreate<DialogA>(DisplayMode.DialogAddFront, _ => journal.Add("init"));

        // The init runs before listeners hear of the screen, so they see it already set up.
        Assert.Equal(["init", "DialogA True"], journal);
        Assert.Contains("Show GUI: DialogA with mode DialogAddFront", host.Messages(LogLevel.Info));
    }

    [Fact]
    public void Closing_a_screen_twice_warns_the_second_time_and_leaves_the_stack_alone()
    {
        using var host = HostWith();
        var dialog = host.Gui.Show<DialogA>()!;
        host.Gui.Show<DialogB>(DisplayMode.Dialog);

        host.Gui.Close(dialog, animate: false);
        // The first close has taken the screen off the stack, so this one finds nothing to remove:
        // it logs one warning and DialogB stays.
        host.Gui.Close(dialog, animate: false);

        Assert.Equal("DialogB", host.StackNames());
        Assert.Equal([$"Cannot close screen {typeof(DialogA).FullName}. It's not in the GUI stack"], host.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_open_windows_end_when_the_close_starts_and_the_stack_event_waits_for_the_animation()
    {
        using var host = HostWith(h => h.Register<DialogA>(s => s.AnimationType = AnimationType.CrossFade));
        var dialog = host.Gui.Show<DialogA>()!;
        host.Steps(10);
        var journal = new List<string>();
        host.Gui.OnGuiStackChanged += (screen, opened) => journal.Add($"{screen.GetType().Name} {opened} windows {host.Gui.HasOpenWindows()}");

        host.Gui.Close(dialog);

        // Two moments are kept apart: the stack is updated inside Close, but the event and the
        // switching off of the object wait for the fade. A listener therefore already sees no open
        // windows.
        Assert.False(host.Gui.HasOpenWindows());
        Assert.Empty(journal);
        Assert.True(dialog.SceneObject.ActiveSelf);
        host.Steps(10);
        Assert.Equal(["DialogA False windows False"], journal);
        Assert.False(dialog.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Close_all_with_a_predicate_keeps_the_rest_in_order_without_a_blocker_or_events()
    {
        using var host = HostWith();
        host.Gui.Show<GameFake>(DisplayMode.Screen);
        host.Gui.Show<DialogA>();
        host.Gui.Show<DialogB>(DisplayMode.Dialog);
        host.Gui.Show<DialogC>(DisplayMode.Dialog);
        // One counter serves both events, and it is attached after the shows so that only CloseAll
        // could raise it.
        var events = 0;
        host.Gui.OnGuiStackChanged += (_, _) => events++;
        host.Gui.TopChanged += _ => events++;

        host.Gui.CloseAll(screen => screen is DialogB);

        // The predicate picks what to close, not what to keep.
        Assert.Equal("GameFake DialogA DialogC", host.StackNames());
        // There is no blocker after this call even though DialogA and DialogC are still open.
        Assert.Null(host.Gui.ModalObject);
        Assert.Equal(0, events);
    }

    [Fact]
    public void Close_all_except_reports_each_closed_screen_and_then_the_top()
    {
        using var host = HostWith();
        host.Gui.Show<GameFake>(DisplayMode.Screen);
        host.Gui.Show<DialogA>();
        host.Gui.Show<DialogB>();
        var journal = new List<string>();
        host.Gui.OnGuiStackChanged += (screen, opened) => journal.Add($"{screen.GetType().Name} {opened}");
        host.Gui.TopChanged += top => journal.Add($"top {top?.GetType().Name}");

        host.Gui.CloseAllExcept([typeof(GameFake)]);

        // Screens are reported from the bottom of the stack up, and the top change comes once,
        // after the last of them.
        Assert.Equal(["DialogA False", "DialogB False", "top GameFake"], journal);
        Assert.Null(host.Gui.ModalObject);
    }

    [Fact]
    public void A_screen_missing_from_the_pool_is_an_error_and_nothing_is_stacked()
    {
        // Built without HostWith, so no screen template is registered and the pool has no DialogA
        // to give.
        using var host = new KitHost();
        var events = 0;
        host.Gui.OnGuiStackChanged += (_, _) => events++;

        // The init shares the counter with the stack event, so the zero below shows that neither
        // ran.
        Assert.Null(host.Gui.TryGetOrCreate<DialogA>(DisplayMode.DialogAddFront, _ => events++));

        Assert.Empty(host.Gui.Stack);
        Assert.Null(host.Gui.OpenedGui);
        Assert.Equal(0, events);
        Assert.Equal([$"No such gui in GuiPool: {typeof(DialogA).FullName}"], host.Messages(LogLevel.Error));
    }

    [Fact]
    public void Queries_of_the_stack_answer_by_mode_and_type()
    {
        using var host = HostWith();
        var game = host.Gui.Show<GameFake>(DisplayMode.Screen)!;
        var top = host.Gui.Show<TopPanelFake>(DisplayMode.Persistent)!;
        var a = host.Gui.Show<DialogA>()!;
        var b = host.Gui.Show<DialogB>(DisplayMode.Dialog)!;

        Assert.Same(b, host.Gui.GetStackLast());
        Assert.Same(a, host.Gui.GetStackLast(DisplayMode.DialogAddFront));
        Assert.Equal([game], host.Gui.GetStack(DisplayMode.Screen));
        Assert.Equal(new FakeScreen[] { game, top, a, b }, host.Gui.GetAll<FakeScreen>());
        // All four screens are FakeScreens; the lookup returns the lowest match on the stack. The
        // next line shows that an interface matches in the same way.
        Assert.Same(game, host.Gui.TryGet(typeof(FakeScreen)));
        Assert.Same(game, host.Gui.TryGet(typeof(IDisposable)));
        Assert.Same(top, host.Gui.TryGet(typeof(TopPanelFake)));
        // The two dialogs take 2 and 4; the full and persistent screens do not raise the maximum.
        Assert.Equal(4, host.Gui.GetCurrentMaxSortingOrder());
        Assert.True(host.Gui.ModalWindowOpened());
    }

    [Fact]
    public void A_waiting_lookup_calls_back_once_the_screen_is_stacked()
    {
        using var host = HostWith();
        var found = new List<DialogA>();
        // This lookup stays pending while DialogA is absent. The DialogB lookup below does not ask
        // to wait, and its callback throws so that a call would not go unnoticed.
        host.Gui.TryGet<DialogA>(found.Add, waitForController: true);
        host.Gui.TryGet<DialogB>(_ => throw new InvalidOperationException("not stacked"));
        host.Steps(3);
        Assert.Empty(found);

        var dialog = host.Gui.Show<DialogA>()!;
        host.Steps(3);

        // The list holds the dialog exactly once although several frames passed after the show, so
        // a waiting lookup ends with its first hit.
        Assert.Equal([dialog], found);
    }
}
