/*
 * Opens the analytics tab over a handful of progression events and waits until the last of them is
 * visible in its text. Build makes a camera and a Director, whose Start begins the client's
 * initialisation and sends the events without awaiting it. The Director's Update polls that task
 * and opens the panel once it has completed. The fixture's Unfinished passes on the Director's
 * answer, which checks the same steps in order.
 */
using Kelvane.Drovanel.Debug;
using Sawmill.Engine;
using Sawmill.Engine.Rendering;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Debugging;
using Sawmill.Services.Analytics;

namespace Sawmill.Fixtures;

/// <summary>
/// The debug panel's analytics tab, opened as F9 opens it, over a record that the game-analytics stand-in wrote
/// for the first three levels of a run: its start, the level starts and completions and a few milestones.
/// </summary>
internal sealed class AnalyticsFixture : IFixture
{
    private Director? _director;

    public int MinimumFrames => 60;

    public bool IsDebugBuild => true;

    public string? Unfinished => _director == null ? "the scene was never built" : _director.Unfinished;

    public void Build(GameRuntime runtime)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.ClearColor = Color.FromHex(0x2B3A4A);
        _director = new SceneObject("Director").AddComponent<Director>();
    }

    private sealed class Director : Component
    {
        /// <summary>
        /// Sent in this order. The name classic_level_3 occurs in the last entry alone, so finding
        /// it in the panel's text shows that the record reached its end.
        /// </summary>
        private static readonly (ProgressionStatus Status, string Name)[] s_play =
        [
            (ProgressionStatus.Start, "classic_level_1"),
            (ProgressionStatus.Complete, "merge_timber_level_2"),
            (ProgressionStatus.Complete, "classic_level_1"),
            (ProgressionStatus.Start, "classic_level_2"),
            (ProgressionStatus.Complete, "buy_upgrade_level_2"),
            (ProgressionStatus.Complete, "classic_level_2"),
            (ProgressionStatus.Start, "classic_level_3"),
        ];

        private Task<bool>? _started;
        private QVSDKDebug? _panel;

        /// <summary>
        /// The arms run top to bottom, so the third can use _panel without a null check: the second
        /// has already ruled null out.
        /// </summary>
        public string? Unfinished =>
            _started is not { IsCompleted: true } ? "the game-analytics stand-in had not started"
            : _panel is not { IsShown: true, ActiveTab: AnalyticsView.TabName } ? "the panel was not open on the analytics tab"
            : !Shown(_panel).Contains("classic_level_3", StringComparison.Ordinal) ? "the panel did not show the last level"
            : null;

        private static string Shown(QVSDKDebug panel) =>
            panel.Content[AnalyticsView.TabName].SceneObject.GetComponentInChildren<DebugInfo>(includeInactive: true)?.Text.Text ?? "";

        protected override void Start()
        {
            var client = Quorvent.ServiceLocator.Resolve<QuorventEnvironment>()?.GameAnalyticsClient;
            // With no client _started stays null, so Update never opens the panel and Unfinished
            // keeps its first message.
            if (client == null) return;
            _started = client.InitializeAsync("", "");
            foreach (var (status, name) in s_play) client.AddProgressionEvent(status, name);
        }

        protected override void Update()
        {
            // A found panel ends the polling, so Toggle is not called a second time.
            if (_panel != null || _started is not { IsCompleted: true }) return;
            AnalyticsView.Toggle();
            _panel = QVSDKDebug.Existing;
        }
    }
}
