/*
 * Checks two rules of the roulette: the free spin a new calendar day brings, and the level from
 * which it becomes available. The first boots a full game with a stored last run; the second runs
 * BSRouletteLogic on a ProductionHost and switches on the remote settings by hand, so it can look
 * at the state before and after they arrive.
 */
using System.Globalization;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Roulette;
using Sawmill.Engine.Storage;
using Sawmill.Game.Tests.Production;

namespace Sawmill.Game.Tests.Meta;

/// <summary>
/// Both tests write the stored values before the host starts, as the game takes them up while
/// starting.
/// </summary>
public sealed class RouletteAvailabilityTests
{
    // Stored last run, in days before today → free spins after the start, from 3 stored.
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 4)]
    [InlineData(6, 4)]
    public void A_new_calendar_day_adds_one_free_spin_to_those_kept(int daysAgo, int freeSpins)
    {
        using var host = MetaHost.Boot(prefs =>
        {
            prefs.SetInt("FreeSpin", 3);
            // Six days away still add a single spin, since only the change of day counts and not
            // the number of days missed.
            prefs.SetString("LastLaunchDate", MetaHost.Now.Date.AddDays(-daysAgo).ToBinary().ToString(CultureInfo.InvariantCulture));
        });
        host.StepFor(0.5f);

        Assert.Equal(freeSpins, M.Data!.FreeSpin.Value);
    }

    [Theory]
    [InlineData(16, false)]
    [InlineData(17, true)]
    [InlineData(30, true)]
    public void The_roulette_is_available_once_the_remote_settings_are_in_from_their_level_on(int level, bool available)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("CollectorData", level);
        using var host = new ProductionHost(prefs);
        host.Start(alsoSystems: [typeof(BSRouletteLogic)]);
        host.Step();
        var roulette = host.World.RouletteService;
        // Not available yet even at level 30, because the level it is compared with comes from the
        // remote settings.
        Assert.False(roulette.IsAvailable.Value);

        M.Config!.RemoteConfig!.IsLoadConfig.Value = true;
        host.Step();
        Assert.Equal(available, roulette.IsAvailable.Value);
        // Reaching 17 opens the roulette at once, without another step. In the row that starts at
        // 30 this lowers the level, and it must stay open.
        host.Data.CollectorData.Data.Value = 17;
        Assert.True(roulette.IsAvailable.Value);
        // A lower level later keeps it.
        host.Data.CollectorData.Data.Value = 3;
        Assert.True(roulette.IsAvailable.Value);
    }
}
