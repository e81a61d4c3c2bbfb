/*
 * Checks how registered reminders become entries in the notifications file when the app loses
 * focus, and how earlier entries are cancelled. NotificationHost ties together a standing clock, a
 * preference store, a temp directory and a FrameworkHost, and tests read the outcome back through
 * Scheduled. The file holds the scheduled entries, while the preference store keeps the last id
 * under each reminder's identifier. Several tests lose or carry over one of the two to see that
 * ids aren't reused and that no other reminder is cancelled.
 */
using System.Text.Json;
using Kelvane.Modules.Notifications;
using Sawmill.Engine;
using Sawmill.Engine.Storage;

namespace Sawmill.Game.Tests.Foundation;

public sealed class NotificationTests
{
    /// <summary>
    /// A fixed offset without daylight saving keeps fire times independent of the machine's own
    /// zone and lets At use the base offset for every date.
    /// </summary>
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+3", TimeSpan.FromHours(3), "Test+3", "Test+3");

    /// <summary>
    /// A runtime whose notifications file lives in a temp directory, with a clock standing in the test zone. A
    /// directory handed in outlives the host, so that a later run can find the files.
    /// </summary>
    private sealed class NotificationHost : IDisposable
    {
        /// <summary>
        /// Stays null when a directory is handed in, so Dispose deletes only a directory made here.
        /// </summary>
        private readonly TempDirectory? _ownDirectory;
        private readonly FrameworkHost _host;

        public NotificationHost(string localNow, IPreferenceStore? prefs = null, TempDirectory? sharedDirectory = null)
        {
            _ownDirectory = sharedDirectory == null ? new TempDirectory() : null;
            DirectoryPath = (sharedDirectory ?? _ownDirectory)!.Path;
            Clock = new TestClock(At(localNow), Zone);
            Prefs = prefs ?? new MemoryPreferenceStore();
            _host = new FrameworkHost(Prefs, Clock);
            // Needs the runtime built just above, and must come before a focus loss so that
            // entries go to the temp directory.
            NotificationFile.Use(_host.Runtime, FilePath);
        }

        public TestClock Clock { get; }
        public IPreferenceStore Prefs { get; }
        public string DirectoryPath { get; }
        /// <summary>
        /// The file appears only once something has been scheduled, so Scheduled fails if it is
        /// called before that.
        /// </summary>
        public string FilePath => Path.Combine(DirectoryPath, "notifications.json");
        public List<string> Infos => _host.Infos;
        public List<string> Errors => _host.Errors;

        public MNotification Spawn() => FrameworkHost.Spawn<MNotification>("MNotification");

        /// <summary>The manager with the game's two reminders registered: 14 hours after leaving, and daily at 18:50.</summary>
        public MNotification SpawnWithTwoReminders()
        {
            // The shorter constructor takes a delay in minutes (840 = 14 × 60), the longer one an
            // hour and a minute of the day. The order of registration decides the order of entries
            // and ids in the file.
            var notifications = Spawn();
            notifications.RegisterNotification(new NotificationData("h_14", "Come back", "The saw is waiting", 840, false));
            notifications.RegisterNotification(new NotificationData("h_24", "Daily", "New tasks", 18, 50, true));
            return notifications;
        }

        public void LoseFocus()
        {
            _host.Runtime.SetFocus(false);
            // Focus comes back at once, so that the next call is again a change from focused to
            // unfocused.
            _host.Runtime.SetFocus(true);
        }

        public List<JsonElement> Scheduled()
        {
            using var document = JsonDocument.Parse(File.ReadAllText(FilePath));
            // The elements belong to the document, which is disposed on return. Clone detaches
            // them, and ToList makes that happen before the disposal.
            return document.RootElement.GetProperty("notifications").EnumerateArray().Select(e => e.Clone()).ToList();
        }

        public void Dispose()
        {
            // The runtime goes first, so nothing still runs on the directory when it is deleted.
            _host.Dispose();
            _ownDirectory?.Dispose();
        }
    }

    /// <summary>
    /// The parsed time has no kind, so it can be combined with the test zone's offset whatever the
    /// machine's zone is.
    /// </summary>
    private static DateTimeOffset At(string local) =>
        new(DateTime.ParseExact(local, "yyyy-MM-dd HH:mm", null), Zone.BaseUtcOffset);

