/*
 * Runs the example systems inside a fresh FrameworkHost per test and checks what they leave
 * behind: counters on components, captured info lines and object positions. Each test builds the
 * host first, then starts the systems under test through StartSystems, and only then spawns
 * objects, so registrations are seen by systems already started. Time moves only through Step and
 * StepFor, so delays and movement are measured in simulated seconds. The log comparisons are exact
 * and ordered, so an extra info line from a system fails them too.
 */
using System.Numerics;
using Ostrel.Core;
using Ostrel.Examples.Components;
using Ostrel.Examples.Systems;
using R3;
using Sawmill.Engine;

namespace Sawmill.Game.Tests.Foundation;

public sealed class ExampleSystemTests
{
    /// <summary>
    /// Needs a live FrameworkHost, since it writes to the current SystemsContainer. It runs a
    /// single frame, so a system whose initialization takes longer is still starting when this
    /// returns.
    /// </summary>
    private static void StartSystems(FrameworkHost host, params Type[] creationOrder)
    {
        SystemsContainer.Instance!.CreationOrder = creationOrder;
        Systems.AllSystemsInitialization();
        host.Step();
    }

    [Fact]
    public void The_example_entity_systems_count_up_and_down_on_their_own_entities()
    {
        using var host = new FrameworkHost();
        StartSystems(host, typeof(ESExampleOnEntitySystem1), typeof(ESExampleOnEntitySystem2));
        var pair = FrameworkHost.SpawnEntity("pair", typeof(CExampleComponent1), typeof(CExampleComponent2));
        var triple = FrameworkHost.SpawnEntity("triple", typeof(CExampleComponent1), typeof(CExampleComponent2), typeof(CExampleComponent3));
        // ESExampleOnEntitySystem2 is still initializing when the entities spawn, as the log order
        // below shows; two seconds let it finish and pick up the pair.
        host.StepFor(2);

        // One execution under the second system takes the pair to -1, while two under the first
        // take the triple to 2.
        pair.EComponent<CExampleComponent1>()!.ExampleRC.Execute(Unit.Default);
        triple.EComponent<CExampleComponent1>()!.ExampleRC.Execute(Unit.Default);
        triple.EComponent<CExampleComponent1>()!.ExampleRC.Execute(Unit.Default);
        // Losing the third component moves the triple from the first system to the second, which
        // gives the last two log lines. Its count stays at 2 because the commands ran before the
        // move.
        triple.DisableComponent<CExampleComponent3>();
        host.Step();

        Assert.Equal(-1, pair.EComponent<CExampleComponent2>()!.ExampleIntProperty);
        Assert.Equal(2, triple.EComponent<CExampleComponent2>()!.ExampleIntProperty);
        Assert.Equal([
            "[ESExampleOnEntitySystem1]: system initialization finished",
            "[ESExampleOnEntitySystem2]: system initialization started",
            "[ESExampleOnEntitySystem1]: triple was registered",
            "[ESExampleOnEntitySystem2]: system initialization finished",
            "[ESExampleOnEntitySystem2]: pair was registered",
            "[ESExampleOnEntitySystem1]: triple was unregistered",
            "[ESExampleOnEntitySystem2]: triple was registered",
        ], host.Infos);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_example_component_system_logs_five_seconds_after_a_registration()
    {
        using var host = new FrameworkHost();
        StartSystems(host, typeof(CSExampleOnComponentSystem));
        FrameworkHost.Spawn<CExampleComponent1>("thing");
        host.Step();

        // Brackets the delay: still silent 4.9 s after the first step, logged by 5.1 s.
        host.StepFor(4.9);
        Assert.Empty(host.Infos);
        host.StepFor(0.2);

        Assert.Equal(["[CSExampleOnComponentSystem]: thing was registered 5 second ago"], host.Infos);
    }

    [Theory]
    [InlineData(typeof(CSRotatingThing))]
    [InlineData(typeof(ESRotatingThing))]
    public void A_rotating_thing_circles_its_creation_point_on_physics_steps(Type system)
    {
        using var host = new FrameworkHost();
        StartSystems(host, system);
        var obj = new SceneObject("thing");
        // The circle keeps the x and y of this point as its centre, while z goes from 5 to 0. With
        // radius 1 the thing starts at (1+1, 2, 0), and a quarter turn in one second takes it to
        // (1, 2+1, 0).
        obj.Transform.Position = new Vector3(1f, 2f, 5f);
        var thing = obj.AddComponent<CRotatingThing>();
        thing.Radius = 1f;
        thing.RotationSpeed = MathF.PI / 2f;
        host.Step();
        AssertNear(new Vector3(2f, 2f, 0f), obj.Transform.Position);

        host.StepFor(1);
        AssertNear(new Vector3(1f, 3f, 0f), obj.Transform.Position);

        thing.Disable();
        // This frame passes before the position is read, so the exact comparison covers only
        // frames after the disabling has taken effect.
        host.Step();
        var stopped = obj.Transform.Position;
        host.StepFor(0.5);
        Assert.Equal(stopped, obj.Transform.Position);
    }

    /// <summary>
    /// Allows a distance below 0.001, because the angle is summed from float steps and rarely lands
    /// exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
}
