using Kelvane.Drovanel.Utils.Interfaces;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Components.UI;

/// <summary>
/// Stands for the refresh button until rewarded videos exist: it shows a button that grants nothing, so no refresh
/// is ever granted through it.
/// </summary>
public sealed class InertDailyTaskRefreshButton : Component, IDailyTaskRefreshButton
{
    public Button Button { get; set; } = null!;

    public ReactiveCommand OnShowFullRewardVideo { get; } = new();
}
