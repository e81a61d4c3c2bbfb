/*
 * Checks two systems on their own: BSDateCheck, which compares the day of the last run with today
 * at the start, and BSActivateNotifications, which schedules reminders when the game loses focus.
 * Start writes the preferences, launches a host with just the system under test and steps it until
 * the game is ready. The results are read from the game's state, the log and the notifications
 * file.
 */
using System.Globalization;
using System.Text.Json;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Meta;
using Sawmill.Game.Tests.Ui;
using static Sawmill.Game.Tests.Meta.MetaHost;

namespace Sawmill.Game.Tests.Meta;

public sealed class ReminderAndNewDayTests
{
    private const string NewDay = "Reset interstitial because of new day";
    private const string SameDay = "Continue interstitial because of same day";

    /// <summary>
    /// The days are compared for being different, not for being earlier, so a stored day in the
    /// future also raises the signal. A first run has no day to compare with and counts as the same
    /// day.
    /// </summary>
    [Theory]
    // the stored day of the last run, as an offset in hours from today's midnight; null for a first run
    [InlineData(null, false)]
    [InlineData(0.0, false)]
    [InlineData(-24.0, true)]
    [InlineData(-24.0 * 5, true)]
    [InlineData(24.0, true)]
    // a day whose midnight did not exist starts at 01:00: it is still that day
    [InlineData(1.0, false)]
    public void A_calendar_day_other_than_the_last_runs_raises_the_new_day_signal_once(double? lastRun, bool newDay)
    {
        var today = Now.Date;
        using var host = Start(prefs =>
        {
            if (lastRun is { } hours) prefs.SetString("LastLaunchDate", today.AddHours(hours).ToBinary().ToString(CultureInfo.InvariantCulture));
        }, typeof(BSDateCheck));

        Assert.Equal(newDay, M.Game!.NewDayHasCome.Value);
        Assert.Equal((newDay ? 1 : 0, newDay ? 0 : 1), (Lines(host, NewDay), Lines(host, SameDay)));
        // A new day or a first run stores today's midnight. On the same day the stored value stays
        // exactly as it was, so 01:00 is not moved back to midnight.
        Assert.Equal(newDay || lastRun == null ? today : today.AddHours(lastRun!.Value), M.Data!.LastLaunchDate.Value);
    }

    [Fact]
    public void A_focus_loss_at_seven_in_the_evening_schedules_both_reminders()
    {
        // Seven in the evening puts the first reminder fourteen hours ahead at 09:00, and the
        // second ten minutes short of a full day at 18:50, repeated every 1440 minutes, which is
        // daily.
        var evening = Now.Date.AddHours(19);
        using var host = Start(null, typeof(BSActivateNotifications), evening);

        host.Runtime.SetFocus(false);

        using var file = JsonDocument.Parse(File.ReadAllText(host.NotificationsPath));
        // A reminder that does not repeat has a JSON null here, on which GetInt32 would throw, so
        // the kind is checked first.
        var scheduled = file.RootElement.GetProperty("notifications").EnumerateArray()
            .Select(n => (n.GetProperty("identifier").GetString(), n.GetProperty("title").GetString(), n.GetProperty("text").GetString(),
                n.GetProperty("fireTime").GetDateTimeOffset(), n.GetProperty("repeatMinutes").ValueKind == JsonValueKind.Null ? (int?)null : n.GetProperty("repeatMinutes").GetInt32()))
            .ToList();
        Assert.Equal(
        [
            ("h_14", "So much money, and it's all yours!🤑", "Collect all your money you've earned income!", At(2026, 3, 15, 9, 0), null),
            ("h_24", "Gotta cut it all!🪵", "Come back and become the best lumberjack", At(2026, 3, 15, 18, 50), 1440),
        ], scheduled);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// BaseUtcOffset leaves out daylight saving, so this is right only for dates on which the zone
    /// keeps standard time.
    /// </summary>
    private static DateTimeOffset At(int year, int month, int day, int hour, int minute) => new(year, month, day, hour, minute, 0, Zone.BaseUtcOffset);

    private static StartupHost Start(Action<Sawmill.Engine.Storage.IPreferenceStore>? stored, Type system, DateTime? now = null)
    {
        // The preferences are written before the start because the date check reads them as the
        // game comes up. The extra step after initialization gives the system one more frame to
        // act.
        var host = new StartupHost(beforeStart: h => stored?.Invoke(h.Runtime.Prefs), systems: [system], clock: Clock(now ?? Now));
        host.StepUntil(() => host.AppInitialized, 10f);
        host.Step();
        return host;
    }

    private static int Lines(StartupHost host, string text) => host.Log.Entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));
}
