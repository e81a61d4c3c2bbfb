/*
 * Checks a data manager that ties reactive properties to keys of a preference store and keeps
 * objects as JSON text. A test hands a CountingStore to a FrameworkHost, spawns MTestData in it
 * and calls the manager through that class's public pass-throughs. Values meant to be found are
 * put in the store before the binding or read, because a binding reads its key at once and writes
 * the result back. The outcome is then read from the property, the store's contents, its write and
 * save counts, and the host's error list.
 */
using System.Globalization;
using Kelvane.Modules.Architecture;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Storage;

namespace Sawmill.Game.Tests.Foundation;

/// <summary>Opens the data manager's protected reads, writes and bindings to the tests.</summary>
public sealed class MTestData : DataManager<MTestData>
{
    /// <summary>
    /// Only the int binding lets the caller choose saveOnChange; the other pass-throughs fix it at
    /// false, so the flushing test has to use ints.
    /// </summary>
    public void BindInt(ReactiveProperty<int> p, string key, int noKeyValue, bool saveOnChange = false) => BindIntRP(p, key, noKeyValue, saveOnChange);
    public void BindFloat(ReactiveProperty<float> p, string key, float noKeyValue) => BindFloatRP(p, key, noKeyValue, false);
    public void BindBool(ReactiveProperty<bool> p, string key, bool noKeyValue) => BindBoolRP(p, key, noKeyValue, false);
    public void BindString(ReactiveProperty<string> p, string key, string noKeyValue) => BindStringRP(p, key, noKeyValue, false);
    public void BindDate(ReactiveProperty<DateTime> p, string key, DateTime noKeyValue) => BindDateTimeRP(p, key, noKeyValue, false);
    /// <summary>
    /// On an absent key or unusable text the result is the noKeyResult instance itself, which the
    /// tests check by reference.
    /// </summary>
    public TData Read<TData>(string key, TData noKeyResult) => GetSerializedFromPrefs(key, noKeyResult);
    public void Write(string key, object? value) => SetSerializableToPrefs(key, value);
}

/// <summary>
/// Stored as a number when it is a field's value (Second gives 1) but by name when it is a
/// dictionary key ("Second"). A number without a member, such as 7, makes the stored text unusable.
/// </summary>
public enum TestKind : byte
{
    First,
    Second,
}

/// <summary>
/// The JSON test compares the whole text, so renaming, adding or reordering these fields changes
/// its expected string.
/// </summary>
public sealed class TestRecord
{
    public int Count;
    public TestKind Kind;
    /// <summary>
    /// Must start as an instance: the initializer Levels = { [key] = value } adds to the existing
    /// dictionary and would fail on null.
    /// </summary>
    public Dictionary<TestKind, int> Levels = new();
}

/// <summary>A memory store that counts the writes reaching it.</summary>
internal sealed class CountingStore : IPreferenceStore
{
    /// <summary>
    /// Holds the values; this wrapper adds only the counting, so reads and deletions pass straight
    /// through.
    /// </summary>
    private readonly MemoryPreferenceStore _inner = new();

    /// <summary>
    /// Rises with a Set call even if the value equals the stored one, which is how a redundant
    /// write shows up. Deletions are not counted, and a test's own seeding is.
    /// </summary>
    public int Writes { get; private set; }
    public int Saves => _inner.SaveCount;
    public bool IsDirty => _inner.IsDirty;
    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0) => _inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) { Writes++; _inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Writes++; _inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Writes++; _inner.SetString(key, value); }
    public bool HasKey(string key) => _inner.HasKey(key);
    public void DeleteKey(string key) => _inner.DeleteKey(key);
    public void DeleteAll() => _inner.DeleteAll();
    public void Save() => _inner.Save();
}

public sealed class DataManagerTests
{
    /// <summary>
    /// The expected error text of the malformed date test spells this key out, so the two must
    /// change together.
    /// </summary>
    private const string Key = "Value";

