/*
 * Checks what the attribution client tells its receiver, which id it hands out and what it writes
 * to the analytics record. Most tests build a client over the base class's folder, record and
 * hand-stepped runtime, then call it and step the clock until a delayed answer is due. The
 * receiver turns callbacks into plain strings, so one list comparison covers both content and
 * order. Clients made within one test share the same ids.json, so a second client stands for a
 * later start of the same install.
 */
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Storage;
using Sawmill.Services.Analytics;
using Sawmill.Services.Records;

namespace Sawmill.Services.Tests.Analytics;

public sealed class AttributionClientTests() : StandInRecord("attribution")
{
    private string AnswerFile => Path.Combine(Dir, AttributionClientOptions.AnswerFileName);

    private sealed class Receiver : IAttributionReceiver
    {
        public List<string> Calls { get; } = new();

        public void OnConversionDataSuccess(string conversionJson) => Calls.Add("conversion " + conversionJson);

        /// <summary>
        /// Leaves the error text out, so the cases check that the conversion failed but not with
        /// which message.
        /// </summary>
        public void OnConversionDataFail(string error) => Calls.Add("conversion failed");

        /// <summary>
        /// Joins the link's pairs as key=value and writes "none" for a null link, so a FOUND answer
        /// with deep_link_value city_2 reads "deep link Found deep_link_value=city_2".
        /// </summary>
        public void OnDeepLink(AttributionDeepLink result) =>
            Calls.Add("deep link " + result.Status + " " + (result.DeepLink == null ? "none" : string.Join(",", result.DeepLink.Select(p => p.Key + "=" + p.Value))));

        public void OnStoreLinkGenerated(string link) => Calls.Add("store link " + link);
    }

    /// <summary>
    /// Options passed in replace the default ones as a whole, so a test that brings its own must
    /// set AnswerFile itself if it needs the file.
    /// </summary>
    private AttributionClient Client(AttributionClientOptions? options = null) =>
        new(Record, new AnalyticsIds(Path.Combine(Dir, "analytics", "ids.json"), new Logger(Sink)), new Logger(Sink), Runtime.RealTime,
            options ?? new AttributionClientOptions { AnswerFile = AnswerFile });

    /// <summary>
    /// Returns the receiver's live list, not a copy: callbacks that arrive in later steps still
    /// show up in it. The default wait is six frames of 0.1 seconds.
    /// </summary>
    private List<string> StartAndAnswer(Receiver receiver, float wait = 0.6f)
    {
        var client = Client();
        client.Initialize("", "", receiver);
        client.Start();
        StepFor(wait);
        return receiver.Calls;
    }

