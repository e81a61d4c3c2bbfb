namespace Sawmill.Engine;

/// <summary>What a clip does once time passes its end.</summary>
public enum AnimationWrapMode : byte
{
    /// <summary>Stops at the end and rewinds to the start (the last pose stays).</summary>
    Once,
    Loop,
    /// <summary>Holds the last pose and keeps playing.</summary>
    ClampForever,
}

/// <summary>Which playing states a new <see cref="Animation.Play(string, PlayMode)"/> stops.</summary>
public enum PlayMode : byte
{
    StopSameLayer,
    StopAll,
}

/// <summary>
/// A named stretch of animation of a given length. There are no keyframe files here: a clip poses its object through
/// a function of the object and the time in seconds, built in code like everything else. Clones share clips.
/// </summary>
public sealed class AnimationClip : ISharedAsset
{
    private readonly Action<SceneObject, float> _pose;

    public AnimationClip(string name, float length, Action<SceneObject, float> pose, AnimationWrapMode wrapMode = AnimationWrapMode.Once)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Length = float.IsFinite(length) && length > 0f ? length : 0f;
        _pose = pose ?? throw new ArgumentNullException(nameof(pose));
        WrapMode = wrapMode;
    }

    public string Name { get; }

    /// <summary>Seconds; a negative or non-finite length counts as 0.</summary>
    public float Length { get; }

    public AnimationWrapMode WrapMode { get; }

    /// <summary>Poses <paramref name="target"/> as the clip looks at <paramref name="time"/> seconds.</summary>
    public void SampleAnimation(SceneObject target, float time) => _pose(target, time);
}

/// <summary>One clip inside an <see cref="Animation"/>, with its own name, time, speed and playing flag.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Length => Clip.Length;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }

    /// <summary><see cref="Time"/> over <see cref="Length"/>; 0 for a clip of no length.</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    public float Speed { get; set; } = 1f;

    public AnimationWrapMode WrapMode { get; set; }

    /// <summary>True while the state plays.</summary>
    public bool Enabled { get; set; }
}
