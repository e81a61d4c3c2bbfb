/*
 * Checks the SDK's small helpers: the saved hash, number and JSON texts, the data saver over the
 * preference store, the privacy texts and the settings assets. Helpers that only compute are
 * called directly; the rest need an SdkHost first, since the static Quorvent members and the
 * stores work on the current host. Several tests compare the raw stored value as well as the value
 * read back, so a change of the saved format fails here. SecretTexts walks the settings objects
 * for the test on shipped keys.
 */
using System.Reflection;
using Sawmill.Engine.Storage;
using Sawmill.Game.Sdk;

namespace Sawmill.Game.Tests.Sdk;

public class CoreUtilityTests
{
    /// <summary>
    /// The hash goes over bytes, not characters: é is the two bytes C3 A9. Results from 0x80000000
    /// up do not fit an int as written, hence unchecked; 0xE40C292C becomes a negative number.
    /// </summary>
    [Theory]
    [InlineData("", unchecked((int)0x811C9DC5))]
    [InlineData("a", unchecked((int)0xE40C292C))]
    [InlineData("foobar", unchecked((int)0xBF9CF968))]
    [InlineData("é", 0x1E9DE8C1)]
    public void The_saved_hash_is_fnv1a_over_utf8_the_same_in_every_process(string value, int expected)
    {
        Assert.Equal(expected, SaveUtility.StableHash(value));
    }

    [Fact]
    public void Saved_hashes_live_in_the_preference_store()
    {
        using var host = new SdkHost();
        Assert.False(SaveUtility.HashExists("id"));
        SaveUtility.SaveHash("id", "foobar");
        Assert.True(SaveUtility.HashExists("id"));
        Assert.Equal(unchecked((int)0xBF9CF968), SaveUtility.GetHash("id"));
        Assert.Equal(unchecked((int)0xBF9CF968), host.Preferences.GetInt("id"));
    }

    /// <summary>
    /// 2.5 and 3.5 both lie halfway and go to the even neighbour, 2 and 4; 1.25 is exact in binary,
    /// so with one decimal it is a true half as well and gives 1.2.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0, true, "2")]
    [InlineData(3.5f, 0, true, "4")]
    [InlineData(1.25f, 1, true, "1.2")]
    [InlineData(1.25f, 2, false, "1.25")]
    [InlineData(1234.5f, 1, false, "1234.5")]
    [InlineData(-0.5f, 0, true, "0")]
    public void Invariant_number_texts_round_halves_to_even(float value, int decimals, bool round, string expected)
    {
        // -0.5 rounds to negative zero, which can print as -0, so the sign is removed before
        // comparing. The replacement hits any -0 in the text: a result of -0.5 would be compared
        // as 0.5.
        Assert.Equal(expected, CSharpUtility.ToStringInvariant(value, decimals, round).Replace("-0", "0"));
    }

