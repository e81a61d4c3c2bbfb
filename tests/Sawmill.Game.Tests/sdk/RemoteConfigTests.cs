/*
 * Tests how remote configuration values travel from the default list and a backend into the cache,
 * and from there into typed records such as GameValues and LiveValues. Most tests call Start,
 * which runs the SDK against a FakeBackend, and then push a status with a set of values through
 * Report and look at the records, events, log lines and typed reads that result. Others run
 * without a backend, with damaged assets, or against the shipped record list and defaults. Records
 * and services are resolved from the facade's locator, so they are only valid while the test's
 * host lives.
 */
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.RemoteConfig;

namespace Sawmill.Game.Tests.Sdk;

public class RemoteConfigTests
{
    /// <summary>
    /// Runs before remote configuration in the module order, so it sees the records as installed; it takes the
    /// tracking module's place, which this build never installs (the privacy module holds its own).
    /// </summary>
    private sealed class InstalledSnapshot : IModuleInitializer
    {
        /// <summary>
        /// Null until Initialize has run, so reading Value in the test also fails if the module was
        /// never started.
        /// </summary>
        public (int Lives, string Title, bool Enabled, int Overridden, int[] Levels)? Values { get; private set; }

        public bool IsInitialized { get; private set; }

        public ModuleType Module => ModuleType.Att;

        public System.Collections.IEnumerator Initialize()
        {
            // The numbers are copied out here because the record is a shared object that the
            // service start fills again: Overridden is 7 now and 0 afterwards.
            var v = Quorvent.ServiceLocator.Resolve<GameValues>()!;
            Values = (v.Lives, v.Title, v.Enabled, v.Overridden, v.Levels);
            IsInitialized = true;
            yield break;
        }

        public void PostInitialize()
        {
        }
    }

    /// <summary>
    /// Starts the SDK with a FakeBackend in place of the cloud client and steps one frame, which
    /// leaves the status at Defaults and one fetch requested. The backend and the extra module must
    /// be registered before Initialize, which is when they are taken up. The caller owns the
    /// returned host and has to dispose it.
    /// </summary>
    private static (SdkHost Host, FakeBackend Backend, IRemoteConfig Remote) Start(
        Action<string>? editAssets = null, IModuleInitializer? extraModule = null)
    {
        var host = new SdkHost(o =>
        {
            o.WithRemoteConfigClient = false;
            // Keys for Difficulty, Speed and X are left out on purpose for the tests of missing
            // values; a test that passes editAssets replaces this whole set.
            o.EditAssets = editAssets ?? RecordAssets.With([RecordAssets.GameValuesLine, RecordAssets.LiveValuesLine],
                ("Lives", "4"), ("Title", "from defaults"), ("Enabled", "True"), ("Count", "1"), ("Levels", "9"));
        });
        host.LoadFirstScene();
        var backend = new FakeBackend(Quorvent.ServiceLocator, Quorvent.Logger);
        Quorvent.ServiceLocator.Bind<IRemoteConfigService>().FromInstance(backend);
        if (extraModule != null) Quorvent.ServiceLocator.AddInstaller(new TestModulesInstaller(extraModule));
        Quorvent.Initialize();
        host.Step();
        return (host, backend, Quorvent.ServiceLocator.Resolve<IRemoteConfig>()!);
    }

    [Fact]
    public void Installation_fills_records_from_the_defaults_and_keeps_built_in_values_for_missing_keys()
    {
        var snapshot = new InstalledSnapshot();
        var (host, backend, remote) = Start(extraModule: snapshot);
        using var _ = host;

        var installed = snapshot.Values!.Value;
        Assert.Equal((4, "from defaults", true, 7), (installed.Lives, installed.Title, installed.Enabled, installed.Overridden));
        // Levels is listed with the default 9, yet the array keeps its built-in content.
        Assert.Equal([1, 2], installed.Levels);

        // Starting the service fills from the cache, where "X" is missing too: the backend's default for it.
        var values = Quorvent.ServiceLocator.Resolve<GameValues>()!;
        Assert.Equal((4, 0, 0f), (values.Lives, values.Overridden, values.Speed));
        Assert.Equal(RemoteConfigStatus.Defaults, remote.Status);
        Assert.True(remote.IsServiceInitialized);
        Assert.False(remote.IsFullyInitialized);
        Assert.Equal(1, backend.Fetches);
    }