    /// <summary>
    /// The two dates differ, so a result shows whether it came from the default or the store. Both
    /// are UTC, which keeps their packed form independent of the machine's time zone.
    /// </summary>
    private static readonly DateTime DefaultDate = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime StoredDate = new(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    // stored: absent (null), an int or a text, set before the binding; expected: the property's value and what the key holds after it.
    public static TheoryData<string, object?, object, object, object> Bindings => new()
    {
        { "int", null, 1, 1, 1 },                                  // first run: the default is written at once
        { "int", 7, 1, 7, 7 },
        { "int", "text", 1, 1, 1 },                                // a key of another kind reads as absent
        { "bool", null, true, true, 1 },
        { "bool", 5, false, true, 1 },                             // any non-zero integer is true, and true is written as 1
        { "bool", 0, true, false, 0 },
        { "float", null, 0.5f, 0.5f, 0.5f },
        { "string", "kept", "none", "kept", "kept" },
        { "date", null, DefaultDate, DefaultDate, Packed(DefaultDate) },
        { "date", "-1", DefaultDate, DefaultDate, Packed(DefaultDate) }, // "-1" gives way to the default's packed form
        { "date", Packed(StoredDate), DefaultDate, StoredDate, Packed(StoredDate) },
        { "date", 12, DefaultDate, DefaultDate, Packed(DefaultDate) },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void A_binding_takes_the_stored_value_or_the_default_and_writes_it_back(string kind, object? stored, object noKeyValue, object expected, object expectedStored)
    {
        // The test keeps its own reference to the store so that it can seed and inspect the keys
        // without going through the manager.
        var store = new CountingStore();
        using var host = new FrameworkHost(store);
        // A null matches neither case and leaves the key absent, which is the first-run situation.
        switch (stored)
        {
            case int i: store.SetInt(Key, i); break;
            case string s: store.SetString(Key, s); break;
        }
        var manager = FrameworkHost.Spawn<MTestData>("MData");

        // The casts unbox, so a row must hold exactly the type its kind names: 0.5f works for
        // "float", while 0.5 would throw. The results are boxed again with their own type for the
        // comparison.
        object value = kind switch
        {
            "int" => Bound(new ReactiveProperty<int>(), p => manager.BindInt(p, Key, (int)noKeyValue)),
            "bool" => Bound(new ReactiveProperty<bool>(), p => manager.BindBool(p, Key, (bool)noKeyValue)),
            "float" => Bound(new ReactiveProperty<float>(), p => manager.BindFloat(p, Key, (float)noKeyValue)),
            "string" => Bound(new ReactiveProperty<string>(""), p => manager.BindString(p, Key, (string)noKeyValue)),
            "date" => Bound(new ReactiveProperty<DateTime>(), p => manager.BindDate(p, Key, (DateTime)noKeyValue)),
            _ => throw new ArgumentException(kind, nameof(kind)),
        };

        Assert.Equal(expected, value);
        // The type of the expected value picks the getter, so a bool row, which expects 1, is read
        // as an int. The fallbacks -99 and "absent" match no row, so a missing key fails the test.
        // The cast to object gives the switch that type and keeps the int arm from being widened
        // to float.
        Assert.Equal(expectedStored, expectedStored switch
        {
            int => store.GetInt(Key, -99),
            float => store.GetFloat(Key, -99f),
            _ => (object)store.GetString(Key, "absent"),
        });
        Assert.Empty(host.Errors);
        // Binding writes the value back but does not flush the store when saveOnChange is false.
        Assert.Equal(0, store.Saves);
    }

    [Fact]
    public void A_date_text_that_is_no_number_gives_the_default_with_an_error()
    {
        // Unlike an absent key or "-1", which give way to the default silently, text that cannot
        // be parsed is also reported.
        var store = new CountingStore();
        using var host = new FrameworkHost(store);
        store.SetString(Key, "yesterday");
        var date = new ReactiveProperty<DateTime>();

        FrameworkHost.Spawn<MTestData>("MData").BindDate(date, Key, DefaultDate);

        Assert.Equal(DefaultDate, date.Value);
        // Comparing the whole list also proves that the failure is reported once.
        Assert.Equal(["[DataManager]: couldn't get correct date from key \"Value\": \"yesterday\""], host.Errors);
    }

    [Fact]
    public void A_local_date_is_stored_as_its_instant_and_read_back_to_the_tick()
    {
        var store = new CountingStore();
        using var host = new FrameworkHost(store);
        var manager = FrameworkHost.Spawn<MTestData>("MData");
        // The extra 1234 ticks lie below a millisecond, so a format that rounds to milliseconds or
        // seconds would fail the comparison at the end.
        var local = new DateTime(2025, 7, 14, 23, 59, 58, DateTimeKind.Local).AddTicks(1234);
        var day = new ReactiveProperty<DateTime>();
        manager.BindDate(day, "Day", DefaultDate);
        day.Value = local;

        var stored = long.Parse(store.GetString("Day"), CultureInfo.InvariantCulture);
        // A fresh property bound to the same key must get its value from the store, not from the
        // first property.
        var readBack = new ReactiveProperty<DateTime>();
        manager.BindDate(readBack, "Day", DefaultDate);

        Assert.True(stored < 0); // the top bit marks a local date
        // The mask clears the two top bits, which carry the kind, and leaves the ticks of the UTC
        // instant. The expected side is computed because it depends on the local zone.
        Assert.Equal(local.ToUniversalTime().Ticks, stored & 0x3FFF_FFFF_FFFF_FFFF);
        Assert.Equal((local.Ticks, DateTimeKind.Local), (readBack.Value.Ticks, readBack.Value.Kind));
    }

    /// <summary>
    /// Given to the test clocks together with a fixed zone, so that local dates convert the same
    /// way on any machine.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2025, 8, 1, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Neither custom zone has adjustment rules, so its offset is the same all year and a July date
    /// needs no daylight saving correction.
    /// </summary>
    private static readonly TimeZoneInfo PlusThree = TimeZoneInfo.CreateCustomTimeZone("UTC+03", TimeSpan.FromHours(3), "UTC+03", "UTC+03");
    private static readonly TimeZoneInfo MinusFive = TimeZoneInfo.CreateCustomTimeZone("UTC-05", TimeSpan.FromHours(-5), "UTC-05", "UTC-05");

    // Worked out apart from the code: 2025-01-02 03:04:05 is 638713838450000000 ticks after 0001-01-01, and UTC adds
    // 2^62. A local date stores its UTC instant with 2^63 set, so it is negative: 23:59:58 at UTC+3 is 20:59:58 UTC,
    // 638881235980000000 ticks.
    public static TheoryData<DateTime, string> PinnedDates => new()
    {
        { new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc), "5250399856877387904" },
        { new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Unspecified), "638713838450000000" },
        { new DateTime(2025, 7, 14, 23, 59, 58, DateTimeKind.Local), "-8584490800874775808" },
    };

