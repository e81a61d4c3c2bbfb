using Sawmill.Engine;

namespace Kelvane.Modules.Utilities.Extensions;

/// <summary>Clip animations addressed by the position of a state in the animation's state order.</summary>
public static class AnimationExtensions
{
    /// <summary>The state at <paramref name="index"/> (0-based); null when the index is negative or past the last state.</summary>
    public static AnimationState? GetClipByIndex(this Animation animation, int index)
    {
        var states = animation.States;
        return index >= 0 && index < states.Count ? states[index] : null;
    }

    /// <summary>Plays the state at <paramref name="index"/>; false, and nothing played, when there is none.</summary>
    public static bool PlayClipByIndex(this Animation animation, int index) =>
        animation.GetClipByIndex(index) is { } state && animation.Play(state.Name);

    public static bool PlayClipByIndex(this Animation animation, int index, PlayMode mode) =>
        animation.GetClipByIndex(index) is { } state && animation.Play(state.Name, mode);

    /// <summary>Whether the state at <paramref name="index"/> plays; false when there is none.</summary>
    public static bool IsPlayingByIndex(this Animation animation, int index) =>
        animation.GetClipByIndex(index) is { } state && animation.IsPlaying(state.Name);
}
