using System.Numerics;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Utils.Factory;

/// <summary>
/// The short-lived effects of the production line: sawdust by strength, per city and for the doubled income, the
/// puff of a merged or cleared log and of a finished building. Each comes from the world pool and goes back after
/// its lifetime.
/// </summary>
public sealed class SpawnEffect : SpawnFactory
{
    public const float TimeReturnToPollMergeEffect = 1.0f;
    public const float TimeReturnToPollMainCuttingEffect = 2.5f;
    public const float TimeReturnToPollBonusCuttingEffect = 2.5f;
    public const float TimeReturnToPollRewardCuttingEffect = 2.5f;
    public const float TimeReturnToPollBuildingEffect = 1.5f;

    private Transform? _mergeEffect;
    private Transform? _easyCuttingEffect;
    private Transform? _normalCuttingEffect;
    private Transform? _hardCuttingEffect;
    private Transform? _rewardCuttingEffect;
    private Transform? _buildingEffect;
    private readonly Dictionary<CityType, Transform> _bonusCuttingEffects = new();
    private readonly HashSet<string> _reportedMissing = new();

    /// <summary>Set while the content is built.</summary>
    public void SetCommonEffects(Transform merge, Transform easyCutting, Transform normalCutting, Transform hardCutting,
        Transform rewardCutting, Transform building)
    {
        _mergeEffect = merge;
        _easyCuttingEffect = easyCutting;
        _normalCuttingEffect = normalCutting;
        _hardCuttingEffect = hardCutting;
        _rewardCuttingEffect = rewardCutting;
        _buildingEffect = building;
    }

    /// <summary>Set while the content is built; only the eight cities have their own sawdust.</summary>
    public void SetBonusCuttingEffect(CityType cityType, Transform effect)
    {
        if (CityTypes.IsCity(cityType)) _bonusCuttingEffects[cityType] = effect;
        else KvxLog.LogError($"[SpawnEffect]: {cityType} is not a city; its cutting effect is not kept");
    }

    public void SpawnMergeEffect(Vector3 pos) => Spawn(_mergeEffect, nameof(_mergeEffect), pos, identity: true, TimeReturnToPollMergeEffect);

    public void SpawnEasyCuttingEffect(Vector3 pos) =>
        Spawn(_easyCuttingEffect, nameof(_easyCuttingEffect), pos, identity: false, TimeReturnToPollMainCuttingEffect);

    public void SpawnNormalCuttingEffect(Vector3 pos) =>
        Spawn(_normalCuttingEffect, nameof(_normalCuttingEffect), pos, identity: false, TimeReturnToPollMainCuttingEffect);

    public void SpawnHardCuttingEffect(Vector3 pos) =>
        Spawn(_hardCuttingEffect, nameof(_hardCuttingEffect), pos, identity: false, TimeReturnToPollMainCuttingEffect);

    /// <summary>The city's sawdust; a value outside the cities spawns nothing.</summary>
    public void SpawnBonusCuttingEffect(CityType cityType, Vector3 pos)
    {
        if (!_bonusCuttingEffects.TryGetValue(cityType, out var template)) return;
        Spawn(template, cityType + " cutting effect", pos, identity: false, TimeReturnToPollBonusCuttingEffect);
    }

    public void SpawnRewardCuttingEffect(Vector3 pos) =>
        Spawn(_rewardCuttingEffect, nameof(_rewardCuttingEffect), pos, identity: false, TimeReturnToPollRewardCuttingEffect);

    public void SpawnBuildingEffect(Vector3 pos) => Spawn(_buildingEffect, nameof(_buildingEffect), pos, identity: true, TimeReturnToPollBuildingEffect);

    /// <summary>Waits <paramref name="time"/> seconds of game time, then gives the effect back to the world pool.</summary>
    public static async Task ReturnToPool(Transform effect, float time)
    {
        await Frames.Delay(time);
        // The pool may have taken every instance back already (a cleared pool or a new level).
        if (!Component.Alive(effect) || M.Pool?.SpawnPool is not { } pool || !pool.IsSpawned(effect.SceneObject)) return;
        M.Pool.Despawn(effect);
    }

    private void Spawn(Transform? template, string name, Vector3 pos, bool identity, float lifetime)
    {
        if (template == null || M.Pool is not { SpawnPool: not null } pool)
        {
            // Once per effect: a missing template would otherwise be reported at every cut.
            if (_reportedMissing.Add(name)) KvxLog.LogError($"[SpawnEffect]: cannot spawn {name}: no template or no world pool");
            return;
        }
        var instance = pool.Spawn(template, pos, identity ? Quaternion.Identity : template.Rotation);
        ReturnToPool(instance, lifetime).Forget("returning an effect to the pool");
    }
}
