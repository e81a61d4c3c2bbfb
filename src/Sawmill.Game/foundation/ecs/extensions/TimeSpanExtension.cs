using System.Runtime.CompilerServices;
using R3;

namespace Ostrel.Extensions;

public static class TimeSpanExtension
{
    /// <summary>
    /// Makes a time span awaitable: a one-shot timer of that length on the reactive library's default time
    /// provider, which the engine points at the frame loop's scaled clock.
    /// </summary>
    public static TaskAwaiter GetAwaiter(this TimeSpan timeSpan) =>
        Task.Delay(timeSpan, ObservableSystem.DefaultTimeProvider).GetAwaiter();
}
