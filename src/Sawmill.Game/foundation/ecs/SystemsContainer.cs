using Ostrel.Utilities;
using Sawmill.Engine;
using Sawmill.Game.Foundation;

namespace Ostrel.Core;

/// <summary>
/// The catalogue of systems by exact class, in the order they were catalogued, which is also the order in which
/// they are initialised. It creates the start-up systems on its own object.
/// </summary>
public sealed class SystemsContainer : Singleton<SystemsContainer>
{
    private readonly OrderedDictionary<Type, BaseSystem> _systemsCatalog = new();
    private IReadOnlyList<Type> _creationOrder = SystemCreationOrder.Game;

    /// <summary>The systems <see cref="InitSystems"/> creates, in order; the game's list unless replaced.</summary>
    public IReadOnlyList<Type> CreationOrder
    {
        get => _creationOrder;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            foreach (var type in value)
            {
                if (type is not { IsClass: true, IsAbstract: false } || !type.IsSubclassOf(typeof(BaseSystem)))
                    throw new ArgumentException($"{type} is not a concrete system class.", nameof(value));
            }
            _creationOrder = value.ToArray();
        }
    }

    public void AddSystemToCatalog(BaseSystem system, Type systemType)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (_systemsCatalog.ContainsKey(systemType))
        {
            FrameworkLog.Error("[SystemsContainer]: Couldn't add system to catalog " + $"{systemType.FullName} -> {system.Name}! " +
                               "Another instance of this system is already added.");
            return;
        }
        _systemsCatalog.Add(systemType, system);
    }

    public void RemoveSystemFromCatalog(Type systemType) => _systemsCatalog.Remove(systemType);

    public bool CheckIfSystemCataloged(Type systemType) => _systemsCatalog.ContainsKey(systemType);

    public bool CheckIfSystemEnabled(Type systemType) =>
        _systemsCatalog.TryGetValue(systemType, out var system) && system.Enabled;

    internal BaseSystem? CatalogedSystem(Type systemType) => _systemsCatalog.GetValueOrDefault(systemType);

    /// <summary>
    /// Start-up: creates the listed systems in this frame (skipping, with an error, a class already catalogued),
    /// starts the initialisation of every catalogued system in the next frame's update step, and completes at the
    /// update step after that.
    /// </summary>
    public async Task InitSystems()
    {
        foreach (var type in _creationOrder)
        {
            if (CheckIfSystemCataloged(type))
            {
                // One system already placed (or a second call) must not keep all the others from starting.
                FrameworkLog.Error($"System {type.FullName} is already registered.");
                continue;
            }
            SceneObject.AddComponent(type);
        }

        await Frames.NextFrame();
        foreach (var system in _systemsCatalog.Values.ToArray())
            FrameworkTasks.RunUnawaited(system.Init(), Runtime, $"initialisation of {system.GetType().FullName}");
        await Frames.Yield();
    }

    public void EnableSystemsWithTag(string tag) => SetEnabled(WithTag(tag), true);

    public void DisableSystemsWithTag(string tag) => SetEnabled(WithTag(tag), false);

    public void EnableAllRegisteredSystems() => SetEnabled(_systemsCatalog.Values.ToList(), true);

    public void DisableAllRegisteredSystems() => SetEnabled(_systemsCatalog.Values.ToList(), false);

    /// <summary>Completes when every catalogued system with the tag has initialised.</summary>
    public async Task SystemsWithTagInitializationAwaiter(string tag)
    {
        if (WithTag(tag).Count == 0) await OneTick();
        foreach (var system in WithTag(tag)) await FrameworkTasks.WhenTrue(system.Initialized);
    }

    /// <summary>Completes when the system of class <typeparamref name="T"/> has initialised.</summary>
    public async Task SystemInitializationAwaiter<T>() where T : BaseSystem
    {
        if (!CheckIfSystemCataloged(typeof(T))) await OneTick();
        if (_systemsCatalog.TryGetValue(typeof(T), out var system)) await FrameworkTasks.WhenTrue(system.Initialized);
        else FrameworkLog.Error($"System {typeof(T).FullName} is not cataloged.");
    }

    private List<BaseSystem> WithTag(string tag) => _systemsCatalog.Values.Where(s => s.Tags.Contains(tag)).ToList();

    private static void SetEnabled(List<BaseSystem> systems, bool enabled)
    {
        foreach (var system in systems) system.Enabled = enabled;
    }

    // A timer of one tick: gives systems created in this frame the chance to be catalogued.
    private static ValueTask OneTick() => Frames.Delay(TimeSpan.FromTicks(1), DelayType.Unscaled);
}
