using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Sawmill.Game.Sdk.Watchdog;

/// <summary>One report of the watchdog: the device and the stack of each thread.</summary>
public interface IAnrCheckerData
{
    string? GetDevice();

    string GetTitle();

    string GetStackTrace();
}

public sealed class StackTrace
{
    public string? func;
    public string? file;
    public int line;
}

public sealed class ThreadData
{
    public string? name;
    public string? state;
    public bool supervised;
    public StackTrace[]? stack;
}

/// <summary>A report read from the watchdog's JSON text; member names are the field names.</summary>
public sealed class AnrCheckerData : IAnrCheckerData
{
    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    public string? title;
    public string? device;
    public string? name;
    public ThreadData[]? callstacks;

    private string? _stackTrace;

    /// <exception cref="JsonException">The text is not a report.</exception>
    public static AnrCheckerData Parse(string text)
    {
        var data = JsonSerializer.Deserialize<AnrCheckerData>(text, s_json) ?? throw new JsonException("The report is null.");
        data.callstacks ??= [];
        foreach (var thread in data.callstacks) thread.stack ??= [];
        return data;
    }

    public string? GetDevice() => device;

    /// <summary>The first thread's name; empty for a report without threads.</summary>
    public string GetTitle() => callstacks is { Length: > 0 } threads ? threads[0].name ?? "" : "";

    public string GetStackTrace()
    {
        if (_stackTrace != null) return _stackTrace;
        var text = new StringBuilder();
        foreach (var thread in callstacks ?? [])
        {
            text.AppendFormat(CultureInfo.InvariantCulture, "{0}:{1}; isSupervised:{2}; StackTrace: ", thread.name, thread.state,
                thread.supervised ? "True" : "False");
            foreach (var frame in thread.stack ?? [])
                text.AppendFormat(CultureInfo.InvariantCulture, "{0} {1}:{2}; ", frame.func, frame.file, frame.line);
            text.Append('\n');
        }
        return _stackTrace = text.ToString();
    }
}
