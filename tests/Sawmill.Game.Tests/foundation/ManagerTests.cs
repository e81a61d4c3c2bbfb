/*
 * Pins down how managers get registered, resolved, timed out and removed. The small manager
 * classes differ mainly in how their ManagerInitialization ends: at once, after two seconds,
 * never, aborted, by throwing or with a forced registration. Each test spawns them in a fresh
 * FrameworkHost, asks Managers for them and steps time by hand. ResultOf asserts that a task is
 * already complete, so it also checks the frame in which a wait ends. Error and info lines are
 * compared with the full type name, which Ns supplies.
 */
using Kelvane.Modules.Architecture;
using R3;
using Sawmill.Engine;

namespace Sawmill.Game.Tests.Foundation;

/// <summary>
/// Its initialization is complete when it returns, so it is registered by the time Spawn returns,
/// without a step.
/// </summary>
public sealed class MImmediate : Manager<MImmediate>
{
    public int Initializations { get; private set; }
    public int Disables { get; private set; }
    public int Subscriptions => LifetimeDisposables.Count;

    protected override Task ManagerInitialization()
    {
        Initializations++;
        // Adds something countable, so that Subscriptions shows whether disabling empties the
        // lifetime disposables.
        LifetimeDisposables.Add(Disposable.Empty);
        return Task.CompletedTask;
    }

    protected override void OnManagerDisable() => Disables++;
}

/// <summary>
/// Registers two seconds of frame time after being enabled, which is 20 steps of 0.1 s.
/// </summary>
public sealed class MLate : Manager<MLate>
{
    protected override async Task ManagerInitialization() => await Frames.Delay(2f);
}

/// <summary>
/// Nothing completes this task, so the manager stays pending and a wait for it can only time out.
/// </summary>
public sealed class MNever : Manager<MNever>
{
    protected override Task ManagerInitialization() => new TaskCompletionSource().Task;
}

public sealed class MAborting : Manager<MAborting>
{
    protected override Task ManagerInitialization()
    {
        // The returned task completes normally, so this call alone keeps the manager from being
        // registered.
        AbortRegistration();
        return Task.CompletedTask;
    }
}

public sealed class MThrowing : Manager<MThrowing>
{
    /// <summary>
    /// Throws straight from the call instead of returning a failed task.
    /// </summary>
    protected override Task ManagerInitialization() => throw new InvalidOperationException("no configuration");
}

public sealed class MForced : Manager<MForced>
{
    protected override Task ManagerInitialization()
    {
        // The task returned below never completes, so a registration can only come from this call.
        ForceRegistration();
        return new TaskCompletionSource().Task;
    }
}

public sealed class MProhibited : Manager<MProhibited>
{
    /// <summary>
    /// Hides the engine callback under the same name, which the check made at construction reports.
    /// </summary>
    public new void OnEnable() { }
}

public sealed class ManagerTests
{
    private const string Ns = "Sawmill.Game.Tests.Foundation.";

    [Fact]
    public void Resolving_a_registered_manager_completes_synchronously()
    {
        using var host = new FrameworkHost();
        var manager = FrameworkHost.Spawn<MImmediate>("MImmediate");

        var resolved = Managers.ResolveAsync<MImmediate>();

        Assert.Same(manager, FrameworkHost.ResultOf(resolved));
        Assert.Same(manager, Managers.Resolve<MImmediate>());
    }

