using System.Numerics;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using Ostrel.Core;
using R3;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Components.Table;

/// <summary>The cutting table: where logs are created, and the commands that add, remove, restore and merge them.</summary>
public sealed class CTable : EntityComponent<CTable>, ITable
{
    private Transform? _root;
    private Transform? _createTransform;

    // Merge results whose count is already stored while their jump plays; the log itself is created afterwards.
    private readonly Dictionary<int, int> _pendingMergeResults = new();

    /// <summary>The parent of every log on the table.</summary>
    public Transform Root => _root ?? Transform;

    /// <summary>Where logs are created, read anew at every use.</summary>
    public Vector3 CreatePosition => (_createTransform ?? Transform).Position;

    public ReactiveCommand MoveTransporter { get; } = new();

    public ReactiveCommand<int> CreateSlicedObject { get; } = new();

    public ReactiveCommand<ISliced> RemoveSlicedObject { get; } = new();

    public ReactiveCommand<CityType> CreateBonusLevelSliceObject { get; } = new();

    public ReactiveCommand CreateSlicedObjectAtStartGame { get; } = new();

    public ReactiveCommand<bool> UnlockNewSpawnLevelTimber { get; } = new();

    public ReactiveCommand<bool> ClearSlicedObjects { get; } = new();

    /// <summary>True while a merge result whose count is already stored is being created.</summary>
    internal bool IsCreatingPreCounted { get; private set; }

    /// <summary>Set while the template is built.</summary>
    public void Configure(Transform root, Transform createPoint)
    {
        _root = root;
        _createTransform = createPoint;
    }

    internal int PendingMergeResults(int level) => _pendingMergeResults.GetValueOrDefault(level);

    internal void AddPendingMergeResult(int level) => _pendingMergeResults[level] = PendingMergeResults(level) + 1;

    internal bool TryTakePendingMergeResult(int level)
    {
        var pending = PendingMergeResults(level);
        if (pending == 0) return false;
        if (pending == 1) _pendingMergeResults.Remove(level);
        else _pendingMergeResults[level] = pending - 1;
        return true;
    }

    /// <summary>A table cleared wholesale: the restore brings back every counted log, merge results included.</summary>
    internal void ForgetPendingMergeResults() => _pendingMergeResults.Clear();

    /// <summary>Creates a log whose count is already stored, through the same command as every other new log.</summary>
    internal void CreatePreCounted(int level)
    {
        IsCreatingPreCounted = true;
        try
        {
            CreateSlicedObject.Execute(level);
        }
        finally
        {
            IsCreatingPreCounted = false;
        }
    }
}
