/*
 * Walks an object around a square of four waypoints in a bare runtime and checks where it stops.
 * The constructor places the corners and leaves the walker at the origin, which is also the last
 * corner. Each test asks for a waypoint, steps the runtime by fixed frames and reads the walker's
 * position, IsMoving and Current; errors are read from the captured log.
 */
using System.Numerics;
using Kelvane.Drovanel.Components.City;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Game.Tests.Core;

namespace Sawmill.Game.Tests.City;

public sealed class CityWaypointsTests : IDisposable
{
    private const float FrameTime = 1f / 60f;
    private readonly CaptureSink _log = new();
    private readonly GameRuntime _runtime;
    private readonly CCityWaypoints _waypoints;
    private readonly Transform _walker;

    // A square loop of side 4 with the walker on its last corner, facing the first one (forward is -Z).
    public CityWaypointsTests()
    {
        _runtime = new GameRuntime(new RuntimeOptions { IsDebugBuild = true, Log = new Logger(_log) });
        var root = new SceneObject("waypoints");
        // The array order gives the waypoint numbers 0 to 3, so the walker starts on waypoint 3.
        var corners = new[] { new Vector3(0f, 0f, -4f), new Vector3(4f, 0f, -4f), new Vector3(4f, 0f, 0f), Vector3.Zero }
            .Select((p, i) =>
            {
                var corner = new SceneObject("corner " + i, root.Transform).Transform;
                corner.Position = p;
                return corner;
            }).ToArray();
        _waypoints = root.AddComponent<CCityWaypoints>();
        _waypoints.Configure(corners);
        _walker = new SceneObject("walker").Transform;
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Rounds up to whole frames, so at least the time asked for passes: 0.5 s gives 30 frames.
    /// </summary>
    private void StepSeconds(float seconds)
    {
        for (var i = 0; i < (int)MathF.Ceiling(seconds / FrameTime); i++) _runtime.Step(FrameTime);
    }

    [Fact]
    public void The_walker_rounds_the_corners_until_it_aims_at_the_waypoint_asked_for()
    {
        _waypoints.MoveToWaypoints(_walker, 2);
        _waypoints.MoveToWaypoints(_walker, 3); // ignored while moving
        StepSeconds(0.5f);
        Assert.True(_waypoints.IsMoving);
        Assert.Equal(0, _waypoints.Current);

        StepSeconds(3f);
        Assert.False(_waypoints.IsMoving);
        // Had the second request been accepted, this would end at 3.
        Assert.Equal(2, _waypoints.Current);
        // It stopped as soon as it reached the second corner and turned towards the third.
        Assert.True(Vector3.Distance(new Vector3(4f, 0f, -4f), _walker.Position) < 0.3f, $"stopped at {_walker.Position}");
        var stopped = _walker.Position;
        StepSeconds(0.5f);
        Assert.Equal(stopped, _walker.Position);
    }

    [Fact]
    public void Disabling_the_waypoints_stops_the_walker_and_a_waypoint_off_the_loop_is_refused()
    {
        _waypoints.MoveToWaypoints(_walker, 2);
        StepSeconds(0.3f);
        _waypoints.SceneObject.SetActive(false);
        var stopped = _walker.Position;
        StepSeconds(0.5f);
        Assert.Equal(stopped, _walker.Position);
        Assert.False(_waypoints.IsMoving);

        _waypoints.SceneObject.SetActive(true);
        // Valid numbers are 0 to 3, so 4 is the first one past the end. The waypoints are active
        // again here, so the refusal comes from the number and not from being disabled.
        _waypoints.MoveToWaypoints(_walker, 4);
        Assert.False(_waypoints.IsMoving);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no waypoint 4"));
    }
}