    [Fact]
    public void Add_replaces_existing_keys_only_when_asked()
    {
        var target = new Dictionary<string, int> { ["a"] = 1 };
        CSharpUtility.Add(target, new Dictionary<string, int> { ["a"] = 2, ["b"] = 3 }, overwrite: false);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 3 }, target);
        CSharpUtility.Add(target, new Dictionary<string, int> { ["a"] = 2 }, overwrite: true);
        Assert.Equal(2, target["a"]);
    }

    [Fact]
    public void Json_reads_integers_without_a_point_as_integers_and_writes_nested_values_back()
    {
        // A number without point or exponent becomes a long, the others a double. So 1e3 is read
        // as 1000.0 and written as 1000, which a second reading would take for a long.
        var value = (Dictionary<string, object?>)JsonUtility.Deserialize("""{"n":3,"f":1.5,"e":1e3,"s":"x","b":true,"z":null,"l":[1,"a"]}""")!;

        Assert.Equal(3L, value["n"]);
        Assert.Equal(1.5, value["f"]);
        Assert.Equal(1000.0, value["e"]);
        Assert.Null(value["z"]);
        Assert.Equal(new List<object?> { 1L, "a" }, value["l"]);
        Assert.Equal("""{"n":3,"f":1.5,"e":1000,"s":"x","b":true,"z":null,"l":[1,"a"]}""", JsonUtility.Serialize(value));
    }

    [Fact]
    public void The_data_saver_stores_flags_dates_and_objects_and_flushes_only_when_forced()
    {
        using var host = new SdkHost();
        var saver = new PreferenceStoreDataSaver();
        saver.ResolveDependencies(Quorvent.ServiceLocator);
        var date = new DateTime(2026, 3, 1, 8, 30, 0, DateTimeKind.Local);

        saver.SetBool("flag", true);
        saver.SetDate("date", date);
        saver.SetObject("obj", new[] { 1, 2 });
        // The three values above are set but not yet flushed; the forced save that follows is one
        // flush for all of them.
        Assert.Equal(0, host.Preferences.SaveCount);
        saver.SetInt("n", 5, forceSave: true);

        Assert.Equal(1, host.Preferences.SaveCount);
        Assert.Equal(1, host.Preferences.GetInt("flag"));
        Assert.True(saver.GetBool("flag"));
        Assert.Equal(date, saver.GetDate("date"));
        Assert.Equal("-8584292530854775808", host.Preferences.GetString("date")); // 08:30 UTC, the clock's zone, flagged local
        Assert.Equal([1, 2], saver.Get<int[]>("obj")!);
        Assert.Equal(7, saver.GetInt("absent", 7));
        Assert.Equal(DateTime.MinValue, saver.GetDate("absent", DateTime.MinValue));
    }

    /// <summary>
    /// Has fields and no properties, because fields are what the test is about; as properties they
    /// would leave that way of saving untested.
    /// </summary>
    public sealed class SavedRecord
    {
        public int Level;
        public string Name = "";
    }

    [Fact]
    public void The_data_saver_stores_public_fields_of_an_object()
    {
        using var host = new SdkHost();
        var saver = new PreferenceStoreDataSaver();
        saver.ResolveDependencies(Quorvent.ServiceLocator);

        saver.SetObject("record", new SavedRecord { Level = 3, Name = "oak" });
        var read = saver.Get<SavedRecord>("record")!;

        Assert.Equal("""{"Level":3,"Name":"oak"}""", host.Preferences.GetString("record"));
        Assert.Equal((3, "oak"), (read.Level, read.Name));
    }

    [Fact]
    public void Unreadable_stored_values_give_the_default_with_an_error()
    {
        using var host = new SdkHost();
        var saver = new PreferenceStoreDataSaver();
        saver.ResolveDependencies(Quorvent.ServiceLocator);
        host.Preferences.SetString("obj", "{broken");
        host.Preferences.SetString("date", "yesterday");
        // Well-formed JSON, but with the key given twice; it is refused rather than read as 1 or
        // 2.
        host.Preferences.SetString("twice", """{"Level":1,"Level":2}""");

        Assert.Null(saver.Get<int[]>("obj"));
        Assert.Equal(DateTime.UnixEpoch, saver.GetDate("date", DateTime.UnixEpoch));
        Assert.Null(saver.Get<SavedRecord>("twice"));
        Assert.Equal(3, host.Log.Errors.Count);
    }

    [Fact]
    public void Texts_are_checked_as_they_are_filled_and_a_blank_tcf_default_copies_the_tcf_text()
    {
        using var host = new SdkHost();
        // Empty and blank texts both count as missing. The second and fifth arguments are
        // reported; the last one is blank too but takes the tcf text without an error.
        var texts = new PrivacyPolicyTexts("Header", "", "tcf", "Privacy", " ", "Continue", "  ");

        Assert.Equal("tcf", texts.DefaultToTcfDescription);
        Assert.Equal(
            ["Quorvent:E: Invalid text! Argument: defaultDescription", "Quorvent:E: Invalid text! Argument: termsOfUseLinkText"],
            host.Log.Errors.Select(e => e.Message));

        var settings = new PrivacyPolicySettings { PrivacyPolicyTexts = texts };
        settings.SetPrivacyPolicyTexts(null);
        Assert.Same(texts, settings.PrivacyPolicyTexts);
        Assert.Single(host.SdkLines("Texts overrides object is null!"));
    }

    [Fact]
    public void The_shipped_settings_read_whole_and_every_key_in_them_is_an_empty_placeholder()
    {
        using var host = new SdkHost();
        var settings = Quorvent.Settings;
        Assert.Empty(host.Log.Errors);
        Assert.Equal(LogLevel.Warning, settings.LoggingSettings.ReleaseBuildLogLevel);
        Assert.Equal(RemoteConfigServiceType.Firebase, settings.RemoteConfigSettings.PreferredRemoteConfigService);
        Assert.Equal("EU1", settings.ZentricsSettings.PlatformServerName);

        var secrets = SecretTexts(settings).ToList();
        // Assert.All passes on an empty list, so a walk that finds nothing has to fail here.
        Assert.NotEmpty(secrets);
        Assert.All(secrets, s => Assert.True(s.Value.Length == 0, s.Path + " ships a value"));
    }

    [Fact]
    public void A_data_asset_reads_once_and_a_missing_one_gives_its_defaults()
    {
        using var host = new SdkHost(o => o.EditAssets = folder =>
            File.WriteAllText(Path.Combine(folder, "FirebaseRemoteConfigSettings.json"), """{ "ExpirationTimeInSeconds": 60 }"""));
        var asset = new ResourceAsset<Sawmill.Game.Sdk.RemoteConfig.FirebaseRemoteConfigSettings>("FirebaseRemoteConfigSettings");

        Assert.Equal(60, asset.Value.ExpirationTimeInSeconds);
        // The object behind Instance is the same one, so the asset is not read again for it.
        Assert.Same(asset.Value, Sawmill.Game.Sdk.RemoteConfig.FirebaseRemoteConfigSettings.Instance);
        Assert.Equal(43200, new ResourceAsset<Sawmill.Game.Sdk.RemoteConfig.FirebaseRemoteConfigSettings>("Absent").Value.ExpirationTimeInSeconds);
    }

    [Fact]
    public void A_broken_settings_asset_is_reported_and_the_built_in_settings_serve()
    {
        using var host = new SdkHost(o => o.EditAssets = folder => File.WriteAllText(Path.Combine(folder, "QuorventSDKSettings.json"), "{ oops"));
        Assert.Equal(LogLevel.Info, Quorvent.Logger.LogLevel);
        Assert.True(Quorvent.Settings.CoreSettings.IsAnalyticsEnabled);
        Assert.Single(host.Log.Find("Asset QuorventSDKSettings is malformed"));
    }

    // Every text whose name says it holds a key, a token, an id or a secret.
    private static IEnumerable<(string Path, string Value)> SecretTexts(object settings, string path = "")
    {
        foreach (var property in settings.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetIndexParameters().Length > 0 || !property.CanWrite) continue;
            var value = property.GetValue(settings);
            var name = path + "." + property.Name;
            // Case counts: Android contains id in lower case and must not be taken for an Id.
            var secret = new[] { "Key", "Token", "Id", "Secret" }.Any(w => property.Name.Contains(w, StringComparison.Ordinal));
            switch (value)
            {
                case string text when secret:
                    yield return (name, text);
                    break;
                case PlatformSpecificStringSetting perPlatform when secret:
                    yield return (name + ".Android", perPlatform.Android);
                    yield return (name + ".Ios", perPlatform.Ios);
                    break;
                // Null has to be caught before the next case, whose var pattern matches null too
                // and would then call GetType on it. Other texts stop here as well.
                case string or PlatformSpecificStringSetting or null:
                    break;
                // Only objects from the settings' own namespace are entered, so collections and
                // framework types are not. The walk keeps no list of visited objects and so needs
                // settings without cycles.
                case var nested when nested.GetType().Namespace == typeof(Settings).Namespace && !nested.GetType().IsEnum:
                    foreach (var inner in SecretTexts(nested, name)) yield return inner;
                    break;
            }
        }
    }
}