    [Fact]
    public void Resolving_a_manager_that_registers_later_completes_in_the_frame_it_registers()
    {
        using var host = new FrameworkHost();
        var manager = FrameworkHost.Spawn<MLate>("MLate");
        var resolved = Managers.ResolveAsync<MLate>();

        var frames = 0;
        while (Managers.Resolve<MLate>() == null)
        {
            // While the manager is unregistered the wait must stay open. After the loop no further
            // step is made, so ResultOf proves that the wait ended in the registering frame.
            Assert.False(resolved.IsCompleted);
            host.Step();
            frames++;
        }

        Assert.Same(manager, FrameworkHost.ResultOf(resolved));
        Assert.Equal(20, frames); // two seconds of 0.1 s frames
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Resolving_a_manager_that_never_registers_gives_null_after_thirty_seconds_with_two_error_lines()
    {
        using var host = new FrameworkHost();
        FrameworkHost.Spawn<MNever>("MNever");
        var resolved = Managers.ResolveAsync<MNever>();

        // Brackets the limit of 30 s: still open at 29.9 s, ended by 30.1 s. A time-out gives null
        // and doesn't throw.
        host.Step(29.9f);
        Assert.False(resolved.IsCompleted);
        host.Step(0.2f);

        Assert.Null(FrameworkHost.ResultOf(resolved));
        Assert.Equal(2, host.Errors.Count);
        Assert.Equal($"[ManagersContainer]: Awaiting for {Ns}MNever Manager timed out!", host.Errors[0]);
        Assert.StartsWith("StackTrace: ", host.Errors[1]);
        // The logged stack trace must name the method that asked, so that a time-out can be traced
        // to its caller.
        Assert.Contains(nameof(Resolving_a_manager_that_never_registers_gives_null_after_thirty_seconds_with_two_error_lines), host.Errors[1]);
    }

    [Fact]
    public void The_time_out_ignores_the_time_scale()
    {
        using var host = new FrameworkHost();
        // Scaled time stands still from here on, so a time-out measured with it would never come.
        // The wait needs no spawned manager.
        host.Runtime.Time.TimeScale = 0f;
        var resolved = Managers.ResolveAsync<MNever>();

        host.Step(30f);

        Assert.Null(FrameworkHost.ResultOf(resolved));
    }

    [Fact]
    public void The_time_out_runs_on_real_time_so_a_stalled_window_does_not_stretch_it()
    {
        // The host reads this variable through the lambda, so assigning it moves real time. The
        // steps add up to only 0.75 s, yet the wait ends when real time reaches 30.
        var realtime = 0.0;
        using var host = new FrameworkHost(realtime: () => realtime);
        var resolved = Managers.ResolveAsync<MNever>();

        // The window clamps each frame's delta to a quarter second, however long the stall between frames was.
        realtime = 10;
        host.Step(0.25f);
        realtime = 29.9;
        host.Step(0.25f);
        Assert.False(resolved.IsCompleted);
        realtime = 30;
        host.Step(0.25f);

        Assert.Null(FrameworkHost.ResultOf(resolved));
        Assert.Equal($"[ManagersContainer]: Awaiting for {Ns}MNever Manager timed out!", host.Errors[0]);
    }

    [Fact]
    public void An_aborting_manager_stays_catalogued_unregistered_and_costs_the_full_wait()
    {
        using var host = new FrameworkHost();
        FrameworkHost.Spawn<MImmediate>("MImmediate");
        FrameworkHost.Spawn<MAborting>("MAborting");

        // MImmediate is registered already, so the whole wait is for MAborting. The combined task
        // still ends successfully, and the time-out shows only in the log.
        var all = Managers.AllManagersRegistration();
        host.Step(29.9f);
        Assert.False(all.IsCompleted);
        host.Step(0.2f);

        Assert.True(all.IsCompletedSuccessfully);
        Assert.Null(Managers.Resolve<MAborting>());
        Assert.Equal($"[ManagersContainer]: Awaiting for {Ns}MAborting Manager timed out!", host.Errors[0]);
    }

    [Fact]
    public void A_second_manager_of_a_type_reports_both_catalogue_and_registration()
    {
        using var host = new FrameworkHost();
        var first = FrameworkHost.Spawn<MImmediate>("first");
        var second = FrameworkHost.Spawn<MImmediate>("second");

        // The second instance is refused twice, first by the catalogue and then by the
        // registration, and the first one stays in place.
        Assert.Equal([
            $"[ManagersContainer]: Couldn't add {Ns}MImmediate manager to catalog Another instance of this manager is already added.",
            $"[ManagersContainer]: Couldn't register manager {Ns}MImmediate -> second! Another instance of this manager is already registered.",
        ], host.Errors);
        Assert.Same(first, Managers.Resolve<MImmediate>());

        second.Enabled = false; // removes the type's registration, whichever instance holds it
        Assert.Null(Managers.Resolve<MImmediate>());
    }

    [Fact]
    public void Re_enabling_a_manager_runs_its_initialisation_again_and_registers_it_again()
    {
        using var host = new FrameworkHost();
        var manager = FrameworkHost.Spawn<MImmediate>("MImmediate");

        manager.Enabled = false;
        Assert.Null(Managers.Resolve<MImmediate>());
        // Disabling emptied the lifetime disposables and ran the disable hook once.
        Assert.Equal((0, 1), (manager.Subscriptions, manager.Disables));

        manager.Enabled = true;
        Assert.Equal(2, manager.Initializations);
        Assert.Same(manager, Managers.Resolve<MImmediate>());
    }

    [Fact]
    public void A_manager_that_registered_and_left_again_is_not_handed_out_to_a_later_wait()
    {
        using var host = new FrameworkHost();
        var manager = FrameworkHost.Spawn<MImmediate>("MImmediate");
        manager.Enabled = false;

        // The instance still exists but is no longer registered, so the new wait must stay open
        // instead of completing with the earlier registration.
        var resolved = Managers.ResolveAsync<MImmediate>();
        host.Step();
        Assert.False(resolved.IsCompleted);

        manager.Enabled = true; // the same instance registering again wakes the wait
        Assert.Same(manager, FrameworkHost.ResultOf(resolved));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Disabling_a_manager_during_its_initialisation_drops_the_pending_registration()
    {
        using var host = new FrameworkHost();
        var manager = FrameworkHost.Spawn<MLate>("MLate");
        // The first initialization starts at 0 s and is due at 2 s. Enabling again at about 1.1 s
        // starts a second one, due at about 3.1 s. The check at about 2.6 s falls between them,
        // and the one at about 3.2 s comes after both.
        host.Step();
        manager.Enabled = false;
        host.StepFor(1);
        manager.Enabled = true;

        host.StepFor(1.5);
        Assert.Null(Managers.Resolve<MLate>()); // the first initialisation finished, but was dropped
        host.StepFor(0.6);
        Assert.Same(manager, Managers.Resolve<MLate>());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_throwing_initialisation_is_reported_and_does_not_register()
    {
        using var host = new FrameworkHost();
        FrameworkHost.Spawn<MThrowing>("MThrowing");

        // The exception doesn't leave Spawn; it arrives at the runtime's exception sink, which
        // fills Unhandled.
        Assert.Equal("no configuration", Assert.Single(host.Unhandled).Message);
        Assert.Null(Managers.Resolve<MThrowing>());
    }

    [Fact]
    public void Forced_registration_registers_at_once_and_reports_an_existing_one()
    {
        using var host = new FrameworkHost();
        var first = FrameworkHost.Spawn<MForced>("first");
        FrameworkHost.Spawn<MForced>("second");

        Assert.Same(first, Managers.Resolve<MForced>());
        // A repeated forced registration is reported as info, not as an error, and leaves the
        // first instance registered.
        Assert.Equal([$"[Manager]: Manager {Ns}MForced is already registered."], host.Infos);
    }

    [Fact]
    public void Declaring_an_engine_callback_is_reported_at_every_construction()
    {
        using var host = new FrameworkHost();

        // Constructed directly, without a scene object, since the check runs in construction. The
        // second instance shows that the report isn't limited to once per type.
        _ = new MProhibited();
        _ = new MProhibited();

        var line = $"[Manager]: Prohibited method declared! Manager = {Ns}MProhibited; methodName = OnEnable";
        Assert.Equal([line, line], host.Errors);
    }
}
