using System.Numerics;

namespace Sawmill.Engine.Tweening;

/// <summary>
/// Shakes the local rotation through <c>vibrato</c> random offsets (Euler degrees within the strength), then back to
/// the start exactly. Randomness 0 swings strictly back and forth at full strength; 1 picks each offset at random.
/// </summary>
internal sealed class ShakeRotationTweener : Tweener
{
    internal Transform Transform = null!;
    internal Vector3 Strength;
    internal int Vibrato;
    internal float Randomness;
    internal bool FadeOut;
    internal Func<float> Random = null!;
    private Quaternion _start;
    private int _segment;
    private Vector3 _from;
    private Vector3 _to;
    private float _sign;

    protected override Ease DefaultEase => Ease.Linear;

    private int Segments => Vibrato + 1; // the last one returns to the start

    protected override void CaptureStart()
    {
        _start = Transform.LocalRotation;
        ResetShake();
    }

    protected override void Apply(float eased, float linear)
    {
        if (linear <= 0f || linear >= 1f)
        {
            Transform.LocalRotation = _start;
            if (linear <= 0f) ResetShake();
            return;
        }
        var count = Segments;
        var pos = MathUtil.Clamp01(eased) * count;
        var segment = Math.Min((int)pos, count - 1);
        if (segment < _segment) ResetShake(); // played backward: shake anew rather than replay
        while (_segment < segment) NextSegment(count);
        var f = pos - segment;
        f = f * f * (3f - 2f * f);
        Transform.LocalRotation = _start * MathUtil.FromEulerDegrees(Vector3.Lerp(_from, _to, f));
    }

    private void ResetShake()
    {
        _segment = -1;
        _from = Vector3.Zero;
        _to = Vector3.Zero;
        _sign = 1f;
    }

    private void NextSegment(int count)
    {
        _segment++;
        _from = _to;
        if (_segment >= count - 1)
        {
            _to = Vector3.Zero;
            return;
        }
        var fade = FadeOut ? 1f - (float)_segment / (count - 1) : 1f;
        _to = new Vector3(Offset(Strength.X), Offset(Strength.Y), Offset(Strength.Z)) * fade;
        _sign = -_sign;
    }

    private float Offset(float strength)
    {
        var r = MathUtil.Clamp01(Random());
        return strength * (_sign * (1f - Randomness) + Randomness * (2f * r - 1f));
    }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        Transform = null!;
        Strength = default;
        Vibrato = 0;
        Randomness = 0f;
        FadeOut = false;
        Random = null!;
    }
}
