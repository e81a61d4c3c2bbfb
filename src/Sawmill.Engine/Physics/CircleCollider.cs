using nkast.Aether.Physics2D.Collision.Shapes;

namespace Sawmill.Engine.Physics;

/// <summary>A circle in the Y–Z plane: a log seen end-on. The radius follows the larger of the Y and Z scales.</summary>
public sealed class CircleCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    internal override void CreateShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        var r = _radius * frame.RadiusScale;
        if (!(r > 0f) || !float.IsFinite(r)) throw new ArgumentOutOfRangeException(nameof(Radius), _radius, "A circle needs a positive radius.");
        shapes.Add(new CircleShape(r, 1f) { Position = frame.Point(0f, 0f) });
    }
}
