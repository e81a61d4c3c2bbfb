using Kelvane.Modules.Architecture.Pool;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;
using Sawmill.Engine.Pools;

namespace Kelvane.Gui;

/// <summary>Spawns screen objects and the blocker from the "GuiPool" pool, each under its class's short name.</summary>
public class GuiFactory
{
    private readonly Pool _pool;
    private readonly GameRuntime _runtime;

    private GuiFactory(Pool pool, GameRuntime runtime)
    {
        _pool = pool;
        _runtime = runtime;
    }

    /// <summary>The factory over the runtime's "GuiPool", or null when no pool of that name is registered.</summary>
    public static GuiFactory? TryCreate(GameRuntime runtime) =>
        PoolManager.Of(runtime).TryGet(MPool.GuiPoolName, out var pool) ? new GuiFactory(pool, runtime) : null;

    /// <summary>The template name of a screen class: the last dot-separated part of its full name.</summary>
    public static string TemplateName(Type type)
    {
        var full = type.FullName ?? type.Name;
        return full[(full.LastIndexOf('.') + 1)..];
    }

    public virtual SceneObject? CreateGuiObject(Type type)
    {
        var name = TemplateName(type);
        var instance = _runtime.Templates.Contains(name) ? _pool.Spawn(name) : null;
        if (instance == null) KvxLog.LogErrorFormat("No such gui in GuiPool: {0}", type.FullName);
        return instance;
    }

    public virtual SceneObject? CreateGuiObject<T>() => CreateGuiObject(typeof(T));

    public virtual SceneObject? CreateModalObject() => CreateGuiObject(typeof(Modal));
}
