using System.Numerics;

namespace Sawmill.Engine.Meshes;

/// <summary>
/// Blend shapes: named per-vertex position offsets, each applied at a weight from 0 (none) to 100 (full).
/// Staged building geometry grows a stage by raising its weight.
/// </summary>
public sealed partial class Mesh
{
    public const float MaxBlendShapeWeight = 100f;

    private List<BlendShape>? _blendShapes;

    public int BlendShapeCount => _blendShapes?.Count ?? 0;

    /// <summary>Adds a shape at weight 0 and returns its index. Needs one delta per vertex and a unique name.</summary>
    public int AddBlendShape(string name, ReadOnlySpan<Vector3> deltas)
    {
        ThrowIfDisposed();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (deltas.Length != _positions.Length)
        {
            throw new ArgumentException($"Blend shape '{name}' needs {_positions.Length} deltas, got {deltas.Length}.", nameof(deltas));
        }

        if (GetBlendShapeIndex(name) >= 0)
        {
            throw new ArgumentException($"Mesh '{_name}' already has a blend shape named '{name}'.", nameof(name));
        }

        _blendShapes ??= [];
        _blendShapes.Add(new BlendShape(name, deltas.ToArray()));
        Version++;
        return _blendShapes.Count - 1;
    }

    /// <summary>Index of the shape with this name, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        if (_blendShapes is null)
        {
            return -1;
        }

        for (var i = 0; i < _blendShapes.Count; i++)
        {
            if (_blendShapes[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public string GetBlendShapeName(int index) => Shape(index).Name;

    public ReadOnlySpan<Vector3> GetBlendShapeDeltas(int index) => Shape(index).Deltas;

    public float GetBlendShapeWeight(int index) => Shape(index).Weight;

    /// <summary>Sets a weight, clamped to 0..100 (NaN counts as 0).</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        ThrowIfDisposed();
        var shape = Shape(index);
        var clamped = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, MaxBlendShapeWeight);
        if (shape.Weight == clamped)
        {
            return;
        }

        shape.Weight = clamped;
        Version++;
    }

    public void ClearBlendShapes()
    {
        ThrowIfDisposed();
        if (_blendShapes is not { Count: > 0 })
        {
            return;
        }

        _blendShapes.Clear();
        Version++;
    }

    /// <summary>
    /// Writes base positions plus every shape's deltas scaled by weight / 100 into the first
    /// <see cref="VertexCount"/> entries of <paramref name="destination"/>. Allocates nothing.
    /// </summary>
    public void GetDeformedPositions(Span<Vector3> destination)
    {
        if (destination.Length < _positions.Length)
        {
            throw new ArgumentException($"Need room for {_positions.Length} positions, got {destination.Length}.", nameof(destination));
        }

        var target = destination[.._positions.Length];
        _positions.CopyTo(target);
        if (_blendShapes is null)
        {
            return;
        }

        foreach (var shape in _blendShapes)
        {
            if (shape.Weight <= 0f)
            {
                continue;
            }

            var scale = shape.Weight / MaxBlendShapeWeight;
            var deltas = shape.Deltas;
            for (var i = 0; i < target.Length; i++)
            {
                target[i] += deltas[i] * scale;
            }
        }
    }

    private BlendShape Shape(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, BlendShapeCount);
        return _blendShapes![index];
    }

    private sealed class BlendShape(string name, Vector3[] deltas)
    {
        public string Name { get; } = name;

        public Vector3[] Deltas { get; } = deltas;

        public float Weight { get; set; }
    }
}