    /// <summary>
    /// GameValues stands for the permanent kind and LiveValues for the other. The fill from the
    /// defaults does not use up the permanent record's single update: Lives goes from 4 to 5 and
    /// then ignores the 9, while Count goes from 1 to 2 to 3.
    /// </summary>
    [Fact]
    public void Permanent_records_take_remote_values_once_the_others_at_every_status()
    {
        var (host, backend, _) = Start();
        using var _h = host;
        var game = Quorvent.ServiceLocator.Resolve<GameValues>()!;
        var live = Quorvent.ServiceLocator.Resolve<LiveValues>()!;
        var notified = new List<string>();
        // Subscribed after Start, so the fills made during start-up do not appear in the list.
        game.Updated += _ => notified.Add("game");
        live.Updated += _ => notified.Add("live");

        backend.Report(RemoteConfigStatus.Remotes, new() { ["Lives"] = "5", ["Count"] = "2", ["Difficulty"] = "Hard", ["X"] = "8" });
        backend.Report(RemoteConfigStatus.Remotes, new() { ["Lives"] = "9", ["Count"] = "3", ["Difficulty"] = "Easy", ["X"] = "1" });

        Assert.Equal((5, Difficulty.Hard, 8), (game.Lives, game.Difficulty, game.Overridden));
        Assert.Equal(3, live.Count);
        Assert.Equal(["game", "live", "live"], notified);
    }

    [Fact]
    public void A_field_missing_everywhere_takes_the_backend_default_and_an_enum_field_keeps_its_value_with_an_error()
    {
        var (host, backend, _) = Start();
        using var _h = host;
        var game = Quorvent.ServiceLocator.Resolve<GameValues>()!;
        // Start-up had no value for Difficulty either, so its lines are dropped to make the Single
        // check below count only what the report causes.
        host.Log.Clear();

        backend.Report(RemoteConfigStatus.Remotes, new() { ["Count"] = "2" });

        // The report carries Count alone, and the default list is not a fallback for the rest:
        // Lives falls from 4 to 0 and Title from "from defaults" to an empty text.
        Assert.Equal(("", 0, false), (game.Title, game.Lives, game.Enabled));
        Assert.Equal(Difficulty.Normal, game.Difficulty);
        Assert.Single(host.SdkLines("Quorvent:E: Error during GameValues update  on field Difficulty:"));
        Assert.NotEmpty(host.SdkLines("Enabled  was not in bool type using direct from service"));
    }

    [Fact]
    public void Full_initialisation_comes_with_the_first_status_only_and_late_callbacks_run_at_once()
    {
        var (host, backend, remote) = Start();
        using var _h = host;
        var calls = new List<string>();
        // Start has left the status at Defaults, which does not complete initialisation while a
        // backend is present, so this callback is held until the first report.
        remote.InvokeOnFullyInitialized(status => calls.Add($"early {status}"));
        remote.FullyInitialized += () => calls.Add("full");
        remote.StatusChanged += status => calls.Add($"status {status}");

        backend.Report(RemoteConfigStatus.Cached, new() { ["Count"] = "2" });
        backend.Report(RemoteConfigStatus.Cached, new() { ["Count"] = "3" });
        remote.InvokeOnFullyInitialized(status => calls.Add($"late {status}"));
        remote.InvokeOnFullyInitialized(() => calls.Add("late plain"));

        // The first report runs the held callback, then FullyInitialized, then StatusChanged; the
        // second raises StatusChanged only. The two late callbacks run inside their own calls,
        // with no further report.
        Assert.Equal(["early Cached", "full", "status Cached", "status Cached", "late Cached", "late plain"], calls);
        Assert.Equal(2, host.SdkLines("Current values for Cached status:").Count);
        Assert.Equal("3", remote.GetString("Count"));
    }