    /// <summary>
    /// At exactly 18:50 the reminder still fires the same day, and a minute later it moves to the
    /// next. A cyclic time of day repeats after 1440 minutes, one day, while a cyclic delay repeats
    /// after its own length. For the delay, 10:00 plus 840 minutes is midnight.
    /// </summary>
    [Theory]
    // the time-of-day kind against its 18:50
    [InlineData(true, 18, 50, true, "2026-03-10 18:49", "2026-03-10 18:50", 1440)]
    [InlineData(true, 18, 50, true, "2026-03-10 18:50", "2026-03-10 18:50", 1440)]
    [InlineData(true, 18, 50, true, "2026-03-10 18:51", "2026-03-11 18:50", 1440)]
    [InlineData(true, 18, 50, false, "2026-03-10 23:59", "2026-03-11 18:50", null)]
    // the delay kind counts from the focus loss
    [InlineData(false, 0, 840, false, "2026-03-10 10:00", "2026-03-11 00:00", null)]
    [InlineData(false, 0, 840, true, "2026-03-10 10:00", "2026-03-11 00:00", 840)]
    public void A_focus_loss_schedules_at_the_fire_time_with_its_repeat(bool inTime, int hours, int minutes, bool cyclic, string now, string fires, int? repeat)
    {
        using var host = new NotificationHost(now);
        var data = inTime
            ? new NotificationData("h_24", "Title", "Text", hours, minutes, cyclic)
            : new NotificationData("h_14", "Title", "Text", minutes, cyclic);
        host.Spawn().RegisterNotification(data);

        host.LoseFocus();

        var scheduled = Assert.Single(host.Scheduled());
        Assert.Equal(At(fires), scheduled.GetProperty("fireTime").GetDateTimeOffset());
        // A reminder that doesn't repeat is written with a JSON null, which is mapped to a null
        // int here.
        Assert.Equal(repeat, scheduled.GetProperty("repeatMinutes").ValueKind == JsonValueKind.Null ? null : scheduled.GetProperty("repeatMinutes").GetInt32());
        Assert.Equal((data.Identifier, "Title", "Text"),
            (scheduled.GetProperty("identifier").GetString(), scheduled.GetProperty("title").GetString(), scheduled.GetProperty("text").GetString()));
        // The id in the file must also be stored under the identifier, because the next focus loss
        // uses it to cancel this entry.
        Assert.Equal(scheduled.GetProperty("id").GetInt32(), host.Prefs.GetInt(data.Identifier));
    }

    [Fact]
    public void Each_focus_loss_replaces_the_last_instance_and_regaining_focus_schedules_nothing()
    {
        using var host = new NotificationHost("2026-03-10 09:00");
        host.SpawnWithTwoReminders();

        host.LoseFocus();
        host.Clock.Now = At("2026-03-10 12:00");
        host.LoseFocus();
        host.Clock.Now = At("2026-03-10 20:00");
        host.LoseFocus();

        // Only the loss at 20:00 counts: 14 hours later is 10:00 the next day, and 18:50 has
        // already passed, so the daily one also moves to the next day.
        var scheduled = host.Scheduled();
        Assert.Equal(["h_14", "h_24"], scheduled.Select(s => s.GetProperty("identifier").GetString()));
        Assert.Equal([At("2026-03-11 10:00"), At("2026-03-11 18:50")], scheduled.Select(s => s.GetProperty("fireTime").GetDateTimeOffset()));
        Assert.Equal(scheduled.Select(s => s.GetProperty("id").GetInt32()), [host.Prefs.GetInt("h_14"), host.Prefs.GetInt("h_24")]);
        Assert.Equal(3, host.Infos.Count(line => line == "Scheduling all Notifications"));
        // The first loss has nothing to cancel; the second and third cancel two entries each,
        // which makes four.
        Assert.Equal(4, host.Infos.Count(line => line.StartsWith("Notification canceled", StringComparison.Ordinal)));
        Assert.Empty(host.Errors);
    }

