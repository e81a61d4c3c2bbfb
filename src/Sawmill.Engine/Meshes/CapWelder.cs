using System.Numerics;

namespace Sawmill.Engine.Meshes;

/// <summary>
/// Gives every point on the cut plane an id, merging points closer than a tolerance, and keeps each point's
/// 2D coordinates in the plane (used for ear clipping and as the cap UVs).
/// </summary>
internal sealed class CapWelder
{
    private readonly Dictionary<(long, long), int> _cells = [];
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector2> _planar = [];
    private Vector3 _axisU;
    private Vector3 _axisV;
    private float _tolerance;

    public int Count => _positions.Count;

    /// <summary>Starts a cut. The plane axes satisfy U x V = normal, so counter-clockwise in (U, V) faces along it.</summary>
    public void Begin(Vector3 normal, float tolerance)
    {
        _cells.Clear();
        _positions.Clear();
        _planar.Clear();
        _tolerance = tolerance;
        var helper = MathF.Abs(normal.X) < 0.57f ? Vector3.UnitX : (MathF.Abs(normal.Y) < 0.57f ? Vector3.UnitY : Vector3.UnitZ);
        _axisU = Vector3.Normalize(Vector3.Cross(normal, helper));
        _axisV = Vector3.Cross(normal, _axisU);
    }

    public Vector3 Position(int id) => _positions[id];

    public Vector2 Planar(int id) => _planar[id];

    public int Add(Vector3 position)
    {
        var planar = new Vector2(Vector3.Dot(position, _axisU), Vector3.Dot(position, _axisV));
        var cellX = (long)MathF.Floor(planar.X / _tolerance);
        var cellY = (long)MathF.Floor(planar.Y / _tolerance);
        for (var dx = -1L; dx <= 1; dx++)
        {
            for (var dy = -1L; dy <= 1; dy++)
            {
                if (_cells.TryGetValue((cellX + dx, cellY + dy), out var id) &&
                    Vector2.DistanceSquared(_planar[id], planar) <= _tolerance * _tolerance)
                {
                    return id;
                }
            }
        }

        _positions.Add(position);
        _planar.Add(planar);
        _cells.TryAdd((cellX, cellY), _positions.Count - 1);
        return _positions.Count - 1;
    }
}
