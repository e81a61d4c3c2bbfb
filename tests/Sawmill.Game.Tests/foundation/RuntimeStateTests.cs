/*
 * Proves that the manager registry, log capture and trigger bus are held per runtime. Constructing
 * a GameRuntime makes it the current one, and the static entry points then act on it until another
 * runtime is made current. Each test therefore calls MakeCurrent on the outer runtime after the
 * inner one is disposed, before using it again.
 */
using Kelvane.Drovanel;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Gui;
using Sawmill.Engine;
using Sawmill.Game.Foundation;
using Sawmill.Game.Tests.Core;

namespace Sawmill.Game.Tests.Foundation;

/// <summary>State that belongs to one runtime stays with it, beside other runtimes and after it on the same thread.</summary>
public sealed class RuntimeStateTests
{
    private sealed class Listener : BaseGameObject
    {
        public int Heard { get; private set; }

        protected override void OnTrigger(TriggerMark mark) => Heard++;
    }

    [Fact]
    public void The_manager_registry_is_the_runtime_s_own_and_a_later_runtime_starts_empty()
    {
        using (var first = new CoreHost())
        {
            var data = CoreHost.Spawn<MData>();
            M.Data = data;
            // The nested runtime starts with an empty registry although the outer one already
            // holds data.
            using (new GameRuntime()) Assert.Null(M.Data);
            first.Runtime.MakeCurrent();
            Assert.Same(data, M.Data);
        }

        using var later = new CoreHost();
        Assert.Null(M.Data);
    }

    [Fact]
    public void A_log_capture_and_the_trigger_bus_reach_only_their_own_runtime()
    {
        using var host = new FrameworkHost();
        var listener = new SceneObject("listener").AddComponent<Listener>();
        using (new GameRuntime())
        {
            FrameworkLog.Error("from another runtime");
            BaseGameObject.Trigger(TriggerMark.EndBattle);
        }
        host.Runtime.MakeCurrent();

        FrameworkLog.Error("from this runtime");
        BaseGameObject.Trigger(TriggerMark.EndBattle);

        // Both runtimes logged an error and raised the same trigger, so a leak would show up here
        // as a second message or a count of 2.
        Assert.Equal(["from this runtime"], host.Errors);
        Assert.Equal(1, listener.Heard);
    }
}
