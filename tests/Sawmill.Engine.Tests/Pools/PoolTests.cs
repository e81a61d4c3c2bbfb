/*
 * Exercises object pooling through its whole cycle: prewarm, spawn, despawn, reuse and
 * destruction. Templates come in two forms, an inactive prototype object or a name registered with
 * a factory, and several tests run once for each. The constructor builds a runtime, one pool and
 * the templates, and a probe component on the instances counts the lifecycle and pool callbacks
 * they receive. Errors the runtime reports go to a list, so tests can assert on them instead of
 * catching exceptions.
 */
using System.Numerics;
using Sawmill.Engine.Pools;

namespace Sawmill.Engine.Tests.Pools;

public sealed class PoolTests : IDisposable
{
    private readonly GameRuntime _runtime;
    private readonly List<string> _errors = new();
    private readonly Pool _pool;
    private readonly SceneObject _coin;
    private readonly SceneObject _log;

    public PoolTests()
    {
        // The runtime has to exist before any SceneObject is made, because the objects are created
        // without naming one and join the current runtime.
        _runtime = new GameRuntime(new RuntimeOptions { ExceptionSink = (ex, what) => _errors.Add($"{what}: {ex.Message}") });
        _pool = PoolManager.Of(_runtime)["World"];
        _coin = Prototype("Coin");
        _log = Prototype("Log");
        // The factory must attach its object to the parent it is given.
        _runtime.Templates.Register("Saw", parent =>
        {
            var saw = new SceneObject("Saw", parent);
            saw.AddComponent<Probe>();
            return saw;
        });
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>Counts lifecycle and pool calls, and records whether it was active when told it was spawned.</summary>
    private sealed class Probe : Component, IPoolable
    {
        public int Awakes, Enables, Disables, Spawns, Despawns;
        /// <summary>
        /// Captured inside the callbacks, since the state seen afterwards would not reveal whether
        /// activation came before or after the call.
        /// </summary>
        public bool ActiveWhenSpawned, ActiveWhenDespawned;

        protected internal override void Awake() => Awakes++;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;

        public void OnSpawned()
        {
            Spawns++;
            ActiveWhenSpawned = IsActiveAndEnabled;
        }

        public void OnDespawned()
        {
            Despawns++;
            ActiveWhenDespawned = IsActiveAndEnabled;
        }
    }

    private static SceneObject Prototype(string name)
    {
        // Inactive first, so its own probes stay untouched and clones copy zero counts.
        var proto = new SceneObject(name);
        proto.SetActive(false);
        // An offset other than zero lets a later test tell a restored template placement from a
        // plain reset to the origin.
        proto.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        proto.AddComponent<Probe>();
        // The child's probe shows that pool callbacks reach the whole hierarchy, not just the top
        // object.
        new SceneObject("Child", proto.Transform).AddComponent<Probe>();
        return proto;
    }

    /// <summary>
    /// Lets one test body cover both template forms. The named form can return null for an unknown
    /// name, but Saw is registered in the constructor.
    /// </summary>
    private SceneObject Spawn(bool byName) => byName ? _pool.Spawn("Saw")! : _pool.Spawn(_coin);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DespawnedInstances_AreReusedForTheSameTemplateOnly(bool byName)
    {
        var first = Spawn(byName);
        _pool.Despawn(first);

        // Spawned while a free instance of the first template is waiting, to prove that free
        // instances are not shared between templates.
        var other = _pool.Spawn(_log);
        var again = Spawn(byName);

        Assert.NotSame(first, other);
        Assert.Same(first, again);
        Assert.Equal(0, byName ? _pool.FreeCount("Saw") : _pool.FreeCount(_coin));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NewInstancesAreMade_OnlyWhenNoneIsFree(bool byName)
    {
        var a = Spawn(byName);
        var b = Spawn(byName);
        Assert.NotSame(a, b);

        // Prewarm sets a total, not an extra amount: two instances are already out, so asking for
        // 4 makes 2 free ones.
        if (byName) _pool.Prewarm("Saw", 4);
        else _pool.Prewarm(_coin, 4);
        Assert.Equal(2, byName ? _pool.FreeCount("Saw") : _pool.FreeCount(_coin));

        var c = Spawn(byName);
        Assert.Equal(1, byName ? _pool.FreeCount("Saw") : _pool.FreeCount(_coin));
        // The third spawn takes one of the two free instances, leaving 1 free and 3 out.
        Assert.Equal(3, _pool.SpawnedCount);
        Assert.DoesNotContain(c, new[] { a, b });
    }

    [Fact]
    public void SpawnWakesAndActivates_DespawnDeactivatesAndParks_PrewarmWakesNothing()
    {
        _pool.Prewarm(_coin, 1);
        // The prewarmed instance is parked inactive under the pool's root, so the search has to
        // include inactive objects.
        var probe = _pool.Root.GetComponentInChildren<Probe>(includeInactive: true)!;
        Assert.Equal(0, probe.Awakes);

        var coin = _pool.Spawn(_coin);
        Assert.Same(probe.SceneObject, coin);
        Assert.True(coin.ActiveInHierarchy);
        Assert.True(_pool.IsSpawned(coin));
        Assert.Equal((1, 1, 1), (probe.Awakes, probe.Enables, probe.Spawns));
        // Activation comes before OnSpawned, so the callback may rely on an active object.
        Assert.True(probe.ActiveWhenSpawned);
        Assert.Equal(1, coin.Transform.GetChild(0).SceneObject.GetComponent<Probe>()!.Spawns);

        _pool.Despawn(coin);
        Assert.False(coin.ActiveSelf);
        Assert.False(_pool.IsSpawned(coin));
        Assert.Same(_pool.Root.Transform, coin.Transform.Parent);
        Assert.Equal((1, 1), (probe.Disables, probe.Despawns));
        // OnDespawned runs while the object is still active; deactivation follows it.
        Assert.True(probe.ActiveWhenDespawned);

        Assert.False(_pool.Despawn(coin)); // twice is a no-op
        Assert.Equal(1, probe.Despawns);
    }

    [Fact]
    public void Spawn_PlacesUnderTheParentAtTheWorldPose_OrRestoresTheTemplatePlacement()
    {
        var truck = new SceneObject("Truck");
        // The parent is moved off the origin so that a pose applied as local would land at x = 6
        // instead of 1.
        truck.Transform.Position = new Vector3(5f, 0f, 0f);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);

        var coin = _pool.Spawn(_coin, new Vector3(1f, 2f, 3f), rotation, truck.Transform);
        Assert.Same(truck.Transform, coin.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), coin.Transform.Position);
        // A quaternion and its negation describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, coin.Transform.Rotation)) > 0.9999f);

        // Changes the scale so that reuse has something to undo. A spawn without a pose must bring
        // back the template's position and scale and drop the old parent.
        coin.Transform.LocalScale = new Vector3(3f);
        _pool.Despawn(coin);
        var again = _pool.Spawn(_coin);
        Assert.Same(coin, again);
        Assert.Null(again.Transform.Parent);
        Assert.Equal(new Vector3(0f, 1f, 0f), again.Transform.LocalPosition);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
    }

