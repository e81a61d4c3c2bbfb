using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using Ostrel.Core;
using R3;

namespace Kelvane.Drovanel.Components.BonusLevel;

/// <summary>The state of the timed bonus level and the commands that start it, move it on and report its end.</summary>
public sealed class CBonusLevel : EntityComponent<CBonusLevel>, IBonusLevel
{
    public CityType CityType { get; set; } = CityType.None;

    /// <summary>The stage now running, 1 to 21; 0 before the first run.</summary>
    public ReactiveProperty<int> Stage { get; } = new(0);

    public bool IsStartBonus { get; set; }

    public ReactiveCommand ActivateBonusLevel { get; } = new();

    public ReactiveCommand Next { get; } = new();

    public ReactiveCommand FinishBonusLevel { get; } = new();

    /// <summary>The one-shot subscription the running stage waits on.</summary>
    public IDisposable? Disposable { get; set; }

    /// <summary>
    /// The bonus pieces in the truck when it left. The trip empties the truck half-way, so a pop-up that opens after
    /// another dialog closed would find nothing left to pay for.
    /// </summary>
    public int BonusPieces { get; set; }
}
