using System.Numerics;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Interfaces;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Physics;

namespace Kelvane.Drovanel.Components.Timber;

/// <summary>
/// A log on the table, regular or bonus. The systems tell the two apart by their exact class; what they share (the
/// mesh of the next cut, the body, the pivot the push moves, the cut state) lives here.
/// </summary>
public abstract class SliceBase : EntityComponent<SliceBase>, ISliced
{
    private SliceObject? _sliceObject;
    private Rigidbody? _rigidbody;
    private Transform? _pivotTransform;
    private float _radius;
    private Action? _allowSlice;

    /// <summary>The mesh the next cut splits; replaced by the remaining part after each cut.</summary>
    public SliceObject? SliceObject => _sliceObject;

    public abstract int Level { get; }

    public Vector3 Position => Transform.Position;

    public float Radius => _radius * SlicedConst.RADIUS;

    public Transform MoveTransform => _pivotTransform ?? Transform;

    public SceneObject GameObject => SceneObject;

    public Rigidbody Rigidbody => _rigidbody ?? GetComponent<Rigidbody>()!;

    public bool IsCanSlice { get; private set; }

    public bool IsMerged { get; set; }

    /// <summary>Completed cuts.</summary>
    public ReactiveProperty<int> CountCuts { get; } = new(0);

    public ReactiveCommand<ISaw> Cut { get; } = new();

    /// <summary>The per-frame tracking of the cut in progress.</summary>
    public IDisposable? CuttingDisposable { get; set; }

    /// <summary>The blade is over this log now: it counts among the saw's cutting objects.</summary>
    internal bool IsUnderBlade { get; set; }

    /// <summary>Set while the template is built.</summary>
    public void Configure(SliceObject sliceObject, Rigidbody body, Transform pivot, float size)
    {
        _sliceObject = sliceObject;
        _rigidbody = body;
        _pivotTransform = pivot;
        _radius = size;
    }

    public void SetSliceObject(SliceObject sliceObject) => _sliceObject = sliceObject;

    public void SetCanSlice(bool value) => IsCanSlice = value;

    public Action AllowSlice => _allowSlice ??= () => IsCanSlice = true;
}

/// <summary>A regular log, of a level from 1 to 30 fixed by its template.</summary>
public sealed class CTimber : SliceBase
{
    public const int MinLevel = 1;
    public const int MaxLevel = SlicedConst.MAX_MERGE_LEVEL;

    private int _level = MinLevel;

    public override int Level => _level;

    /// <summary>Set while the template is built.</summary>
    public void SetTemplateLevel(int level) => _level = Math.Clamp(level, MinLevel, MaxLevel);
}

/// <summary>A log of the bonus level; its level is given when it is spawned.</summary>
public sealed class CTimberBonus : SliceBase
{
    private int _level = 1;

    public override int Level => _level;

    public void SetLevel(int level) => _level = level;
}
