using System.Numerics;

namespace Sawmill.Engine.Tweening;

/// <summary>
/// Knocks a value towards start + amplitude and lets it swing back with a decaying wave. Elasticity scales the
/// swings past the start (0: none, 1: as far as the punch). At both ends it shows the start value exactly.
/// </summary>
internal sealed class PunchTweener : Tweener
{
    internal Accessor<Vector3> Access;
    internal Vector3 Amplitude;
    internal int Vibrato;
    internal float Elasticity;
    private Vector3 _start;

    // The wave already has its own decay.
    protected override Ease DefaultEase => Ease.Linear;

    protected override void CaptureStart() => _start = Access.Get();

    protected override void Apply(float eased, float linear)
    {
        if (linear <= 0f || linear >= 1f)
        {
            Access.Set(_start);
            return;
        }
        // Vibrato + 1 half-waves: vibrato 0 is a single push out and back.
        var wave = MathF.Sin(MathF.PI * (Vibrato + 1) * eased);
        if (wave < 0f) wave *= Elasticity;
        Access.Set(_start + Amplitude * (wave * (1f - eased)));
    }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        Access = default;
        Amplitude = default;
        Vibrato = 0;
        Elasticity = 0f;
    }
}