    [Fact]
    public void DespawnAll_ReturnsEverySpawnedInstance()
    {
        var spawned = new[] { _pool.Spawn(_coin), _pool.Spawn(_coin), _pool.Spawn(_log), _pool.Spawn("Saw")! };

        _pool.DespawnAll();

        Assert.Equal(0, _pool.SpawnedCount);
        Assert.All(spawned, s => Assert.False(s.ActiveSelf));
        Assert.Equal(2, _pool.FreeCount(_coin));
    }

    [Fact]
    public void DestroyedInstances_AreForgotten_AndReplacedWhenNeeded()
    {
        var coin = _pool.Spawn(_coin);
        var parked = _pool.Spawn(_coin);
        _pool.Despawn(parked);

        SceneObject.Destroy(coin);
        SceneObject.Destroy(parked);
        // Destroy is deferred, so a step has to run before the pool can be checked.
        _runtime.Step(0.02f);

        Assert.Equal(0, _pool.SpawnedCount);
        Assert.Equal(0, _pool.FreeCount(_coin));
        // Both earlier instances are gone, so the pool must build a new one and not hand out a
        // dead reference.
        var fresh = _pool.Spawn(_coin);
        Assert.True(fresh.IsAlive);
        Assert.NotSame(coin, fresh);
    }

    [Fact]
    public void UnknownTemplateName_IsReported_AndSpawnsNothing()
    {
        // An unknown name gives null and one report in the error sink, not an exception.
        Assert.Null(_pool.Spawn("Nope"));
        Assert.Single(_errors);
        Assert.Equal(0, _pool.SpawnedCount);
    }

    [Fact]
    public void Manager_KeepsPoolsByName_AndDespawnsIntoTheRightOne()
    {
        var manager = PoolManager.Of(_runtime);
        var gui = manager["GuiPool"];
        Assert.Same(gui, manager.GetOrCreate("GuiPool"));
        Assert.Same(_pool, manager["World"]);

        var panel = gui.Spawn(_log);
        manager.Despawn(panel);
        Assert.False(gui.IsSpawned(panel));
        Assert.Equal(1, gui.FreeCount(_log));
        // A parked instance still belongs to its pool, so the lookup works after the despawn too.
        Assert.Same(gui, manager.PoolOf(panel));

        var loose = new SceneObject("Loose");
        // An object that no pool made has nowhere to return to, so the manager destroys it.
        manager.Despawn(loose);
        _runtime.Step(0.02f);
        Assert.True(loose.IsDestroyed);
    }

    [Fact]
    public void PoolsSurviveASceneLoad_ButInstancesSpawnedIntoTheSceneDoNot()
    {
        // The prototypes are ordinary scene objects. They are marked persistent so the scene load
        // does not remove the template needed by the last spawn.
        _coin.MarkPersistent();
        _log.MarkPersistent();
        _runtime.Scenes.Register("Level", _ => { });
        _runtime.Start("Level");
        var parked = _pool.Spawn(_coin);
        _pool.Despawn(parked);
        // Spawned without a parent, it lives in the scene and goes with it, while the parked coin
        // sits under the pool's root and survives.
        var inScene = _pool.Spawn(_log);

        _runtime.Scenes.LoadScene("Level");

        Assert.True(parked.IsAlive);
        Assert.True(inScene.IsDestroyed);
        Assert.Same(parked, _pool.Spawn(_coin));
    }
}
