using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using R3;

namespace Kelvane.Drovanel.Services;

/// <summary>Which ad-paid bonus runs. Its own handlers come first, so every other subscriber already sees the new state.</summary>
public sealed class RewardBonusLevelService : IRewardBonusLevel
{
    public RewardBonusLevelService(CompositeDisposable disposables)
    {
        Activate.Subscribe(this, static (_, service) => service.IsActive = true).AddTo(disposables);
        Deactivate.Subscribe(this, static (_, service) => service.IsActive = false).AddTo(disposables);
    }

    public bool IsActive { get; private set; }

    public BonusRewardLevelType BonusRewardLevelType { get; set; } = BonusRewardLevelType.First;

    public ReactiveCommand Activate { get; } = new();

    public ReactiveCommand Deactivate { get; } = new();

    public ReactiveCommand Show { get; } = new();

    public ReactiveCommand Hide { get; } = new();
}
