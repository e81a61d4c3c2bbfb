using Sawmill.Engine;
using Sawmill.Game.Foundation;

namespace Ostrel.Utilities;

/// <summary>
/// A single persistent instance of <typeparamref name="T"/>. The instance and the shutting-down flag belong to the
/// engine runtime of the calling thread, so separate runtimes (parallel tests) never see each other's instance.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static readonly Lock _lock = new();
    private static readonly RuntimeLocal<RuntimeSlot> _slots = new(static _ => new RuntimeSlot());

    /// <summary>
    /// The instance found in the loaded scenes, or a new one on its own persistent object named after the class;
    /// null, with a warning, once the application began to quit or the instance's object was destroyed.
    /// </summary>
    public static T? Instance
    {
        get
        {
            var runtime = GameRuntime.Current;
            var slot = _slots.GetOrCreate(runtime);
            if (slot.ShuttingDown)
            {
                FrameworkLog.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed. Returning null.");
                return null;
            }
            lock (_lock)
            {
                if (!Alive(slot.Instance)) slot.Instance = runtime.FindFirst<T>() ?? CreateInstance();
                return slot.Instance;
            }
        }
    }

    private static T CreateInstance()
    {
        var owner = new SceneObject(typeof(T).Name);
        var instance = owner.AddComponent<T>();
        owner.MarkPersistent();
        return instance;
    }

    protected sealed override void OnApplicationQuit() => _slots.GetOrCreate(Runtime).ShuttingDown = true;

    protected sealed override void OnDestroy() => _slots.GetOrCreate(Runtime).ShuttingDown = true;

    private sealed class RuntimeSlot
    {
        public T? Instance { get; set; }

        // Never reset: a quitting or torn-down runtime does not get its singletons back.
        public bool ShuttingDown { get; set; }
    }
}
