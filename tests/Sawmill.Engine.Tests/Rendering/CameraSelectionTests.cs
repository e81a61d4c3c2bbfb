/*
 * Checks which camera is chosen to render when several exist. The highest priority wins, and equal
 * priorities go to the one set or created latest, so the order of statements in these tests is
 * part of the input. Cameras join the registry of the runtime that is current when they are made.
 * The choice is read from that registry or from a static property that follows the current
 * runtime.
 */
using Sawmill.Engine.Rendering;

namespace Sawmill.Engine.Tests.Rendering;

public sealed class CameraSelectionTests : IDisposable
{
    private readonly GameRuntime _runtime = new();

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Creation order matters to callers: with no priority set, the last element is the newest and
    /// wins.
    /// </summary>
    private static Camera[] MakeCameras(int count)
    {
        var cameras = new Camera[count];
        for (var i = 0; i < count; i++) cameras[i] = new SceneObject($"Camera {i}").AddComponent<Camera>();
        return cameras;
    }

    private CameraRegistry Registry => RenderWorld.For(_runtime).Cameras;

    // Each row sets priorities in order ("camera=priority", comma separated) on three cameras made in index order.
    [Theory]
    [InlineData("", 2)]                 // nobody set anything: the newest camera
    [InlineData("0=1", 0)]
    [InlineData("0=5,1=5", 1)]          // tie: the later set wins
    [InlineData("1=5,0=5", 0)]
    [InlineData("0=5,1=5,0=5", 0)]      // setting the same value again counts as the latest set
    [InlineData("0=9,1=5,2=5", 0)]      // a higher priority beats any later tie
    [InlineData("0=-1,1=-1,2=-1", 2)]
    [InlineData("2=3,0=3,1=2", 0)]
    public void HighestPriorityRendersAndTiesGoToTheLatestSet(string sets, int expected)
    {
        var cameras = MakeCameras(3);
        // Applied from left to right, because the order breaks ties. In "2=3,0=3,1=2" cameras 2
        // and 0 tie at 3, and 0 was set later.
        foreach (var set in sets.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = set.Split('=');
            cameras[int.Parse(parts[0])].Priority = int.Parse(parts[1]);
        }

        Assert.Same(cameras[expected], Registry.ActiveCamera);
        // The static property and the camera's own flag must agree with the registry, as this
        // test's runtime is the current one.
        Assert.Same(cameras[expected], CameraRegistry.Active);
        Assert.True(cameras[expected].IsActiveCamera);
    }

    [Fact]
    public void DisabledInactiveAndDestroyedCamerasDoNotRender()
    {
        var (low, mid, high) = (MakeCameras(1)[0], MakeCameras(1)[0], MakeCameras(1)[0]);
        low.Priority = 1;
        mid.Priority = 2;
        high.Priority = 3;

        // Disabling the component and deactivating its object are separate ways to drop out, and
        // both must pass the choice to the next priority.
        high.Enabled = false;
        Assert.Same(mid, Registry.ActiveCamera);

        mid.SceneObject.SetActive(false);
        Assert.Same(low, Registry.ActiveCamera);

        // Coming back does not change the order: only priority sets do.
        high.Enabled = true;
        mid.SceneObject.SetActive(true);
        Assert.Same(high, Registry.ActiveCamera);

        // Immediate destruction must update the choice at once, without a runtime step. With no
        // camera left the result is null.
        SceneObject.DestroyImmediate(high.SceneObject);
        Assert.Same(mid, Registry.ActiveCamera);

        SceneObject.DestroyImmediate(mid.SceneObject);
        SceneObject.DestroyImmediate(low.SceneObject);
        Assert.Null(Registry.ActiveCamera);
    }

    [Fact]
    public void ReactivatedCameraKeepsItsPlaceAmongEquals()
    {
        var cameras = MakeCameras(2);
        cameras[0].Priority = 5;
        cameras[1].Priority = 5;

        // Camera 1 holds the tie because its priority was set last. Going inactive and back must
        // not cost it that place, nor count as a new set.
        cameras[1].SceneObject.SetActive(false);
        Assert.Same(cameras[0], Registry.ActiveCamera);
        cameras[1].SceneObject.SetActive(true);
        Assert.Same(cameras[1], Registry.ActiveCamera);
    }

    [Fact]
    public void CloneIsNewerThanItsOriginal()
    {
        var original = MakeCameras(1)[0];
        original.Priority = 4;
        var clone = SceneObject.Instantiate(original.SceneObject).GetComponent<Camera>()!;

        // The clone copies the priority, giving a tie at 4 that it wins by being newer.
        Assert.Equal(4, clone.Priority);
        Assert.Same(clone, Registry.ActiveCamera);
    }

    [Fact]
    public void EachRuntimeChoosesAmongItsOwnCameras()
    {
        var mine = MakeCameras(1)[0];
        mine.Priority = 1;

        // Creating a runtime makes it current, so the next camera joins this one and not the
        // test's own.
        using var other = new GameRuntime();
        var theirs = new SceneObject("Other camera").AddComponent<Camera>();
        theirs.Priority = 100;

        Assert.Same(theirs, CameraRegistry.Active);
        // Priority 100 in the other runtime has no effect here. MakeCurrent then changes what the
        // static property reports, not what either registry chose.
        Assert.Same(mine, Registry.ActiveCamera);
        _runtime.MakeCurrent();
        Assert.Same(mine, CameraRegistry.Active);
    }
}
