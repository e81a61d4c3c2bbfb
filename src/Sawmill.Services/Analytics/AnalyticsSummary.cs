/*
 * Turns the record files of a folder into per-service summaries and then into text for people.
 * Summarise reads each known service's file through RecordReader and asks the gate for its
 * decision at that moment; Format works from those summaries alone and opens no file. LastLines
 * reads the files again by itself to merge the services' lines by time. Nothing is kept between
 * calls, so two calls can differ while lines are still being added.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Sawmill.Services.Records;

namespace Sawmill.Services.Analytics;

/// <summary>What one service's file holds (with its rotations), and whether consent lets it record now.</summary>
public sealed record ServiceSummary(
    string Service,
    bool HasFile,
    int Lines,
    int Runs,
    DateTimeOffset? First,
    DateTimeOffset? Last,
    IReadOnlyList<KeyValuePair<string, int>> TopNames,
    IReadOnlyList<RecordLine> LastLines,
    int Skipped,
    ConsentDecision Consent);

/// <summary>Reads the analytics folder back for people: per service its lines, times, names and consent.</summary>
public static class AnalyticsSummary
{
    public const int TopNameCount = 10;
    public const int LastLineCount = 5;

    public static IReadOnlyList<ServiceSummary> Summarise(string folder, AnalyticsConsentGate gate)
    {
        var summaries = new List<ServiceSummary>();
        foreach (var service in AnalyticsServiceNames.All)
        {
            var path = Path.Combine(folder, service + ".jsonl");
            // A service whose lines are all in the rotated ".1" file still counts as having a
            // file.
            var hasFile = File.Exists(path) || File.Exists(path + ".1");
            var contents = RecordReader.Read(path);
            var lines = contents.Lines;
            // Lines without a time drop out here only; they still count as lines, runs and names,
            // so First and Last can be null beside a non-zero Lines.
            var times = lines.Where(l => l.Time != null).Select(l => l.Time!.Value).ToList();
            // Equal counts fall back to ordinal name order, which keeps the output stable: b 3, a
            // 3, c 5 gives c, a, b.
            var top = lines.GroupBy(l => l.Name, StringComparer.Ordinal)
                .Select(g => new KeyValuePair<string, int>(g.Key, g.Count()))
                .OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal)
                .Take(TopNameCount).ToList();
            // Min and Max hold even when lines are out of time order, but throw on an empty list,
            // hence the count checks. The last lines go by reading order: 12 lines skip 7, 3 lines
            // skip none.
            summaries.Add(new ServiceSummary(service, hasFile, lines.Count, lines.Select(l => l.Run).Distinct().Count(),
                times.Count > 0 ? times.Min() : null, times.Count > 0 ? times.Max() : null, top,
                lines.Skip(Math.Max(0, lines.Count - LastLineCount)).ToList(), contents.Skipped, gate.Decide(service)));
        }
        return summaries;
    }

    /// <summary>The newest <paramref name="count"/> lines over every service's file, oldest first.</summary>
    public static IReadOnlyList<(string Service, RecordLine Line)> LastLines(string folder, int count) =>
        AnalyticsServiceNames.All
            .SelectMany(service => RecordReader.Read(Path.Combine(folder, service + ".jsonl")).Lines.Select(line => (service, line)))
            .OrderBy(p => p.line.Time ?? DateTimeOffset.MinValue).ThenBy(p => p.line.Seq)
            .TakeLast(count)
            .ToList();

    /// <summary>The summary as text lines; <paramref name="shownFolder"/> names the folder in the heading.</summary>
    public static IReadOnlyList<string> Format(IReadOnlyList<ServiceSummary> summaries, string shownFolder)
    {
        var text = new List<string> { "Analytics record in " + shownFolder };
        foreach (var s in summaries)
        {
            var consent = (s.Consent.Allowed ? "allowed" : "forbidden") + " (" + s.Consent.Reason + ")";
            // An existing file with no readable lines passes this test and still reports its
            // skipped count.
            if (!s.HasFile)
            {
                text.Add($"{s.Service}: no file; consent {consent}");
                continue;
            }
            text.Add(string.Create(CultureInfo.InvariantCulture,
                $"{s.Service}: {s.Lines} lines in {s.Runs} run(s), {Time(s.First)} to {Time(s.Last)}, {s.Skipped} skipped; consent {consent}"));
            if (s.TopNames.Count > 0)
                text.Add("  top names: " + string.Join(", ", s.TopNames.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {p.Value}"))));
            foreach (var line in s.LastLines) text.Add("  " + Describe(line));
        }
        return text;
    }

    /// <summary>One line read back: its time of day, kind, name and params.</summary>
    public static string Describe(RecordLine line)
    {
        var builder = new StringBuilder();
        // Shown in the offset the time carries, unlike Time, which converts to UTC.
        builder.Append(line.Time?.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) ?? "--:--:--.---");
        builder.Append(' ').Append(line.Kind).Append(' ').Append(line.Name.ReplaceLineEndings(" "));
        // EnumerateObject throws on anything but an object, so the kind is tested first.
        if (line.Params.ValueKind == JsonValueKind.Object && line.Params.EnumerateObject().Any())
            builder.Append(' ').Append(line.Params.GetRawText());
        foreach (var extra in line.Extras()) builder.Append(' ').Append(extra.Name).Append('=').Append(extra.Value.GetRawText());
        return builder.ToString();
    }

    /// <summary>
    /// The quoted Z is plain text and converts nothing, so UtcDateTime must come first: 14:00 at
    /// +02:00 prints as 12:00:00Z.
    /// </summary>
    private static string Time(DateTimeOffset? time) =>
        time?.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture) ?? "no time";
}
