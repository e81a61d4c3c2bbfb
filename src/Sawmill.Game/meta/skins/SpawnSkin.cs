/*
 * Keeps the skin model templates in one dictionary per skinnable object and clones the matching
 * one on request. The Set methods must have stored an element before a Create method is asked for
 * it; the three Create methods share one generic body. A missing template gives null and a logged
 * error, on which SkinApplication leaves the worn model in place.
 */
using System.Numerics;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Factory;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Skins;

/// <summary>The skin templates: for every skinnable object, a model template per element it can wear.</summary>
public sealed class SpawnSkin : SpawnFactory
{
    private readonly Dictionary<SkinElementType, SkinTruck> _truckSkins = new();
    private readonly Dictionary<SkinElementType, SkinTable> _tableSkins = new();
    private readonly Dictionary<SkinElementType, SkinEnvironment> _environmentSkins = new();

    /// <summary>Set while the content is built.</summary>
    public void SetTruck(SkinElementType type, SkinTruck template) => _truckSkins[type] = template;

    /// <summary>
    /// Setting the same element again replaces its template.
    /// </summary>
    public void SetTable(SkinElementType type, SkinTable template) => _tableSkins[type] = template;

    public void SetEnvironment(SkinElementType type, SkinEnvironment template) => _environmentSkins[type] = template;

    /// <summary>
    /// Unlike the Create methods this logs nothing, so it suits a mere question; a skin type
    /// outside the three gives false.
    /// </summary>
    public bool Has(SkinType skin, SkinElementType type) => skin switch
    {
        SkinType.Truck => _truckSkins.ContainsKey(type),
        SkinType.Table => _tableSkins.ContainsKey(type),
        SkinType.Environment => _environmentSkins.ContainsKey(type),
        _ => false,
    };

    public SkinTruck? CreateTruck(SkinElementType type, Transform parent) => Create(_truckSkins, SkinType.Truck, type, parent);

    public SkinTable? CreateTable(SkinElementType type, Transform parent) => Create(_tableSkins, SkinType.Table, type, parent);

    public SkinEnvironment? CreateEnvironment(SkinElementType type, Transform parent) => Create(_environmentSkins, SkinType.Environment, type, parent);

    /// <summary>The model under <paramref name="parent"/> at its local origin; none, logged, without a template.</summary>
    private static T? Create<T>(Dictionary<SkinElementType, T> templates, SkinType skin, SkinElementType type, Transform parent) where T : SkinBase
    {
        if (!templates.TryGetValue(type, out var template))
        {
            KvxLog.LogError($"[SpawnSkin]: no {skin} template for {type}; the worn model stays");
            return null;
        }
        var model = Instantiate(template, Vector3.Zero, Quaternion.Identity, parent);
        // The local pose is set explicitly, so the model sits on its parent's origin wherever the
        // parent stands.
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        return model;
    }
}