    [Fact]
    public void A_locked_cache_keeps_its_values_while_statuses_still_arrive()
    {
        var (host, backend, remote) = Start();
        using var _h = host;
        var live = Quorvent.ServiceLocator.Resolve<LiveValues>()!;
        var statuses = new List<RemoteConfigStatus>();
        remote.StatusChanged += statuses.Add;

        // The lock holds back the values, not the event: listeners hear Remotes while the cache
        // stays at Defaults and Count stays 1.
        remote.LockStatus();
        backend.Report(RemoteConfigStatus.Remotes, new() { ["Count"] = "7" });

        Assert.Equal([RemoteConfigStatus.Remotes], statuses);
        Assert.Equal(RemoteConfigStatus.Defaults, remote.Cache.Status);
        Assert.Equal(1, live.Count);

        // Asking for an update lifts the lock and fetches again, the first fetch being the one
        // made during Start.
        remote.CheckForUpdates();
        Assert.False(remote.Cache.IsLocked);
        Assert.Equal(2, backend.Fetches);
    }

    [Fact]
    public void Typed_reads_go_to_the_cache_first_and_unsupported_types_fail_with_the_documented_text()
    {
        var (host, backend, remote) = Start();
        using var _h = host;
        // The float is written with a decimal comma and must still read as 2.5.
        backend.Report(RemoteConfigStatus.Remotes, new() { ["n"] = "12", ["mode"] = "Hard", ["flag"] = "true", ["f"] = "2,5" });

        Assert.Equal(12, remote.GetValue<int>("n"));
        Assert.Equal(12L, remote.GetValue<long>("n"));
        Assert.Equal(Difficulty.Hard, remote.GetValue<Difficulty>("mode"));
        Assert.True(remote.GetValue<bool>("flag"));
        Assert.Equal(2.5f, remote.GetValue<float>("f"));
        var error = Assert.Throws<InvalidCastException>(() => remote.GetValue<DateTime>("n"));
        Assert.Equal("FAKE Couldn't find Value for type DateTime with key n. Please use supported types listed in QuorventSdk documentation.",
            error.Message);
    }

    [Fact]
    public void Values_are_logged_in_pieces_below_990_characters()
    {
        var (host, backend, _) = Start();
        using var _h = host;
        // Each line has a 5-character key and a 40-character value, so the 40 lines hold at least
        // 1800 characters and cannot fit into one piece.
        var values = Enumerable.Range(0, 40).ToDictionary(i => $"key{i:00}", _ => new string('v', 40));

        backend.Report(RemoteConfigStatus.Remotes, values);

        var pieces = host.Log.Entries.Select(e => e.Message).Where(m => m.Contains("Current values for Remotes status:")).ToList();
        Assert.True(pieces.Count >= 3);
        Assert.Contains("part 2\n", pieces[1]);
        Assert.EndsWith("\n...", pieces[0]);
        // The whole logged message is measured here, and it may reach 1019 characters.
        Assert.All(pieces, p => Assert.True(p.Length < 990 + 30, p.Length.ToString()));
        // Counting the lines that begin with "key" over all pieces catches an entry dropped or
        // repeated where the text is divided.
        Assert.Equal(40, pieces.Sum(p => p.Split('\n').Count(l => l.StartsWith("key", StringComparison.Ordinal))));
    }

    [Fact]
    public void Without_a_backend_the_defaults_are_final_at_once()
    {
        // With neither a cloud client nor a bound service, no later status can come, so Defaults
        // counts as full initialisation here, unlike in the tests that use Start.
        using var host = new SdkHost(o => o.WithRemoteConfigClient = false);
        host.LoadFirstScene();
        Quorvent.Initialize();
        var remote = Quorvent.ServiceLocator.Resolve<IRemoteConfig>()!;
        host.StepUntil(() => remote.IsServiceInitialized);

        Assert.True(remote.IsFullyInitialized);
        Assert.Equal(RemoteConfigStatus.Defaults, remote.Status);
        Assert.NotNull(AnalyticsFilter.ZentricsFilter);
    }

