/*
 * Tests how GUI screens open, close, animate, hide and receive triggers, using small fake screens
 * in a KitHost. A test registers a screen type, often with a callback that sets its animation type
 * and adds the components it needs, then shows it through host.Gui. Time moves only when the test
 * steps the host, so counting steps of 0.05 s tells when an animation must still run and when it
 * must be over. The results are read from the Opens and Inits counters, the opacity or scale, and
 * whether the scene object is active.
 */
using Kelvane.Gui;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Tests.Ui;

public sealed class ControllerTests
{
    // A clip that scales the screen from 0.5 to 1 over 0.4 s, so timings show in frames of 0.05 s.
    private static readonly UiClip OpenClip = new("open", 0.4f, false, new UiTrack("", UiClipProperty.Scale, 0.5f, 1f, 0f, 0.4f));
    /// <summary>
    /// Runs the opening scale backwards in half the time: 0.2 s, or four frames.
    /// </summary>
    private static readonly UiClip CloseClip = new("close", 0.2f, false, new UiTrack("", UiClipProperty.Scale, 1f, 0.5f, 0f, 0.2f));
    /// <summary>
    /// Has no track, so entering this state leaves the screen's scale as the open clip left it.
    /// </summary>
    private static readonly UiClip IdleClip = new("idle", 1f, true);

    /// <summary>
    /// Passed to Register as the setup of a screen. The open state names Idle as its successor, so
    /// reaching Idle shows that the opening is over; the close state names none.
    /// </summary>
    private static void WithAnimator(GuiController screen)
    {
        screen.AnimationType = AnimationType.Animator;
        screen.SceneObject.AddComponent<UiAnimator>()
            .AddState(new UiAnimatorState("Idle", IdleClip))
            .AddState(new UiAnimatorState(StaticCanvas.OpenState, OpenClip, Next: "Idle"))
            .AddState(new UiAnimatorState(StaticCanvas.CloseState, CloseClip));
    }

    /// <summary>
    /// The expected counts differ by one because preloading makes the first show run Init already,
    /// while an ordinary first show leaves the counter at 0.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 1, 2, 3 })]
    [InlineData(false, new[] { 0, 1, 2 })]
    public void Init_runs_on_every_show_of_a_preloaded_screen_and_from_the_second_show_otherwise(bool preload, int[] initsAfterEachShow)
    {
        using var host = new KitHost();
        host.Register<GameFake>();
        if (preload) host.Preload<GameFake>();

        var inits = new List<int>();
        for (var show = 0; show < 3; show++)
        {
            var screen = host.Gui.Show<GameFake>(DisplayMode.Screen)!;
            host.Step();
            inits.Add(screen.Inits);
            // Closing without animation returns the screen to the pool before the next show. The
            // counter keeps growing across shows because the same instance comes back.
            host.Gui.Close(screen, animate: false);
        }

        Assert.Equal(initsAfterEachShow, inits);
        // One free instance after three shows proves the pool reused it instead of building more.
        Assert.Equal(1, host.GuiPool.FreeCount(nameof(GameFake)));
    }

