using Kelvane.Modules.Architecture;
using R3;

namespace Kelvane.Drovanel.AppManagers;

/// <summary>The round and new-day signals.</summary>
public sealed class MGame : Manager<MGame>
{
    /// <summary>The production loop starts; once, when the game screen initialises.</summary>
    public readonly ReactiveCommand OnRoundStarted = new();

    /// <summary>The production loop ends.</summary>
    public readonly ReactiveCommand<bool> OnRoundFinished = new();

    /// <summary>Set true, with a forced notification, when the day differs from the last launch.</summary>
    public readonly ReactiveProperty<bool> NewDayHasCome = new(false);
}
