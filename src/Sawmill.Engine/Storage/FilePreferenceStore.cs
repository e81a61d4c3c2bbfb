using Sawmill.Engine.Diagnostics;

namespace Sawmill.Engine.Storage;

/// <summary>
/// A preference store kept in a JSON file. Loads at construction; <see cref="Save"/> replaces the file
/// atomically; <see cref="Tick"/> saves on its own a little while after the first unsaved change.
/// A file it cannot use is moved aside, never deleted, and the store starts from defaults.
/// </summary>
public sealed class FilePreferenceStore : PreferenceStore
{
    public const double DefaultSaveDelaySeconds = 2.0;

    /// <summary>While saves keep failing the same way, at most one line in this many seconds of real time.</summary>
    public const double FailureSummarySeconds = 60.0;

    private readonly Logger _log;
    private readonly TimeProvider _clock;
    private double? _dirtySince;
    private bool _saveBlocked;
    private bool _blockReported;
    private double _now;
    private (Type Type, int HResult)? _failure;
    private double _failureReportedAt;
    private int _unreportedFailures;
    private int _failures;

    /// <param name="saveDelaySeconds">How long <see cref="Tick"/> lets changes gather before it saves them.</param>
    /// <param name="clock">Wall clock for naming moved-aside files.</param>
    public FilePreferenceStore(string path, Logger log, double saveDelaySeconds = DefaultSaveDelaySeconds, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfNegative(saveDelaySeconds);
        FilePath = Path.GetFullPath(path);
        SaveDelaySeconds = saveDelaySeconds;
        _log = log;
        _clock = clock ?? TimeProvider.System;
        Load();
    }

    public string FilePath { get; }

    public double SaveDelaySeconds { get; }

    /// <summary>Writes all entries now if anything changed. A failure is logged and the changes stay pending.</summary>
    public override void Save()
    {
        if (!IsDirty)
        {
            return;
        }

        if (_saveBlocked)
        {
            if (!_blockReported)
            {
                _blockReported = true;
                _log.Error($"Preferences are not saved: '{FilePath}' could neither be read nor moved aside, and saving would overwrite it.");
            }

            return;
        }

        try
        {
            AtomicFile.Write(FilePath, stream => PreferenceFile.Write(stream, Entries));
            IsDirty = false;
            _dirtySince = null;
            ReportRecovery();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReportFailure(ex);
        }
    }

    /// <summary>
    /// Call every frame with the real (unscaled) time. Saves once changes have waited
    /// <see cref="SaveDelaySeconds"/>, counted from the first tick that saw them; a failed save is retried as late again.
    /// </summary>
    public void Tick(double realtimeSeconds)
    {
        if (!IsDirty)
        {
            _dirtySince = null;
            return;
        }

        _now = realtimeSeconds;
        _dirtySince ??= realtimeSeconds;
        if (realtimeSeconds - _dirtySince.Value < SaveDelaySeconds)
        {
            return;
        }

        Save();
        if (IsDirty)
        {
            _dirtySince = realtimeSeconds;
        }
    }

    // A save retried every few seconds would fill the log: the first failure and each new kind of failure are
    // logged, the repeats only as a count once a minute. The kind is the exception type and its code, since the
    // message can name the random temp file.
    private void ReportFailure(Exception ex)
    {
        _failures++;
        var kind = (ex.GetType(), ex.HResult);
        if (_failure != kind)
        {
            _failure = kind;
            _unreportedFailures = 0;
            _failureReportedAt = _now;
            _log.Error($"Could not save preferences to '{FilePath}', will retry: {ex.Message}");
            return;
        }

        _unreportedFailures++;
        if (_now - _failureReportedAt < FailureSummarySeconds)
        {
            return;
        }

        _log.Error($"Still cannot save preferences to '{FilePath}': {_unreportedFailures} more failed attempts since the last report, the latest: {ex.Message}");
        _unreportedFailures = 0;
        _failureReportedAt = _now;
    }

    private void ReportRecovery()
    {
        if (_failure == null)
        {
            return;
        }

        _log.Info($"Preferences saved to '{FilePath}' after {_failures} failed attempts.");
        _failure = null;
        _failures = 0;
        _unreportedFailures = 0;
    }

    private void Load()
    {
        DeleteStaleTemps();
        if (!File.Exists(FilePath))
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            MoveAside($"it cannot be read ({ex.Message})");
            return;
        }

        var result = PreferenceFile.Read(bytes);
        if (result.UnreadableReason is { } reason)
        {
            MoveAside(reason);
            return;
        }

        foreach (var (key, value) in result.Entries)
        {
            Entries[key] = value;
        }

        if (result.Problems.Count > 0)
        {
            KeepCopyOfPartlyBadFile(result.Problems);
        }
    }

    private void MoveAside(string reason)
    {
        if (AsideFile.TryMove(FilePath, _clock, out var aside, out var failure))
        {
            _log.Error($"Preferences file '{FilePath}' is unusable: {reason}. Moved it to '{aside}' and starting from defaults.");
            return;
        }

        _saveBlocked = true;
        _log.Error($"Preferences file '{FilePath}' is unusable: {reason}. It could not be moved aside either ({failure!.Message}); "
            + "starting from defaults and leaving the file untouched.");
    }

    // The next save drops the bad entries from the file, so the original is kept beside it first.
    private void KeepCopyOfPartlyBadFile(List<string> problems)
    {
        foreach (var problem in problems)
        {
            _log.Error($"Preferences file '{FilePath}': skipped {problem}.");
        }

        if (AsideFile.TryCopy(FilePath, _clock, out var aside, out var failure))
        {
            _log.Error($"Preferences file '{FilePath}' had {problems.Count} unreadable entries; the rest were loaded and the original is kept as '{aside}'.");
            return;
        }

        _saveBlocked = true;
        _log.Error($"Preferences file '{FilePath}' had {problems.Count} unreadable entries and could not be copied aside ({failure!.Message}); "
            + "not saving so that they are not lost.");
    }

    private void DeleteStaleTemps()
    {
        try
        {
            AtomicFile.DeleteStaleTemps(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Could not clear leftover temp files of '{FilePath}': {ex.Message}");
        }
    }
}