    /// <summary>
    /// A row holds the answer file's text (null for no file) and the exact callbacks in order. The
    /// conversion comes first unless deep_link_first is true.
    /// </summary>
    public static TheoryData<string?, string[]> Answers => new()
    {
        { null, ["conversion {\"af_status\":\"Organic\",\"is_first_launch\":true}"] },
        {
            """{"conversion":{"af_status":"Non-organic","campaign":"spring"},"deep_link":{"deep_link_value":"city_2"},"deep_link_status":"FOUND","deep_link_first":true}""",
            ["deep link Found deep_link_value=city_2", "conversion {\"af_status\":\"Non-organic\",\"campaign\":\"spring\"}"]
        },
        {
            """{"conversion":{"af_status":"Organic"},"deep_link_status":"NOT_FOUND"}""",
            ["conversion {\"af_status\":\"Organic\"}", "deep link NotFound none"]
        },
        { """{"conversion_error":"timeout","deep_link_status":"ERROR"}""", ["conversion failed", "deep link Error none"] },
        { """{"conversion":""", ["conversion failed"] },
        { """{"deep_link_status":"MAYBE"}""", ["conversion failed"] },
        { "[1, 2]", ["conversion failed"] },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void After_its_start_it_answers_what_the_answer_file_holds_or_an_organic_install(string? file, string[] expected)
    {
        if (file != null) File.WriteAllText(AnswerFile, file);
        var receiver = new Receiver();

        Assert.Equal(expected, StartAndAnswer(receiver));
        // The three unreadable files must also log an error. A conversion_error in a readable file
        // is a requested answer, so it fails the conversion without one.
        Assert.Equal(file is "[1, 2]" or """{"conversion":""" or """{"deep_link_status":"MAYBE"}""", Sink.Entries.Any(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void The_answer_waits_its_delay_and_the_organic_first_launch_is_the_first_start_of_the_install_only()
    {
        File.WriteAllText(AnswerFile, """{"delay_seconds":2}""");
        var first = new Receiver();
        // Nineteen frames end at 1.9 seconds, just short of the two-second delay; the two frames
        // after them pass it.
        Assert.Empty(StartAndAnswer(first, wait: 1.9f));
        StepFor(0.2f);
        Assert.Equal(["conversion {\"af_status\":\"Organic\",\"is_first_launch\":true}"], first.Calls);

        File.Delete(AnswerFile);
        // The second client finds the ids the first one left in the folder, so is_first_launch
        // turns false.
        Assert.Equal(["conversion {\"af_status\":\"Organic\",\"is_first_launch\":false}"], StartAndAnswer(new Receiver()));
    }

    [Fact]
    public void The_id_is_unknown_before_the_start_and_during_its_delay_then_random_hex_kept_for_the_install()
    {
        var client = Client(new AttributionClientOptions { IdDelaySeconds = 45 });
        client.Initialize("", "", null);
        Assert.Null(client.GetAttributionId());
        client.Start();
        StepFor(44.9f);
        Assert.Null(client.GetAttributionId());
        StepFor(0.2f);
        var id = client.GetAttributionId();

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.DoesNotContain(Environment.MachineName.ToLowerInvariant(), id!);
        // This client is neither initialized nor stepped: a kept id can be read directly after
        // Start.
        var again = Client();
        again.Start();
        Assert.Equal(id, again.GetAttributionId());
    }

    [Fact]
    public void A_click_isRecorded_and_calls_back_with_the_store_link_and_the_store_page()
    {
        var pages = new List<string>();
        var client = Client(new AttributionClientOptions { StorePage = pages.Add });
        var receiver = new Receiver();
        client.Initialize("DEV-KEY-MARKER", "", receiver);
        client.AttributeAndOpenStore("com.example.other", "spring", new Dictionary<string, string> { ["af_ad"] = "truck" }, null);
        Record.Flush();

        Assert.Equal(["store link store:com.example.other"], receiver.Calls);
        Assert.Equal(["com.example.other"], pages);
        var lines = RecordReader.Read(Record.FileOf(AnalyticsServiceNames.Attribution)).Lines;
        // Takes the last line because calls before the click may have written lines of their own.
        Assert.Equal("""{"app_id":"com.example.other","campaign":"spring","af_ad":"truck"}""", lines[^1].Params.GetRawText());
        Assert.DoesNotContain("DEV-KEY-MARKER", File.ReadAllText(Record.FileOf(AnalyticsServiceNames.Attribution)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void Told_its_user_is_outside_the_gdpr_itRecords_whatever_the_consent_keys_say(bool notSubject, int lines)
    {
        // The keys say the GDPR applies and purpose 1 is refused, which silences the client unless
        // SetConsentData overrules them. Then its three calls give three lines.
        Platform.SetInt(AnalyticsConsentGate.GdprAppliesKey, 1);
        Platform.SetString(AnalyticsConsentGate.PurposeConsentsKey, "0");
        var client = Client();
        if (notSubject) client.SetConsentData(subjectToGdpr: false, null, null, null);
        else client.EnableTcfDataCollection(true);
        client.SendEvent("af_level_achieved5", null);
        client.LogAdRevenue("sim", 13, "USD", 0.01);
        Record.Flush();

        Assert.Equal(lines, RecordReader.Read(Record.FileOf(AnalyticsServiceNames.Attribution)).Lines.Count);
    }
}
