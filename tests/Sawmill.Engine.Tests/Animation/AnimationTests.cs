/*
 * Drives animation playback, animator parameters, debug lines and the screen capture queue through
 * a GameRuntime that the tests step by hand. xUnit builds a new instance of the class for each
 * test case, so the runtime field starts fresh and Dispose ends it. Playback tests build clips
 * with Slide, put them on a new object with Player, step the runtime and then read the object's X
 * position, which equals the clip time last sampled.
 */
using System.Numerics;
using Sawmill.Engine.Platform;
using Sawmill.Engine.Rendering;

namespace Sawmill.Engine.Tests.Animation;

public sealed class AnimationTests : IDisposable
{
    private readonly GameRuntime _runtime = new();

    public void Dispose() => _runtime.Dispose();

    // Moves the object along X at one unit per second, so the pose shows the sampled time.
    private static AnimationClip Slide(string name, float length, AnimationWrapMode wrap = AnimationWrapMode.Once) =>
        new(name, length, static (target, time) => target.Transform.LocalPosition = new Vector3(time, 0f, 0f), wrap);

    private static Engine.Animation Player(params AnimationClip[] clips)
    {
        var animation = new SceneObject("animated").AddComponent<Engine.Animation>();
        foreach (var clip in clips) animation.AddClip(clip);
        return animation;
    }

    /// <summary>
    /// With a clip one second long, 1.5 seconds overshoots by half a second: Once stops at pose 1,
    /// Loop wraps to 0.5, and ClampForever holds pose 1 while still counting as playing.
    /// </summary>
    [Theory]
    [InlineData(AnimationWrapMode.Once, 0.5f, 0.5f, true)]
    [InlineData(AnimationWrapMode.Once, 1.5f, 1f, false)]
    [InlineData(AnimationWrapMode.Loop, 1.5f, 0.5f, true)]
    [InlineData(AnimationWrapMode.ClampForever, 1.5f, 1f, true)]
    public void Playing_states_advance_on_scaled_time_and_wrap_by_their_mode(AnimationWrapMode wrap, float seconds, float pose, bool playing)
    {
        var animation = Player(Slide("move", 1f, wrap));

        Assert.True(animation.Play("move"));
        // Quarter-second steps: 0.5 takes two and 1.5 takes six. The small tolerance keeps
        // rounding in the sum from adding a step.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.25f) _runtime.Step(0.25f);

        Assert.Equal(pose, animation.Transform.LocalPosition.X, 4);
        Assert.Equal(playing, animation.IsPlaying("move"));
    }

    [Fact]
    public void Play_stops_the_other_states_and_unknown_names_play_nothing()
    {
        var animation = Player(Slide("open", 1f), Slide("close", 1f));

        animation.Play("open");
        _runtime.Step(0.25f);
        animation.Play("close");

        Assert.False(animation.IsPlaying("open"));
        // The step had moved "open" to 0.25, so zero here shows that being stopped by another Play
        // also rewinds a state.
        Assert.Equal(0f, animation["open"]!.Time);
        Assert.True(animation.IsPlaying("close"));
        Assert.False(animation.Play("missing"));
        Assert.Equal(["open", "close"], animation.States.Select(s => s.Name));
    }

    [Fact]
    public void A_clone_shares_the_clips_but_plays_on_its_own()
    {
        var original = Player(Slide("move", 1f));
        original.Play("move");

        var clone = SceneObject.Instantiate(original.SceneObject).GetComponent<Engine.Animation>()!;

        Assert.Same(original["move"]!.Clip, clone["move"]!.Clip);
        // The original was playing when it was cloned, so this shows that playback is not copied
        // along with the clips.
        Assert.False(clone.IsAnyPlaying);
    }

    [Fact]
    public void Animator_parameters_are_keyed_by_a_stable_hash()
    {
        var animator = new SceneObject("animator").AddComponent<Animator>();

        // Values are written by hash and read by name, then the other way round for the trigger,
        // so both forms must reach the same entry.
        animator.SetFloat(Animator.StringToHash("Blend"), 0.25f);
        animator.SetTrigger("Start");

        Assert.Equal(0.25f, animator.GetFloat("Blend"));
        Assert.True(animator.IsTriggerSet(Animator.StringToHash("Start")));
        Assert.Equal(0f, animator.GetFloat("Unset"));
        // The id of a name is part of saved and configured data: it must not change between runs.
        Assert.Equal(unchecked((int)2166136261u), Animator.StringToHash(""));
        Assert.NotEqual(Animator.StringToHash("Open"), Animator.StringToHash("Close"));
    }

    [Fact]
    public void Debug_lines_live_for_their_duration_of_unscaled_time()
    {
        // With scaled time frozen, the line can expire only if its age is measured in unscaled
        // time: 1.5 seconds is within its 2, and 2.5 is past them.
        _runtime.Time.TimeScale = 0f;
        DebugDraw.Line(Vector3.Zero, Vector3.UnitX, Color.Red, 2f);
        var lines = RenderWorld.For(_runtime).DebugLines;

        _runtime.Step(1.5f);
        lines.RemoveExpired(_runtime.Time.UnscaledTime);
        Assert.Single(lines.Lines);

        _runtime.Step(1f);
        lines.RemoveExpired(_runtime.Time.UnscaledTime);
        Assert.Empty(lines.Lines);
    }

    [Fact]
    public void Screen_captures_wait_in_request_order()
    {
        var capture = new ScreenCapture();
        capture.Request("a.png");
        capture.Request("b.png");

        Assert.True(capture.TryTake(out var first));
        Assert.True(capture.TryTake(out var second));
        Assert.False(capture.TryTake(out _));
        Assert.Equal(("a.png", "b.png"), (first, second));
        Assert.Throws<ArgumentException>(() => capture.Request(" "));
    }
}
