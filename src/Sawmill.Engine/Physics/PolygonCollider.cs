using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using NVector2 = System.Numerics.Vector2;

namespace Sawmill.Engine.Physics;

/// <summary>
/// An outline in the Y–Z plane: each point's X is a local Y and its Y a local Z. Any simple outline works: a concave
/// one, or one with more than eight corners, is split into convex pieces that move as one. No points means no shape
/// yet (nothing is reported); one or two points, or an outline without area, is reported as an error.
/// </summary>
public sealed class PolygonCollider : Collider
{
    private const float MinArea = 1e-6f;
    private NVector2[] _points = [];

    public NVector2[] Points
    {
        get => _points;
        set { _points = value ?? []; MarkShapeDirty(); }
    }

    internal override void CreateShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        if (_points.Length == 0) return;
        if (_points.Length < 3) throw new ArgumentException($"An outline needs at least 3 points, not {_points.Length}.", nameof(Points));
        var outline = new Vertices(_points.Length);
        foreach (var p in _points) outline.Add(frame.Point(p.X, p.Y));
        if (!(outline.GetArea() > MinArea)) throw new ArgumentException("The outline encloses no area.", nameof(Points));
        outline.ForceCounterClockWise();

        if (outline.Count <= Settings.MaxPolygonVertices && outline.IsConvex())
        {
            shapes.Add(new PolygonShape(outline, 1f));
            return;
        }
        if (!outline.IsSimple()) throw new ArgumentException("The outline crosses itself.", nameof(Points));
        foreach (var piece in Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
            if (piece.GetArea() > MinArea) shapes.Add(new PolygonShape(piece, 1f));
    }
}
