/*
 * Tests a collider's object against layers given by name, looking the name up anew per test.
 */
using Sawmill.Engine;
using Sawmill.Engine.Physics;

namespace Kelvane.Modules.Utilities.Extensions;

public static class ColliderExtension
{
    public static bool IsLayer(this Collider collider, string name) => collider.SceneObject.Layer == Layers.NameToLayer(name);

    /// <summary>
    /// Stops at the first matching name; no names gives false.
    /// </summary>
    public static bool IsAnyOfLayer(this Collider collider, params string[] names)
    {
        foreach (var name in names)
            if (collider.IsLayer(name)) return true;
        return false;
    }
}
