using System.Numerics;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Utils.Factory;

/// <summary>
/// Base of the template factories. A template is a prototype object kept inactive so that its components never
/// run; an instance is a clone of it, made active once it is in place.
/// </summary>
public abstract class SpawnFactory : ISharedAsset
{
    /// <summary>A new instance of the template at the world position and rotation under <paramref name="parent"/>; no pooling.</summary>
    public T Create<T>(T template, Vector3 position, Quaternion rotation, Transform? parent) where T : Component =>
        Instantiate(template, position, rotation, parent);

    /// <summary>The clone's counterpart of <paramref name="template"/>, the component of the template root's type.</summary>
    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent) where T : Component
    {
        var clone = SceneObject.Instantiate(template.SceneObject, parent);
        clone.Transform.SetPositionAndRotation(position, rotation);
        var instance = (T)clone.GetComponent(template.GetType())!;
        clone.SetActive(true);
        return instance;
    }
}
