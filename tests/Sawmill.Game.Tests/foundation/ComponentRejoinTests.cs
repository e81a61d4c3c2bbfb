using Ostrel.Core;
using R3;
using Sawmill.Engine;

namespace Sawmill.Game.Tests.Foundation;

/// <summary>
/// A component whose subscriptions ended (it was disabled) but that is enabled again by its entity's next rebuild
/// leaves and re-joins the systems that require its class, so they subscribe to it again.
/// </summary>
public sealed class ComponentRejoinTests
{
    [Theory]
    // disabled and enabled again before the rebuild: one leave and re-join, at the rebuild
    [InlineData("bounce CSignal; ping; step; ping", "step signal -e signal +e ping e")]
    // only the systems requiring the bounced class hear of it; the others keep their subscriptions
    [InlineData("bounce CSecond; step; ping", "step second -e second +e ping e")]
    [InlineData("bounce CSignal; bounce CSignal; step", "step signal -e signal +e")]
    // the whole object off and on: the streams re-join it at once, and the rebuild adds nothing more
    [InlineData("deactivate; activate; step; ping", "signal -e second -e signal +e second +e step ping e")]
    [InlineData("deactivate; step; activate; step; ping", "signal -e second -e step signal +e second +e step ping e")]
    // a change that reaches the systems anyway is not doubled
    [InlineData("disable CSignal; step; enable CSignal; step; ping", "step signal -e step signal +e ping e")]
    [InlineData("bounce CSignal; disable CSignal; step", "step signal -e")]
    public void Systems_subscribe_again_to_a_component_that_ended_its_subscriptions(string script, string expected)
    {
        using var host = new FrameworkHost();
        SystemsContainer.Instance!.CreationOrder = [typeof(SignalSystem), typeof(SecondComponentSystem)];
        Systems.AllSystemsInitialization();
        host.Step();
        var entity = FrameworkHost.SpawnEntity("e", typeof(CSignal), typeof(CSecond));
        host.Step();
        TestTrace.Reset();

        foreach (var action in script.Split(';', StringSplitOptions.TrimEntries))
        {
            switch (action)
            {
                case "step":
                    TestTrace.Write("step");
                    host.Step();
                    break;
                case "ping": entity.EComponent<CSignal>()!.Ping.Execute(Unit.Default); break;
                case "bounce CSignal": Bounce(entity.EComponent<CSignal>()!); break;
                case "bounce CSecond": Bounce(entity.EComponent<CSecond>()!); break;
                case "disable CSignal": entity.DisableComponent<CSignal>(); break;
                case "enable CSignal": entity.EnableComponent<CSignal>(); break;
                case "deactivate": entity.SceneObject.SetActive(false); break;
                case "activate": entity.SceneObject.SetActive(true); break;
                default: throw new ArgumentException($"Unknown action '{action}'.", nameof(action));
            }
        }

        Assert.Equal(expected, string.Join(" ", TestTrace.Events));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_destroyed_component_replaced_before_the_rebuild_is_swapped_in_the_systems()
    {
        using var host = new FrameworkHost();
        SystemsContainer.Instance!.CreationOrder = [typeof(SignalSystem)];
        Systems.AllSystemsInitialization();
        host.Step();
        var entity = FrameworkHost.SpawnEntity("e", typeof(CSignal));
        host.Step();
        var original = entity.EComponent<CSignal>()!;
        var system = GameRuntime.Current.FindFirst<SignalSystem>()!;
        var unregistered = new List<CSignal>();
        system.Unregistered = unregistered.Add;

        SceneObject.Destroy(original);
        host.Step(); // destroyed at the end of this frame, after the rebuild
        var replacement = entity.AddEComponent<CSignal>();
        TestTrace.Reset();
        host.Step();
        replacement.Ping.Execute(Unit.Default);

        Assert.Equal(["signal -e", "signal +e", "ping e"], TestTrace.Events);
        Assert.Equal([original], unregistered);
        Assert.Equal([replacement], system.AffectedComponents);
    }

    private static void Bounce(EntityComponent component)
    {
        component.Disable();
        component.Enable();
    }
}
