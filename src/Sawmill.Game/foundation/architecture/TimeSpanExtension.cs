using System.Runtime.CompilerServices;
using R3;

namespace Kelvane.Modules.Architecture.Extensions;

/// <summary>The architecture module's awaitable time span; the entity framework keeps one of its own.</summary>
public static class TimeSpanExtension
{
    /// <summary>
    /// Awaiting a span completes after a one-shot timer of that length on the reactive library's default time
    /// provider, which the engine runs on the frame loop's scaled clock; the continuation resumes on the main thread.
    /// </summary>
    public static TaskAwaiter GetAwaiter(this TimeSpan timeSpan) =>
        Task.Delay(timeSpan, ObservableSystem.DefaultTimeProvider).GetAwaiter();
}
