using Kelvane.Drovanel.Utils.Enums;
using Ostrel.Core;
using Sawmill.Engine;
using Sawmill.Engine.Particles;
using Sawmill.Engine.Rendering;

namespace Kelvane.Drovanel.Components.Saw;

/// <summary>The saw's effect switches: acceleration trail, speed boost, upgrade burst, overheat stages and the tinted material.</summary>
public sealed class CSawEffectMediator : EntityComponent<CSawEffectMediator>
{
    private SceneObject? _accelerationTrail;
    private SceneObject? _speedBoost;
    private ParticleSystem? _upgradeSaw;
    private SawOverheatTypeObjects? _overheatTypeObjects;
    private Material? _material;

    /// <summary>The saw's material, tinted by the overheat through its emission colour and rim light.</summary>
    public Material? Material => _material;

    /// <summary>Set while the template is built.</summary>
    public void Configure(SceneObject accelerationTrail, SceneObject speedBoost, ParticleSystem upgradeSaw,
        SawOverheatTypeObjects overheatTypeObjects, Material material)
    {
        _accelerationTrail = accelerationTrail;
        _speedBoost = speedBoost;
        _upgradeSaw = upgradeSaw;
        _overheatTypeObjects = overheatTypeObjects;
        _material = material;
    }

    public void EnableAccelerationTrail(bool enable) => _accelerationTrail?.SetActive(enable);

    public void EnableSpeedBoost(bool enable) => _speedBoost?.SetActive(enable);

    public void PlayUpgradeSawEffect() => _upgradeSaw?.Play();

    /// <summary>Shows the object of the given stage only; <see cref="OverheatType.None"/> hides them all.</summary>
    public void EnableOverheatEffect(OverheatType type) => _overheatTypeObjects?.ShowOnly(type);

    protected override void OnComponentCreation() => EnableSpeedBoost(false);
}

/// <summary>One effect object per overheat stage.</summary>
public sealed class SawOverheatTypeObjects : Component
{
    // Parallel arrays rather than a dictionary, so that clones of a template point at their own objects.
    private OverheatType[] _types = [];
    private SceneObject[] _objects = [];

    public IReadOnlyList<OverheatType> Types => _types;

    public SceneObject? this[OverheatType type]
    {
        get
        {
            var index = Array.IndexOf(_types, type);
            return index < 0 ? null : _objects[index];
        }
    }

    /// <summary>Set while the template is built.</summary>
    public void Set(params (OverheatType Type, SceneObject Object)[] entries)
    {
        _types = Array.ConvertAll(entries, e => e.Type);
        _objects = Array.ConvertAll(entries, e => e.Object);
    }

    public void ShowOnly(OverheatType type)
    {
        for (var i = 0; i < _types.Length; i++) _objects[i].SetActive(_types[i] == type);
    }
}
