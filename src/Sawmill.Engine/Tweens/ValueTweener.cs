/*
 * Animates a value read and written through Access, with TMath doing the arithmetic.
 * Tweener.Activate runs CaptureStart before Distance, which needs both ends set, and ApplyLoop
 * then passes eased progress to Apply.
 */
namespace Sawmill.Engine.Tweening;

/// <summary>From the value read at activation (or a fixed start) to an end value, through an accessor.</summary>
internal sealed class ValueTweener<T, TMath> : Tweener where TMath : struct, ITweenMath<T>
{
    internal Accessor<T> Access;
    internal T EndValue = default!;
    internal bool HasFixedStart;
    internal T FixedStart = default!;
    private T _start = default!;
    private T _end = default!;

    protected override void CaptureStart()
    {
        _start = HasFixedStart ? FixedStart : Access.Get();
        // With a start of 3 and an EndValue of 2, a relative tween ends at 5, any other at 2.
        _end = Relative ? TMath.Offset(_start, EndValue) : EndValue;
    }

    protected override void Apply(float eased, float linear) => Access.Set(TMath.Lerp(_start, _end, eased));

    protected override float Distance() => TMath.Distance(_start, _end);

    internal override void ResetForPool()
    {
        base.ResetForPool();
        Access = default;
        EndValue = default!;
        HasFixedStart = false;
        FixedStart = default!;
        _start = default!;
        _end = default!;
    }
}
