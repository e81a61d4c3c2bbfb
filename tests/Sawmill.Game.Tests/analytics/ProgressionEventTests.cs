/*
 * Starts the game on a StartupHost, fires its own commands and reactive values through M, and
 * compares the progression lines that reach the GameAnalytics record. Started brings the host to a
 * playable state first. Most tests then take the line count as a baseline and pass it to
 * Progression, which skips that many lines of every kind, so only later events are compared.
 * Several tests also check the marks in the preferences, which decide whether a milestone is new.
 */
using Kelvane.Drovanel;
using Kelvane.Drovanel.Analytics;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Enums;
using R3;
using Sawmill.Engine.Storage;
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk;
using Sawmill.Game.Tests.Foundation;
using Sawmill.Game.Tests.Ui;
using Sawmill.Services.Analytics;
using Sawmill.Services.Records;

namespace Sawmill.Game.Tests.Analytics;

/// <summary>The game's progression events on the game's test host, through its real faces and commands.</summary>
public sealed class ProgressionEventTests
{
    /// <summary>A level adapter that notes what the SDK's game dispatcher hands it.</summary>
    private sealed class LevelRecorder : IAnalyticsGame
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Keeps the references themselves, so a test can check whether two calls were given the
        /// same dictionary.
        /// </summary>
        public List<IDictionary<string, object?>?> Data { get; } = new();

        public void NotifyLevelStart(int level, string levelId, IDictionary<string, object?>? data) => Note($"start {level} {levelId}", data);

        public void NotifyLevelContinue(int level, string levelId, IDictionary<string, object?>? data) => Note($"continue {level}", data);

        public void NotifyLevelCompleted(int level, string levelId, bool completed, IDictionary<string, object?>? data) =>
            Note($"complete {level} {levelId} {completed}", data);

        public void SendScreenShow(string screenName, int? levelNumber, IDictionary<string, object?>? data)
        {
        }

        public void SendScreenAction(string screenName, string screenActionName, int? levelNumber, IDictionary<string, object?>? data)
        {
        }

