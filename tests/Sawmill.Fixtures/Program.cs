/*
 * Looks up one fixture by name, boots the game around it in a window and turns the outcome into
 * the process exit code. Main parses the arguments, checks the frame count, prepares a data
 * directory named after the process, composes the game, lets the fixture register its starting
 * scene, and then blocks in the host's run loop. Exceptions reported during the run only raise a
 * counter. That counter and the fixture's Unfinished text are read after the loop ends, and the
 * directory is then removed.
 */
using System.Diagnostics;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;
using Sawmill.Engine.Raylib;
using Sawmill.Engine.Storage;
using Sawmill.Game.Startup;
using Sawmill.Services.Consent;

namespace Sawmill.Fixtures;

/// <summary>
/// Shows one fixture scene in the real window, in the game composed as the desktop program composes it, and
/// optionally saves the last frame. Exits 0 when the scene got to show everything and nothing went wrong, 1 when it
/// did not, 2 on a bad command line.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Values are factories, so only the chosen fixture is constructed. Keys compare ordinally, so
    /// "UI" does not match "ui", and the same keys go to the command-line parser as the known
    /// names.
    /// </summary>
    private static readonly Dictionary<string, Func<IFixture>> s_fixtures = new(StringComparer.Ordinal)
    {
        ["ui"] = () => new UiScreenFixture(),
        ["world"] = () => new WorldFixture(),
        ["production"] = () => new ProductionFixture(),
        ["city"] = () => new CityFixture(closeView: true),
        ["citymap"] = () => new CityFixture(closeView: false),
        ["citymap2"] = () => new CityFixture(closeView: false, CityMapType.Two, CityType.Marshmallow),
        ["levelup"] = () => new PopUpFixture(PopUpFixture.View.LevelUp),
        ["levelupbar"] = () => new PopUpFixture(PopUpFixture.View.LevelUpWithBar),
        ["gift"] = () => new PopUpFixture(PopUpFixture.View.Gift),
        ["ads"] = () => new AdsFixture(AdsFixture.View.Banner),
        ["adsinterstitial"] = () => new AdsFixture(AdsFixture.View.Interstitial),
        ["adsrewarded"] = () => new AdsFixture(AdsFixture.View.Rewarded),
        ["adsingame"] = () => new AdsFixture(AdsFixture.View.InGame),
        ["adsbuttons"] = () => new AdButtonsFixture(),
        ["adsoffer"] = () => new AdsFixture(AdsFixture.View.Offer),
        ["taskbutton"] = () => new MetaFixture(MetaFixture.Shot.TaskButton),
        ["tasks"] = () => new MetaFixture(MetaFixture.Shot.Tasks),
        ["rateus"] = () => new MetaFixture(MetaFixture.Shot.RateUs),
        ["analytics"] = () => new AnalyticsFixture(),
        ["cheats"] = () => new DebugToolsFixture(DebugToolsFixture.View.CheatMenu),
        ["sdkpanel"] = () => new DebugToolsFixture(DebugToolsFixture.View.SdkPanel),
        ["skins"] = () => new SkinsFixture(SkinElementType.Fruit, SkinElementType.Fruit, SkinElementType.Fruit),
        ["skins-sushi"] = () => new SkinsFixture(SkinElementType.Sushi, SkinElementType.Sushi, SkinElementType.Sushi),
        ["skinsshop"] = () => new SkinsFixture(SkinElementType.Sushi, SkinElementType.None, SkinElementType.Fruit, openShop: true),
        ["skins-special"] = () => new SkinsFixture(SkinElementType.RouletteSpecial, SkinElementType.None, SkinElementType.None),
        ["roulette"] = () => new RouletteFixture(card: false),
        ["roulette-card"] = () => new RouletteFixture(card: true),
    };

    private static int Main(string[] args)
    {
        var options = FixtureCommandLine.Parse(args, s_fixtures.Keys, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Sawmill.Fixtures: {error}");
            Console.Error.WriteLine(FixtureCommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(FixtureCommandLine.Usage);
            return 0;
        }

        var fixture = s_fixtures[options.Fixture]();
        // A frame count of 0 skips this check as well as the Unfinished check after the run. With
        // a count given, roulette-card needs 900 frames, so asking for 600 ends here with 2 before
        // a window or data directory exists.
        if (options.Frames > 0 && options.Frames < fixture.MinimumFrames)
        {
            Console.Error.WriteLine($"Sawmill.Fixtures: the {options.Fixture} fixture needs at least {fixture.MinimumFrames} frames, not {options.Frames}.");
            return 2;
        }

        var log = new Logger(new ConsoleSink());
        // Captured by ExceptionSink below, so exceptions reported while the game runs are counted
        // here and logged without ending the run.
        var errors = 0;
        var stopwatch = Stopwatch.StartNew();
        // The fixtures keep nothing: memory stores, and a data directory of their own that goes at exit.
        var dataDir = Path.Combine(Path.GetTempPath(), $"sawmill-fixture-{Environment.ProcessId}");
        var paths = new GameDataPaths(dataDir, log);
        // Written before the game is composed, so the file is already in place when composition
        // receives the paths. The directory is created first because WriteAllText does not create
        // missing folders.
        if (fixture.RemoteConfigJson is { } remoteConfig)
        {
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(paths.RemoteConfigFile, remoteConfig);
        }
        using var game = GameComposition.Compose(new GameCompositionOptions
        {
            Log = log,
            Paths = paths,
            IsDebugBuild = fixture.IsDebugBuild,
            RealtimeSource = () => stopwatch.Elapsed.TotalSeconds,
            ExceptionSink = (ex, what) =>
            {
                errors++;
                log.Exception(ex, what);
            },
            Random = new RandomSource(1),
            Prefs = new MemoryPreferenceStore(),
            PlatformPrefs = new MemoryPreferenceStore(),
            AdNetwork = fixture.AdNetwork,
            Watchdog = false,
            ConsentPreset = ConsentPreset.Accept,
        });
        var runtime = game.Runtime;
        // Register runs before Start, since its result is the argument: the fixture can fill
        // preferences or add hooks first, and the name it returns is what the runtime starts with.
        runtime.Start(fixture.Register(runtime, options.Fixture));

        var host = new RaylibHost(runtime, new HostOptions
        {
            Title = $"Sawmill fixture: {options.Fixture}",
            MaxFrames = options.Frames,
            Width = options.Width,
            Height = options.Height,
            ScreenshotPath = options.ScreenshotPath,
            Log = line => log.Info(line),
        });
        host.AddPass(new UiPass());
        UiPass.UseActiveCamera(runtime);
        // Cancelling the default Ctrl+C handling keeps the process alive, so Run can return and
        // the checks, log flush and directory removal below still happen.
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            host.RequestStop();
        };

        var exitCode = host.Run();
        // Only a 0 from the host is replaced, so its own failure code survives. Setting 1 here
        // also skips the Unfinished check below, leaving the counted errors as the reported cause.
        if (exitCode == 0 && errors > 0)
        {
            log.Error($"The {options.Fixture} fixture reported {errors} error(s) while it ran (see above).");
            exitCode = 1;
        }
        // Unfinished is null once the fixture has shown everything. A run with a frame limit that
        // is stopped early is therefore reported as well if its shot was not reached.
        if (exitCode == 0 && options.Frames > 0 && fixture.Unfinished is { } missing)
        {
            log.Error($"The {options.Fixture} fixture did not get to show everything after {host.FramesRun} frames: {missing}.");
            exitCode = 1;
        }
        log.Flush();
        DeleteQuietly(dataDir);
        return exitCode;
    }

    /// <summary>
    /// A failed removal through IOException or UnauthorizedAccessException only prints a warning
    /// and leaves the exit code as it was; other exceptions propagate. The directory may not exist,
    /// hence the check.
    /// </summary>
    private static void DeleteQuietly(string directory)
    {
        try
        {
            if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Sawmill.Fixtures: could not remove '{directory}': {ex.Message}");
        }
    }
}
