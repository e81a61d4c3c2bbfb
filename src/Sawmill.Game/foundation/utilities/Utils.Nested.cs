using Sawmill.Engine;

namespace Kelvane.Modules.Utilities;

public static partial class Utils
{
    public static class AnimatorUtils
    {
        /// <summary>Sets the float parameter of that id to a draw in [0, <paramref name="value"/>].</summary>
        public static void SetRandomFloat(Animator animator, int parameter, float value) =>
            animator.SetFloat(parameter, Rng.Range(0f, value));
    }

    public static class App
    {
        public const string GdprConsentKey = "GDPRConsent";

        /// <summary>Component by component (not in dictionary order): every part of the app's version reaches the needed one.</summary>
        public static bool IsVersionPlayable((int Major, int Minor, int Patch) neededVersion, (int Major, int Minor, int Patch) appVersion) =>
            appVersion.Major >= neededVersion.Major && appVersion.Minor >= neededVersion.Minor && appVersion.Patch >= neededVersion.Patch;

        /// <summary>Stored as the integer 1 or 0 under "GDPRConsent"; anything but 1 reads as false.</summary>
        public static bool GdprConsent
        {
            get => Preferences.GetInt(GdprConsentKey) == 1;
            set => Preferences.SetInt(GdprConsentKey, value ? 1 : 0);
        }
    }

    public static class DisposableUtils
    {
        public static void Dispose(IDisposable? disposable) => disposable?.Dispose();

        /// <summary>Disposes each entry in array order, skipping the missing ones.</summary>
        public static void DisposeAll(params IDisposable?[] disposables)
        {
            foreach (var disposable in disposables) Dispose(disposable);
        }
    }

    public static class RandomUtils
    {
        /// <summary><paramref name="value1"/> when the uniform value is below 0.5, otherwise <paramref name="value2"/>.</summary>
        public static T RandomFromTwoValues<T>(T value1, T value2) => Rng.Value < 0.5f ? value1 : value2;
    }
}
