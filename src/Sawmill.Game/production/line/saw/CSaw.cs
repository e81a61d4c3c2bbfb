using System.Numerics;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Interfaces;
using Sawmill.Game.Foundation.Reactive;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;

namespace Kelvane.Drovanel.Components.Saw;

/// <summary>The one saw of the level: a spinning blade that sweeps the table along Z and cuts what it touches.</summary>
public sealed class CSaw : EntityComponent<CSaw>, ISaw
{
    public const float MinBaseSpeed = 0.1f;
    public const float MaxBaseSpeed = 20f;

    private Transform? _rotateTransform;
    private CSawModelMediator? _sawModelMediator;
    private CSawEffectMediator? _sawEffectMediator;
    [CloneField] private EaseCurve? _animationCurve;
    private float _baseSpeed = 2.5f;

    public Transform RotateTransform => _rotateTransform ?? Transform;

    public CSawEffectMediator? SawEffectMediator => _sawEffectMediator;

    /// <summary>The easing of the log push at the sweep end; linear when none is set.</summary>
    public EaseCurve? AnimationCurve => _animationCurve;

    /// <summary>Travel speed in world units per second when nothing slows or accelerates the saw.</summary>
    public float BaseSpeed => _baseSpeed;

    /// <summary>The Upgrade level of the shop.</summary>
    public int Level { get; private set; }

    public float CurSpeed { get; private set; }

    /// <summary>Extra spin in degrees per second on top of the fixed spin.</summary>
    public float RotateSpeed { get; private set; }

    /// <summary>True while the sweep-end step runs: the saw keeps spinning but does not travel.</summary>
    public bool IsStopped { get; set; }

    public bool IsPaused { get; set; }

    public ReactiveCollection<ILevel> CuttingObjects { get; } = new();

    public ReactiveCommand CycleCompleted { get; } = new();

    public ReactiveProperty<bool> IsOverheated { get; } = new(false);

    public ReactiveProperty<bool> IsAccelerated { get; } = new(false);

    public ReactiveProperty<int> Difference { get; } = new(0);

    public ReactiveProperty<float> OverheatProgress { get; } = new(0f);

    public IDisposable? MoveDisposable { get; set; }

    public IDisposable? CollisionDisposable { get; set; }

    public Vector3 Position => Transform.Position;

    public float Radius => ModelRadius * SawConst.RADIUS;

    public float SlicedRadius => ModelRadius * SawConst.SLICED_RADIUS;

    private float ModelRadius => _sawModelMediator?.Radius ?? 0f;

    /// <summary>Set while the template is built.</summary>
    public void Configure(Transform rotateTransform, CSawModelMediator models, CSawEffectMediator effects, EaseCurve? pushCurve, float baseSpeed)
    {
        _rotateTransform = rotateTransform;
        _sawModelMediator = models;
        _sawEffectMediator = effects;
        _animationCurve = pushCurve;
        _baseSpeed = Math.Clamp(baseSpeed, MinBaseSpeed, MaxBaseSpeed);
    }

    public void SetLevel(int level) => Level = level;

    public void SetCurrentModel(int level) => _sawModelMediator?.SetCurrentModel(level);

    public void SetMoveSpeed(float speed) => CurSpeed = speed;

    public void SetRotateSpeed(float speed) => RotateSpeed = speed;

    protected override void OnComponentCreation() => CurSpeed = BaseSpeed;
}
