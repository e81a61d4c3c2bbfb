using Kelvane.Drovanel.Utils.Reactive;
using R3;

namespace Kelvane.Drovanel.Utils.Interfaces;

/// <summary>The saw as the rest of the production line sees it.</summary>
public interface ISaw : ILevel, IPosition
{
    /// <summary>The logs the blade is cutting at this moment.</summary>
    ReactiveCollection<ILevel> CuttingObjects { get; }

    /// <summary>The saw is back at its start after a full back-and-forth sweep.</summary>
    ReactiveCommand CycleCompleted { get; }

    /// <summary>The tap gauge is full.</summary>
    ReactiveProperty<bool> IsOverheated { get; }

    /// <summary>The tap acceleration is on.</summary>
    ReactiveProperty<bool> IsAccelerated { get; }

    /// <summary>The level gap that sets the saw's speed.</summary>
    ReactiveProperty<int> Difference { get; }

    /// <summary>The fill of the tap gauge, 0 to 1.</summary>
    ReactiveProperty<float> OverheatProgress { get; }

    /// <summary>The cutting radius of the blade.</summary>
    float SlicedRadius { get; }

    /// <summary>Asks the saw to hold at its next sweep end.</summary>
    bool IsPaused { get; set; }
}