    [Fact]
    public void A_cross_fade_takes_a_quarter_second_after_the_first_frame_at_the_default_speed()
    {
        using var host = new KitHost();
        host.Register<DialogA>(s => s.AnimationType = AnimationType.CrossFade);
        var dialog = host.Gui.Show<DialogA>()!;
        var alphas = new List<float>();
        var opens = new List<int>();

        // Both values are sampled after the same step, so the lists line up: opacity is full at
        // index 4, and the open is counted at index 5.
        for (var i = 0; i < 7; i++)
        {
            host.Step(0.05f);
            alphas.Add(MathF.Round(dialog.CanvasGroup.Alpha, 3));
            opens.Add(dialog.Opens);
        }

        // The first frame only waits; five steps of 0.05 s × 4 reach 1, and the frame after reports it open.
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f, 1f, 1f], alphas);
        Assert.Equal([0, 0, 0, 0, 0, 1, 1], opens);
    }

    [Fact]
    public void A_cross_fade_towards_the_current_opacity_ends_after_its_one_frame_wait()
    {
        using var host = new KitHost();
        host.Register<DialogA>();
        var dialog = host.Gui.Show<DialogA>()!;
        var done = 0;

        // The dialog is already fully opaque, so there is no distance to fade, yet the callback
        // must wait for the next frame rather than run inside this call.
        dialog.CrossFadeAlpha(1f, 4f, 0f, () => done++);
        Assert.Equal(0, done);
        host.Step();

        Assert.Equal(1, done);
    }

    [Fact]
    public void Starting_a_cross_fade_stops_every_other_routine_of_the_screen()
    {
        using var host = new KitHost();
        host.Register<DialogA>();
        var dialog = host.Gui.Show<DialogA>()!;
        var ticks = 0;
        // Starting the routine runs it to its first yield at once, which accounts for the single
        // tick expected below; the fade stops it before the three steps could add more.
        var other = dialog.StartRoutine(Forever(() => ticks++));

        dialog.CrossFadeAlpha(0f, 4f, 0f, null);
        host.Steps(3);

        Assert.False(other.IsRunning);
        Assert.Equal(1, ticks);
    }

    /// <summary>
    /// Never ends by itself, so a routine made from it stops running only if something else stops
    /// it.
    /// </summary>
    private static System.Collections.IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [Fact]
    public void An_animator_screen_opens_after_its_longest_open_clip_and_closing_it_mid_open_closes_at_once()
    {
        using var host = new KitHost();
        host.Register<DialogA>(WithAnimator);
        var dialog = host.Gui.Show<DialogA>()!;

        // Four steps make 0.2 s, half of the open clip, so the screen is not yet counted as open.
        host.Steps(4);
        Assert.Equal(0, dialog.Opens);
        Assert.Equal(StaticCanvas.OpenState, dialog.Animator!.CurrentState.Name);

        host.Gui.Close(dialog);

        // No step follows the close: a screen interrupted while opening skips its close clip, and
        // its open is never counted.
        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.Equal(0, dialog.Opens);
    }

    [Fact]
    public void An_animator_screen_plays_its_close_clip_before_it_leaves()
    {
        using var host = new KitHost();
        host.Register<DialogA>(WithAnimator);
        var dialog = host.Gui.Show<DialogA>()!;
        // Twelve steps make 0.6 s, past the 0.4 s open clip, so the close below starts from a
        // finished opening.
        host.Steps(12);
        Assert.Equal("Idle", dialog.Animator!.CurrentState.Name);

        host.Gui.Close(dialog);
        // Two steps are 0.1 s into the 0.2 s close clip, so the screen must still be active; three
        // more reach 0.25 s and pass its end.
        host.Steps(2);
        Assert.True(dialog.SceneObject.ActiveSelf);
        Assert.Equal(StaticCanvas.CloseState, dialog.Animator.CurrentState.Name);
        host.Steps(3);

        Assert.False(dialog.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_popup_tweener_screen_counts_as_open_at_once_and_closes_with_a_quarter_second_fade()
    {
        using var host = new KitHost();
        host.Register<DialogA>(s =>
        {
            s.AnimationType = AnimationType.PopupTweener;
            // The tweener scales the nodes in its Elements list, not the screen itself, so the
            // test gives it a child and later finds that child by name.
            var element = RectTransform.CreateNode("Panel", s.Transform);
            s.PopupTweener = s.SceneObject.AddComponent<GuiPopupTweener>();
            s.PopupTweener.Elements.Add(element);
        });
        var dialog = host.Gui.Show<DialogA>()!;
        // Counted before any step, while the panel is still small: the pop-up effect does not
        // delay the opening.
        Assert.Equal(1, dialog.Opens);
        var panel = dialog.Transform.Find("Panel")!;
        Assert.Equal(0.3f, panel.LocalScale.X, 3);
        // After 0.65 s the panel must sit at exactly 1, with no remainder left from the effect.
        host.Steps(13);
        Assert.Equal(1f, panel.LocalScale.X);

        host.Gui.Close(dialog);
        // Five steps cover the 0.25 s fade, and the screen leaves only on the sixth.
        host.Steps(5);
        Assert.True(dialog.SceneObject.ActiveSelf);
        host.Step();
        Assert.False(dialog.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(AnimationType.GentleAnimation, "No GentleAnimation for")]
    [InlineData(AnimationType.PopupTweener, "No PopupFX for")]
    public void A_screen_without_the_part_its_animation_needs_warns_and_opens_at_once(AnimationType type, string warning)
    {
        using var host = new KitHost();
        // Only the type is set and no matching component is added, which is what triggers the
        // warning.
        host.Register<DialogA>(s => s.AnimationType = type);
        var dialog = host.Gui.Show<DialogA>()!;

        Assert.Equal(1, dialog.Opens);
        Assert.Equal([$"{warning} {typeof(DialogA).FullName}"], host.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_screen_with_animations_switched_off_stays_so_on_later_shows()
    {
        using var host = new KitHost();
        host.Register<DialogA>(s => s.AnimationType = AnimationType.CrossFade);
        host.Register<DialogB>();
        host.Gui.Show<DialogB>();
        var dialog = host.Gui.Show<DialogA>(DisplayMode.Dialog)!;
        host.Steps(10);

        // Closes the cross-fading dialog without a step in between, which switches its animation
        // off.
        host.Gui.ImmediatelyCloseAllExcept([typeof(DialogB)]);
        Assert.False(dialog.SceneObject.ActiveSelf);

        var again = host.Gui.Show<DialogA>(DisplayMode.Dialog)!;
        Assert.Same(dialog, again);
        // The second open is counted with no step taken. A cross-fade would need several frames
        // first, so the reused instance has kept its animations off.
        Assert.Equal(2, again.Opens);
        host.Gui.Close(again);
        Assert.False(again.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_gentle_animation_samples_its_clips_at_thirty_frames_a_second_on_unscaled_time()
    {
        using var host = new KitHost();
        var open = new UiClip("open", 0.1f, false, new UiTrack("", UiClipProperty.Alpha, 0f, 1f, 0f, 0.1f));
        // Shorter than one frame of 1/30 s and constant at 0.5, so a single step finishes it.
        var blink = new UiClip("blink", 0.01f, false, new UiTrack("", UiClipProperty.Alpha, 0.5f, 0.5f, 0f, 0f));
        host.Register<DialogA>(s =>
        {
            s.AnimationType = AnimationType.GentleAnimation;
            s.SceneObject.AddComponent<ClipAnimation>().AddClip(open).AddClip(blink);
            s.GentleAnimation = s.SceneObject.AddComponent<GentleAnimation>();
        });
        // With scaled time standing still, any change in opacity must come from unscaled time.
        host.Runtime.Time.TimeScale = 0f;
        var dialog = host.Gui.Show<DialogA>()!;
        var alphas = new List<float>();

        for (var i = 0; i < 4; i++)
        {
            host.Step(1f / 30f);
            alphas.Add(MathF.Round(dialog.CanvasGroup.Alpha, 3));
        }

        // Three frames in 0.1 s: samples at 1/3, 2/3 and 1, and the clip ends on the step after.
        Assert.Equal([0.333f, 0.667f, 1f, 1f], alphas);
        Assert.Equal(1, dialog.Opens);

        var finished = new List<string?>();
        dialog.GentleAnimation!.Play("blink", finished.Add);
        // Play applies the first sample immediately, before any step; the callback with the clip's
        // name follows on the next one.
        Assert.Equal(0.5f, dialog.CanvasGroup.Alpha);
        host.Step(1f / 30f);
        Assert.Equal(["blink"], finished);
    }

    [Fact]
    public void A_static_canvas_takes_no_input_while_a_screen_animator_plays_open_or_close()
    {
        using var host = new KitHost();
        host.Register<DialogA>(WithAnimator);
        var group = host.StaticCanvas.GetComponent<CanvasGroup>()!;
        host.Step();
        Assert.True(group.Interactable);

        host.Gui.Show<DialogA>();
        host.Step();
        // A new child of the canvas: the animators are found again and interactability is left for this frame.
        Assert.True(group.Interactable);
        host.Step();
        Assert.False(group.Interactable);
        // Ten more steps add 0.5 s, past the 0.4 s open clip, so input returns.
        host.Steps(10);
        Assert.True(group.Interactable);

        // An explicit block holds even though no animation is playing.
        host.StaticCanvas.SetInputBlock(true);
        host.Step();
        Assert.False(group.Interactable);
    }

    [Fact]
    public void Hiding_a_full_screen_moves_it_aside_and_showing_puts_it_back()
    {
        using var host = new KitHost();
        host.Register<GameFake>();
        var game = host.Gui.Show<GameFake>(DisplayMode.Screen)!;
        var seen = new List<bool>();
        game.HiddenStateChanged += seen.Add;

        game.Hide(true);
        // A hidden screen is moved by an offset and stays active, so hiding is not the same as
        // closing.
        Assert.Equal(GuiControllerBase.HiddenOffset, ((RectTransform)game.Transform).AnchoredPosition);
        Assert.True(game.SceneObject.ActiveSelf);
        game.Hide(false);

        Assert.Equal(System.Numerics.Vector2.Zero, ((RectTransform)game.Transform).AnchoredPosition);
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void The_trigger_bus_reaches_every_living_screen()
    {
        using var host = new KitHost();
        host.Register<DialogA>();
        host.Register<DialogB>();
        var a = host.Gui.Show<DialogA>()!;
        var b = host.Gui.Show<DialogB>(DisplayMode.Dialog)!;
        // Both screens write to one list, so the check covers the order of delivery as well: the
        // dialog shown first hears the trigger first.
        var heard = new List<string>();
        a.Heard = heard;
        b.Heard = heard;

        BaseGameObject.Trigger(TriggerMark.EndBattle);

        Assert.Equal(["DialogA EndBattle", "DialogB EndBattle"], heard);
    }
}
