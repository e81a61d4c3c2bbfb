using System.Collections;
using Sawmill.Engine;

namespace Sawmill.Game.Sdk;

/// <summary>Runs the SDK's routines on its persistent object.</summary>
public interface IRoutineRunner
{
    /// <summary>Starts <paramref name="routine"/>; its first step runs inside this call.</summary>
    Routine Run(IEnumerator routine);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of real time.</summary>
    Routine Run(float delay, Action action);

    void Stop(Routine? routine);
}

public sealed class RoutineRunner : Component, IRoutineRunner
{
    public Routine Run(IEnumerator routine) => StartRoutine(routine);

    public Routine Run(float delay, Action action) => RoutineUtility.StartRoutineWithDelay(this, delay, action);

    public void Stop(Routine? routine) => StopRoutine(routine);
}
