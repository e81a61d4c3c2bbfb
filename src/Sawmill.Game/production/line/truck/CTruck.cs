using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Drovanel.Utils.Structs;
using Ostrel.Core;
using R3;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Components.Truck;

/// <summary>The truck: it takes the cut pieces, counts their levels and drives away when full.</summary>
public sealed class CTruck : EntityComponent<CTruck>, ITruck
{
    private Transform? _baseTransform;
    private Transform? _toTransform;
    private Transform? _fromTransform;

    /// <summary>The moving body of the truck; pieces are parented to it.</summary>
    public Transform BaseTransform => _baseTransform ?? Transform;

    /// <summary>Its local position is where the truck drives to.</summary>
    public Transform To => _toTransform ?? BaseTransform;

    /// <summary>Its local position is where the empty truck reappears.</summary>
    public Transform From => _fromTransform ?? BaseTransform;

    public bool IsCanMove { get; set; }

    /// <summary>The due trip only empties the truck: no level, no bars.</summary>
    public bool IsReplacement { get; set; }

    public List<ObjectInTruck> ObjectsInTruck { get; } = new();

    public List<ObjectInTruck> BonusObjectsInTruck { get; } = new();

    public ReactiveCommand<ObjectInTruck> UpdateProgress { get; } = new();

    public ReactiveCommand<ObjectInTruck> UpdateBonusProgress { get; } = new();

    public ReactiveProperty<int> Progress { get; } = new(0);

    public ReactiveProperty<int> BonusProgress { get; } = new(0);

    /// <summary>Set while the template is built.</summary>
    public void Configure(Transform baseTransform, Transform to, Transform from)
    {
        _baseTransform = baseTransform;
        _toTransform = to;
        _fromTransform = from;
    }
}
