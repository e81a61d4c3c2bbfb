/*
 * Drives CloudRemoteConfig against a JSON file that plays the server. A fetch reads the file after
 * a latency, its values wait until ActivateAsync puts them in force, and Info tells how the last
 * fetch ended. Two times are kept apart: Run and Step move the loop time that a fetch waits on,
 * while cache age and fetch times follow _clock, which moves only when a test sets it.
 */
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Services.RemoteConfig;

namespace Sawmill.Services.Tests.RemoteConfig;

public sealed class CloudRemoteConfigTests : IDisposable
{
    private sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }

    private readonly ManualClock _clock = new();
    private readonly GameRuntime _runtime;
    private readonly CaptureSink _log = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sawmill-cloud-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Tests change these options after the client has been built and expect the change to count,
    /// so the client must go on reading this same object.
    /// </summary>
    private readonly CloudRemoteConfigOptions _options;
    private readonly CloudRemoteConfig _client;

    public CloudRemoteConfigTests()
    {
        Directory.CreateDirectory(_dir);
        _runtime = new GameRuntime(new RuntimeOptions { WallClock = _clock });
        _options = new CloudRemoteConfigOptions { SourceFile = ServerFile, FetchLatencySeconds = 0.5f };
        _client = new CloudRemoteConfig(_options, _clock, new Logger(_clock, _log));
        // Shared starting values: a Lives of 3 in a later assertion means that no fetched value is
        // in force.
        _client.SetDefaultsAsync(new Dictionary<string, object?> { ["Lives"] = 3, ["Title"] = "default" });
    }

    private string ServerFile => Path.Combine(_dir, "remote-config.json");

    public void Dispose()
    {
        _runtime.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Steps until the task ends and returns the frames it took.</summary>
    private int Run(Task task, int maxFrames = 100)
    {
        var frames = 0;
        // The frame limit keeps a fetch that never answers from hanging the test; 100 frames are
        // 10 s of loop time.
        while (!task.IsCompleted && frames < maxFrames)
        {
            _runtime.Step(0.1f);
            frames++;
        }
        return frames;
    }

    [Fact]
    public async Task A_present_file_is_fetched_after_the_latency_and_its_values_wait_for_activation()
    {
        File.WriteAllText(ServerFile, """{ "Lives": 5, "On": true, "Filter": { "BlockedEvents": ["a"] }, "Name": "x" }""");

        var fetch = _client.FetchAsync(TimeSpan.FromHours(12));
        var frames = Run(fetch);

        Assert.True(fetch.IsCompletedSuccessfully);
        // 0.5 s at 0.1 s a frame is 5 frames, with one to spare. Lives is still the default 3
        // afterwards, as nothing has been activated.
        Assert.InRange(frames, 5, 6);
        Assert.Equal(new CloudConfigInfo(_clock.Now.UtcDateTime, LastFetchStatus.Success, FetchFailureReason.None), _client.Info);
        Assert.Equal("3", _client.GetValue("Lives").StringValue);

        Assert.True(await _client.ActivateAsync());
        Assert.False(await _client.ActivateAsync());
        Assert.Equal(new CloudConfigValue("5", ValueSource.RemoteValue), _client.GetValue("Lives"));
        Assert.Equal(5, _client.GetValue("Lives").LongValue);
        Assert.True(_client.GetValue("On").BooleanValue);
        // A nested object comes back as its text in the file, spaces included.
        Assert.Equal("""{ "BlockedEvents": ["a"] }""", _client.GetValue("Filter").StringValue);
        Assert.Equal(new CloudConfigValue("default", ValueSource.DefaultValue), _client.GetValue("Title"));
        Assert.Equal(CloudConfigValue.Static, _client.GetValue("Missing"));
        // Defaults come first, then the fetched keys in file order, with Lives listed once though
        // it is in both.
        Assert.Equal(["Lives", "Title", "On", "Filter", "Name"], _client.Keys);
    }

    [Fact]
    public async Task An_absent_file_fails_as_offline_and_keeps_the_epoch_fetch_time()
    {
        var fetch = _client.FetchAsync(TimeSpan.Zero);
        Run(fetch);

        // A failed fetch can still complete its task without a fault, so callers must look at Info
        // for the outcome. The fetch time stays at the Unix epoch until a fetch succeeds, and an
        // absent file is not logged.
        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal(new CloudConfigInfo(DateTime.UnixEpoch, LastFetchStatus.Failure, FetchFailureReason.Offline), _client.Info);
        Assert.False(await _client.ActivateAsync());
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// Broken JSON, JSON whose root is not an object, and an empty file all count as malformed.
    /// Unlike an absent file, each logs one error.
    /// </summary>
    [Theory]
    [InlineData("{ \"Lives\": 5, ")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_malformed_file_is_a_failed_fetch_with_a_clear_line(string text)
    {
        File.WriteAllText(ServerFile, text);
        var fetch = _client.FetchAsync(TimeSpan.Zero);
        Run(fetch);

        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal(LastFetchStatus.Failure, _client.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Malformed, _client.Info.LastFetchFailureReason);
        Assert.Single(_log.Find("remote-config.json' is malformed, the fetch failed:", Engine.Diagnostics.LogLevel.Error));
        Assert.Equal("3", _client.GetValue("Lives").StringValue);
    }

    [Fact]
    public void A_slow_fetch_answers_only_after_its_latency_in_loop_time()
    {
        File.WriteAllText(ServerFile, """{ "Lives": 5 }""");
        _options.FetchLatencySeconds = 3f;
        var fetch = _client.FetchAsync(TimeSpan.Zero);

        // 25 steps make 2.5 s, short of the 3 s.
        for (var i = 0; i < 25; i++) _runtime.Step(0.1f);
        Assert.False(fetch.IsCompleted);
        Run(fetch);
        Assert.Equal(LastFetchStatus.Success, _client.Info.LastFetchStatus);
    }

    [Fact]
    public async Task Within_the_expiry_the_cache_answers_without_new_values_and_a_later_failure_keeps_the_old_fetch_time()
    {
        File.WriteAllText(ServerFile, """{ "Lives": 5 }""");
        Run(_client.FetchAsync(TimeSpan.Zero));
        _ = _client.ActivateAsync();
        var firstFetch = _client.Info.FetchTime;
        File.WriteAllText(ServerFile, """{ "Lives": 6 }""");

        // Five minutes are within the hour, so the cache answers in one frame, not the five or
        // more of the latency, and the 6 now in the file is not picked up. The moved clock also
        // makes a wrongly renewed fetch time show up, here and after the failed fetch below.
        _clock.Now += TimeSpan.FromMinutes(5);
        var cached = _client.FetchAsync(TimeSpan.FromHours(1));
        Assert.Equal(1, Run(cached));
        Assert.False(await _client.ActivateAsync());
        Assert.Equal(firstFetch, _client.Info.FetchTime);
        Assert.Equal("5", _client.GetValue("Lives").StringValue);

        File.Delete(ServerFile);
        Run(_client.FetchAsync(TimeSpan.Zero));
        Assert.Equal(new CloudConfigInfo(firstFetch, LastFetchStatus.Failure, FetchFailureReason.Offline), _client.Info);
    }

    /// <summary>
    /// The file is valid, so the outcome comes from the option alone. Of these, only Faulted makes
    /// the task itself fault; the others show in Info.
    /// </summary>
    [Theory]
    [InlineData(SimulatedFetchFailure.Offline, LastFetchStatus.Failure, FetchFailureReason.Offline, false)]
    [InlineData(SimulatedFetchFailure.Pending, LastFetchStatus.Pending, FetchFailureReason.Throttled, false)]
    [InlineData(SimulatedFetchFailure.Faulted, LastFetchStatus.Failure, FetchFailureReason.Error, true)]
    public void Forced_failures_give_their_outcome_whatever_the_file_says(
        SimulatedFetchFailure failure, LastFetchStatus status, FetchFailureReason reason, bool faults)
    {
        File.WriteAllText(ServerFile, """{ "Lives": 5 }""");
        _options.SimulatedFailure = failure;
        var fetch = _client.FetchAsync(TimeSpan.Zero);
        Run(fetch);

        Assert.Equal(faults, fetch.IsFaulted);
        Assert.Equal((status, reason), (_client.Info.LastFetchStatus, _client.Info.LastFetchFailureReason));
    }

    [Fact]
    public void A_fetch_set_to_never_answer_stays_pending()
    {
        _options.SimulatedFailure = SimulatedFetchFailure.NeverCompletes;
        var fetch = _client.FetchAsync(TimeSpan.Zero);
        Run(fetch, maxFrames: 50);
        Assert.False(fetch.IsCompleted);
    }

    [Fact]
    public void Key_queries_fail_as_not_available_when_the_service_is_unavailable()
    {
        Assert.Equal(["Lives"], _client.GetKeysByPrefix("Li"));
        _options.IsAvailable = false;
        Assert.Throws<CloudServiceNotAvailableException>(() => _client.GetKeysByPrefix("Li"));
    }

    [Fact]
    public async Task Server_changes_reach_listeners_as_the_changed_keys_and_a_broken_file_as_an_error()
    {
        File.WriteAllText(ServerFile, """{ "Lives": 5, "Title": "t" }""");
        // Sets what the later file is compared with: Lives 5 and Title t. Title stays the same, so
        // it is not among the updated keys.
        Run(_client.FetchAsync(TimeSpan.Zero));
        _ = _client.ActivateAsync();
        var updates = new List<ConfigUpdate>();
        _client.ConfigUpdated += updates.Add;

        File.WriteAllText(ServerFile, """{ "Lives": 6, "Title": "t", "New": 1 }""");
        _client.PublishServerChanges();
        // The file has not changed since the call before, so this one must raise nothing; that
        // leaves two updates, the changed keys and the error.
        _client.PublishServerChanges();
        // Published values wait for activation like fetched ones.
        Assert.True(await _client.ActivateAsync());
        File.WriteAllText(ServerFile, "{");
        _client.PublishServerChanges();

        Assert.Equal(["Lives", "New"], updates[0].UpdatedKeys);
        Assert.Equal(2, updates.Count);
        Assert.NotNull(updates[1].Error);
        Assert.Equal("6", _client.GetValue("Lives").StringValue);
    }
}
