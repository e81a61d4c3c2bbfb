using Sawmill.Engine.Tweening;

namespace Kelvane.Modules.Utilities;

public static partial class Utils
{
    /// <summary>Housekeeping of tween handles; a stale or default handle counts as no tween and is left alone.</summary>
    public static class TweenUtils
    {
        public static bool IsNowPlaying(Tween tween) => tween.IsActive && tween.IsPlaying;

        /// <summary>Kills an active tween without completing it.</summary>
        public static void Kill(Tween tween)
        {
            if (tween.IsActive) tween.Kill();
        }

        /// <summary>Sends an active tween back to its start, its start delay included, and pauses it there.</summary>
        public static void Rewind(Tween tween)
        {
            if (tween.IsActive) tween.Goto(0f);
        }

        public static void KillAll(params Tween[] tweens)
        {
            foreach (var tween in tweens) Kill(tween);
        }

        public static void CompleteAll(params Tween[] tweens)
        {
            foreach (var tween in tweens)
                if (tween.IsActive) tween.Complete();
        }

        public static void RewindAll(params Tween[] tweens)
        {
            foreach (var tween in tweens) Rewind(tween);
        }

        /// <summary>Kills <paramref name="sequence"/> when active and returns a new empty sequence.</summary>
        public static Sequence RefreshSequence(Sequence sequence)
        {
            Kill(sequence);
            return Tween.Sequence();
        }

        public static float DelayedTweenDuration(float duration, float delay, int count) => delay * count + duration;
    }
}
