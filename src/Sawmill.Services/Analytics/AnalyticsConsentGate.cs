using System.Globalization;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Storage;
using Sawmill.Services.Consent;

namespace Sawmill.Services.Analytics;

/// <summary>The analytics stand-ins, each with its own file in the analytics folder.</summary>
public static class AnalyticsServiceNames
{
    public const string Cloud = "cloud";
    public const string Attribution = "attribution";
    public const string Publisher = "publisher";
    public const string GameAnalytics = "game-analytics";

    public static IReadOnlyList<string> All { get; } = [Cloud, Attribution, Publisher, GameAnalytics];
}

/// <summary>Whether a service may record, and why.</summary>
public readonly record struct ConsentDecision(bool Allowed, string Reason);

/// <summary>
/// Whether the consent the platform keeps (the IAB TCF keys in its shared preferences) lets an analytics service
/// record. Outside the GDPR ("IABTCF_gdprApplies" absent or 0) everything may; inside it, each purpose of the
/// service needs a '1' at its place in "IABTCF_PurposeConsents" (purposes 7 to 10 may rest on
/// "IABTCF_PurposeLegitimateInterests" instead), and a missing or short text forbids. Read afresh at every question,
/// so a withdrawal counts from the next line on. Each change of a service's answer is one info line.
/// </summary>
public sealed class AnalyticsConsentGate
{
    public const string GdprAppliesKey = ConsentKeys.GdprApplies;
    public const string PurposeConsentsKey = ConsentKeys.PurposeConsents;
    public const string PurposeLegitimateInterestsKey = ConsentKeys.PurposeLegitimateInterests;

    private static readonly int[] _attributionPurposes = [1, 7];
    private static readonly int[] _otherPurposes = [1, 8];

    private readonly IPreferenceStore _platformPreferences;
    private readonly Logger _log;
    private readonly Dictionary<string, bool> _lastAnswers = new(StringComparer.Ordinal);

    public AnalyticsConsentGate(IPreferenceStore platformPreferences, Logger log)
    {
        _platformPreferences = platformPreferences;
        _log = log;
    }

    /// <summary>Attribution stores data on the device (1) and measures ads (7); the others measure content (8).</summary>
    public static IReadOnlyList<int> PurposesOf(string service) =>
        service == AnalyticsServiceNames.Attribution ? _attributionPurposes : _otherPurposes;

    /// <summary>Decides now and logs when the answer for <paramref name="service"/> differs from the last one.</summary>
    public bool Allows(string service)
    {
        var decision = Decide(service);
        lock (_lastAnswers)
        {
            var before = _lastAnswers.GetValueOrDefault(service, true);
            _lastAnswers[service] = decision.Allowed;
            if (before == decision.Allowed) return decision.Allowed;
        }
        _log.Info(decision.Allowed
            ? $"Analytics record: consent now allows {service} ({decision.Reason})."
            : $"Analytics record: consent now forbids {service} ({decision.Reason}); nothing of it is recorded.");
        return decision.Allowed;
    }

    /// <summary>The answer for <paramref name="service"/> now, without logging.</summary>
    public ConsentDecision Decide(string service)
    {
        var applies = ReadGdprApplies();
        if (applies == null) return new ConsentDecision(true, GdprAppliesKey + " absent");
        if (applies == 0) return new ConsentDecision(true, GdprAppliesKey + " 0");

        var consents = ReadText(PurposeConsentsKey);
        var interests = ReadText(PurposeLegitimateInterestsKey);
        foreach (var purpose in PurposesOf(service))
        {
            if (Has(consents, purpose)) continue;
            if (purpose is >= 7 and <= 10 && Has(interests, purpose)) continue;
            return new ConsentDecision(false, $"no consent to purpose {purpose}");
        }
        return new ConsentDecision(true, "purposes " + string.Join(", ", PurposesOf(service)) + " consented");
    }

    private static bool Has(string? bits, int purpose) => bits != null && bits.Length >= purpose && bits[purpose - 1] == '1';

    // Absent is null; a value that is no number counts as "applies", which asks for consent rather than skip it.
    private int? ReadGdprApplies()
    {
        if (!_platformPreferences.HasKey(GdprAppliesKey)) return null;
        const int notAnInt = int.MinValue;
        var number = _platformPreferences.GetInt(GdprAppliesKey, notAnInt);
        if (number != notAnInt) return number;
        var text = _platformPreferences.GetString(GdprAppliesKey, "").Trim();
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 1;
    }

    private string? ReadText(string key) => _platformPreferences.HasKey(key) ? _platformPreferences.GetString(key, "") : null;
}
