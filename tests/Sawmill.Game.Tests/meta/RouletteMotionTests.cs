using Kelvane.Drovanel.Roulette;

namespace Sawmill.Game.Tests.Meta;

/// <summary>The wheel's free motion and the places of its sectors, frame by frame at 60 frames a second.</summary>
public sealed class RouletteMotionTests
{
    private const float Frame = 1f / 60f;

    private sealed record Run(int Frames, int StopBegan, float AngleAtStopStart, float MaxDistance, float RunDegrees, float FinalAngle);

    // The wheel as the spin system turns it: each frame's speed added to its angle, wrapped into one turn.
    private static Run Spin(float startAngle, float offset, int limit = 5000)
    {
        var motion = new RouletteMotion(startAngle, offset, minSpeed: 2f, maxSpeed: 30f, maxTime: 4f);
        var angle = startAngle;
        var run = 0f;
        var stopBegan = -1;
        var atStopStart = float.NaN;
        var maxDistance = float.NaN;
        for (var frame = 1; frame <= limit; frame++)
        {
            var before = angle;
            var wasStop = motion.IsStop;
            var speed = motion.Step(angle, Frame, out var stop);
            if (!wasStop && motion.IsStop)
            {
                stopBegan = frame;
                atStopStart = before;
                maxDistance = motion.Remaining + speed;
            }
            if (frame <= 240) run += speed;
            angle = RouletteAngles.Wrap(angle + speed);
            if (stop) return new Run(frame, stopBegan, atStopStart, maxDistance, run, angle);
        }
        throw new Xunit.Sdk.XunitException($"the wheel still turns after {limit} frames");
    }

    private static float Distance(float a, float b)
    {
        var d = MathF.Abs(RouletteAngles.Wrap(a - b));
        return MathF.Min(d, 360f - d);
    }

    // sector angle, offset → the target within one turn
    [Theory]
    [InlineData(22.5f, -20f, 2.5f)]
    [InlineData(13.8f, -17f, 356.8f)]
    [InlineData(351f, 15f, 6f)]
    [InlineData(180f, 0f, 180f)]
    public void The_target_is_the_sector_plus_its_offset_taken_within_one_turn(float sector, float offset, float target)
    {
        var motion = new RouletteMotion(310f, sector + offset, 2f, 30f, 4f);

        Assert.Equal(target, motion.Target, 0.001f);
        var run = Spin(310f, sector + offset);
        Assert.True(Distance(run.FinalAngle, target) < 2.1f, $"rests at {run.FinalAngle}, not near {target}");
    }

    [Fact]
    public void The_run_lasts_four_seconds_and_turns_the_wheel_about_3826_degrees()
    {
        // Speeds 30 − 28·k/240 for frames k = 1…240: 7200 − 28·120.5.
        var run = Spin(310f, 180f);

        Assert.Equal(3826f, run.RunDegrees, 1f);
        Assert.True(run.StopBegan > 240, $"the stop began on frame {run.StopBegan}");
    }

    [Fact]
    public void A_target_of_2_5_stops_on_the_first_frame_below_it_and_slows_over_at_most_2_5_degrees()
    {
        var run = Spin(310f, 2.5f);

        Assert.True(run.AngleAtStopStart < 2.5f, $"the stop began at {run.AngleAtStopStart}");
        Assert.InRange(run.MaxDistance, 0f, 2.5f);
    }

    [Fact]
    public void A_target_of_356_8_stops_at_once_after_the_run_when_the_wheel_is_below_it()
    {
        var run = Spin(310f, 356.8f);

        Assert.Equal(241, run.StopBegan);
        Assert.True(Distance(run.FinalAngle, 356.8f) < 2.1f);
    }

    [Fact]
    public void Every_spin_comes_to_rest_within_1200_frames_with_its_swing_back_and_centring()
    {
        // The swing back (0.4 s) and the centring (0.1 s + 0.5 s) take 60 frames of the 1200.
        var longest = 0;
        for (var start = 0f; start < 360f; start += 10f)
            for (var target = 0f; target < 360f; target += 7.3f)
                longest = Math.Max(longest, Spin(start, target).Frames);

        Assert.InRange(longest, 241, 1140);
    }

    // slice i of n → its middle; an icon 300 from the hub, x right and y up, turned so its top points out
    [Theory]
    [InlineData(0, 6, 30f, 150f, 259.81f, -30f)]
    [InlineData(2, 6, 150f, 150f, -259.81f, -150f)]
    [InlineData(1, 3, 180f, 0f, -300f, 180f)]
    [InlineData(4, 6, 270f, -300f, 0f, 90f)]
    [InlineData(5, 6, 330f, -150f, 259.81f, 30f)]
    public void Sectors_sit_clockwise_from_the_top_with_their_icons_pointing_outwards(int slice, int count, float angle, float x, float y, float rotation)
    {
        Assert.Equal(angle, RouletteAngles.SectorAngle(slice, count), 0.001f);
        var (position, turn) = RouletteAngles.IconPlace(angle, 300f);

        Assert.Equal(x, position.X, 0.01f);
        Assert.Equal(y, position.Y, 0.01f);
        Assert.Equal(rotation, turn, 0.001f);
    }
}
