namespace Kelvane.Drovanel.Roulette;

/// <summary>
/// The free motion of one spin, in degrees per frame: a run that slows from the top speed to the bottom one over
/// the run's time, then, once past that time and short of the target (or past 0 degrees), a stop that slows in
/// proportion to the distance left, never below 0.1 a frame, until less than <see cref="StopDistance"/> remains.
/// </summary>
public sealed class RouletteMotion
{
    public const float StopDistance = 2f;
    public const float SlowestSpeed = 0.1f;

    private readonly float _minSpeed;
    private readonly float _maxSpeed;
    private readonly float _maxTime;
    private float _time;
    private float _maxDistance;
    private float _previousAngle;

    /// <param name="startAngle">The wheel's angle when the motion starts, in [0, 360).</param>
    /// <param name="offset">The sector's middle plus the random offset; taken within one turn.</param>
    public RouletteMotion(float startAngle, float offset, float minSpeed, float maxSpeed, float maxTime)
    {
        _previousAngle = startAngle;
        Target = RouletteAngles.Wrap(offset);
        _minSpeed = minSpeed;
        _maxSpeed = maxSpeed;
        _maxTime = maxTime;
    }

    /// <summary>The angle the free motion aims for, in [0, 360).</summary>
    public float Target { get; }

    public bool IsStop { get; private set; }

    /// <summary>What is left to turn in the stop phase.</summary>
    public float Remaining { get; private set; }

    /// <summary>
    /// One frame at wheel angle <paramref name="angle"/>: the degrees to turn this frame, and whether the free
    /// motion ends with this frame (its turn still applies).
    /// </summary>
    public float Step(float angle, float deltaTime, out bool stop)
    {
        stop = false;
        float speed;
        if (!IsStop)
        {
            _time += deltaTime;
            speed = _maxSpeed + (_minSpeed - _maxSpeed) * Math.Clamp(_time / _maxTime, 0f, 1f);
            if (_time > _maxTime && (angle < Target || angle < _previousAngle))
            {
                IsStop = true;
                _maxDistance = RouletteAngles.Wrap(Target - angle);
                Remaining = _maxDistance;
            }
        }
        else
        {
            var ratio = _maxDistance == 0f ? 0f : Math.Clamp(MathF.Abs(Remaining) / _maxDistance, 0f, 1f);
            speed = SlowestSpeed + (_minSpeed - SlowestSpeed) * ratio;
            stop = Remaining < StopDistance;
        }
        if (IsStop) Remaining -= speed;
        _previousAngle = angle;
        return speed;
    }
}
