using Kelvane.Drovanel.Utils.Structs;
using R3;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Utils.Interfaces;

/// <summary>The truck: its load, its progress and the commands by which pieces arrive.</summary>
public interface ITruck
{
    /// <summary>The moving body of the truck; pieces are parented to it.</summary>
    Transform BaseTransform { get; }

    /// <summary>A regular piece arrived.</summary>
    ReactiveCommand<ObjectInTruck> UpdateProgress { get; }

    /// <summary>A bonus piece arrived.</summary>
    ReactiveCommand<ObjectInTruck> UpdateBonusProgress { get; }

    /// <summary>The sum of the levels of the regular pieces since the last regular trip.</summary>
    ReactiveProperty<int> Progress { get; }

    /// <summary>The sum of the levels of the bonus pieces loaded since the start.</summary>
    ReactiveProperty<int> BonusProgress { get; }

    /// <summary>The regular pieces in the truck, in arrival order.</summary>
    List<ObjectInTruck> ObjectsInTruck { get; }

    List<ObjectInTruck> BonusObjectsInTruck { get; }

    /// <summary>The truck is due to leave or is on its way.</summary>
    bool IsCanMove { get; set; }
}
