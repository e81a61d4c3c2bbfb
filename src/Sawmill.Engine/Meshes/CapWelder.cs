using System.Numerics;

namespace Sawmill.Engine.Meshes;

/// <summary>
/// Gives every point on the cut plane an id, merging points closer than a tolerance, and keeps each point's
/// 2D coordinates in the plane (used for ear clipping and as the cap UVs).
/// </summary>
/// <remarks>
/// Points are hashed into grid cells several tolerances wide, chained per cell; a neighbouring cell is only
/// searched when the point lies within the tolerance of that side, so most look-ups touch one cell.
/// </remarks>
internal sealed class CapWelder
{
    private const float CellsPerTolerance = 1f / 8f;

    private readonly Dictionary<long, int> _cellHeads = [];
    private readonly List<int> _nextInCell = [];
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector2> _planar = [];
    private Vector3 _axisU;
    private Vector3 _axisV;
    private float _tolerance;
    private float _cellSize;

    public int Count => _positions.Count;

    /// <summary>Starts a cut. The plane axes satisfy U x V = normal, so counter-clockwise in (U, V) faces along it.</summary>
    public void Begin(Vector3 normal, float tolerance)
    {
        _cellHeads.Clear();
        _nextInCell.Clear();
        _positions.Clear();
        _planar.Clear();
        _tolerance = tolerance;
        _cellSize = tolerance / CellsPerTolerance;
        var helper = MathF.Abs(normal.X) < 0.57f ? Vector3.UnitX : (MathF.Abs(normal.Y) < 0.57f ? Vector3.UnitY : Vector3.UnitZ);
        _axisU = Vector3.Normalize(Vector3.Cross(normal, helper));
        _axisV = Vector3.Cross(normal, _axisU);
    }

    public Vector3 Position(int id) => _positions[id];

    public Vector2 Planar(int id) => _planar[id];

    public int Add(Vector3 position)
    {
        var planar = new Vector2(Vector3.Dot(position, _axisU), Vector3.Dot(position, _axisV));
        var cell = planar / _cellSize;
        var cellX = (long)MathF.Floor(cell.X);
        var cellY = (long)MathF.Floor(cell.Y);
        var fractionX = cell.X - cellX;
        var fractionY = cell.Y - cellY;
        var fromX = fractionX < CellsPerTolerance ? -1 : 0;
        var toX = fractionX > 1f - CellsPerTolerance ? 1 : 0;
        var fromY = fractionY < CellsPerTolerance ? -1 : 0;
        var toY = fractionY > 1f - CellsPerTolerance ? 1 : 0;
        for (var dx = fromX; dx <= toX; dx++)
        {
            for (var dy = fromY; dy <= toY; dy++)
            {
                var match = FindInCell(Key(cellX + dx, cellY + dy), planar);
                if (match >= 0)
                {
                    return match;
                }
            }
        }

        var id = _positions.Count;
        var key = Key(cellX, cellY);
        _nextInCell.Add(_cellHeads.TryGetValue(key, out var head) ? head : -1);
        _cellHeads[key] = id;
        _positions.Add(position);
        _planar.Add(planar);
        return id;
    }

    private int FindInCell(long key, Vector2 planar)
    {
        if (!_cellHeads.TryGetValue(key, out var id))
        {
            return -1;
        }

        for (; id >= 0; id = _nextInCell[id])
        {
            if (Vector2.DistanceSquared(_planar[id], planar) <= _tolerance * _tolerance)
            {
                return id;
            }
        }

        return -1;
    }

    /// <summary>Packs a cell into one key; far-apart cells that collide are told apart by the distance test.</summary>
    private static long Key(long x, long y) => (x << 32) ^ (y & 0xFFFFFFFF);
}
