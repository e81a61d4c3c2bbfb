using System.Numerics;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using R3;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Components.City;

/// <summary>
/// A loop of waypoints that a transform can be steered along: it heads for one waypoint after another, turning
/// smoothly, until it aims at the waypoint asked for.
/// </summary>
public sealed class CCityWaypoints : EntityComponent<CCityWaypoints>
{
    private Transform[] _waypoints = [];
    private float _speed = 5f;
    private float _rotSpeed = 10f;
    private float _distance = 0.2f;
    private IDisposable? _movement;
    private bool _isMoving;

    /// <summary>The index of the waypoint aimed at.</summary>
    public int Current { get; private set; }

    public bool IsMoving => _isMoving;

    /// <summary>Set while the template is built.</summary>
    public void Configure(Transform[] waypoints, float speed = 5f, float rotSpeed = 10f, float distance = 0.2f)
    {
        _waypoints = waypoints;
        _speed = speed;
        _rotSpeed = rotSpeed;
        _distance = distance;
    }

    /// <summary>Moves <paramref name="target"/> on until the waypoint aimed at is <paramref name="index"/>; a call during a movement is ignored.</summary>
    public void MoveToWaypoints(Transform target, int index)
    {
        if (_isMoving) return;
        // A waypoint that is not on the loop would never be aimed at, and the movement would never end.
        if (index < 0 || index >= _waypoints.Length)
        {
            KvxLog.LogError($"[CCityWaypoints]: {Name} has no waypoint {index} among its {_waypoints.Length}");
            return;
        }
        _isMoving = true;
        _movement?.Dispose();
        _movement = Observable.EveryUpdate()
            .Subscribe((Waypoints: this, Target: target, Index: index), static (_, s) => s.Waypoints.Step(s.Target, s.Index));
    }

    protected override void OnComponentDisable() => Stop();

    private void Step(Transform target, int index)
    {
        if (Current == index || !Component.Alive(target))
        {
            Stop();
            return;
        }
        var dt = Time.DeltaTime;
        if (Vector3.Distance(target.Position, _waypoints[Current].Position) < _distance)
            Current = (Current + 1) % _waypoints.Length;
        if (LookRotation(_waypoints[Current].Position - target.Position) is { } look)
            target.Rotation = Quaternion.Slerp(target.Rotation, look, Math.Clamp(_rotSpeed * dt, 0f, 1f));
        target.Position += target.Forward * (_speed * dt);
    }

    private void Stop()
    {
        _movement?.Dispose();
        _movement = null;
        _isMoving = false;
    }

    // Forward is -Z; straight up or down, or on the point itself, there is no heading to turn to.
    private static Quaternion? LookRotation(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-8f) return null;
        var forward = Vector3.Normalize(direction);
        var right = Vector3.Cross(forward, Vector3.UnitY);
        if (right.LengthSquared() < 1e-8f) return null;
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(right, forward);
        return Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            -forward.X, -forward.Y, -forward.Z, 0f,
            0f, 0f, 0f, 1f));
    }
}
