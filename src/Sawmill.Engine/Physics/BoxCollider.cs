using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Sawmill.Engine.Physics;

/// <summary>A rectangle in the Y–Z plane: <see cref="Size"/> Y and Z are its extents in local space; X is ignored.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; MarkShapeDirty(); }
    }

    internal override void CreateShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        var hy = _size.Y * 0.5f;
        var hz = _size.Z * 0.5f;
        if (!(MathF.Abs(hy) > 1e-5f && MathF.Abs(hz) > 1e-5f) || !float.IsFinite(hy * hz))
            throw new ArgumentOutOfRangeException(nameof(Size), _size, "A box needs a non-zero size in Y and Z.");
        var v = new Vertices(4)
        {
            frame.Point(-hy, -hz), frame.Point(hy, -hz), frame.Point(hy, hz), frame.Point(-hy, hz),
        };
        if (frame.Mirrored) v.Reverse();
        shapes.Add(new PolygonShape(v, 1f));
    }
}
