using System.Numerics;

namespace Sawmill.Engine.Tweening;

/// <summary>
/// Turns the local rotation by an angle about a local axis, or by Euler degrees, from the rotation at activation.
/// Unlike a rotation to a target it may turn more than half a circle (720 degrees is two full turns).
/// </summary>
internal sealed class SpinTweener : Tweener
{
    internal Transform Transform = null!;
    internal bool ByEuler;
    internal Vector3 Axis = Vector3.UnitY;
    internal float Degrees;
    internal Vector3 Euler;
    private Quaternion _start;

    protected override void CaptureStart() => _start = Transform.LocalRotation;

    protected override void Apply(float eased, float linear)
    {
        var turn = ByEuler
            ? MathUtil.FromEulerDegrees(Euler * eased)
            : Quaternion.CreateFromAxisAngle(Axis, Degrees * eased * MathUtil.Deg2Rad);
        Transform.LocalRotation = _start * turn;
    }

    protected override float Distance() => ByEuler ? Euler.Length() : MathF.Abs(Degrees);

    internal override void ResetForPool()
    {
        base.ResetForPool();
        Transform = null!;
        ByEuler = false;
        Axis = Vector3.UnitY;
        Degrees = 0f;
        Euler = default;
    }
}
