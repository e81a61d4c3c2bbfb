/*
 * Tests FilePreferenceStore against real files in a temporary directory. Most tests write through
 * one store, then open a second on the same path, so what they read has come from disk and not
 * from memory. They cover exact round trips, the JSON layout, delayed saving driven by Tick,
 * retries after failed saves, and recovery from damaged files. Time is passed in as plain seconds
 * to Tick, and the clock that stamps set-aside files is fixed, so no test waits. Log output goes
 * to a shared capture, where an empty list means that loading raised no complaint.
 */
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Storage;

namespace Sawmill.Engine.Tests.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Where a damaged prefs.json ends up: its own name, then .corrupt- and the time from _clock. A
    /// test that expects this name has to pass _clock to the store.
    /// </summary>
    private const string AsideName = "prefs.json.corrupt-20261227T150000Z";

    private readonly TempDirectory _dir = new();
    /// <summary>
    /// Collects what every store in a test logs, so counts include messages from earlier stores in
    /// the same test.
    /// </summary>
    private readonly CaptureSink _capture = new();
    private readonly Logger _log;
    private readonly FixedClock _clock = new();

    public FilePreferenceStoreTests()
    {
        _log = new Logger(_capture);
    }

    private string PrefsPath => _dir.File("prefs.json");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Key and value pairs that a careless text format would change. Values are typed as object so
    /// that one theory covers all three types, and the runtime type picks the setter and getter.
    /// The last rows put the awkward text in the key instead.
    /// </summary>
    public static TheoryData<string, object> TrickyValues => new()
    {
        { "zero", 0 },
        { "minus one", -1 },
        { "int min", int.MinValue },
        { "int max", int.MaxValue },
        { "tenth", 0.1f },
        { "float max", float.MaxValue },
        { "float lowest", float.MinValue },
        { "smallest normal", 1.17549435E-38f },
        { "subnormal", float.Epsilon },
        { "2^24 + 1 rounds", 16777217f },
        { "negative zero", -0f },
        { "nan", float.NaN },
        { "infinity", float.PositiveInfinity },
        { "negative infinity", float.NegativeInfinity },
        { "empty string", "" },
        { "quotes and escapes", "say \"hi\" \\ \\n \\u0041 '" },
        { "newlines", "line1\nline2\r\nline3\t" },
        { "unicode", "Лесопилка — ✓ 木材 😀🪵" },
        { "control chars", "\0\u0001\u001f\u007f" },
        { "rich text", "<color=#FF0000>red</color>" },
        { "lone high surrogate", "cut\uD83D" },
        { "lone low surrogate", "\uDE00start" },
        { "json text", "{\"version\":1,\"entries\":{\"Money\":{\"i\":5}},\"list\":[1,2.5,\"x\",null,true]}" },
        { "long text", string.Concat(Enumerable.Repeat("{\"level\":42,\"trucks\":[\"a\",\"b\"]},", 20_000)) },
        { "", "empty key" },
        { "key \"quoted\"\n\\ 😀", 5 },
        { "lone surrogate key \uD800", 6 },
        { new string('k', 5_000), 7 },
    };

    [Theory]
    [MemberData(nameof(TrickyValues))]
    public void Every_type_survives_save_and_reload_exactly(string key, object value)
    {
        var store = new FilePreferenceStore(PrefsPath, _log);
        // A plain entry beside the tricky one shows that bad escaping would not spoil its
        // neighbours unnoticed.
        store.SetString("neighbour", "stays");
        Set(store, key, value);
        store.Save();

        var reloaded = new FilePreferenceStore(PrefsPath, _log);

        Assert.Empty(_capture.Entries);
        Assert.False(reloaded.IsDirty);
        Assert.Equal("stays", reloaded.GetString("neighbour"));
        switch (value)
        {
            case int i:
                // Flipping the lowest bit gives a default that always differs from the stored
                // value, such as 1 for 0, so a lost key cannot pass.
                Assert.Equal(i, reloaded.GetInt(key, i ^ 1));
                break;
            case float f:
                // Bits are compared because -0 equals 0 as a float, so an ordinary comparison
                // would miss a lost sign.
                Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(reloaded.GetFloat(key, 42f)));
                break;
            case string s:
                Assert.Equal(s, reloaded.GetString(key, "<default>"));
                break;
        }
    }

    [Fact]
    public void Reads_the_documented_layout_written_by_hand()
    {
        // Written as text, not by the store, so a change of layout that reads back its own output
        // still fails here. JSON numbers cannot express NaN or the infinities, so those are
        // strings.
        File.WriteAllText(PrefsPath, """
            {"version":1,"entries":{
              "Money":{"i":5},"Volume":{"f":0.5},"Name":{"s":"x"},
              "Big":{"f":3.4028235E+38},"Broken":{"f":"NaN"},"Up":{"f":"Infinity"},"Down":{"f":"-Infinity"}}}
            """);

        var store = new FilePreferenceStore(PrefsPath, _log);

        Assert.Empty(_capture.Entries);
        Assert.Equal(5, store.GetInt("Money"));
        Assert.Equal(0.5f, store.GetFloat("Volume"));
        Assert.Equal("x", store.GetString("Name"));
        Assert.Equal(float.MaxValue, store.GetFloat("Big"));
        Assert.True(float.IsNaN(store.GetFloat("Broken")));
        Assert.Equal(float.PositiveInfinity, store.GetFloat("Up"));
        Assert.Equal(float.NegativeInfinity, store.GetFloat("Down"));
    }

    [Fact]
    public void Deletions_are_saved_too()
    {
        var store = new FilePreferenceStore(PrefsPath, _log);
        store.SetInt("gone", 1);
        store.SetInt("kept", 2);
        store.Save();
        // The key is already on disk, so the second save has to drop it and not merge with the old
        // file.
        store.DeleteKey("gone");
        store.Save();
        Assert.False(new FilePreferenceStore(PrefsPath, _log).HasKey("gone"));

        store.DeleteAll();
        store.Save();
        Assert.Empty(new FilePreferenceStore(PrefsPath, _log).Keys);
    }

    [Fact]
    public void Missing_file_is_a_quiet_first_run()
    {
        // Neither the file nor its directories exist. Loading has to stay silent, and the first
        // save creates the directories.
        var store = new FilePreferenceStore(_dir.File("sub/dir/prefs.json"), _log);

        Assert.Empty(store.Keys);
        Assert.False(store.IsDirty);
        Assert.Empty(_capture.Entries);

        store.SetInt("Money", 1);
        store.Save();
        Assert.True(File.Exists(_dir.File("sub/dir/prefs.json")));
    }

    [Fact]
    public void Tick_saves_once_changes_have_waited_the_delay()
    {
        var store = new FilePreferenceStore(PrefsPath, _log, saveDelaySeconds: 2);

        store.Tick(1.0);
        store.SetInt("Money", 1);
        // The delay starts at the first tick that sees the change, so the save is due at 10 + 2 =
        // 12. The second change does not push that back; otherwise steady changes could put off
        // saving for ever.
        store.Tick(10.0);
        store.SetInt("Money", 2);
        store.Tick(11.99);
        Assert.False(File.Exists(PrefsPath));
        Assert.True(store.IsDirty);

        store.Tick(12.0);
        Assert.False(store.IsDirty);
        Assert.Equal(2, new FilePreferenceStore(PrefsPath, _log).GetInt("Money"));

        // A new change waits its own delay, not one counted from the earlier change.
        store.Tick(30.0);
        store.SetInt("Money", 3);
        // The tick at 30.0 came before the change, so waiting starts here and the save is due at
        // 30.5 + 2 = 32.5.
        store.Tick(30.5);
        store.Tick(32.4);
        Assert.Equal(2, new FilePreferenceStore(PrefsPath, _log).GetInt("Money"));
        store.Tick(32.5);
        Assert.Equal(3, new FilePreferenceStore(PrefsPath, _log).GetInt("Money"));
    }

    [Fact]
    public void An_explicit_save_restarts_the_delay_for_later_changes()
    {
        var store = new FilePreferenceStore(PrefsPath, _log, saveDelaySeconds: 0.5);
        store.SetInt("a", 1);
        store.Tick(0.0);
        // This save must also clear the waiting time begun at 0.0. If it did not, the next change
        // would be saved at 0.6, since 0.5 seconds have passed. Instead it is first seen at 0.6
        // and saved at 1.1.
        store.Save();
        store.SetInt("a", 2);

        store.Tick(0.6);
        Assert.True(store.IsDirty);
        store.Tick(1.1);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void A_failed_save_is_logged_kept_dirty_and_retried_after_the_delay()
    {
        var store = BlockedStore(saveDelaySeconds: 1, out var blocker, out var path);

        // The first tick starts the delay and the second tries the save, which fails.
        store.Tick(0);
        store.Tick(1);
        Assert.True(store.IsDirty);
        Assert.Contains("Could not save preferences", Assert.Single(_capture.Errors).Message);

        File.Delete(blocker);
        // The path is free again, but the retry waits a full delay after the failure at 1, so
        // nothing is saved before 2.
        store.Tick(1.5);
        Assert.True(store.IsDirty);
        store.Tick(2);
        Assert.False(store.IsDirty);
        Assert.Equal(9, new FilePreferenceStore(path, _log).GetInt("Money"));
    }

    [Fact]
    public void A_save_that_keeps_failing_is_logged_at_its_first_failure_each_new_error_and_once_a_minute_between()
    {
        var store = BlockedStore(saveDelaySeconds: 2, out var blocker, out var path);

        // Saves are tried at 2, 4, ..., 124 s: the first fails loudly, 4 to 62 and 64 to 122 are summed up.
        for (var t = 0.0; t <= 125.0; t += 0.5) store.Tick(t);

        var failing = _capture.Errors.Select(e => e.Message).ToList();
        // The first failure and two summaries, logged at 62 and 122. The failure at 124 is counted
        // but not yet reported.
        Assert.Equal(3, failing.Count);
        Assert.StartsWith($"Could not save preferences to '{path}', will retry: ", failing[0]);
        Assert.All(failing.Skip(1), line => Assert.Contains("': 30 more failed attempts since the last report, the latest: ", line));

        File.Delete(blocker);
        // With a directory at the file's own path the save now fails for a different reason. A new
        // error is logged at once, even though the last summary was only 4 seconds earlier.
        Directory.CreateDirectory(path);
        store.Tick(126);
        Assert.Equal(4, _capture.Errors.Count);
        Assert.StartsWith($"Could not save preferences to '{path}', will retry: ", _capture.Errors[3].Message);

        Directory.Delete(path);
        store.Tick(128);
        Assert.False(store.IsDirty);
        // 62 failures from 2 to 124 plus the one at 126 make 63. Recovery is logged once, as
        // information.
        Assert.Single(_capture.Find($"Preferences saved to '{path}' after 63 failed attempts.", LogLevel.Info));
        Assert.Equal(9, new FilePreferenceStore(path, _log).GetInt("Money"));
    }

    /// <summary>
    /// Contents that make the whole file unusable, unlike single bad entries, which are skipped. An
    /// empty file belongs here although a missing one is a normal first run, and so does a
    /// well-formed file with a newer version.
    /// </summary>
    private static readonly Dictionary<string, byte[]> _unusableFiles = new()
    {
        ["empty"] = [],
        ["garbage"] = [0x00, 0xFF, 0x13, 0x37, 0x42],
        ["saved as utf-16"] = System.Text.Encoding.Unicode.GetBytes("{\"version\":1,\"entries\":{\"Money\":{\"i\":5}}}"),
        ["truncated"] = "{\"version\":1,\"entries\":{\"Money\":{\"i\":5},\"Na"u8.ToArray(),
        ["array root"] = "[1,2,3]"u8.ToArray(),
        ["no version"] = "{\"entries\":{}}"u8.ToArray(),
        ["newer version"] = "{\"version\":2,\"entries\":{}}"u8.ToArray(),
        ["entries not an object"] = "{\"version\":1,\"entries\":[]}"u8.ToArray(),
    };

    /// <summary>
    /// Built from the dictionary's keys, so an entry added there becomes a test case with a
    /// readable name.
    /// </summary>
    public static TheoryData<string> UnusableFiles => [.. _unusableFiles.Keys];

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_moved_aside_intact_and_the_store_starts_empty(string kind)
    {
        var content = _unusableFiles[kind];
        File.WriteAllBytes(PrefsPath, content);

        var store = new FilePreferenceStore(PrefsPath, _log, clock: _clock);

        Assert.Empty(store.Keys);
        // Starting empty is not a change in itself, so nothing is due to be written until a value
        // is set.
        Assert.False(store.IsDirty);
        // The listing is exact, so the bad file must have been moved and not copied.
        Assert.Equal([AsideName], _dir.FileNames());
        Assert.Equal(content, File.ReadAllBytes(_dir.File(AsideName)));
        var error = Assert.Single(_capture.Errors);
        Assert.Contains(AsideName, error.Message);

        store.SetInt("Money", 1);
        store.Save();
        Assert.Equal(1, new FilePreferenceStore(PrefsPath, _log).GetInt("Money"));
        // The new save goes to prefs.json and must leave the set-aside bytes alone.
        Assert.Equal(content, File.ReadAllBytes(_dir.File(AsideName)));
    }

    [Fact]
    public void Moved_aside_files_never_overwrite_each_other()
    {
        File.WriteAllText(PrefsPath, "first bad");
        // Both stores use the same fixed clock and so want the same name; the second has to add -2
        // instead of replacing the first.
        _ = new FilePreferenceStore(PrefsPath, _log, clock: _clock);
        File.WriteAllText(PrefsPath, "second bad");
        _ = new FilePreferenceStore(PrefsPath, _log, clock: _clock);

        Assert.Equal("first bad", File.ReadAllText(_dir.File(AsideName)));
        Assert.Equal("second bad", File.ReadAllText(_dir.File(AsideName + "-2")));
    }

    [Fact]
    public void Bad_entries_are_skipped_the_rest_loaded_and_the_original_kept_as_a_copy()
    {
        const string json = """
            {"version":1,"entries":{
              "Money":{"i":5},
              "NotObject":7,
              "NoField":{},
              "TwoFields":{"i":1,"s":"x"},
              "IntTooBig":{"i":3000000000},
              "IntFraction":{"i":1.5},
              "FloatWord":{"f":"lots"},
              "UnknownField":{"d":1.0},
              "StringNumber":{"s":5},
              "BadBase64":{"u":"***"},
              "LoneEscape":{"s":"\uD800"},
              "BadUtf8":{"s":"@@"},
              "Name":{"s":"kept"}}}
            """;
        var utf8 = System.Text.Encoding.UTF8.GetBytes(json).AsSpan();
        var at = utf8.IndexOf("@@"u8);
        // Invalid UTF-8 cannot come out of encoding a string, so the @@ marker is swapped for two
        // raw bytes. 0xC3 opens a two-byte sequence, and 0x28 cannot continue it.
        byte[] content = [.. utf8[..at], 0xC3, 0x28, .. utf8[(at + 2)..]];
        File.WriteAllBytes(PrefsPath, content);

        var store = new FilePreferenceStore(PrefsPath, _log, clock: _clock);

        Assert.Equal(["Money", "Name"], store.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(5, store.GetInt("Money"));
        Assert.Equal("kept", store.GetString("Name"));
        // One message for each bad entry; the message naming the kept copy comes on top of these.
        Assert.Equal(11, _capture.Errors.Count(e => e.Message.Contains("skipped")));
        Assert.Contains(_capture.Errors, e => e.Message.Contains(AsideName));
        Assert.Equal(content, File.ReadAllBytes(_dir.File(AsideName)));

        store.SetInt("Money", 6);
        store.Save();
        // After the save prefs.json holds just the valid entries, so the set-aside copy is the
        // only place the skipped ones survive.
        var clean = new FilePreferenceStore(PrefsPath, new Logger());
        Assert.Equal(["Money", "Name"], clean.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(content, File.ReadAllBytes(_dir.File(AsideName)));
    }

    [Fact]
    public void Loading_clears_temp_files_a_killed_save_left_behind()
    {
        var store = new FilePreferenceStore(PrefsPath, _log);
        store.SetInt("Money", 1);
        store.Save();
        // Named and cut short as a killed save would leave it. The next temp belongs to another
        // file and has to stay.
        File.WriteAllText(_dir.File(".prefs.json.0123456789abcdef.tmp"), "{\"version\":1,\"entr");
        File.WriteAllText(_dir.File(".other.json.0123.tmp"), "not ours");

        // The constructor does the clearing, and the half-written temp must not affect the values
        // loaded from prefs.json.
        var reloaded = new FilePreferenceStore(PrefsPath, _log);

        Assert.Equal(1, reloaded.GetInt("Money"));
        Assert.Equal([".other.json.0123.tmp", "prefs.json"], _dir.FileNames());
    }

    // A store holding Money = 9 whose directory is taken by a file, so every save fails until the file goes.
    private FilePreferenceStore BlockedStore(double saveDelaySeconds, out string blocker, out string path)
    {
        blocker = _dir.File("blocked");
        File.WriteAllText(blocker, "a file where the directory should be");
        path = Path.Combine(blocker, "prefs.json");
        var store = new FilePreferenceStore(path, _log, saveDelaySeconds);
        // The store is returned dirty and never ticked, so the caller's first Tick starts the
        // delay.
        store.SetInt("Money", 9);
        return store;
    }

    private static void Set(IPreferenceStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            case string s: store.SetString(key, s); break;
            // A row of a new type stops here. The switch that checks the reloaded value has no
            // default and would let it pass unchecked.
            default: throw new ArgumentException($"unsupported {value.GetType()}");
        }
    }
}