    [Theory]
    // another reminder's instance stays; this reminder's own, whose stored id went with a lost store, is replaced
    [InlineData("other", new[] { "other", "h_14" }, new[] { 0, 1 }, 0)]
    [InlineData("h_14", new[] { "h_14" }, new[] { 1 }, 1)]
    public void With_no_stored_id_what_is_scheduled_under_the_identifier_is_cancelled(string inFile, string[] identifiers, int[] ids, int cancelled)
    {
        using var host = new NotificationHost("2026-03-10 09:00");
        // Plants an entry with id 0 while the preference store is empty. The new entry gets id 1
        // in both rows, so the planted id isn't reused even when its entry is cancelled.
        File.WriteAllText(host.FilePath,
            $$"""{"notifications":[{"id":0,"identifier":"{{inFile}}","title":"T","text":"X","fireTime":"2026-03-11T09:00:00+03:00","repeatMinutes":null}]}""");
        host.Spawn().RegisterNotification(new NotificationData("h_14", "Title", "Text", 840, false));

        host.LoseFocus();

        var scheduled = host.Scheduled();
        Assert.Equal(identifiers, scheduled.Select(s => s.GetProperty("identifier").GetString()));
        Assert.Equal(ids, scheduled.Select(s => s.GetProperty("id").GetInt32()));
        Assert.Equal(cancelled, host.Infos.Count(line => line.StartsWith("Notification canceled", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_later_run_cancels_what_the_earlier_run_scheduled()
    {
        var prefs = new MemoryPreferenceStore();
        // Declared before the second host and therefore disposed after it, so the files outlast
        // both runs.
        using var directory = new TempDirectory();
        using (var first = new NotificationHost("2026-03-10 09:00", prefs, directory))
        {
            first.Spawn().RegisterNotification(new NotificationData("h_14", "Title", "Text", 840, false));
            first.LoseFocus();
        }

        using var second = new NotificationHost("2026-03-12 09:00", prefs, directory);
        second.Spawn().RegisterNotification(new NotificationData("h_14", "Title", "Text", 840, false));
        second.LoseFocus();

        var scheduled = Assert.Single(second.Scheduled());
        Assert.Equal(At("2026-03-12 23:00"), scheduled.GetProperty("fireTime").GetDateTimeOffset());
        // The first run's entry had id 1. Its replacement gets 2, so numbering continues across
        // runs.
        Assert.Equal(2, scheduled.GetProperty("id").GetInt32());
    }

    [Fact]
    public void Ids_stored_before_the_file_was_lost_are_not_given_out_again_and_cancel_no_other_reminder()
    {
        var prefs = new MemoryPreferenceStore();
        // The ids are stored but there is no file. If numbering restarted at 1, h_14 would get 1,
        // and h_24, cancelling its stored 1, would remove it. Starting above the highest stored id
        // gives 3 and 4 instead.
        prefs.SetInt("h_14", 2);
        prefs.SetInt("h_24", 1);
        using var host = new NotificationHost("2026-03-10 09:00", prefs);
        host.SpawnWithTwoReminders();

        host.LoseFocus();

        var scheduled = host.Scheduled();
        Assert.Equal([("h_14", 3), ("h_24", 4)],
            scheduled.Select(s => (s.GetProperty("identifier").GetString(), s.GetProperty("id").GetInt32())));
        Assert.Equal((3, 4), (prefs.GetInt("h_14"), prefs.GetInt("h_24")));
    }

    [Fact]
    public void Resetting_the_stored_data_cancels_every_scheduled_notification()
    {
        using var host = new NotificationHost("2026-03-10 09:00");
        host.SpawnWithTwoReminders();
        host.LoseFocus();
        var data = FrameworkHost.Spawn<MTestData>("MData");

        data.ResetData();

        // The file is still there, with an empty list, and the stored ids are gone as well.
        Assert.Empty(host.Scheduled());
        Assert.False(host.Prefs.HasKey("h_14") || host.Prefs.HasKey("h_24"));
        host.LoseFocus();
        // Ids 1 and 2 were used before the reset, and numbering goes on from there even though
        // neither store holds them now.
        Assert.Equal([3, 4], host.Scheduled().Select(s => s.GetProperty("id").GetInt32()));
    }

    /// <summary>
    /// Three ways to be unusable: no JSON, JSON with the wrong root, and an entry that lacks its
    /// fields.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[]")]
    [InlineData("""{"notifications":[{"id":1}]}""")]
    public void An_unusable_notifications_file_is_moved_aside_and_scheduling_starts_afresh(string content)
    {
        using var host = new NotificationHost("2026-03-10 09:00");
        File.WriteAllText(host.FilePath, content);
        host.Spawn().RegisterNotification(new NotificationData("h_14", "Title", "Text", 840, false));

        host.LoseFocus();

        Assert.Single(host.Scheduled());
        var aside = Assert.Single(Directory.GetFiles(host.DirectoryPath, "notifications.json.corrupt-*"));
        // The old content must survive unchanged under the new name, and the move is reported by a
        // single error line.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains("is unusable", Assert.Single(host.Errors));
    }

    [Fact]
    public void Registration_is_logged_and_disabling_forgets_the_registered_notifications()
    {
        using var host = new NotificationHost("2026-03-10 09:00");
        var notifications = host.Spawn();
        var data = new NotificationData("h_14", "Title", "Text", 840, false);

        notifications.RegisterNotification(data);
        notifications.Enabled = false;
        notifications.Enabled = true;
        // Disabling cleared the registered list, and enabling doesn't bring it back. The focus
        // loss still logs its scheduling line, but with nothing to schedule no file is written.
        host.LoseFocus();

        Assert.Equal([
            "Notification permission granted",
            $"Notification registered {data}",
            "Notification Enabled -> h_14",
            "All Notifications cleared",
            "Notification permission granted",
            "Scheduling all Notifications",
        ], host.Infos);
        Assert.False(File.Exists(host.FilePath));
    }

    [Fact]
    public void Notification_records_fill_in_their_kind_and_channel()
    {
        using var host = new NotificationHost("2026-03-10 09:00");

        var daily = new NotificationData("h_24", "Title", "Text", 18, 50, true);
        var delayed = new NotificationData("h_14", "Title", "Text", 840, false);

        // The constructor used decides IsInTime: the daily record keeps its hour and minute, while
        // the delayed one has 0 hours and its whole delay in Minutes.
        Assert.Equal((true, 18, 50, "Notification from Sawmill", "Notification from Sawmill"),
            (daily.IsInTime, daily.Hours, daily.Minutes, daily.AndroidNotificationChannelName, daily.AndroidNotificationChannelDescription));
        Assert.Equal((false, 0, 840), (delayed.IsInTime, delayed.Hours, delayed.Minutes));
    }
}
