using Kelvane.Modules.Architecture;
using R3;

namespace Kelvane.Drovanel.AppManagers;

/// <summary>The rate-us manager: executing <see cref="RateUs"/> asks the player for a rating.</summary>
public sealed class MRateUs : Manager<MRateUs>
{
    public ReactiveCommand RateUs { get; } = new();
}