    [Theory]
    [MemberData(nameof(PinnedDates))]
    public void A_date_is_stored_as_its_packed_number_and_read_back_as_it_was(DateTime date, string stored)
    {
        // The clock's zone is UTC+3, which the pinned number of the local row relies on; another
        // offset would change that number but not the other two.
        var store = new CountingStore();
        using var host = new FrameworkHost(store, new TestClock(Noon, PlusThree));
        var manager = FrameworkHost.Spawn<MTestData>("MData");
        var day = new ReactiveProperty<DateTime>();
        manager.BindDate(day, "Day", DefaultDate);
        // The date must differ from DefaultDate in its ticks: DateTime equality ignores the kind,
        // so a date differing only in kind would not count as a change and would not be written.
        day.Value = date;

        var readBack = new ReactiveProperty<DateTime>();
        manager.BindDate(readBack, "Day", DefaultDate);

        Assert.Equal(stored, store.GetString("Day"));
        // Ticks and kind are compared separately because DateTime equality looks at the ticks
        // alone.
        Assert.Equal((date.Ticks, date.Kind), (readBack.Value.Ticks, readBack.Value.Kind));
    }

    [Fact]
    public void A_local_date_read_in_another_zone_is_the_same_instant_shown_in_that_zone()
    {
        var store = new CountingStore();
        store.SetString("Day", "-8584490800874775808"); // 2025-07-14 20:59:58 UTC, stored as a local date
        using var host = new FrameworkHost(store, new TestClock(Noon, MinusFive));
        var day = new ReactiveProperty<DateTime>();

        FrameworkHost.Spawn<MTestData>("MData").BindDate(day, "Day", DefaultDate);

        // 20:59:58 UTC less five hours is 15:59:58. The expected date has no kind of its own, so
        // the kind is checked beside it.
        Assert.Equal((new DateTime(2025, 7, 14, 15, 59, 58), DateTimeKind.Local), (day.Value, day.Value.Kind));
        Assert.Equal("-8584490800874775808", store.GetString("Day")); // written back as the same instant
    }

