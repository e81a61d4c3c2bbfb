/*
 * Raises AppsFlyer callbacks by hand and checks what reaches subscribers, the preference store and
 * the log. The edge-case theory picks a case by its string and runs it on a fixture that joins an
 * SDK host, a hand-raised listener and a conversion source, with Passed collecting what the source
 * lets through. The two facts cover the hash that tells a new conversion from one already sent:
 * first its text and value, then its effect over two full SDK runs. The preference store carries
 * that hash from one launch to the next, so tests of a second launch share one store between
 * separate hosts.
 */
using System.Globalization;
using Sawmill.Engine;
using Sawmill.Engine.Storage;
using Sawmill.Game.Analytics.AppsFlyer;
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk;
using Sawmill.Game.Tests.Sdk;
using Sawmill.Services.Analytics;

namespace Sawmill.Game.Tests.Analytics;

public sealed class AttributionCallbackTests
{
    /// <summary>A listener the test raises by hand.</summary>
    private sealed class HandListener : IAppsFlyerListener
    {
        public event Action<string>? InviteLinkGenerated;
        public event Action<string>? InviteLinkGeneratedFailure;
        public event Action<string>? ConversionDataSuccess;
        public event Action<string>? ConversionDataFail;
        public event Action<string>? CrossPromoLinkGenerated;
        public event Action<AttributionDeepLink>? DeepLinkReceived;

        /// <summary>
        /// No scene stands behind this listener, so both scene members are null and events come
        /// only from the raising methods below.
        /// </summary>
        public IAttributionReceiver? SceneComponent => null;

        public SceneObject? SceneObject => null;

        public void Conversion(string json) => ConversionDataSuccess?.Invoke(json);

        public void DeepLink(AttributionDeepLink link) => DeepLinkReceived?.Invoke(link);

        /// <summary>
        /// Refers to the four events that no case raises, since a field-like event that is never
        /// used draws a compiler warning.
        /// </summary>
        public void Unused()
        {
            InviteLinkGenerated?.Invoke("");
            InviteLinkGeneratedFailure?.Invoke("");
            ConversionDataFail?.Invoke("");
            CrossPromoLinkGenerated?.Invoke("");
        }
    }

    /// <summary>The conversion source over one listener, counting what it passes on.</summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture(MemoryPreferenceStore? prefs = null)
        {
            // The facade's state belongs to the running SDK: the source subscribes once the host exists.
            Host = new SdkHost(o => o.Preferences = prefs);
            // The handler on Passed is attached last, yet nothing is lost, because the listener
            // raises an event only when a test calls it.
            Source = new AppsFlyerConversionSource();
            AppsFlyerEvents.SetAppsFlyerListener(Listener);
            Source.OnConversionDataReceived += (_, data) => Passed.Add(data);
        }

        public SdkHost Host { get; }

        public HandListener Listener { get; } = new();

        public AppsFlyerConversionSource Source { get; }

        public List<IDictionary<string, object?>> Passed { get; } = new();

