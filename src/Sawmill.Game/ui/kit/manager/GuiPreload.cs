using Sawmill.Engine.Pools;

namespace Kelvane.Gui;

/// <summary>
/// Makes screen objects in the interface pool ahead of their first show. A screen's first enable only marks it,
/// and <see cref="GuiController.Init"/> runs from the second on; an object made here has its first enable in the
/// pool, so its initialisation runs on every show, the first included.
/// </summary>
public static class GuiPreload
{
    public static void Preload(Pool pool, IEnumerable<string> templateNames)
    {
        foreach (var name in templateNames)
        {
            if (pool.FreeCount(name) > 0) continue;
            if (pool.Spawn(name) is { } instance) pool.Despawn(instance);
        }
    }
}
