/*
 * Turns the command-line arguments into one immutable options record, or into a message saying why
 * it could not. Parse walks the arguments from left to right, and each accepted one replaces the
 * record with a changed copy, so a repeated option takes its last value. Split separates an inline
 * value from its option, and Value fetches the value from there or from the next argument, moving
 * the loop's index on. The first error ends the loop and makes the result null.
 */
using System.Globalization;

namespace Sawmill.Fixtures;

/// <summary>Which fixture to show and for how long.</summary>
internal sealed record FixtureOptions
{
    /// <summary>
    /// Empty means that no name was given; Parse relies on this to spot both a second name and a
    /// missing one.
    /// </summary>
    public string Fixture { get; init; } = string.Empty;

    /// <summary>Frames to run before stopping; 0 runs until the window closes.</summary>
    public long Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public bool Help { get; init; }

    /// <summary>The window's size in pixels; portrait 540 × 960 unless given.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;
}

/// <summary>Parses <c>NAME [--frames N] [--screenshot PATH]</c>; <c>--name=value</c> works too.</summary>
internal static class FixtureCommandLine
{
    public const string Usage = """
        Usage: Sawmill.Fixtures ui|world|production|city|citymap|citymap2|levelup|levelupbar|gift|taskbutton|tasks|rateus|analytics [options]

          ui                  the UI fixture screen: fills, nine-slices, Cyrillic text, a tutorial hole
          world               logs dropped on a table, one cut in two, a sawdust burst
          production          the game's production line: saw, logs of several levels, a cut, the truck
          city                a city under construction in its close view: built, part-built and locked buildings
          citymap             the first city map: a finished city, the one under construction, locked plots
          citymap2            the second city map, its third city under construction
          levelup             the whole game with the level-up pop-up fully in
          levelupbar          the same with its multiplier bar and video button on, as a rewarded video turns them on
          gift                the whole game with the gift pop-up, its gift opened
          taskbutton          the whole game with today's tasks stored: the tasks button in, its badge lit
          tasks               the daily-task dialog, its rows in progress, complete and done
          rateus              the rate-us dialog after a four-star tap, the stars lit
          analytics           the debug build's analytics panel (F9) over a record of a few levels
          --frames N          stop after N frames (the world and production fixtures need their timeline)
          --screenshot PATH   save the last frame as a PNG file
          --size WxH          open the window at W by H pixels (default 540x960), e.g. 1280x720 for a short landscape
          --help              show this text
        """;

    /// <summary>
    /// Gives either options and a null error, or null and the message of the first failure. The
    /// names in fixtures are the only ones accepted.
    /// </summary>
    public static FixtureOptions? Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> fixtures, out string? error)
    {
        var options = new FixtureOptions();
        error = null;
        for (var i = 0; i < args.Count && error == null; i++)
        {
            var (name, inline) = Split(args[i]);
            switch (name)
            {
                // Help returns at once, so it needs no fixture name and the arguments after it are
                // not read; an error before it has already ended the loop.
                case "--help" or "-h":
                    return options with { Help = true };
                case "--frames":
                    // This break leaves only the switch; the error that Value has set then stops
                    // the loop.
                    if (!Value(args, ref i, name, inline, out var frames, out error)) break;
                    // NumberStyles.None admits digits alone, so '+5' and '1,000' are refused. Zero
                    // is refused too: a run without a limit is asked for by leaving the option
                    // out.
                    if (long.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
                        options = options with { Frames = n };
                    else
                        error = $"--frames needs a positive whole number, not '{frames}'.";
                    break;
                case "--screenshot":
                    if (!Value(args, ref i, name, inline, out var path, out error)) break;
                    if (path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        options = options with { ScreenshotPath = path };
                    else
                        error = $"--screenshot writes PNG files; give a path ending in .png, not '{path}'.";
                    break;
                case "--size":
                    if (!Value(args, ref i, name, inline, out var size, out error)) break;
                    // Only a lower-case x separates the sides: '1280x720' gives 1280 and 720,
                    // while '1280X720' stays one part and '300x400x500' makes three, and both are
                    // refused.
                    var sides = size.Split('x');
                    if (sides.Length == 2
                        && int.TryParse(sides[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w is >= 200 and <= 8192
                        && int.TryParse(sides[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h is >= 200 and <= 8192)
                        options = options with { Width = w, Height = h };
                    else
                        error = $"--size needs WIDTHxHEIGHT in pixels, each from 200 to 8192, not '{size}'.";
                    break;
                default:
                    // The dash is tested first, so a mistyped option is reported as an option and
                    // not as an unknown fixture.
                    if (name.StartsWith('-'))
                        error = $"Unknown option '{args[i]}'.";
                    else if (options.Fixture.Length > 0)
                        error = $"One fixture at a time: '{options.Fixture}' and '{name}' were both given.";
                    else if (!fixtures.Contains(name))
                        error = $"No fixture is called '{name}'; there are {string.Join(" and ", fixtures)}.";
                    else
                        options = options with { Fixture = name };
                    break;
            }
        }
        // Checked only when nothing failed before, so that the first message is kept.
        if (error == null && options.Fixture.Length == 0) error = "Name the fixture to show.";
        return error == null ? options : null;
    }

    private static (string Name, string? Inline) Split(string arg)
    {
        // Only arguments with two dashes are split, and at the first '=': '--size=1280x720'
        // becomes '--size' and '1280x720', and '--screenshot=a=b.png' keeps 'a=b.png' whole.
        var eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
        return eq < 0 ? (arg, null) : (arg[..eq], arg[(eq + 1)..]);
    }

    /// <summary>
    /// An inline value wins and leaves i alone. Otherwise the next argument is consumed through i,
    /// so the loop does not read it again, even if it begins with a dash. '--frames=' has an empty
    /// inline value, which fails without taking the next argument.
    /// </summary>
    private static bool Value(IReadOnlyList<string> args, ref int i, string name, string? inline, out string value, out string? error)
    {
        error = null;
        value = inline ?? (i + 1 < args.Count ? args[++i] : string.Empty);
        if (value.Length > 0) return true;
        error = $"{name} needs a value.";
        return false;
    }
}