    [Fact]
    public void Bad_record_lines_and_duplicate_default_keys_are_reported_and_the_sdk_still_starts()
    {
        using var host = new SdkHost(o =>
        {
            o.WithRemoteConfigClient = false;
            o.EditAssets = RecordAssets.With(
                ["Sawmill.Game.Tests.Sdk.NoSuchRecord, Sawmill.Game.Tests", "System.String", RecordAssets.GameValuesLine],
                ("Lives", "4"), ("Lives", "5"));
        });
        host.LoadFirstScene();
        var continued = false;
        Quorvent.InvokeAfterInitialize(() => continued = true);
        Quorvent.Initialize();
        host.Step();

        Assert.True(continued);
        Assert.Equal(4, Quorvent.ServiceLocator.Resolve<GameValues>()!.Lives);
        Assert.NotNull(Quorvent.ServiceLocator.Resolve<FilterData>());
        Assert.NotEmpty(host.SdkLines("no class named \"Sawmill.Game.Tests.Sdk.NoSuchRecord, Sawmill.Game.Tests\" can be loaded"));
        Assert.NotEmpty(host.SdkLines("Quorvent:E: System.String is not a subclass of AbstractRemoteData<T>"));
        Assert.NotEmpty(host.SdkLines("Quorvent:E: Default remote key Lives is listed twice; the first value is used"));
        // Bad entries must end up as log lines; an exception that reached the runtime's sink would
        // be collected here.
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void The_shipped_record_list_names_every_record_class_of_the_game_and_the_defaults_cover_their_fields()
    {
        using var host = new SdkHost();
        var listed = RemoteDataTypes.GetTypes();
        // The search is narrowed to the game's own assembly, so records declared elsewhere need
        // not be in the shipped list.
        var found = AssemblyHelper.GetRemoteDataTypes().Where(t => t.Assembly == typeof(FilterData).Assembly);
        Assert.Equal(found.OrderBy(t => t.FullName), listed.OrderBy(t => t.FullName));

        var shipped = LoadShippedPairs();
        // Loaded a second time because Validate changes its list in place. Equal lists mean that
        // it found nothing to add; a new record field without a shipped default makes this fail.
        var rebuilt = new RemoteConfigDefaults { Pairs = LoadShippedPairs() };
        rebuilt.Validate(listed);
        Assert.Equal(shipped.Select(p => (p.Key, p.Value)), rebuilt.Pairs.Select(p => (p.Key, p.Value)));
        Assert.Empty(host.SdkLines("There are keys duplicate"));
    }

    [Fact]
    public void The_defaults_builder_adds_missing_pairs_once_and_never_changes_an_edited_one()
    {
        using var host = new SdkHost();
        var defaults = new RemoteConfigDefaults { Pairs = [new KeyValue { Key = "Lives", Value = "99" }] };
        defaults.Validate([typeof(GameValues)]);
        // ToList freezes the result of the first run; a lazy query would read the list again after
        // the second Validate and could hide an added pair.
        var once = defaults.Pairs.Select(p => (p.Key, p.Value)).ToList();
        defaults.Validate([typeof(GameValues)]);

        Assert.Equal(once, defaults.Pairs.Select(p => (p.Key, p.Value)));
        Assert.Contains(("Lives", "99"), once);
        // The pair is stored under the key X, not under the field name Overridden, with the
        // built-in value 7.
        Assert.Contains(("X", "7"), once);
        Assert.Contains(("Difficulty", "Normal"), once);
        Assert.DoesNotContain(once, p => p.Key == "Levels");
        Assert.Throws<InvalidOperationException>(() => defaults.Validate([typeof(string)]));
    }

    /// <summary>
    /// Reads the file anew on each call, so callers get separate lists that they may change.
    /// </summary>
    private static List<KeyValue> LoadShippedPairs() =>
        System.Text.Json.JsonSerializer.Deserialize<RemoteConfigDefaults>(
            File.ReadAllText(Path.Combine(Sawmill.Engine.Assets.AssetStore.DefaultRoot, "sdk", "RemoteConfigDefaults.json")))!.Pairs;
}
