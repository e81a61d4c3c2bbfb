/*
 * Turns the program's arguments into one immutable DesktopOptions, or into a message naming the
 * first problem. Parse walks the arguments once: Split separates an inline value from the option
 * name, a switch picks the option, and Value fetches what the option needs, stepping past the next
 * argument when the value was not inline. Each case checks its own text and copies the options
 * with one or two properties replaced, so values not given keep the record's defaults. After the
 * loop comes the one check that depends on two options together.
 */
using System.Globalization;
using Sawmill.Services.Consent;

namespace Sawmill.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record DesktopOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Zero means no limit was asked for; Parse accepts only positive numbers, so zero cannot come
    /// from the command line.
    /// </summary>
    public long Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? DataDir { get; init; }
    /// <summary>Seeds the global random source; unseeded when absent.</summary>
    public int? Seed { get; init; }
    /// <summary>Who answers the privacy pop-up and the consent form; chosen by the mode when absent.</summary>
    public ConsentPreset? Consent { get; init; }
    public ConsentRegion ConsentRegion { get; init; } = ConsentRegion.Eea;
    /// <summary>The window's size in pixels at start.</summary>
    public int Width { get; init; } = 540;
    /// <summary>
    /// The default size is written out again in the usage text, so change both together.
    /// </summary>
    public int Height { get; init; } = 960;

    /// <summary>Print what the analytics record holds and exit, without a window.</summary>
    public bool AnalyticsSummary { get; init; }

    public bool Help { get; init; }
}