        /// <summary>
        /// Goes in reverse of construction, so the source lets go while its host still exists. The
        /// case that models a next launch calls this by hand and its using statement calls it
        /// again, so a second call must do no harm.
        /// </summary>
        public void Dispose()
        {
            Source.Dispose();
            Host.Dispose();
        }
    }

    /// <summary>
    /// The empty campaign matters: when a conversion is merged in, a filled link value such as
    /// "city_2" wins over the conversion's "other", while the empty campaign gives way to "spring".
    /// </summary>
    private static readonly AttributionDeepLink s_foundLink = new(new Dictionary<string, object?> { ["deep_link_value"] = "city_2", ["campaign"] = "" }, AttributionDeepLinkStatus.Found);

    [Theory]
    [InlineData("only device ids")]
    [InlineData("next launch differs in first launch")]
    [InlineData("one more key")]
    [InlineData("deep link first")]
    [InlineData("conversion first")]
    [InlineData("second listener")]
    [InlineData("first launch not a word")]
    [InlineData("not json")]
    public void Attribution_callback_edge_cases(string edge)
    {
        // Kept outside the fixture so that a second fixture can open on the hash the first one
        // left.
        var prefs = new MemoryPreferenceStore();
        using var f = new Fixture(prefs);
        var announced = new List<ICombinedDeepLinkData>();
        switch (edge)
        {
            case "only device ids":
                // Device ids are dropped from the data, and with nothing else left there is
                // neither an event nor a stored hash.
                f.Listener.Conversion("""{"idfa":"A-1","ADVERTISING_ID":"g-2"}""");
                Assert.Empty(f.Passed);
                Assert.False(prefs.HasKey(AppsFlyerConversionSource.ConversionHashKey));
                break;
            case "next launch differs in first launch":
                f.Listener.Conversion("""{"af_status":"Organic","is_first_launch":true}""");
                Assert.Single(f.Passed);
                // The first host must close before the next one opens, as with two launches in a
                // row. The payloads differ only in "is_first_launch", which the hash leaves out,
                // so the second counts as already sent.
                f.Dispose();
                using (var next = new Fixture(prefs))
                {
                    next.Listener.Conversion("""{"af_status":"Organic","is_first_launch":false}""");
                    Assert.Empty(next.Passed);
                }
                break;
            case "one more key":
                f.Listener.Conversion("""{"af_status":"Organic"}""");
                // Both values are taken after the first conversion, so the checks below measure
                // the second one alone.
                var saves = prefs.SaveCount;
                var before = prefs.GetInt(AppsFlyerConversionSource.ConversionHashKey);
                f.Listener.Conversion("""{"af_status":"Organic","media_source":"web","idfa":"A-1"}""");
                Assert.Equal(2, f.Passed.Count);
                // The new "media_source" makes the conversion count as new, while "idfa" is
                // removed from what subscribers get.
                Assert.Equal(["af_status", "media_source"], f.Passed[1].Keys);
                Assert.NotEqual(before, prefs.GetInt(AppsFlyerConversionSource.ConversionHashKey));
                // A new hash is on the disk before the event goes, so a kill right after cannot send it twice.
                Assert.Equal(saves + 1, prefs.SaveCount);
                break;
            case "deep link first":
                AppsFlyerEvents.RegisterCombinedDeepLinkDataCallback(announced.Add);
                f.Listener.DeepLink(s_foundLink);
                f.Listener.Conversion("""{"is_first_launch":true,"af_status":"Non-organic","campaign":"spring","deep_link_value":"other"}""");
                f.Listener.Conversion("""{"is_first_launch":true,"af_status":"Non-organic","campaign":"autumn"}""");
                AppsFlyerEvents.RegisterCombinedDeepLinkDataCallback(announced.Add);
                // The whole sequence yields two announcements of one and the same object, and its
                // campaign stays "spring", so the later "autumn" conversion neither builds a new
                // record nor alters this one.
                Assert.Equal(2, announced.Count);
                Assert.Same(announced[0], announced[1]);
                Assert.True(announced[0].IsFirstLaunch);
                Assert.True(announced[0].IsNonOrganicInstall);
                Assert.Equal("city_2", announced[0]["deep_link_value"]);
                Assert.Equal("spring", announced[0]["campaign"]);
                // The link's keys come first and keep their places, then the conversion adds the
                // keys the link did not have.
                Assert.Equal("IsFirstLaunch: True; IsNonOrganicInstall: True; CombinedDeepLink: "
                    + """{"deep_link_value":"city_2","campaign":"spring","is_first_launch":true,"af_status":"Non-organic"}""", announced[0].ToString());
                break;
            case "conversion first":
                AppsFlyerEvents.RegisterCombinedDeepLinkDataCallback(announced.Add);
                // The same calls in the other order announce nothing: once a conversion came
                // before the link, neither the link, a repeated registration nor a further
                // conversion brings an announcement.
                f.Listener.Conversion("""{"af_status":"Organic"}""");
                AppsFlyerEvents.RegisterCombinedDeepLinkDataCallback(announced.Add);
                f.Listener.DeepLink(s_foundLink);
                f.Listener.Conversion("""{"af_status":"Organic","x":1}""");
                Assert.Empty(announced);
                break;
            case "second listener":
                var other = new HandListener();
                // The fixture has already set its own listener, and the first one set stays, so
                // whatever this one raises reaches nobody.
                AppsFlyerEvents.SetAppsFlyerListener(other);
                other.Conversion("""{"af_status":"Organic"}""");
                Assert.Empty(f.Passed);
                Assert.Single(f.Host.SdkLines("Quorvent:W: AppsFlyerEvents: AppsFlyerListener is already set. Setting ignored"));
                break;
            case "first launch not a word":
                // A word that is no boolean reads as false. The install type is compared with
                // case, so "non-organic" does not count where "Non-organic" does.
                f.Listener.Conversion("""{"is_first_launch":"yes","af_status":"non-organic"}""");
                Assert.False(AppsFlyerEvents.CombinedDeepLinkData.IsFirstLaunch);
                Assert.False(AppsFlyerEvents.CombinedDeepLinkData.IsNonOrganicInstall);
                break;
            case "not json":
                AppsFlyerEvents.RegisterCombinedDeepLinkDataCallback(announced.Add);
                f.Listener.DeepLink(s_foundLink);
                f.Listener.Conversion("{\"af_status\":");
                Assert.Empty(f.Passed);
                Assert.Single(f.Host.Log.Errors, e => e.Message.StartsWith("Quorvent:E: AppsFlyerEvents: Error while parsing ConversionData! ConversionData: {\"af_status\":; Exception: ", StringComparison.Ordinal));
                // The record is still evaluated: the deep link came first, so it is announced without conversion data.
                Assert.Single(announced);
                // Null rather than false: without conversion data it is unknown whether this is
                // the first launch.
                Assert.Null(announced[0].IsFirstLaunch);
                break;
        }
    }

    [Fact]
    public void The_conversion_hash_is_fnv1a_over_invariant_text_and_matches_across_launches_and_locales()
    {
        var data = new Dictionary<string, object?>
        {
            ["af_status"] = "Non-organic",
            ["campaign"] = "spring",
            ["cost"] = 0.5,
            ["is_first_launch"] = true,
            ["installs"] = 3L,
        };
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes 0.5 as "0,5", so the expected text only comes out if the numbers are
            // formatted invariantly.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var text = AppsFlyerConversionSource.HashText(data);
            Assert.Equal("[af_status, Non-organic][campaign, spring][cost, 0.5][installs, 3]", text);
            // The number is pinned because hashes like it are kept between launches. If the text
            // or the algorithm changed, stored hashes would no longer match and a conversion
            // already sent would go out again.
            Assert.Equal(-42665370, SaveUtility.StableHash(text));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Two_runs_on_one_preference_store_send_the_conversion_once()
    {
        var prefs = new MemoryPreferenceStore();
        var conversions = new List<int>();
        // Each run has a host of its own, and only the preferences pass from the first to the
        // second.
        for (var run = 0; run < 2; run++)
        {
            using var host = AttributionBackendTests.Host(o => o.Preferences = prefs);
            AttributionBackendTests.Start(host);
            host.Step(10);
            host.PublisherPlugin!.OnQuit();
            conversions.Add(AttributionBackendTests.Lines(host, AnalyticsServiceNames.Publisher).Count(l => l.Name == UserAnalyticsEventConstants.ConversionEventName));
            // Shows that the first run stored the hash, so the zero of the second run has a cause.
            if (run == 0) Assert.True(prefs.HasKey(AppsFlyerConversionSource.ConversionHashKey));
        }

        Assert.Equal([1, 0], conversions);
        // "is_first_launch" is left out of the hash, so only "af_status" counts.
        Assert.Equal(1608125416, prefs.GetInt(AppsFlyerConversionSource.ConversionHashKey));
    }
}
