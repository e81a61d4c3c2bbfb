using Sawmill.Engine.Storage;

namespace Sawmill.Game.Sdk;

/// <summary>Log levels per kind of build, and the stored override of the level.</summary>
public sealed class LoggingSettings
{
    public const string LogLevelKey = "QuorventSDK.Logging.LogLevel";

    private IPreferenceStore? _preferences;
    private bool _isDebugBuild;

    public LogLevel EditorLogLevel { get; set; } = LogLevel.Info;

    public LogLevel DebugBuildLogLevel { get; set; } = LogLevel.Info;

    public LogLevel ReleaseBuildLogLevel { get; set; } = LogLevel.Warning;

    public bool IsIosDebugBuildLogsInConsoleEnabled { get; set; } = true;

    /// <summary>The level of this kind of build: the desktop build is a debug or a release build, never the editor.</summary>
    public LogLevel EnvironmentLogLevel => _isDebugBuild ? DebugBuildLogLevel : ReleaseBuildLogLevel;

    public LogLevel CurrentLogLevel => OverridenLogLevel ?? EnvironmentLogLevel;

    /// <summary>
    /// The stored override, read by name with case ignored; a text that names no level counts as none. Setting the
    /// environment's own level, or null, removes the stored key.
    /// </summary>
    public LogLevel? OverridenLogLevel
    {
        get
        {
            if (_preferences == null || !_preferences.HasKey(LogLevelKey)) return null;
            var stored = _preferences.GetString(LogLevelKey);
            foreach (var level in Enum.GetValues<LogLevel>())
            {
                if (string.Equals(level.ToString(), stored, StringComparison.OrdinalIgnoreCase)) return level;
            }
            return null;
        }
        set
        {
            if (_preferences == null) return;
            if (value == null || value == EnvironmentLogLevel) _preferences.DeleteKey(LogLevelKey);
            else _preferences.SetString(LogLevelKey, value.Value.ToString());
        }
    }

    /// <summary>Outside SDKs log verbosely only at the info level.</summary>
    public bool IsExternalSdkInfoLogEnabled => CurrentLogLevel == LogLevel.Info;

    internal void Attach(IPreferenceStore preferences, bool isDebugBuild)
    {
        _preferences = preferences;
        _isDebugBuild = isDebugBuild;
    }
}
