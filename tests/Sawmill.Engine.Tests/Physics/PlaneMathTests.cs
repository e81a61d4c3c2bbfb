/*
 * Checks the conversions between 3D poses and the simulation plane, where world Y and Z become the
 * plane's two axes and X is dropped. An angle must survive a round trip without disturbing the
 * remaining rotation.
 */
using System.Numerics;
using Sawmill.Engine.Physics;

namespace Sawmill.Engine.Tests.Physics;

public class PlaneMathTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(-2f)]
    [InlineData(3.1f)]
    public void AngleAboutX_ReadsBackWhatWasWritten_AndKeepsTheRestOfTheRotation(float angle)
    {
        var rest = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var q = PlaneMath.WithAngleAboutX(rest, angle);

        Assert.Equal(angle, PlaneMath.AngleAboutX(q), 4);
        var back = PlaneMath.WithAngleAboutX(q, 0f);
        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(back, rest)) > 0.9999f);
    }

    [Fact]
    public void PositiveAngle_TurnsWorldYTowardWorldZ_LikeA2DCounterClockwiseTurn()
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

        var turned = Vector3.Transform(Vector3.UnitY, q);

        Assert.Equal(MathF.PI / 2f, PlaneMath.AngleAboutX(q), 4);
        Assert.Equal(1f, turned.Z, 4);
        Assert.Equal(new nkast.Aether.Physics2D.Common.Vector2(2f, 3f), PlaneMath.ToPlane(new Vector3(9f, 2f, 3f)));
    }
}
