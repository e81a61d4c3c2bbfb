namespace Sawmill.Engine.Diagnostics;

/// <summary>
/// Static entry to the current engine logger, for code that has no logger handed to it.
/// The host points <see cref="Resolver"/> at the running engine's logger.
/// </summary>
public static class EngineLog
{
    private static readonly Lazy<Logger> _processLogger = new(() => new Logger(new ConsoleSink()));
    private static Func<Logger> _resolver = DefaultResolver;

    /// <summary>The process-wide fallback logger, writing to the console.</summary>
    public static Logger ProcessLogger => _processLogger.Value;

    /// <summary>Returns the logger to write to. Setting null restores the process-wide console logger.</summary>
    public static Func<Logger> Resolver
    {
        get => Volatile.Read(ref _resolver);
        set => Volatile.Write(ref _resolver, value ?? DefaultResolver);
    }

    public static Logger Current
    {
        get
        {
            try
            {
                return Resolver() ?? ProcessLogger;
            }
            catch (Exception)
            {
                // A resolver pointing at a torn-down engine must not take the caller down with it.
                return ProcessLogger;
            }
        }
    }

    public static void Info(string message, object? context = null) => Current.Info(message, context);

    public static void Warning(string message, object? context = null) => Current.Warning(message, context);

    public static void Error(string message, object? context = null) => Current.Error(message, context);

    public static void Exception(Exception exception, object? context = null) => Current.Exception(exception, context);

    private static Logger DefaultResolver() => ProcessLogger;
}