        /// <summary>
        /// Serializes at the moment of the call, so the text in Calls stays as it was even if the
        /// dictionary is changed afterwards.
        /// </summary>
        private void Note(string call, IDictionary<string, object?>? data)
        {
            Calls.Add(call + " " + JsonUtility.Serialize(data));
            Data.Add(data);
        }
    }

    /// <summary>
    /// Waits in stages: the app reports itself initialized, then the game screen and the world's
    /// mediator exist, then a short settling time passes. Tests use M without null checks
    /// afterwards and rely on this. Passing the same preferences and data folder again acts as a
    /// relaunch of the same installation.
    /// </summary>
    private static StartupHost Started(MemoryPreferenceStore? prefs = null, string? dataDir = null, Action<StartupHost>? beforeStart = null)
    {
        var host = new StartupHost(beforeStart: beforeStart, prefs: prefs, dataDir: dataDir);
        host.StepUntil(() => host.AppInitialized, 10f);
        host.StepUntil(() => M.Gui?.TryGet<GameScreen>() != null && M.World?.UIMediator != null, 5f);
        host.StepFor(0.5f);
        return host;
    }

    /// <summary>
    /// Reads the whole file, so with a reused data folder it also returns the lines of earlier
    /// runs.
    /// </summary>
    private static List<RecordLine> Lines(StartupHost host) =>
        RecordReader.Read(host.Game.AnalyticsRecord.FileOf(AnalyticsServiceNames.GameAnalytics)).Lines.ToList();

    /// <summary>The progression events written after the first <paramref name="skip"/> lines, as "status name".</summary>
    private static List<string> Progression(StartupHost host, int skip = 0) =>
        Lines(host).Skip(skip).Where(l => l.Kind == RecordKinds.Progression)
            .Select(l => l.Params.GetProperty("status").GetString() + " " + l.Name).ToList();

    /// <summary>
    /// Works only once the SDK has bound its game service. The recorder sees calls made after it
    /// was added, so the start of level 1 is missing from its list.
    /// </summary>
    private static LevelRecorder RecordLevels()
    {
        var recorder = new LevelRecorder();
        Quorvent.ServiceLocator.Resolve<IAnalyticsGameService>()!.AddAnalyticsGame(recorder);
        return recorder;
    }

    [Fact]
    public void A_level_is_started_once_over_restarts_and_completed_every_time_with_a_fresh_dictionary_each()
    {
        var prefs = new MemoryPreferenceStore();
        using var dir = new TempDirectory();
        // The block disposes the first host before the second one opens the same data folder.
        using (var first = Started(prefs, dir.Path))
        {
            // The saw starts the level with its first sweep.
            first.StepUntil(() => Progression(first).Count > 0, 10f);
            Assert.Equal(["Start classic_level_1"], Progression(first));
            var levels = RecordLevels();
            var collector = M.Data!.CollectorData;

            // Level 1 is completed while it is still current. Then the level moves to 2 and is
            // saved, so the next run resumes there. The two LevelStart calls must give a single
            // Start line for level 2.
            collector.LevelComplete.Execute(Unit.Default);
            collector.Data.Value = 2;
            collector.Save();
            collector.LevelStart.Execute(Unit.Default);
            collector.LevelStart.Execute(Unit.Default);

            Assert.Equal(["Start classic_level_1", "Complete classic_level_1", "Start classic_level_2"], Progression(first));
            Assert.Equal(["complete 1 1 True {\"level_type\":\"classic\"}", "start 2 2 {\"level_type\":\"classic\"}"], levels.Calls);
            // With a dictionary per call, an adapter that adds keys to one cannot alter what the
            // next call carries.
            Assert.NotSame(levels.Data[0], levels.Data[1]);
            // The mark lives in the shared preferences and so reaches the second run, where level
            // 2 starts again without another Start line.
            Assert.Equal(2, prefs.GetInt(CustomEventMarks.UpMaxLevel));
            Assert.Empty(first.Errors);
        }

        using var second = Started(prefs, dir.Path);
        var started = 0;
        // Counts the command itself. Without proof that the level really did start again, the
        // missing second Start line would show nothing.
        M.Data!.CollectorData.LevelStart.Subscribe(_ => started++);
        second.StepUntil(() => started > 0, 10f);
        M.Data.CollectorData.LevelComplete.Execute(Unit.Default);

        var lines = Lines(second);
        // The record is appended to across launches: two distinct runs and two initialize calls
        // stand in the one file.
        Assert.Equal(2, lines.Select(l => l.Run).Distinct().Count());
        Assert.Equal(2, lines.Count(l => l.Name == GameAnalyticsClient.InitializeCall));
        Assert.Equal(["Start classic_level_1", "Complete classic_level_1", "Start classic_level_2", "Complete classic_level_2"], Progression(second));
        Assert.Empty(second.Errors);
    }

    [Fact]
    public void Merges_report_when_the_mark_is_below_the_spawn_level_or_the_log_and_the_mark_can_go_down()
    {
        using var host = Started(beforeStart: h =>
        {
            // The mark of 4 lies above the merged level 2 but below the spawn level 6. Both values
            // are set before the game starts.
            h.Runtime.Prefs.SetInt(CustomEventMarks.MergeTimberMaxLevel, 4);
            h.Runtime.Prefs.SetInt("TimberSpawnLevel", 6);
        });
        var table = M.World!.Table!;
        var before = Lines(host).Count;

        // Level 2 is no new highest against the mark of 4, yet it is reported because 4 is below
        // the spawn level of 6. The mark then takes the reported level and drops from 4 to 2.
        table.CreateSlicedObject.Execute(2);

        Assert.Equal(["Complete merge_timber_level_2"], Progression(host, before));
        Assert.Equal(2, host.Runtime.Prefs.GetInt(CustomEventMarks.MergeTimberMaxLevel));
    }

    [Fact]
    public void Upgrades_report_each_new_highest_level_and_a_trip_to_the_map_counts_up()
    {
        using var host = Started();
        var buy = M.Data!.ButtonBuy.Data;
        var before = Lines(host).Count;

        // Of 2, 1, 2, 3 only the first 2 and the 3 are new highest levels, so the drop to 1 and
        // the return to 2 give no line. Income has its own highest level, so its 2 is reported
        // although Upgrade has already reached 3.
        buy[ShopType.Upgrade].Value = 2;
        buy[ShopType.Upgrade].Value = 1;
        buy[ShopType.Upgrade].Value = 2;
        buy[ShopType.Upgrade].Value = 3;
        buy[ShopType.Income].Value = 2;
        M.World!.UIMediator!.GoToMap.Execute(Unit.Default);
        // The trip to the map plays out over several frames, so its event is looked for only after
        // they have run.
        host.StepFor(3f);

        Assert.Equal(["Complete buy_upgrade_level_2", "Complete buy_upgrade_level_3", "Complete buy_income_level_2", "Complete builder_click_1"],
            Progression(host, before));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Buildings_count_from_the_first_showing_of_the_map_and_on_the_map_that_replaced_it()
    {
        using var host = Started();
        var service = M.World!.MapService;
        service.CreateMap.Execute(Unit.Default);
        var first = service.CityMap!;
        var before = Lines(host).Count;

        // Four completions are fired and two count. This one comes before the map was ever shown
        // and is ignored; the one after the first showing becomes build_house_1.
        first.BuildingComplete.Execute(Unit.Default);
        service.IsShowMap.Value = true;
        first.BuildingComplete.Execute(Unit.Default);
        service.IsShowMap.Value = false;
        // Puts a new map object in place of the old one. Its first completion comes while it is
        // still hidden and is ignored, and the one after it is shown becomes build_house_2, so the
        // count continues over the change.
        service.UnlockMap.Execute(Unit.Default);
        var next = service.CityMap!;
        Assert.NotSame(first, next);
        next.BuildingComplete.Execute(Unit.Default);
        service.IsShowMap.Value = true;
        next.BuildingComplete.Execute(Unit.Default);

        Assert.Equal(["Complete build_house_1", "Complete build_house_2"], Progression(host, before));
        Assert.Equal(2, host.Runtime.Prefs.GetInt(CustomEventMarks.BuildHouseMaxLevel));
    }

    [Fact]
    public void The_first_bonus_level_starts_and_completes_bonus_level_1()
    {
        using var host = Started();
        var bonus = M.World!.BonusLevel!;
        var before = Lines(host).Count;

        bonus.ActivateBonusLevel.Execute(Unit.Default);
        bonus.FinishBonusLevel.Execute(Unit.Default);

        // Start and completion carry the same number, so the count must not move on between the
        // two.
        Assert.Equal(["Start bonus_level_1", "Complete bonus_level_1"], Progression(host, before));
        Assert.Equal(1, host.Runtime.Prefs.GetInt(CustomEventMarks.BonusNumberMaxLevel));
    }

    [Fact]
    public void A_second_round_start_does_not_double_the_milestones()
    {
        using var host = Started();
        var before = Lines(host).Count;

        // The game has already started a round by now. If this one subscribed the milestones
        // again, the exact list below would show it, since a level completion is written every
        // time it is fired.
        M.Game!.OnRoundStarted.Execute(Unit.Default);
        M.Data!.CollectorData.LevelComplete.Execute(Unit.Default);
        M.Data.ButtonBuy.Data[ShopType.Upgrade].Value = 2;

        Assert.Equal(["Complete classic_level_1", "Complete buy_upgrade_level_2"], Progression(host, before));
    }
}
