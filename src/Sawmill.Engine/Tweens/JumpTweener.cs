using System.Numerics;

namespace Sawmill.Engine.Tweening;

/// <summary>
/// Moves to the end along the ease while hopping up (+Y) a number of times. Hops are spread evenly over the
/// duration, so the last one lands exactly on the end.
/// </summary>
internal sealed class JumpTweener : Tweener
{
    internal Accessor<Vector3> Access;
    internal Vector3 EndValue;
    internal float Height;
    internal int Jumps = 1;
    private Vector3 _start;
    private Vector3 _end;

    protected override void CaptureStart()
    {
        _start = Access.Get();
        _end = Relative ? _start + EndValue : EndValue;
    }

    protected override void Apply(float eased, float linear)
    {
        var p = Vector3Math.Lerp(_start, _end, eased);
        if (linear > 0f && linear < 1f)
        {
            var phase = linear * Jumps;
            var f = phase - MathF.Floor(phase);
            p.Y += 4f * Height * f * (1f - f);
        }
        Access.Set(p);
    }

    protected override float Distance() => Vector3.Distance(_start, _end);

    internal override void ResetForPool()
    {
        base.ResetForPool();
        Access = default;
        EndValue = default;
        Height = 0f;
        Jumps = 1;
    }
}