    [Fact]
    public void Only_a_real_change_is_written_and_flushing_follows_the_flag()
    {
        var store = new CountingStore();
        using var host = new FrameworkHost(store);
        var manager = FrameworkHost.Spawn<MTestData>("MData");
        var quiet = new ReactiveProperty<int>();
        var flushed = new ReactiveProperty<int>();
        manager.BindInt(quiet, "Quiet", 3);
        manager.BindInt(flushed, "Flushed", 3, saveOnChange: true);
        // Taken after both bindings, since each of them has already written its default of 3 to an
        // absent key.
        var writes = store.Writes;
        var saves = store.Saves;

        // Assigning the value a property already holds publishes nothing, so neither count may
        // move.
        quiet.Value = 3;
        flushed.Value = 3;
        Assert.Equal((writes, saves), (store.Writes, store.Saves));

        quiet.Value = 4;
        flushed.Value = 4;
        // Two writes, one per property, but one save, because only the second binding asked for
        // flushing.
        Assert.Equal((writes + 2, saves + 1), (store.Writes, store.Saves));
        Assert.Equal((4, 4), (store.GetInt("Quiet"), store.GetInt("Flushed")));
    }

    [Fact]
    public void Bindings_end_when_the_manager_is_disabled()
    {
        var store = new CountingStore();
        using var host = new FrameworkHost(store);
        var manager = FrameworkHost.Spawn<MTestData>("MData");
        var level = new ReactiveProperty<int>();
        manager.BindInt(level, "Level", 1);

        // Disabling ends the subscription: the property still takes the 9, but the key keeps the 1
        // written when it was bound.
        manager.Enabled = false;
        level.Value = 9;

        Assert.Equal(1, store.GetInt("Level"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"Count\":\"many\"}")]
    [InlineData("{\"Kind\":7}")]
    [InlineData("{\"Levels\":{\"1\":2}}")]
    [InlineData("{\"Count\":1,\"Count\":2}")]
    public void Unusable_stored_json_gives_the_default_with_an_error(string json)
    {
        // The rows cover broken syntax as well as valid JSON of the wrong shape: a null, an array,
        // a mistyped field, an undefined enum number, an enum key given as a number and a repeated
        // field, where the last value does not simply win.
        var store = new CountingStore();
        using var host = new FrameworkHost(store);
        store.SetString("Data", json);
        var fallback = new TestRecord { Count = -1 };

        var read = FrameworkHost.Spawn<MTestData>("MData").Read("Data", fallback);

        Assert.Same(fallback, read);
        // Assert.Single fails unless there is exactly one error and returns it. Only its beginning
        // is compared, so the rest of the message may vary.
        Assert.StartsWith("[DataManager]: couldn't get correct data for serializable from key \"Data\"", Assert.Single(host.Errors));
        Assert.Equal(json, store.GetString("Data")); // the stored text is left for inspection
    }

    [Fact]
    public void Objects_are_stored_as_compact_json_and_an_absent_key_gives_the_default_silently()
    {
        var store = new CountingStore();
        using var host = new FrameworkHost(store);
        var manager = FrameworkHost.Spawn<MTestData>("MData");
        var fallback = new TestRecord();

        manager.Write("Data", new TestRecord { Count = 3, Kind = TestKind.Second, Levels = { [TestKind.Second] = 2 } });
        var read = manager.Read("Data", fallback);

        // There is no white space, the enum value is the number 1 and the enum key is its name.
        Assert.Equal("{\"Count\":3,\"Kind\":1,\"Levels\":{\"Second\":2}}", store.GetString("Data"));
        Assert.Equal((3, TestKind.Second, 2), (read.Count, read.Kind, read.Levels[TestKind.Second]));
        Assert.Same(fallback, manager.Read("Missing", fallback));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Reset_deletes_every_key_and_save_flushes_the_store()
    {
        var store = new CountingStore();
        using var host = new FrameworkHost(store);
        var manager = FrameworkHost.Spawn<MTestData>("MData");
        // Put in the store directly, without the manager, to show that a reset empties the whole
        // store and not just the bound keys.
        store.SetInt("SdkKey", 1);
        manager.BindInt(new ReactiveProperty<int>(), "Level", 1);

        manager.ResetData();
        manager.SaveData();

        Assert.False(store.HasKey("SdkKey") || store.HasKey("Level"));
        // The total after both calls is one, so a reset that also flushed would fail here.
        Assert.Equal(1, store.Saves);
    }

    /// <summary>
    /// Runs the binding and returns what the property holds straight afterwards, so each kind fits
    /// in one switch arm.
    /// </summary>
    private static T Bound<T>(ReactiveProperty<T> property, Action<ReactiveProperty<T>> bind)
    {
        bind(property);
        return property.Value;
    }

    /// <summary>
    /// ToBinary joins the ticks and the kind in one number; StoredDate gives "5250399856877387904".
    /// The invariant culture keeps the digits and sign the same under any regional setting.
    /// </summary>
    private static string Packed(DateTime date) => date.ToBinary().ToString(CultureInfo.InvariantCulture);
}
