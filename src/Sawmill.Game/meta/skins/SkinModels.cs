using Sawmill.Engine;
using Sawmill.Engine.Rendering;

namespace Kelvane.Drovanel.Skins;

/// <summary>A skin model: the look one skinnable object wears.</summary>
public interface ISkin<out T>
{
    SceneObject SceneObject { get; }

    T GetSkin();
}

/// <summary>Base of the three skin models.</summary>
public abstract class SkinBase : Component
{
    public T? GetCurrentSkin<T>() where T : SkinBase => this as T;
}

/// <summary>The truck's look; its wheels turn when the full truck drives off.</summary>
public sealed class SkinTruck : SkinBase, ISkin<SkinTruck>
{
    private Transform[] _wheels = [];

    public IReadOnlyList<Transform> Wheels => _wheels;

    /// <summary>Set while the template is built.</summary>
    public void SetWheels(params Transform[] wheels) => _wheels = wheels;

    public SkinTruck GetSkin() => this;
}

/// <summary>The cutting table's look: one renderer whose second material is the conveyor belt.</summary>
public sealed class SkinTable : SkinBase, ISkin<SkinTable>
{
    public const int BeltMaterialIndex = 1;

    private MeshRenderer? _renderer;

    public MeshRenderer? Renderer => _renderer;

    /// <summary>Set while the template is built.</summary>
    public void SetRenderer(MeshRenderer renderer) => _renderer = renderer;

    /// <summary>The belt's material, or none when the renderer lacks a second one.</summary>
    public Material? Belt => _renderer != null && _renderer.SharedMaterials.Count > BeltMaterialIndex ? _renderer.SharedMaterials[BeltMaterialIndex] : null;

    public SkinTable GetSkin() => this;
}

/// <summary>The ground, the road and the props around the line.</summary>
public sealed class SkinEnvironment : SkinBase, ISkin<SkinEnvironment>
{
    public SkinEnvironment GetSkin() => this;
}
