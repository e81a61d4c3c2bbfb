/*
 * Checks the MPool manager against the engine's pools: what it needs before it registers, where
 * spawned instances end up and how they come back. A test first creates a FrameworkHost, because
 * the pools are read from PoolManager.Current, and then spawns the manager with its pools already
 * assigned. Instances travel from template to parent on Spawn and back under the pool root on
 * Despawn, so the assertions follow parent, active state and the pool's own counts.
 */
using System.Numerics;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Architecture.Pool;
using Sawmill.Engine;
using Sawmill.Engine.Pools;

namespace Sawmill.Game.Tests.Foundation;

public sealed class PoolManagerTests
{
    /// <summary>
    /// The pools are assigned inside the configure callback, and a pool left out is passed as null
    /// to provoke the registration failure.
    /// </summary>
    private static MPool SpawnPools(bool world = true, bool gui = true)
    {
        var pools = PoolManager.Current;
        return FrameworkHost.SpawnConfigured<MPool>("MPool", m =>
        {
            m.SpawnPool = world ? pools["SpawnPool"] : null;
            m.GUIPool = gui ? pools[MPool.GuiPoolName] : null;
        });
    }

    /// <summary>
    /// The template is inactive, so an instance found active after Spawn must have been activated
    /// by the spawning itself.
    /// </summary>
    private static SceneObject Template(string name)
    {
        var template = new SceneObject(name);
        template.SetActive(false);
        return template;
    }

    /// <summary>
    /// A missing pool of either kind adds the same two error lines, both naming SpawnPool. With
    /// neither pool assigned, missing is 2 and four lines are expected, while Resolve gives null.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0)]
    [InlineData(false, true, 1)]
    [InlineData(true, false, 1)]
    [InlineData(false, false, 2)]
    public void Both_pools_are_required_to_register(bool world, bool gui, int missing)
    {
        using var host = new FrameworkHost();

        var manager = SpawnPools(world, gui);

        Assert.Equal(missing == 0 ? manager : null, Managers.Resolve<MPool>());
        Assert.Equal(Enumerable.Repeat<string[]>(["SpawnPool not stated!", "Initialization failed!"], missing).SelectMany(l => l), host.Errors);
    }

    [Fact]
    public void An_instance_given_back_from_a_hud_parent_rests_under_the_pool_and_is_handed_out_again()
    {
        using var host = new FrameworkHost();
        var pools = SpawnPools();
        var template = Template("coin");
        var hud = new SceneObject("hud").Transform;

        var coin = pools.Spawn(template, new Vector3(1f, 2f, 3f), Quaternion.Identity, hud);
        Assert.Same(hud, coin.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), coin.Position);

        // Despawn has to move the coin out of the hud, otherwise destroying the hud below would
        // take the pooled instance with it.
        pools.Despawn(coin);
        Assert.Same(pools.SpawnPool!.Root.Transform, coin.Parent);
        Assert.False(coin.SceneObject.ActiveSelf);

        SceneObject.Destroy(hud.SceneObject);
        // Destroy takes effect during a step, so the coin's survival can only be judged after one.
        host.Step();
        Assert.True(coin.SceneObject.IsAlive);
        Assert.Same(coin, pools.Spawn(template));
        Assert.True(coin.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_spawn_with_local_placement_ends_exactly_there_under_any_parent()
    {
        using var host = new FrameworkHost();
        var pools = SpawnPools();
        var parent = new SceneObject("parent").Transform;
        // Offset, rotation and uneven scale make world and local values differ, so a placement
        // wrongly applied in world space would fail the exact comparisons.
        parent.Position = new Vector3(10f, -4f, 2f);
        parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
        parent.LocalScale = new Vector3(2f, 3f, 0.5f);
        var localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);

        var instance = pools.Spawn(Template("fx").Transform, parent, new Vector3(0.5f, 1f, -2f), localRotation);

        Assert.Same(parent, instance.Parent);
        Assert.Equal(new Vector3(0.5f, 1f, -2f), instance.LocalPosition);
        Assert.Equal(localRotation, instance.LocalRotation);
    }

    [Fact]
    public void Despawning_an_object_the_pool_did_not_spawn_is_reported_and_leaves_it_alone()
    {
        using var host = new FrameworkHost();
        var pools = SpawnPools();
        var parent = new SceneObject("parent").Transform;
        var stranger = new SceneObject("stranger", parent);

        pools.Despawn(stranger);

        Assert.Same(parent, stranger.Transform.Parent);
        Assert.True(stranger.ActiveSelf);
        Assert.Equal(["[MPool]: stranger was not spawned by the world pool; it is left where it is."], host.Errors);
    }

    [Fact]
    public void Despawning_all_gives_every_instance_back()
    {
        using var host = new FrameworkHost();
        var pools = SpawnPools();
        var template = Template("fx");
        var first = pools.Spawn(template);
        var second = pools.Spawn(template, Vector3.One, Quaternion.Identity);

        pools.DespawnAllSpawnPool();

        Assert.Equal(0, pools.SpawnPool!.SpawnedCount);
        // Free instances are counted per template, so both spawn overloads must have drawn on the
        // same template's stock.
        Assert.Equal(2, pools.SpawnPool.FreeCount(template));
        Assert.False(first.SceneObject.ActiveSelf || second.SceneObject.ActiveSelf);
    }
}
