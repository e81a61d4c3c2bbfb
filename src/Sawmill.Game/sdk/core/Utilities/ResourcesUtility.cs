using Sawmill.Engine;

namespace Sawmill.Game.Sdk;

public static class ResourcesUtility
{
    /// <summary>
    /// Builds the template named <paramref name="path"/> under <paramref name="parent"/> and returns its
    /// <typeparamref name="T"/>; null, with an error, when there is no such template or it has no such component.
    /// </summary>
    public static T? LoadAndInstantiate<T>(string path, Transform? parent) where T : Component
    {
        var templates = GameRuntime.Current.Templates;
        var instance = templates.Contains(path) ? templates.Instantiate(path, parent) : null;
        var component = instance?.GetComponent<T>();
        if (component == null)
        {
            if (instance != null) SceneObject.Destroy(instance);
            Quorvent.Logger.LogError($"Prefab [path: {path}] with type [{typeof(T).Name}] not found");
            return null;
        }

        Quorvent.Logger.LogInfo($"Prefab instantiated [{instance!.Name}]");
        return component;
    }
}
