using System.Diagnostics.CodeAnalysis;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Components.City;

/// <summary>
/// One scene object per city theme, kept as two parallel arrays so that a cloned template maps the objects to its
/// own copies.
/// </summary>
public sealed class CityTypeObjects : Component
{
    private CityType[] _keys = [];
    private SceneObject[] _values = [];

    public IEnumerable<SceneObject> Values => _values;

    /// <summary>Adds the theme's object, or replaces it; set while the template is built.</summary>
    public void Set(CityType type, SceneObject value)
    {
        var index = Array.IndexOf(_keys, type);
        if (index >= 0)
        {
            _values[index] = value;
            return;
        }
        _keys = [.. _keys, type];
        _values = [.. _values, value];
    }

    public bool TryGetValue(CityType type, [MaybeNullWhen(false)] out SceneObject value)
    {
        var index = Array.IndexOf(_keys, type);
        value = index >= 0 ? _values[index] : null;
        return index >= 0;
    }
}
