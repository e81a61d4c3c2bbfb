namespace Sawmill.Engine.Tests.Core;

public sealed class InputTests
{
    [Fact]
    public void A_key_tapped_and_let_go_between_two_frames_reads_as_pressed_for_one_frame()
    {
        using var runtime = new GameRuntime(new RuntimeOptions());
        var input = runtime.Input;
        var seen = new List<string>();
        void Frame()
        {
            runtime.Step(1f / 60f);
            seen.Add($"{input.GetKeyDown(Key.F1)} {input.GetKey(Key.F1)} {input.GetKeyUp(Key.F1)}");
        }

        // Pressed and released before the frame looked: only the tap tells of it.
        input.TapKey(Key.F1);
        input.SetKey(Key.F1, false);
        Frame();
        Frame();
        // A tap of a key that is held stays one press.
        input.TapKey(Key.F1);
        input.SetKey(Key.F1, true);
        Frame();
        Frame();
        input.SetKey(Key.F1, false);
        Frame();

        Assert.Equal(["True True False", "False False True", "True True False", "False True False", "False False True"], seen);
    }
}
