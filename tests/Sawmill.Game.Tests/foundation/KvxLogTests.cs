/*
 * Checks that the static KvxLog calls reach the engine log with the right level, colour markup,
 * context and build filter. Each test builds a LogHost, which starts a runtime in a debug or
 * non-debug build and collects the entries in a CaptureSink. KvxLog is given no logger, so the
 * host must exist before the first call and stay alive until the entries are read.
 */
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;

namespace Sawmill.Game.Tests.Foundation;

public sealed class KvxLogTests
{
    /// <summary>
    /// Capture has an initializer, which runs before the constructor body, so the Logger receives a
    /// ready sink.
    /// </summary>
    private sealed class LogHost : IDisposable
    {
        public LogHost(bool debugBuild) =>
            Runtime = new GameRuntime(new RuntimeOptions { IsDebugBuild = debugBuild, Log = new Logger(Capture) });

        public CaptureSink Capture { get; } = new();

        public GameRuntime Runtime { get; }

        public void Dispose() => Runtime.Dispose();
    }

    /// <summary>
    /// A null level means that nothing may be written. Info and warning calls vanish outside a
    /// debug build, while error calls still get through. Plain messages are wrapped in a default
    /// colour unless one is passed, and the format variants carry no colour tag.
    /// </summary>
    [Theory]
    [InlineData("Log", true, LogLevel.Info, "<color=#adadad>Target component is null</color>")]
    [InlineData("Log", false, null, null)]
    [InlineData("Log red", true, LogLevel.Info, "<color=#e34234>Target component is null</color>")]
    [InlineData("Log object", true, LogLevel.Info, "<color=#19e619>42</color>")]
    [InlineData("Log object", false, null, null)]
    [InlineData("Log context", true, LogLevel.Info, "<color=#adadad>Target component is null</color>")]
    [InlineData("LogWarning", true, LogLevel.Warning, "<color=#adadad>Target component is null</color>")]
    [InlineData("LogWarning", false, null, null)]
    [InlineData("LogWarning context", false, null, null)]
    [InlineData("LogError", false, LogLevel.Error, "<color=#adadad>Target component is null</color>")]
    [InlineData("LogError context", false, LogLevel.Error, "<color=#ff9900>Target component is null</color>")]
    [InlineData("LogFormat", true, LogLevel.Info, "Target game object saw doesn't registered")]
    [InlineData("LogFormat", false, null, null)]
    [InlineData("LogWarningFormat", true, LogLevel.Warning, "Target game object saw doesn't registered")]
    [InlineData("LogWarningFormat", false, null, null)]
    [InlineData("LogErrorFormat", false, LogLevel.Error, "Target game object saw doesn't registered")]
    [InlineData("unnamed colour", true, LogLevel.Info, "<color=#adadad>Target component is null</color>")]
    public void Messages_are_coloured_and_filtered_by_build(string call, bool debugBuild, LogLevel? level, string? text)
    {
        using var host = new LogHost(debugBuild);
        const string message = "Target component is null";
        const string format = "Target game object {0} doesn't registered";

        // The call name picks the overload to exercise. The casts to object steer the compiler to
        // the overloads with an object message or a context argument.
        switch (call)
        {
            case "Log": KvxLog.Log(message); break;
            case "Log red": KvxLog.Log(message, DebugColor.Red); break;
            case "Log object": KvxLog.Log((object)42, DebugColor.Green); break;
            case "Log context": KvxLog.Log(message, (object)"saw"); break;
            case "LogWarning": KvxLog.LogWarning(message); break;
            case "LogWarning context": KvxLog.LogWarning(message, (object)"saw"); break;
            case "LogError": KvxLog.LogError(message); break;
            case "LogError context": KvxLog.LogError(message, (object)"saw", DebugColor.Orange); break;
            case "LogFormat": KvxLog.LogFormat(format, "saw"); break;
            case "LogWarningFormat": KvxLog.LogWarningFormat(format, "saw"); break;
            case "LogErrorFormat": KvxLog.LogErrorFormat(format, "saw"); break;
            // 200 isn't a named colour here, and the expected text shows that such a value falls
            // back to the default colour instead of failing.
            case "unnamed colour": KvxLog.Log(message, (DebugColor)200); break;
            // A misspelt row must throw, since a row that expects silence would otherwise pass
            // without calling anything.
            default: throw new ArgumentException(call, nameof(call));
        }

        var entries = host.Capture.Entries;
        if (level == null)
        {
            Assert.Empty(entries);
            return;
        }
        var entry = Assert.Single(entries);
        Assert.Equal((level.Value, text), (entry.Level, entry.Message));
        // Rows whose name ends in "context" passed "saw" and must find it on the entry; for the
        // others the context must stay null.
        Assert.Equal(call.EndsWith("context", StringComparison.Ordinal) ? "saw" : null, entry.Context);
    }

    [Fact]
    public void Exceptions_are_written_in_every_build_as_the_engine_log_records_them()
    {
        // Uses the non-debug build, where info and warning calls are dropped, to show that
        // exceptions are not.
        using var host = new LogHost(debugBuild: false);
        var error = new InvalidOperationException("broken");

        KvxLog.LogException(error);

        var entry = Assert.Single(host.Capture.Entries);
        Assert.Equal(LogLevel.Exception, entry.Level);
        // The entry must hold the same exception object, so its stack trace and inner exceptions
        // stay available to the sink.
        Assert.Same(error, entry.Exception);
    }

    [Fact]
    public void Init_leaves_a_persistent_marker_object()
    {
        using var host = new LogHost(debugBuild: true);

        KvxLog.Init();

        // Single also proves that one call leaves exactly one marker in the runtime.
        var marker = Assert.Single(host.Runtime.FindAll<KvxLog>());
        Assert.Equal("KvxLog [Created in runtime]", marker.SceneObject.Name);
        Assert.True(marker.SceneObject.IsPersistent);
    }
}
