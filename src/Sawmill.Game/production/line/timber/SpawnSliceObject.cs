using System.Numerics;
using Kelvane.Drovanel.Components.Timber;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;
using Sawmill.Engine.Physics;

namespace Kelvane.Drovanel.Utils.Factory;

/// <summary>The log templates: the regular logs by level and, for each city, the logs of its bonus level.</summary>
public sealed class SpawnSliceObject : SpawnFactory
{
    private CTimber[] _timbers = [];
    private readonly Dictionary<CityType, CTimberBonus[]> _bonusTimbers = new();

    public IReadOnlyList<CTimber> Timbers => _timbers;

    /// <summary>Set while the content is built.</summary>
    public void SetTimbers(params CTimber[] timbers) => _timbers = timbers;

    /// <summary>Set while the content is built; only the eight cities have bonus logs.</summary>
    public void SetBonusTimbers(CityType cityType, params CTimberBonus[] timbers)
    {
        if (CityTypes.IsCity(cityType)) _bonusTimbers[cityType] = timbers;
        else KvxLog.LogError($"[SpawnSliceObject]: {cityType} is not a city; its bonus logs are not kept");
    }

    public bool HasTimber(int level)
    {
        foreach (var template in _timbers)
            if (template.Level == level) return true;
        return false;
    }

    /// <summary>A new log from the first template of the level; none when no template has it.</summary>
    public ISliced? CreateTimber(Vector3 pos, Quaternion rot, Transform? parent, int level)
    {
        foreach (var template in _timbers)
        {
            if (template.Level != level) continue;
            var timber = Create(template, pos, rot, parent);
            BuildSlice(timber);
            return timber;
        }
        return null;
    }

    /// <summary>A new bonus log of the city, its template drawn at random, carrying the given level; none for another city.</summary>
    public ISliced? CreateTimberBonus(CityType cityType, Vector3 pos, Quaternion rot, Transform? parent, int level)
    {
        if (!_bonusTimbers.TryGetValue(cityType, out var templates) || templates.Length == 0) return null;
        var timber = Create(templates[Rng.Range(0, templates.Length)], pos, rot, parent);
        timber.SetLevel(level);
        BuildSlice(timber);
        return timber;
    }

    /// <summary>The log falls free and is kicked into a roll.</summary>
    public static void BuildSlice(ISliced slice)
    {
        slice.Rigidbody.IsKinematic = false;
        slice.Rigidbody.AddTorque(new Vector3(SlicedConst.TORQUE_FORCE, 0f, 0f), ForceMode.Impulse);
    }
}
