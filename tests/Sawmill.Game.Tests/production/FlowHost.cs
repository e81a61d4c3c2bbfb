using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Components.BonusLevel;
using Kelvane.Drovanel.Components.City;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Gui;
using Sawmill.Engine;
using Sawmill.Engine.Storage;
using Sawmill.Engine.UI;
using Sawmill.Game.Tests.Ui;

namespace Sawmill.Game.Tests.Production;

/// <summary>
/// The booted game at a stored level with stored cities, driven through the pointer.
/// </summary>
internal sealed class FlowHost : IDisposable
{
    public FlowHost(int level, params CityType[] cities) : this(level, null, cities) { }

    /// <param name="logs">The stored logs on the table, as JSON from log level to count.</param>
    public FlowHost(int level, string? logs, params CityType[] cities) : this(level, prefs =>
    {
        if (logs != null) prefs.SetString("ProgressData", logs);
        if (cities.Length > 0) prefs.SetString("CityData", "{" + string.Join(",", cities.Select(c => $"\"{c}\":0")) + "}");
    })
    {
    }

    /// <param name="store">Writes the other stored values the game starts from.</param>
    /// <param name="prefs">The store to start from, such as the one an earlier host left.</param>
    public FlowHost(int level, Action<IPreferenceStore> store, TimeProvider? clock = null, MemoryPreferenceStore? prefs = null)
    {
        Host = new StartupHost(beforeStart: h =>
        {
            // A player who has rated the game: no rating prompt holds back the level flow.
            h.Runtime.Prefs.SetInt("RateUsClicked", 1);
            h.Runtime.Prefs.SetInt("CollectorData", level);
            store(h.Runtime.Prefs);
        }, prefs: prefs, clock: clock);
        Host.StepUntil(() => Host.AppInitialized, 10f);
        Host.StepUntil(() => M.Gui?.TryGet<GameScreen>() != null && M.World?.UIMediator != null && M.World.BonusLevel != null, 5f);
        Host.StepFor(0.6f);
    }

    public StartupHost Host { get; }

    public CUIMediator Mediator => M.Gui!.TryGet<GameScreen>()!.Mediator;

    public CBonusLevel Bonus => (CBonusLevel)M.World!.BonusLevel!;

    public void Step() => Host.Step();

    public void StepFor(float seconds) => Host.StepFor(seconds);

    public void StepUntil(Func<bool> condition, float seconds = 10f) => Host.StepUntil(condition, seconds);

    public void Click(Button button) => StartupHost.Click(Host, button.Transform);

    public void Dispose() => Host.Dispose();
}
