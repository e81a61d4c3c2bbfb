namespace Sawmill.Engine.Tweening;

/// <summary>Tween-wide settings and controls of the calling thread's runtime (see <see cref="TweenRunner"/>).</summary>
public static class Tweens
{
    private static TweenRunner Runner => TweenRunner.Current;

    /// <summary>Ease of new tweens that set none; OutQuad until changed.</summary>
    public static Ease DefaultEase
    {
        get => Runner.DefaultEase;
        set => Runner.DefaultEase = value;
    }

    public static int ActiveCount => Runner.ActiveCount;

    public static int KillAll(bool complete = false) => Runner.KillAll(complete);

    /// <summary>Kills the tweens on <paramref name="target"/>, inside sequences too. Returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);

    public static int KillById(object id, bool complete = false) => Runner.KillById(id, complete);

    public static bool IsTweening(object target) => Runner.IsTweening(target);
}
