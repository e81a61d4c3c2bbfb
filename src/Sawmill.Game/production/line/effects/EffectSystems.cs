/*
 * Turns changes in the saw, the table and the rewards into visible effects. CSSawEffects
 * subscribes when a saw registers; sawdust follows the level gap, passes through PlayCuttingEffect
 * to pick a kind, and ends in the effect factory. One timer field holds the repeating sawdust, so
 * each new effect first stops the one before. CSTableEffect is independent of it and answers the
 * table's create command. Both read managers resolved in OnSystemEnable, and their subscriptions
 * depend on those being there at registration.
 */
using System.Numerics;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.Saw;
using Kelvane.Drovanel.Components.Table;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Factory;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using R3;

namespace Kelvane.Drovanel.Systems;

/// <summary>
/// The saw's own effects: the upgrade burst on a purchase, the trail while accelerated, the speed-reward look, and
/// sawdust while it cuts, chosen by the level gap, the bonus level's city or the doubled-income reward.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Line)]
public sealed class CSSawEffects : OnComponentSystem<CSaw>
{
    /// <summary>
    /// Seconds between puffs. The first puff is spawned directly, so they come at 0, 0.25, 0.5
    /// seconds and so on.
    /// </summary>
    public const float CuttingRepeat = 0.25f;

    private MData? _data;
    private MConfig? _config;
    private MWorld? _world;
    /// <summary>
    /// The running sawdust timer, or null when none runs. It belongs to the system, not to the
    /// saw's lifetime, so unregistering has to stop it by hand.
    /// </summary>
    private IDisposable? _cuttingDisposable;
    private IDisposable? _rewardSubscriptions;

    protected override async Task OnSystemEnable()
    {
        _data = await Managers.ResolveAsync<MData>();
        _config = await Managers.ResolveAsync<MConfig>();
        _world = await Managers.ResolveAsync<MWorld>();
    }

    protected override void OnComponentRegistered(CSaw saw)
    {
        if (saw.SawEffectMediator is not { } effects)
        {
            KvxLog.LogError("[CSSawEffects]: the saw has no effect mediator; it shows no effects");
            return;
        }
        // Logged without returning: the burst, the trail and the speed look go through the
        // mediator and work without templates.
        if (_config?.Effect == null) KvxLog.LogError("[CSSawEffects]: no effect templates; the saw cuts without sawdust");
        SubscribeOnPlayUpgradeEffect(saw, effects);
        SubscribeOnPlayAccelerationEffect(saw, effects);
        SubscribeOnPlayCuttingEffect(saw);
        SubscribeOnSpeedBoostBonusLevel(effects);
    }

    protected override void OnComponentUnregistered(CSaw saw)
    {
        StopCuttingEffect();
        // The reward outlives the saw: its subscriptions must not reach a saw that has gone.
        _rewardSubscriptions?.Dispose();
        _rewardSubscriptions = null;
    }

    private void SubscribeOnPlayUpgradeEffect(CSaw saw, CSawEffectMediator effects)
    {
        if (_data?.ButtonBuy.Data.GetValueOrDefault(ShopType.Upgrade) is not { } upgrade) return;
        // A reactive property emits its current value on subscription; skipping it keeps the burst
        // from playing for the level already owned.
        upgrade.Skip(1).Subscribe(effects, static (_, e) => e.PlayUpgradeSawEffect()).AddTo(saw.LifetimeDisposables);
    }

    private static void SubscribeOnPlayAccelerationEffect(CSaw saw, CSawEffectMediator effects) =>
        saw.IsAccelerated.Subscribe(effects, static (on, e) => e.EnableAccelerationTrail(on)).AddTo(saw.LifetimeDisposables);

    private void SubscribeOnPlayCuttingEffect(CSaw saw)
    {
        // A gap followed by another within the frame is dropped: only the gap the frame settles on shows.
        saw.Difference.Skip(1).DebounceFrame(1).Subscribe(difference => PlayCuttingEffect(saw, difference)).AddTo(saw.LifetimeDisposables);
        // The gap alone cannot end the sawdust, since it need not change when cutting stops. Only
        // a reset of the list does this; the removal of a single log does not.
        saw.CuttingObjects.ObserveReset().Subscribe(_ => StopCuttingEffect()).AddTo(saw.LifetimeDisposables);
    }

    private void PlayCuttingEffect(CSaw saw, int difference)
    {
        // A running bonus level comes first, then the reward of type First; in both cases the gap
        // only triggers the effect and its size is ignored. Other reward types fall through to the
        // gap's own sawdust.
        if (_world?.BonusLevel is { IsStartBonus: true } bonus)
        {
            SpawnRepeating(saw, CuttingEffect.Bonus, bonus.CityType);
            return;
        }
        var reward = _world?.RewardBonusLevel;
        if (reward is not { IsActive: true, BonusRewardLevelType: BonusRewardLevelType.First })
        {
            SpawnCuttingEffect(saw, difference);
            return;
        }
        SpawnRepeating(saw, CuttingEffect.Reward, CityType.None);
    }

