using System.Numerics;
using Kelvane.Drovanel.Components.Timber;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using Sawmill.Engine;
using Sawmill.Engine.Physics;

namespace Kelvane.Drovanel.Utils.Factory;

/// <summary>The log templates: the regular logs by level and, for each city, the logs of its bonus level.</summary>
public sealed class SpawnSliceObject : SpawnFactory
{
    private CTimber[] _timbers = [];
    private CTimberBonus[] _goldTimbers = [];
    private CTimberBonus[] _fruithTimbers = [];
    private CTimberBonus[] _sushiTimbers = [];
    private CTimberBonus[] _gemTimbers = [];
    private CTimberBonus[] _pencilTimbers = [];
    private CTimberBonus[] _minecraftTimbers = [];
    private CTimberBonus[] _marshmallowTimbers = [];
    private CTimberBonus[] _candyTimbers = [];

    public IReadOnlyList<CTimber> Timbers => _timbers;

    /// <summary>Set while the content is built.</summary>
    public void SetTimbers(params CTimber[] timbers) => _timbers = timbers;

    /// <summary>Set while the content is built.</summary>
    public void SetBonusTimbers(CityType cityType, params CTimberBonus[] timbers)
    {
        switch (cityType)
        {
            case CityType.Gold: _goldTimbers = timbers; break;
            case CityType.Fruit: _fruithTimbers = timbers; break;
            case CityType.Sushi: _sushiTimbers = timbers; break;
            case CityType.Gem: _gemTimbers = timbers; break;
            case CityType.Pencil: _pencilTimbers = timbers; break;
            case CityType.Minecraft: _minecraftTimbers = timbers; break;
            case CityType.Marshmallow: _marshmallowTimbers = timbers; break;
            case CityType.Candy: _candyTimbers = timbers; break;
        }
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
        var templates = BonusTimbers(cityType);
        if (templates.Length == 0) return null;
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

    private CTimberBonus[] BonusTimbers(CityType cityType) => cityType switch
    {
        CityType.Gold => _goldTimbers,
        CityType.Fruit => _fruithTimbers,
        CityType.Sushi => _sushiTimbers,
        CityType.Gem => _gemTimbers,
        CityType.Pencil => _pencilTimbers,
        CityType.Minecraft => _minecraftTimbers,
        CityType.Marshmallow => _marshmallowTimbers,
        CityType.Candy => _candyTimbers,
        _ => [],
    };
}
