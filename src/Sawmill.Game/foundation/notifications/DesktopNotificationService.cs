using System.Text.Json;
using System.Text.Json.Serialization;
using Sawmill.Engine;
using Sawmill.Engine.Storage;
using Sawmill.Game.Foundation;
using Sawmill.Game.Startup;

namespace Kelvane.Modules.Notifications;

/// <summary>One notification waiting with the desktop's notification service.</summary>
public sealed record ScheduledNotification(
    int Id,
    string Identifier,
    string Title,
    string Text,
    DateTimeOffset FireTime,
    int? RepeatMinutes);

/// <summary>
/// The desktop's local-notification service: the notifications scheduled and not cancelled, kept in
/// notifications.json so that ids and schedules outlive the run. The file is read at first use and rewritten
/// atomically after each change; an unreadable one is moved aside and the service starts empty.
/// </summary>
public sealed class DesktopNotificationService
{
    private static readonly JsonSerializerOptions _json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    private readonly Func<string> _filePath;
    private readonly TimeProvider _clock;
    private List<ScheduledNotification>? _scheduled;
    private int _nextId = 1;
    private string? _file;

    /// <param name="filePath">Asked once, at first use.</param>
    public DesktopNotificationService(Func<string> filePath, TimeProvider clock)
    {
        _filePath = filePath;
        _clock = clock;
    }

    public IReadOnlyList<ScheduledNotification> Scheduled => Loaded();

    /// <summary>
    /// Schedules a notification and returns its id: a new one, never 0 or below, never given out before by this file,
    /// and at least <paramref name="firstFreeId"/>, so that ids the caller still holds from a lost file are not reused.
    /// </summary>
    public int Schedule(string identifier, string title, string text, DateTimeOffset fireTime, TimeSpan? repeat, int firstFreeId = 1)
    {
        var scheduled = Loaded();
        var id = Math.Max(_nextId, firstFreeId);
        _nextId = id + 1;
        scheduled.Add(new ScheduledNotification(id, identifier, title, text, fireTime, repeat is { } r ? (int)r.TotalMinutes : null));
        Save();
        return id;
    }

    /// <summary>Cancels every notification scheduled under this identifier and returns how many there were.</summary>
    public int Cancel(string identifier)
    {
        var removed = Loaded().RemoveAll(n => n.Identifier == identifier);
        if (removed > 0) Save();
        return removed;
    }

    /// <summary>Cancels everything scheduled; the ids given out stay used.</summary>
    public void CancelAll()
    {
        var scheduled = Loaded();
        if (scheduled.Count == 0) return;
        scheduled.Clear();
        Save();
    }

    private List<ScheduledNotification> Loaded()
    {
        if (_scheduled != null) return _scheduled;
        _file = _filePath();
        _scheduled = Read(_file, out var nextId);
        _nextId = Math.Max(1, _scheduled.Aggregate(nextId, static (next, n) => Math.Max(next, n.Id + 1)));
        return _scheduled;
    }

    private List<ScheduledNotification> Read(string file, out int nextId)
    {
        nextId = 1;
        if (!File.Exists(file)) return new List<ScheduledNotification>();
        string reason;
        try
        {
            var content = JsonSerializer.Deserialize<NotificationsFile>(File.ReadAllText(file), _json);
            if (content?.Notifications is { } list && list.All(IsComplete))
            {
                nextId = content.NextId;
                return list;
            }
            reason = "it does not hold a list of complete notifications";
        }
        catch (JsonException ex)
        {
            reason = $"it is not valid JSON ({ex.Message})";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = $"it cannot be read ({ex.Message})";
        }
        MoveAside(file, reason);
        return new List<ScheduledNotification>();
    }

    private static bool IsComplete(ScheduledNotification? n) => n is { Identifier: not null, Title: not null, Text: not null };

    private void MoveAside(string file, string reason)
    {
        if (AsideFile.TryMove(file, _clock, out var aside, out var failure))
            FrameworkLog.Error($"Notifications file '{file}' is unusable: {reason}. Moved it to '{aside}'; no notification is scheduled.");
        else
            FrameworkLog.Error($"Notifications file '{file}' is unusable: {reason}. It could not be moved aside ({failure!.Message}).");
    }

    private void Save()
    {
        try
        {
            AtomicFile.WriteAllText(_file!, JsonSerializer.Serialize(new NotificationsFile(_nextId, _scheduled!), _json));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            FrameworkLog.Error($"Could not write the notifications file '{_file}': {ex.Message}");
        }
    }

    private sealed record NotificationsFile(int NextId, List<ScheduledNotification> Notifications);
}

/// <summary>Where a runtime's notifications file lives: the one given for it, else notifications.json in the user's data directory.</summary>
public static class NotificationFile
{
    private static readonly RuntimeLocal<string> _paths = new();

    public static void Use(GameRuntime runtime, string filePath)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        _paths.Set(runtime, Path.GetFullPath(filePath));
    }

    public static string PathFor(GameRuntime runtime) =>
        _paths.Get(runtime) ?? GameDataPaths.Resolve(null, runtime.Log).NotificationsFile;
}