    /// <summary>The sawdust for a gap: one easy puff at 0 or less, normal puffs from 1 to 3, hard ones from 4.</summary>
    public static CuttingEffect EffectForDifference(int difference) => difference switch
    {
        <= 0 => CuttingEffect.Easy,
        <= 3 => CuttingEffect.Normal,
        _ => CuttingEffect.Hard,
    };

    private void SpawnCuttingEffect(CSaw saw, int difference)
    {
        var effect = EffectForDifference(difference);
        if (effect != CuttingEffect.Easy)
        {
            SpawnRepeating(saw, effect, CityType.None);
            return;
        }
        // An easy cut also ends the repeating puffs of a harder one. A drop from gap 4 to 0 stops
        // the hard puffs and leaves one easy puff.
        StopCuttingEffect();
        if (saw.CuttingObjects.Count == 0) return;
        Spawn(effect, CityType.None, CuttingPosition(saw));
    }

    private void SpawnRepeating(CSaw saw, CuttingEffect effect, CityType city)
    {
        StopCuttingEffect();
        // The gap arrives a frame late, so the logs may already be gone. A timer started now would
        // have missed the reset that should stop it.
        if (saw.CuttingObjects.Count == 0) return;
        // Taken once for the whole series, so the puffs stay where this cut began even if the saw
        // moves on.
        var position = CuttingPosition(saw);
        Spawn(effect, city, position);
        _cuttingDisposable = Observable.Interval(TimeSpan.FromSeconds(CuttingRepeat))
            .Subscribe(_ => Spawn(effect, city, position));
    }

    private static Vector3 CuttingPosition(CSaw saw)
    {
        var origin = saw.SawEffectMediator?.Transform.Position ?? saw.Position;
        // Shifts the point from the saw's centre to the blade's edge along Z only: with Z at 2 and
        // a radius of 0.5, the puffs appear at Z 2.5.
        return origin with { Z = origin.Z + saw.SlicedRadius };
    }

    private void Spawn(CuttingEffect effect, CityType city, Vector3 position)
    {
        // Without templates nothing is spawned, though the timers still run. The city matters only
        // to the bonus kind; the other callers pass None.
        if (_config?.Effect is not { } factory) return;
        switch (effect)
        {
            case CuttingEffect.Easy: factory.SpawnEasyCuttingEffect(position); break;
            case CuttingEffect.Normal: factory.SpawnNormalCuttingEffect(position); break;
            case CuttingEffect.Hard: factory.SpawnHardCuttingEffect(position); break;
            case CuttingEffect.Bonus: factory.SpawnBonusCuttingEffect(city, position); break;
            case CuttingEffect.Reward: factory.SpawnRewardCuttingEffect(position); break;
        }
    }

    private void StopCuttingEffect()
    {
        // May be called with nothing running, so callers need not check first.
        _cuttingDisposable?.Dispose();
        _cuttingDisposable = null;
    }

    private void SubscribeOnSpeedBoostBonusLevel(CSawEffectMediator effects)
    {
        if (_world?.RewardBonusLevel is not { } reward) return;
        // Replaces the subscriptions of an earlier saw, so the reward drives a single mediator.
        _rewardSubscriptions?.Dispose();
        _rewardSubscriptions = Disposable.Combine(
            reward.Activate
                .Where(reward, static (_, r) => r.BonusRewardLevelType == BonusRewardLevelType.Third)
                .Subscribe(effects, static (_, e) => e.EnableSpeedBoost(true)),
            reward.Deactivate.Subscribe(effects, static (_, e) => e.EnableSpeedBoost(false)));
        _rewardSubscriptions.AddTo(LifetimeDisposables);
    }

    /// <summary>The kinds of sawdust the saw makes.</summary>
    public enum CuttingEffect : byte
    {
        Easy,
        Normal,
        Hard,
        Bonus,
        Reward,
    }
}

/// <summary>A merged log, one above the spawn level, appears in a puff; a bought log does not.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Line)]
public sealed class CSTableEffect : OnComponentSystem<CTable>
{
    private MData? _data;
    private MConfig? _config;

    protected override async Task OnSystemEnable()
    {
        _data = await Managers.ResolveAsync<MData>();
        _config = await Managers.ResolveAsync<MConfig>();
    }

    protected override void OnComponentRegistered(CTable table) => SubscribeOnSpawnMergeEffect(table);

    private void SubscribeOnSpawnMergeEffect(CTable table)
    {
        if (_data is not { } data) return;
        // The spawn level is read as each log is created, so raising it takes effect at once: at
        // spawn level 3 a level 4 log gets a puff and a level 3 log does not.
        table.CreateSlicedObject
            .Where(data, static (level, d) => level > d.TimberSpawnLevel.Value)
            .Subscribe(_ => _config?.Effect?.SpawnMergeEffect(table.CreatePosition))
            .AddTo(table.LifetimeDisposables);
    }
}
