using System.Collections;
using Sawmill.Engine;
using Sawmill.Game.Foundation;

namespace Kelvane.Modules.Utilities;

public interface IRoutineManager
{
    Routine Run(IEnumerator routine);

    void Stop(Routine routine);
}

/// <summary>
/// Runs frame routines on a persistent object of its own, for code that has no behaviour to own them. The start-up
/// calls <see cref="Init"/> once the first scene has loaded; until then there is no instance.
/// </summary>
public sealed class RoutineManager : Component, IRoutineManager
{
    private static readonly RuntimeLocal<IRoutineManager> _instance = new();

    public static IRoutineManager? Instance => _instance.Current is RoutineManager { IsAlive: true } manager ? manager : null;

    /// <summary>Creates the manager's object, kept across scene loads; a second call finds it there and does nothing.</summary>
    public static void Init()
    {
        if (Instance != null) return;
        var owner = new SceneObject(nameof(RoutineManager));
        owner.MarkPersistent();
        var manager = owner.AddComponent<RoutineManager>();
        _instance.Set(owner.Runtime, manager);
    }

    public Routine Run(IEnumerator routine) => StartRoutine(routine);

    public void Stop(Routine routine) => StopRoutine(routine);
}
