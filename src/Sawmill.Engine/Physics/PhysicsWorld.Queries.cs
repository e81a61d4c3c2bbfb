/*
 * Answers ray, segment and circle-overlap queries in the Y–Z plane. Raycast reduces to Linecast;
 * Linecast and OverlapCircle both call BeginQuery to bring colliders up to date and set the
 * filters, then run an engine query whose callback leaves its findings in fields for the caller to
 * read back. Because those fields are shared by the whole world object, one query has to finish
 * before the next begins.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Sawmill.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>Rays longer than this are cut short.</summary>
    public const float MaxRayLength = 10_000f;

    // Query state lives in fields so the callbacks are allocated once.
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _overlapCallback;
    private int _queryMask;
    private QueryTriggers _queryTriggers;
    private Fixture? _rayFixture;
    private AVector2 _rayPoint, _rayNormal;
    private float _rayFraction;
    private AVector2 _overlapCentre;
    private float _overlapRadius;
    private Collider[]? _overlapResults;
    private int _overlapCount;

    /// <summary>First collider along a ray from <paramref name="origin"/>; the direction's X is kept for the hit point only.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = MaxRayLength,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        var length = direction.Length();
        // Written as negated comparisons so that NaN is refused along with zero and negative
        // values.
        if (!(length > 1e-6f) || !(maxDistance > 0f)) return false;
        var distance = MathF.Min(maxDistance, MaxRayLength);
        // Dividing by the length makes the direction's magnitude irrelevant: (0, 3, 4) has length
        // 5, so a distance of 10 scales it by 2 and ends at an offset of (0, 6, 8).
        return Linecast(origin, origin + direction * (distance / length), out hit, layerMask, triggers);
    }

    /// <summary>First collider on the segment from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        var a = PlaneMath.ToPlane(from);
        var b = PlaneMath.ToPlane(to);
        // A segment that runs only along X shrinks to a point in the plane and hits nothing.
        if ((b - a).LengthSquared() < 1e-12f) return false;
        BeginQuery(layerMask, triggers);
        _rayFixture = null;
        _world.RayCast(_rayCallback, a, b);
        if (_rayFixture?.Tag is not Collider collider) return false;
        // The fraction found in the plane also holds on the 3D segment, which restores X: from the
        // origin to (3, 0, 4), a fraction of 0.5 gives point (1.5, 0, 2) and distance 2.5.
        var point = Vector3.Lerp(from, to, _rayFraction);
        hit = new RaycastHit(collider, point, PlaneMath.FromPlane(_rayNormal), Vector3.Distance(from, to) * _rayFraction, _rayFraction);
        _rayFixture = null;
        return true;
    }

    /// <summary>
    /// Colliders overlapping a circle in the plane (a sphere's cross-section) into <paramref name="results"/>, each once;
    /// returns how many were written, at most the buffer's length.
    /// </summary>
    public int OverlapCircle(Vector3 centre, float radius, Collider[] results, int layerMask = DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        // The callback writes before it checks for a full buffer, so an empty one must be turned
        // away here. A zero radius is allowed and tests a single point.
        if (results.Length == 0 || !(radius >= 0f)) return 0;
        BeginQuery(layerMask, triggers);
        _overlapCentre = PlaneMath.ToPlane(centre);
        _overlapRadius = radius;
        _overlapResults = results;
        _overlapCount = 0;
        var extent = new AVector2(radius, radius);
        // The box only gathers candidates; its corners reach beyond the circle, so the callback
        // repeats the test exactly.
        _world.QueryAABB(_overlapCallback, new AABB(_overlapCentre - extent, _overlapCentre + extent));
        _overlapResults = null;
        return _overlapCount;
    }

    private void BeginQuery(int layerMask, QueryTriggers triggers)
    {
        // Applies queued collider changes first, so a query sees shapes edited since the last
        // step.
        FlushRefreshQueue();
        // Removes the deactivated layer even when the caller asks for all layers.
        _queryMask = layerMask & ~(1 << DeactivateLayer);
        _queryTriggers = triggers;
    }

    /// <summary>
    /// The collider may be null when this returns false, despite its non-null type.
    /// </summary>
    private bool Accepts(Fixture fixture, out Collider collider)
    {
        collider = (fixture.Tag as Collider)!;
        if (collider == null) return false;
        var layer = LayerCollisionMatrix.Clamp(collider.SceneObject.Layer);
        return (_queryMask & (1 << layer)) != 0 && (_queryTriggers == QueryTriggers.Collide || !collider.IsTrigger);
    }

    private float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        // Returning -1 makes the engine ignore this fixture and carry on with the ray unclipped.
        if (!Accepts(fixture, out _)) return -1f;
        _rayFixture = fixture;
        _rayPoint = point;
        _rayNormal = normal;
        _rayFraction = fraction;
        return fraction; // clip the ray: later reports are nearer
    }

    /// <summary>
    /// Returning true continues the search and false ends it. A collider can own several fixtures,
    /// hence the scan for one already written. With a buffer of 2, the second distinct collider
    /// raises the count to 2 and stops the query.
    /// </summary>
    private bool OnOverlapCandidate(Fixture fixture)
    {
        if (!Accepts(fixture, out var collider) || !Overlaps(fixture, _overlapCentre, _overlapRadius)) return true;
        var results = _overlapResults!;
        for (var i = 0; i < _overlapCount; i++)
            if (results[i] == collider) return true;
        results[_overlapCount++] = collider;
        return _overlapCount < results.Length;
    }

    private static bool Overlaps(Fixture fixture, AVector2 centre, float radius)
    {
        fixture.Body.GetTransform(out ATransform xf);
        switch (fixture.Shape)
        {
            case CircleShape circle:
            {
                var c = ATransform.Multiply(circle.Position, ref xf);
                var reach = radius + circle.Radius;
                // Compares squares to avoid a root: radii 1 and 0.5 reach 1.5, so centres 1.4
                // apart overlap, as 1.96 <= 2.25.
                return (c - centre).LengthSquared() <= reach * reach;
            }
            case PolygonShape polygon:
                // Moving the centre into the body's frame lets the stored vertices be used as they
                // are; body transforms do not scale, so the distance is unchanged.
                return DistanceToPolygon(polygon, ATransform.Divide(centre, ref xf)) <= radius + polygon.Radius;
            default:
                return false;
        }
    }

    /// <summary>Distance from a point (in the polygon's frame) to a convex polygon; 0 inside.</summary>
    private static float DistanceToPolygon(PolygonShape polygon, AVector2 p)
    {
        var vertices = polygon.Vertices;
        var normals = polygon.Normals;
        var inside = true;
        var best = float.MaxValue;
        for (var i = 0; i < vertices.Count; i++)
        {
            var a = vertices[i];
            // Normals point outward, so being in front of any one edge puts the point outside a
            // convex polygon.
            if (PlaneMath.Dot(normals[i], p - a) > 0f) inside = false;
            var b = vertices[(i + 1) % vertices.Count];
            var ab = b - a;
            // Clamping keeps the nearest point on the edge: for a = (0, 0), b = (2, 0), p = (3,
            // 1), the raw 6 / 4 = 1.5 becomes 1, giving (2, 0) and a squared distance of 2. The
            // floor on the divisor prevents division by zero on a degenerate edge.
            var t = Math.Clamp(PlaneMath.Dot(p - a, ab) / MathF.Max(PlaneMath.Dot(ab, ab), 1e-12f), 0f, 1f);
            best = MathF.Min(best, (a + ab * t - p).LengthSquared());
        }
        return inside ? 0f : MathF.Sqrt(best);
    }
}
