namespace Sawmill.Engine;

/// <summary>
/// A player of named clips in the order they were added. Playing states advance on scaled time every frame and pose
/// the object; <see cref="Sample"/> poses it by hand. All states share one layer, so both play modes stop every other
/// state.
/// </summary>
public sealed class Animation : Component
{
    // Clips and names are what clones copy; the states (time, speed, playing) are each animation's own.
    private List<AnimationClip> _clips = new();
    private List<string> _names = new();
    [NonCloned] private List<AnimationState>? _states;

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>The states in the order their clips were added.</summary>
    public IReadOnlyList<AnimationState> States => EnsureStates();

    public int GetClipCount() => _clips.Count;

    /// <summary>The state of that name, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            var states = EnsureStates();
            for (var i = 0; i < states.Count; i++)
                if (states[i].Name == name) return states[i];
            return null;
        }
    }

    /// <summary>True while any state plays.</summary>
    public bool IsAnyPlaying
    {
        get
        {
            var states = EnsureStates();
            for (var i = 0; i < states.Count; i++)
                if (states[i].Enabled) return true;
            return false;
        }
    }

    public void AddClip(AnimationClip clip) => AddClip(clip, clip.Name);

    /// <summary>Adds a state named <paramref name="name"/>; a state of that name already there is replaced in place.</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var states = EnsureStates();
        var at = _names.IndexOf(name);
        if (at >= 0)
        {
            _clips[at] = clip;
            states[at] = new AnimationState(name, clip);
            return;
        }
        _clips.Add(clip);
        _names.Add(name);
        states.Add(new AnimationState(name, clip));
    }

    public void RemoveClip(string name)
    {
        var at = _names.IndexOf(name);
        if (at < 0) return;
        EnsureStates().RemoveAt(at);
        _clips.RemoveAt(at);
        _names.RemoveAt(at);
    }

    /// <summary>Plays <see cref="Clip"/>: its state when it was added, else nothing.</summary>
    public bool Play(PlayMode mode = PlayMode.StopSameLayer)
    {
        if (Clip == null) return false;
        var states = EnsureStates();
        for (var i = 0; i < states.Count; i++)
            if (states[i].Clip == Clip) return Play(states[i].Name, mode);
        return false;
    }

    /// <summary>Plays the state of that name from where its time stands, stopping the others; false when there is none.</summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        var target = this[name];
        if (target == null) return false;
        foreach (var state in EnsureStates())
            if (state != target) Stop(state);
        target.Enabled = true;
        return true;
    }

    public bool IsPlaying(string name) => this[name] is { Enabled: true };

    /// <summary>Stops every state and rewinds it.</summary>
    public void Stop()
    {
        foreach (var state in EnsureStates()) Stop(state);
    }

    public void Stop(string name)
    {
        if (this[name] is { } state) Stop(state);
    }

    /// <summary>Poses the object as the playing states stand now, without advancing them.</summary>
    public void Sample()
    {
        var states = EnsureStates();
        for (var i = 0; i < states.Count; i++)
            if (states[i].Enabled) states[i].Clip.SampleAnimation(SceneObject, states[i].Time);
    }

    protected internal override void Update()
    {
        var states = EnsureStates();
        var dt = Runtime.Time.DeltaTime;
        for (var i = 0; i < states.Count; i++)
        {
            var state = states[i];
            if (state.Enabled) Advance(state, dt);
        }
    }

    private void Advance(AnimationState state, float dt)
    {
        var length = state.Length;
        var time = state.Time + dt * state.Speed;
        var ended = time >= length || time < 0f;
        if (!ended || state.WrapMode == AnimationWrapMode.ClampForever)
        {
            state.Time = Math.Clamp(time, 0f, length);
            state.Clip.SampleAnimation(SceneObject, state.Time);
            return;
        }
        if (state.WrapMode == AnimationWrapMode.Loop && length > 0f)
        {
            state.Time = time - MathF.Floor(time / length) * length;
            state.Clip.SampleAnimation(SceneObject, state.Time);
            return;
        }
        state.Clip.SampleAnimation(SceneObject, time < 0f ? 0f : length);
        Stop(state);
    }

    private static void Stop(AnimationState state)
    {
        state.Enabled = false;
        state.Time = 0f;
    }

    private List<AnimationState> EnsureStates()
    {
        if (_states != null) return _states;
        _states = new List<AnimationState>(_clips.Count);
        for (var i = 0; i < _clips.Count; i++) _states.Add(new AnimationState(_names[i], _clips[i]));
        return _states;
    }
}
