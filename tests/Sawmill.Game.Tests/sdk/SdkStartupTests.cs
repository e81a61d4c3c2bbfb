/*
 * Runs whole SDK start-ups inside a simulated host whose frames are stepped by hand and whose
 * remote config file and fetch delay come from options. In the first test GameStartup registers a
 * continuation, starts Quorvent and journals each event with its frame, and the journal is
 * compared as one exact list, so order counts as much as presence. The second runs six hosts
 * through Parallel.For. In both, the host is created before the static Quorvent calls that depend
 * on it.
 */
using Sawmill.Engine;
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.RemoteConfig;

namespace Sawmill.Game.Tests.Sdk;

public class SdkStartupTests
{
    /// <summary>The game's start-up object: registers its continuation, then starts the SDK.</summary>
    private sealed class GameStartup : Component
    {
        public List<string> Journal { get; } = new();

        public RemoteConfigStatus? StatusAtFirstKnown { get; private set; }

        protected override void Start()
        {
            Quorvent.ModuleInitialized += module => Journal.Add($"module {module}@{Time.FrameCount}");
            // Registered before Initialize, so the callback has to wait; the journal shows it
            // running after the entry of the last module.
            Quorvent.InvokeAfterInitialize(Continue);
            Quorvent.Initialize();
        }

        protected override void Update() => Journal.Add($"update@{Time.FrameCount}");

        protected override void LateUpdate() => Journal.Add($"late@{Time.FrameCount}");

        private void Continue()
        {
            var remote = Quorvent.ServiceLocator.Resolve<IRemoteConfig>();
            Journal.Add($"continuation@{Time.FrameCount} remote {remote?.IsServiceInitialized} full {remote?.IsFullyInitialized}");
            // With the fetch still running the callback is held back, so StatusAtFirstKnown stays
            // null until the status is known.
            remote?.InvokeOnFullyInitialized(status => StatusAtFirstKnown = status);
        }
    }

    [Theory]
    [InlineData("""{ "ZenEventsFilter": "{\"BlockedEvents\":[]}" }""", RemoteConfigStatus.Remotes)]
    [InlineData(null, RemoteConfigStatus.Defaults)]
    public void The_whole_sdk_starts_and_the_game_continues_right_after_the_last_module(string? serverFile, RemoteConfigStatus expected)
    {
        using var host = new SdkHost(o =>
        {
            o.RemoteConfigJson = serverFile;
            o.FetchLatencySeconds = 0.5f;
        });
        GameStartup? startup = null;
        host.LoadFirstScene(_ => startup = new SceneObject("startup").AddComponent<GameStartup>());

        host.Step(3);

        // The privacy module, its pop-up answered by the preset as it opens, finishes in frame 1; analytics takes one
        // frame; the last module finishes in frame 2, and the game goes on at the end of that frame, before frame 3 begins.
        var journal = startup!.Journal;
        Assert.Equal(
            ["module PrivacyPolicy@1", "update@1", "late@1", "update@2", "module Analytics@2", "module RemoteConfig@2", "late@2", "continuation@2 remote True full False", "update@3", "late@3"],
            journal);
        Assert.True(Quorvent.IsInitialized);
        Assert.Equal(1f, Quorvent.CurrentInitializationProgress);

        var remote = Quorvent.ServiceLocator.Resolve<IRemoteConfig>()!;
        // The half-second fetch outlasts the three frames stepped above, hence "full False" in the
        // journal, so more frames must pass before the status is compared.
        host.StepUntil(() => remote.IsFullyInitialized);
        Assert.Equal(expected, startup.StatusAtFirstKnown);
        // An empty BlockedEvents list from the server lets screen_show through, while the defaults
        // hold it back.
        Assert.Equal(expected == RemoteConfigStatus.Remotes, AnalyticsFilter.ZentricsFilter!.CanSendEvent("screen_show"));
        Assert.NotNull(Quorvent.ServiceLocator.Resolve<AbTestControl>());
        Assert.True(Quorvent.Instance.SceneObject.IsPersistent);
        Assert.Empty(host.Exceptions);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Start_ups_on_parallel_threads_keep_their_own_sdk()
    {
        var outcomes = new RemoteConfigStatus[6];
        Parallel.For(0, outcomes.Length, new ParallelOptions { MaxDegreeOfParallelism = 6 }, i =>
        {
            using var host = new SdkHost(o =>
            {
                o.RemoteConfigJson = i % 2 == 0 ? """{ "Lives": 1 }""" : null;
                // Waits run from 0 s for i = 0 to 0.5 s for i = 5. Even i has a file and ends as
                // Remotes, odd i has none and ends as Defaults; each iteration writes its own
                // slot, so no lock is needed.
                o.FetchLatencySeconds = 0.1f * i;
            });
            host.LoadFirstScene();
            Quorvent.Initialize();
            var remote = Quorvent.ServiceLocator.Resolve<IRemoteConfig>()!;
            host.StepUntil(() => remote.IsFullyInitialized);
            Assert.True(Quorvent.IsInitialized);
            outcomes[i] = remote.Status;
        });

        Assert.Equal(
            [RemoteConfigStatus.Remotes, RemoteConfigStatus.Defaults, RemoteConfigStatus.Remotes,
             RemoteConfigStatus.Defaults, RemoteConfigStatus.Remotes, RemoteConfigStatus.Defaults],
            outcomes);
    }
}
