using Kelvane.Drovanel.Utils.Enums;
using R3;

namespace Kelvane.Drovanel.Utils.Interfaces;

/// <summary>The cutting table's commands.</summary>
public interface ITable
{
    /// <summary>The conveyor moved the logs one step towards the saw.</summary>
    ReactiveCommand MoveTransporter { get; }

    /// <summary>Create one regular log of this level.</summary>
    ReactiveCommand<int> CreateSlicedObject { get; }

    /// <summary>Take this log off the table.</summary>
    ReactiveCommand<ISliced> RemoveSlicedObject { get; }

    /// <summary>Lay out the bonus logs of this city.</summary>
    ReactiveCommand<CityType> CreateBonusLevelSliceObject { get; }

    /// <summary>Restore the stored regular logs.</summary>
    ReactiveCommand CreateSlicedObjectAtStartGame { get; }

    /// <summary>Raise the log spawn level; the value says whether the announcer is shown.</summary>
    ReactiveCommand<bool> UnlockNewSpawnLevelTimber { get; }

    /// <summary>Take every log off the table at once, the stored counts kept; the value says whether each leaves with the merge puff.</summary>
    ReactiveCommand<bool> ClearSlicedObjects { get; }
}