/// <summary>Parses the options; <c>--name value</c> and <c>--name=value</c> both work, and the last one wins.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Option names, defaults and accepted words are typed by hand here and are not built from the
    /// switch or the enums. A new option or enum value has to be added here as well.
    /// </summary>
    public const string Usage = """
        Usage: Sawmill [options]

          --headless          run the game loop without a window (fixed 1/60 s steps, as fast as it goes)
          --frames N          stop after N frames
          --screenshot PATH   save the last frame as a PNG file (needs the window)
          --data-dir DIR      keep the game's files in DIR
                              (default: $XDG_DATA_HOME/sawmill, else ~/.local/share/sawmill)
          --seed N            seed the game's random numbers (for repeatable runs)
          --consent ask|accept|reject
                              who answers the privacy pop-up and the consent form: the player (the window's
                              default), or Continue and "Accept all" or "Reject all" as each opens (reject is
                              the default of --headless)
          --consent-region eea|other|offline
                              where the consent platform places the player: consent required (default), not
                              required, or the platform unreachable
          --size WxH          open the window at W by H pixels (default 540x960)
          --analytics-summary print what the local analytics record holds, per service, and exit
          --help              show this text
        """;

    /// <summary>The options, or null and a message saying what is wrong.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // The record is replaced through "with" rather than changed in place, which is also why a
        // repeated option ends with its last value: --seed 1 --seed 2 gives 2.
        var options = new DesktopOptions();
        error = null;
        // The first error ends the loop, so later arguments are not looked at and the message
        // concerns the earliest mistake.
        for (var i = 0; i < args.Count && error == null; i++)
        {
            var (name, inline) = Split(args[i]);
            switch (name)
            {
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--analytics-summary":
                    options = options with { AnalyticsSummary = true };
                    break;
                case "--frames":
                    // Value may move i on by one, so that the loop does not read the value as an
                    // option in the next round. It also sets error on failure, which is why the
                    // cases need no else branch here.
                    if (Value(args, ref i, name, inline, out var frames, out error))
                    {
                        // NumberStyles.None allows digits only: "60" passes, while "+60", "-5",
                        // "1,000" and " 60" fail, as does a number too big for a long. Zero parses
                        // and is then turned down by n > 0.
                        if (long.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
                            options = options with { Frames = n };
                        else
                            error = $"--frames needs a positive whole number, not '{frames}'.";
                    }
                    break;
                case "--seed":
                    if (Value(args, ref i, name, inline, out var seed, out error))
                    {
                        // A leading sign is allowed because negative seeds are valid: "-7" passes,
                        // "1.5" and anything outside the int range do not.
                        if (int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                            options = options with { Seed = s };
                        else
                            error = $"--seed needs a whole number, not '{seed}'.";
                    }
                    break;
                case "--size":
                    if (Value(args, ref i, name, inline, out var size, out error))
                    {
                        if (TryParseSize(size, out var w, out var h))
                            options = options with { Width = w, Height = h };
                        else
                            error = $"--size needs WIDTHxHEIGHT in pixels, each from {MinSide} to {MaxSide}, not '{size}'.";
                    }
                    break;
                case "--screenshot":
                    if (Value(args, ref i, name, inline, out var path, out error))
                    {
                        if (path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                            options = options with { ScreenshotPath = path };
                        else
                            error = $"--screenshot writes PNG files; give a path ending in .png, not '{path}'.";
                    }
                    break;
                case "--consent":
                    if (Value(args, ref i, name, inline, out var preset, out error))
                    {
                        // Choice returns a nullable, and the pattern matches only when there is a
                        // value, so an unknown word falls through to the error.
                        if (Choice<ConsentPreset>(preset) is { } p)
                            options = options with { Consent = p };
                        else
                            error = $"--consent takes ask, accept or reject, not '{preset}'.";
                    }
                    break;
                case "--consent-region":
                    if (Value(args, ref i, name, inline, out var region, out error))
                    {
                        if (Choice<ConsentRegion>(region) is { } r)
                            options = options with { ConsentRegion = r };
                        else
                            error = $"--consent-region takes eea, other or offline, not '{region}'.";
                    }
                    break;
                case "--data-dir":
                    if (Value(args, ref i, name, inline, out var dir, out error))
                        options = options with { DataDir = dir };
                    break;
                default:
                    // Shows the argument as typed, with any "=value" part. Plain words that are
                    // not options end up here too.
                    error = $"Unknown option '{args[i]}'.";
                    break;
            }
        }

        // A headless run has no picture to save; saying so now beats a missing file later.
        if (error == null && options is { Headless: true, ScreenshotPath: not null })
            error = "--screenshot needs the window; it cannot be combined with --headless.";
        // Exactly one of the result and the error is null, so callers can test either one.
        return error == null ? options : null;
    }

    /// <summary>
    /// Both limits are inclusive and apply to width and height alike; the --size error message
    /// quotes them from here.
    /// </summary>
    private const int MinSide = 100;
    private const int MaxSide = 8192;

    private static bool TryParseSize(string text, out int width, out int height)
    {
        // Both out values need a value before the && chain, which may stop before either TryParse
        // has run.
        width = height = 0;
        // Splits at the first x of either case: "540x960" gives x = 3, then 540 and 960. A missing
        // x gives -1 and a leading one 0, both refused by x > 0. "540x" leaves an empty height and
        // "540x960x2" leaves "960x2", and neither parses.
        var x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinSide and <= MaxSide && height is >= MinSide and <= MaxSide;
    }

    /// <summary>The value of <typeparamref name="T"/> whose name is <paramref name="text"/> in lower case, or null.</summary>
    private static T? Choice<T>(string text) where T : struct, Enum
    {
        // The text itself is not lowered, so "reject" matches and "Reject" does not. Comparing
        // names also keeps out the numeric forms that Enum.TryParse would take, such as "1".
        foreach (var value in Enum.GetValues<T>())
            if (value.ToString().ToLowerInvariant() == text) return value;
        return null;
    }

    private static (string Name, string? Inline) Split(string arg)
    {
        // Only arguments starting with "--" are split, and only at the first equals sign, so
        // "--data-dir=/a=b" gives the name "--data-dir" and the value "/a=b". Others are returned
        // whole with a null inline value.
        var eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
        return eq < 0 ? (arg, null) : (arg[..eq], arg[(eq + 1)..]);
    }

    /// <summary>
    /// Gets an option's value from the inline part or else from the following argument, which is
    /// taken even when it starts with a dash; "--seed -7" depends on that.
    /// </summary>
    private static bool Value(IReadOnlyList<string> args, ref int i, string name, string? inline, out string value, out string? error)
    {
        error = null;
        if (inline != null)
            value = inline;
        else if (i + 1 < args.Count)
            value = args[++i];
        else
            value = string.Empty;

        // An empty inline value, as in "--seed=", is not null, so it fails here and does not
        // borrow the next argument. A missing last value arrives here as an empty string too.
        if (value.Length > 0) return true;
        error = $"{name} needs a value.";
        return false;
    }
}
