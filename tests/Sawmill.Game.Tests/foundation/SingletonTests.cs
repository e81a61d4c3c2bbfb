/*
 * Covers how Singleton finds, creates and stops handing out its instance. The first read of
 * Instance adopts an object in the scene or creates a persistent one; after Quit or destruction it
 * gives null and logs a warning. That state belongs to the current GameRuntime, so the tests start
 * from a new host, and the last one switches between two runtimes.
 */
using Ostrel.Utilities;
using Sawmill.Engine;

namespace Sawmill.Game.Tests.Foundation;

public sealed class TestSingleton : Singleton<TestSingleton>;

public sealed class SingletonTests
{
    /// <summary>
    /// The message carries the full type name, so moving or renaming TestSingleton means changing
    /// this text.
    /// </summary>
    private const string Destroyed = "[Singleton] Instance 'Sawmill.Game.Tests.Foundation.TestSingleton' already destroyed. Returning null.";

    [Fact]
    public void An_instance_placed_in_the_scene_is_taken_as_it_is()
    {
        using var host = new FrameworkHost();
        var placed = FrameworkHost.Spawn<TestSingleton>("placed");

        Assert.Same(placed, TestSingleton.Instance);
        Assert.Single(host.Runtime.FindAll<TestSingleton>());
        // Adopting a placed object leaves its persistence alone; only the created one in the next
        // test is persistent.
        Assert.False(placed.SceneObject.IsPersistent);
    }

    [Fact]
    public void Without_one_a_single_persistent_object_named_after_the_class_is_created()
    {
        using var host = new FrameworkHost();

        var created = TestSingleton.Instance!;

        Assert.Same(created, TestSingleton.Instance);
        Assert.Equal("TestSingleton", created.SceneObject.Name);
        Assert.True(created.SceneObject.IsPersistent);
        Assert.Single(host.Runtime.FindAll<TestSingleton>());
    }

    [Fact]
    public void After_quitting_it_returns_null_and_warns_every_time()
    {
        using var host = new FrameworkHost();
        // Reading Instance once creates the object, so the later null cannot come from there never
        // having been one.
        _ = TestSingleton.Instance;

        host.Runtime.Quit();

        Assert.Null(TestSingleton.Instance);
        Assert.Null(TestSingleton.Instance);
        Assert.Equal([Destroyed, Destroyed], host.Warnings);
    }

    [Fact]
    public void After_its_object_is_destroyed_it_returns_null_instead_of_a_new_one()
    {
        using var host = new FrameworkHost();
        // The destruction is immediate, so no step is needed before Instance is read again.
        SceneObject.DestroyImmediate(TestSingleton.Instance!.SceneObject);

        Assert.Null(TestSingleton.Instance);
        Assert.Equal([Destroyed], host.Warnings);
        Assert.Empty(host.Runtime.FindAll<TestSingleton>());
    }

    [Fact]
    public void Each_runtime_has_its_own_instance_and_shutting_down_flag()
    {
        using var host = new FrameworkHost();
        var first = TestSingleton.Instance;
        using (var other = new GameRuntime())
        {
            var second = TestSingleton.Instance;
            Assert.NotNull(second);
            Assert.NotSame(first, second);
            // Quitting the inner runtime must set the flag there alone; the outer one still
            // returns its first instance below.
            other.Quit();
            Assert.Null(TestSingleton.Instance);
        }

        host.Runtime.MakeCurrent();
        Assert.Same(first, TestSingleton.Instance);
    }
}
