using Kelvane.Drovanel;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Modules.Vibration;
using R3;
using Sawmill.Engine.Audio;
using Sawmill.Game.Tests.Ui;

namespace Sawmill.Game.Tests.Meta;

public sealed class SoundReactionTests
{
    private static int Plays(StartupHost host, string clip) =>
        ((RecordingAudioDevice)AudioSystem.Of(host.Runtime).Device).Events.Count(e => e.Kind == AudioEventKind.Play && e.Clip == clip);

    [Fact]
    public void The_theme_plays_from_the_round_start_and_each_purchase_sounds_and_vibrates()
    {
        using var host = MetaHost.Boot();
        Assert.Equal(1, Plays(host, "theme"));
        var haptics = (RecordingHaptics)M.Vibrations!.Haptics;
        var vibrations = haptics.Requests.Count;
        var levels = M.Data!.ButtonBuy.Data;

        // Two purchases in one frame: two chimes.
        levels[ShopType.Upgrade].Value += 1;
        levels[ShopType.Add].Value += 1;
        host.Step();
        host.StepFor(0.2f);
        levels[ShopType.Income].Value += 1;
        host.Step();

        Assert.Equal(3, Plays(host, "buy"));
        // Each purchase asks for a vibration; the desktop's haptics keep default ones 0.05 s apart, so the two in
        // one frame give one.
        Assert.Equal(vibrations + 2, haptics.Requests.Count);
    }

    [Fact]
    public void Only_a_spend_of_bars_clicks_and_every_coin_flight_jingles()
    {
        using var host = MetaHost.Boot();
        var coins = Plays(host, "coin");

        M.Data!.Bar.Value = 120;
        M.Data.Bar.Value = 70;
        M.Data.Bar.Value = 90;
        M.World!.UIMediator!.FlightMoneys.FlightMoneyAnimation.Execute(Unit.Default);
        M.World.UIMediator.FlightMoneys.FlightMoneyAnimation.Execute(Unit.Default);
        host.Step();

        Assert.Equal(1, Plays(host, "build"));
        Assert.Equal(coins + 2, Plays(host, "coin"));
    }

    // Differences set one after the other within a frame, then held → saw buzzes.
    [Theory]
    [InlineData(new[] { 3, 0 }, 0)]
    [InlineData(new[] { 2 }, 1)]
    [InlineData(new[] { 1 }, 0)]
    [InlineData(new[] { 0, 4 }, 1)]
    public void The_saw_buzzes_only_for_a_difference_above_one_that_holds_a_tenth_of_a_second(int[] differences, int buzzes)
    {
        using var host = MetaHost.Boot();
        var saw = M.World!.Saw!;
        // The line stands still, so nothing but the test changes the difference.
        M.Game!.OnRoundFinished.Execute(false);
        M.Game.OnRoundStarted.Execute(Unit.Default);
        host.StepFor(0.3f);
        var before = Plays(host, "saw");

        foreach (var difference in differences) saw.Difference.Value = difference;
        host.StepFor(0.3f);

        Assert.Equal(buzzes, Plays(host, "saw") - before);
    }
}
