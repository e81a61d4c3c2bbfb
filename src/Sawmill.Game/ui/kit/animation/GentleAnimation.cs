/*
 * Steps one clip at a time through whole frames and reports its progress to callbacks. Every way
 * of starting ends in PlayClip, which shows frame 0 and sets the countdown; Update then runs the
 * countdown, samples the next frame and calls the percent and finish actions. A non-null
 * _clipState is what marks playback, so clearing it ends the run. Despawning and destruction both
 * reset this state through Dispose.
 */
using Kelvane.Gui.Widgets;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;

namespace Kelvane.Gui;

/// <summary>
/// Plays the clips of its object's <see cref="ClipAnimation"/> by sampling them by hand at 30 frames a second on
/// unscaled time, instead of animating every frame.
/// </summary>
public sealed class GentleAnimation : Component, IPoolable, IDisposable
{
    private const float FrameTime = 0.03333333f;

    private ClipAnimation? _animation;
    private UiClip? _clipState;
    private int _framesCount;
    private int _currentFrame;
    private float _changeFrameDuration;
    private Action<string?>? _onFinish;
    private Action<string?>? _onPercentPlayed;
    private float _onPercentPlayedValue;

    public bool IsPlaying => _clipState != null;

    protected override void Awake() => _animation = GetComponent<ClipAnimation>();

    public void Play(string clipName, Action<string?>? onFinish) => PlayClip(Animation?.GetClip(clipName), onFinish);

    public void PlayClipByIndex(int index, Action<string?>? onFinish)
    {
        var clips = Animation?.Clips;
        PlayClip(clips != null && index >= 0 && index < clips.Count ? clips[index] : null, onFinish);
    }

    /// <summary>Runs <paramref name="action"/> once, when the played fraction reaches <paramref name="fraction"/>.</summary>
    public void SetOnPercentPlayed(Action<string?> action, float fraction)
    {
        _onPercentPlayed = action;
        _onPercentPlayedValue = fraction;
    }

    /// <summary>Forgets the clip and both actions; the clip stays on the frame last sampled.</summary>
    public void Stop()
    {
        _clipState = null;
        _onFinish = null;
        _onPercentPlayed = null;
    }

    public void Dispose()
    {
        _clipState = null;
        _currentFrame = 0;
        _changeFrameDuration = 0f;
        _onPercentPlayedValue = 0f;
        _onFinish = null;
        _onPercentPlayed = null;
    }

    public void OnSpawn() { }

    public void OnUnspawn() => Dispose();

    protected override void OnDestroy() => Dispose();

    protected override void Update()
    {
        if (_clipState == null) return;
        _changeFrameDuration -= Time.UnscaledDeltaTime;
        // Steps once the time left is at most half of this update's delta: at 60 updates a second
        // 0.033 falls to 0.017, which waits, then to about 0, which steps. One update moves one
        // frame at most, so slower updates stretch the clip.
        if (_changeFrameDuration > Time.UnscaledDeltaTime * 0.5f) return;

        _currentFrame++;
        _changeFrameDuration = FrameTime;
        if (_currentFrame > _framesCount)
        {
            var finished = _clipState;
            var onFinish = _onFinish;
            // Cleared before the call, so the action can start another clip without it being wiped
            // afterwards.
            _clipState = null;
            onFinish?.Invoke(finished.Name);
            return;
        }
        SampleFrame(_currentFrame);
        if (_onPercentPlayed != null && (float)_currentFrame / _framesCount >= _onPercentPlayedValue)
        {
            var action = _onPercentPlayed;
            // Cleared first, so the action runs once and may register a successor.
            _onPercentPlayed = null;
            action(_clipState?.Name);
        }
    }

    private ClipAnimation? Animation => Alive(_animation) ? _animation : _animation = GetComponent<ClipAnimation>();

    private void PlayClip(UiClip? clip, Action<string?>? onFinish)
    {
        if (clip == null)
        {
            // A missing clip finishes at once with a null name, and a clip already playing goes
            // on.
            onFinish?.Invoke(null);
            return;
        }
        _clipState = clip;
        _currentFrame = 0;
        _changeFrameDuration = FrameTime;
        // Truncates: 0.5 seconds gives 15 frames, and less than one frame gives 0, which finishes
        // on the first step.
        _framesCount = (int)(clip.Length / FrameTime);
        _onFinish = onFinish;
        SampleFrame(0);
    }

    private void SampleFrame(int frame)
    {
        if (_clipState == null || Animation == null)
        {
            KvxLog.LogWarning("Call SampleAnimFrame before initialization");
            return;
        }
        Animation.Sample(_clipState, _framesCount == 0 ? 0f : (float)frame / _framesCount);
    }
}
