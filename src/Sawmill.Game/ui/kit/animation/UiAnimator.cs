using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;

namespace Kelvane.Gui;

/// <summary>A state of a <see cref="UiAnimator"/>: a clip, the trigger that enters it and the state that follows it.</summary>
public sealed record UiAnimatorState(string Name, UiClip Clip, string? Trigger = null, string? Next = null)
{
    public bool Loop => Clip.Loop;
}

/// <summary>What the animator is playing: the state, whether it loops, the speed and the played fraction (above 1 once a single play has ended).</summary>
public readonly record struct UiAnimatorStateInfo(string Name, bool Loop, float Speed, float NormalizedTime);

/// <summary>
/// Our stand-in for a state-machine animator: one layer of states, each playing a <see cref="UiClip"/> on scaled
/// time. A trigger enters its state at once; a single play that ends moves to its next state or rests on its last
/// frame. The first state is entered whenever the animator is enabled.
/// </summary>
public sealed class UiAnimator : Component
{
    private readonly List<UiAnimatorState> _states = new();
    private UiAnimatorState? _current;
    private float _time;

    public float Speed { get; set; } = 1f;

    /// <summary>Whether an unknown trigger is reported.</summary>
    public bool LogWarnings { get; set; } = true;

    public IReadOnlyList<UiAnimatorState> States => _states;

    public UiAnimatorStateInfo CurrentState => _current == null
        ? default
        : new UiAnimatorStateInfo(_current.Name, _current.Loop, Speed, _current.Clip.Length > 0f ? _time / _current.Clip.Length : 1f);

    public UiAnimator AddState(UiAnimatorState state)
    {
        _states.Add(state);
        return this;
    }

    public bool HasState(string name) => _states.Exists(s => s.Name == name);

    /// <summary>The clip of that exact name among the states' clips.</summary>
    public UiClip? FindClip(string name)
    {
        foreach (var state in _states)
            if (state.Clip.Name == name) return state.Clip;
        return null;
    }

    public void SetTrigger(string trigger)
    {
        foreach (var state in _states)
        {
            if ((state.Trigger ?? state.Clip.Name) != trigger) continue;
            Enter(state);
            return;
        }
        if (LogWarnings) KvxLog.LogWarning($"Animator of {Name} has no trigger {trigger}");
    }

    protected override void OnEnable()
    {
        if (_states.Count > 0) Enter(_states[0]);
    }

    protected override void Update()
    {
        if (_current is not { } state) return;
        var length = state.Clip.Length;
        _time += Time.DeltaTime * Speed;
        if (!state.Loop && _time >= length && state.Next != null && Find(state.Next) is { } next)
        {
            Enter(next);
            return;
        }
        state.Clip.Sample(Transform, state.Loop && length > 0f ? _time % length : MathF.Min(_time, length));
    }

    private void Enter(UiAnimatorState state)
    {
        _current = state;
        _time = 0f;
        state.Clip.Sample(Transform, 0f);
    }

    private UiAnimatorState? Find(string name) => _states.Find(s => s.Name == name);
}

/// <summary>Our stand-in for a legacy animation component: clips that are sampled by hand, nothing plays on its own.</summary>
public sealed class ClipAnimation : Component
{
    private readonly List<UiClip> _clips = new();

    public IReadOnlyList<UiClip> Clips => _clips;

    public ClipAnimation AddClip(UiClip clip)
    {
        _clips.Add(clip);
        return this;
    }

    public UiClip? GetClip(string name) => _clips.Find(c => c.Name == name);

    /// <summary>Shows <paramref name="clip"/> at a fraction of its length.</summary>
    public void Sample(UiClip clip, float normalizedTime) => clip.Sample(Transform, normalizedTime * clip.Length);
}
