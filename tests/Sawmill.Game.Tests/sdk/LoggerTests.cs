/*
 * Covers how log lines and events are written and where the minimum level comes from. The
 * formatting tests use a logger and sink from SdkHost.CaptureLogger and read back what arrived.
 * The settings tests attach LoggingSettings to an in-memory preference store and check the level
 * it settles on. The last test joins the two: a level stored before the host is created decides
 * what the shared SDK logger lets through.
 */
using Sawmill.Engine.Storage;
using Sawmill.Game.Sdk;
using EngineLevel = Sawmill.Engine.Diagnostics.LogLevel;

namespace Sawmill.Game.Tests.Sdk;

public class LoggerTests
{
    /// <summary>
    /// A line is written when its level is at or above the minimum, so Error passes a Warning
    /// minimum and Info does not. None works in both positions: as a line's level it writes nothing
    /// even at the Info minimum, and as the minimum it silences errors too. A colour wraps the
    /// whole line, prefix included.
    /// </summary>
    public static TheoryData<LogLevel, LogLevel, string, string?, EngineLevel?> Lines => new()
    {
        // minimum, level, colour, expected text (null: nothing written), engine level
        { LogLevel.Info, LogLevel.Info, "", "Quorvent:I: hello", EngineLevel.Info },
        { LogLevel.Info, LogLevel.Warning, "", "Quorvent:W: hello", EngineLevel.Warning },
        { LogLevel.Warning, LogLevel.Error, "", "Quorvent:E: hello", EngineLevel.Error },
        { LogLevel.Info, LogLevel.Error, LogColor.Red, "<color=#FF0000>Quorvent:E: hello</color>", EngineLevel.Error },
        { LogLevel.Warning, LogLevel.Info, "", null, null },
        { LogLevel.Error, LogLevel.Warning, "", null, null },
        { LogLevel.Info, LogLevel.None, "", null, null },
        { LogLevel.None, LogLevel.Error, "", null, null },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Lines_carry_the_prefix_and_level_letter_and_respect_the_minimum(
        LogLevel minimum, LogLevel level, string color, string? expected, EngineLevel? engineLevel)
    {
        var (logger, sink) = SdkHost.CaptureLogger(minimum);
        logger.Log(level, "hello", color);

        if (expected == null)
        {
            Assert.Empty(sink.Entries);
            return;
        }
        var entry = Assert.Single(sink.Entries);
        Assert.Equal(expected, entry.Message);
        Assert.Equal(engineLevel, entry.Level);
    }

    [Fact]
    public void Events_are_logged_only_at_the_info_level_with_their_properties_as_json()
    {
        var (info, infoSink) = SdkHost.CaptureLogger(LogLevel.Info);
        info.LogEvent("FBS", "level_start", new Dictionary<string, object?> { ["level"] = 3, ["name"] = "a" });
        // Blank properties count as none, so the line ends after the event name without a trailing
        // colon.
        info.LogEvent("FBS", "plain", " ");
        Assert.Equal(["Quorvent:I: FBS: level_start: {\"level\":3,\"name\":\"a\"}", "Quorvent:I: FBS: plain"],
            infoSink.Entries.Select(e => e.Message));

        var (warning, warningSink) = SdkHost.CaptureLogger(LogLevel.Warning);
        // Events are logged at Info, so a Warning minimum drops this one along with the info line
        // that follows.
        warning.LogEvent("FBS", "level_start", "{}");
        warning.LogInfo("dropped");
        warning.LogError("kept");
        Assert.Equal(["Quorvent:E: kept"], warningSink.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Event_properties_with_nan_infinities_or_a_thousand_levels_are_logged_by_the_records_rules()
    {
        var (info, sink) = SdkHost.CaptureLogger(LogLevel.Info);
        object deep = "leaf";
        // Nests far past the depth limit. The outer dictionary and seven lists are written, which
        // makes eight levels, and the marker text replaces the rest. NaN and infinity become
        // strings because JSON has no numbers for them.
        for (var i = 0; i < 1100; i++) deep = new List<object?> { deep };

        info.LogEvent("FBS", "odd", new Dictionary<string, object?> { ["nan"] = double.NaN, ["up"] = float.PositiveInfinity, ["deep"] = deep });

        var line = Assert.Single(sink.Entries).Message;
        Assert.StartsWith("Quorvent:I: FBS: odd: {\"nan\":\"NaN\",\"up\":\"Infinity\",\"deep\":[[[[[[[\"[deeper than 8]\"]]]]]]]}", line);
    }

    /// <summary>
    /// Names match in any letter case, while an unknown word or a number such as "2" is ignored.
    /// Without a usable override the level is Warning in a release build and Info in a debug build.
    /// None is a valid name, so it wins even in a debug build.
    /// </summary>
    [Theory]
    [InlineData(null, false, LogLevel.Warning)]
    [InlineData("error", false, LogLevel.Error)]
    [InlineData("INFO", false, LogLevel.Info)]
    [InlineData("verbose", false, LogLevel.Warning)]
    [InlineData("2", false, LogLevel.Warning)]
    [InlineData(null, true, LogLevel.Info)]
    [InlineData("None", true, LogLevel.None)]
    public void The_stored_override_wins_when_it_names_a_level(string? stored, bool debugBuild, LogLevel expected)
    {
        var store = new MemoryPreferenceStore();
        if (stored != null) store.SetString(LoggingSettings.LogLevelKey, stored);
        var settings = new LoggingSettings();
        settings.Attach(store, debugBuild);

        Assert.Equal(expected, settings.CurrentLogLevel);
    }

    [Fact]
    public void Setting_the_override_to_the_environment_level_or_none_removes_the_key()
    {
        var store = new MemoryPreferenceStore();
        var settings = new LoggingSettings();
        settings.Attach(store, isDebugBuild: false);

        settings.OverridenLogLevel = LogLevel.Error;
        Assert.Equal("Error", store.GetString(LoggingSettings.LogLevelKey));
        // Warning is what a release build uses anyway, so storing it would override nothing and
        // the key goes away.
        settings.OverridenLogLevel = LogLevel.Warning;
        Assert.False(store.HasKey(LoggingSettings.LogLevelKey));
        // Puts a key back first, because the step above already removed it and clearing with null
        // would otherwise prove nothing.
        settings.OverridenLogLevel = LogLevel.Info;
        settings.OverridenLogLevel = null;
        Assert.False(store.HasKey(LoggingSettings.LogLevelKey));
    }

    [Fact]
    public void The_sdk_logger_takes_its_level_from_the_store_when_it_is_created()
    {
        var store = new MemoryPreferenceStore();
        // Has to be stored before the host is created, since the logger reads its level at that
        // point.
        store.SetString(LoggingSettings.LogLevelKey, "error");
        using var host = new SdkHost(o => o.Preferences = store);

        Assert.Equal(LogLevel.Error, Quorvent.Logger.LogLevel);
        Quorvent.Logger.LogWarning("not shown");
        Assert.Empty(host.SdkLines("not shown"));
    }
}
