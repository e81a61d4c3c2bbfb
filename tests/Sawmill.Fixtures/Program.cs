using System.Diagnostics;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;
using Sawmill.Engine.Raylib;

namespace Sawmill.Fixtures;

/// <summary>
/// Shows one fixture scene in the real window, the way the desktop program composes the game, and optionally saves
/// the last frame. Exits 0 when the scene got to show everything and nothing went wrong, 1 when it did not, 2 on a
/// bad command line.
/// </summary>
internal static class Program
{
    private static readonly Dictionary<string, Func<IFixture>> s_fixtures = new(StringComparer.Ordinal)
    {
        ["ui"] = () => new UiScreenFixture(),
        ["world"] = () => new WorldFixture(),
        ["production"] = () => new ProductionFixture(),
        ["city"] = () => new CityFixture(closeView: true),
        ["citymap"] = () => new CityFixture(closeView: false),
        ["citymap2"] = () => new CityFixture(closeView: false, CityMapType.Two, CityType.Marshmallow),
        ["taskbutton"] = () => new MetaFixture(MetaFixture.Shot.TaskButton),
        ["tasks"] = () => new MetaFixture(MetaFixture.Shot.Tasks),
        ["rateus"] = () => new MetaFixture(MetaFixture.Shot.RateUs),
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
        if (options.Frames > 0 && options.Frames < fixture.MinimumFrames)
        {
            Console.Error.WriteLine($"Sawmill.Fixtures: the {options.Fixture} fixture needs at least {fixture.MinimumFrames} frames, not {options.Frames}.");
            return 2;
        }

        var log = new Logger(new ConsoleSink());
        var errors = 0;
        var stopwatch = Stopwatch.StartNew();
        using var runtime = new GameRuntime(new RuntimeOptions
        {
            RealtimeSource = () => stopwatch.Elapsed.TotalSeconds,
            Log = log,
            ExceptionSink = (ex, what) =>
            {
                errors++;
                log.Exception(ex, what);
            },
            Random = new RandomSource(1),
            Platform = new PlatformServices(screen: new ScreenInfo(540, 960)),
        });
        fixture.Prepare(runtime);
        runtime.Scenes.Register(options.Fixture, _ => fixture.Build(runtime));
        runtime.Start(fixture.FirstScene ?? options.Fixture);

        var host = new RaylibHost(runtime, new HostOptions
        {
            Title = $"Sawmill fixture: {options.Fixture}",
            MaxFrames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            Log = line => log.Info(line),
        });
        host.AddPass(new UiPass());
        UiPass.UseActiveCamera(runtime);
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            host.RequestStop();
        };

        var exitCode = host.Run();
        if (exitCode == 0 && errors > 0)
        {
            log.Error($"The {options.Fixture} fixture reported {errors} error(s) while it ran (see above).");
            exitCode = 1;
        }
        if (exitCode == 0 && options.Frames > 0 && fixture.Unfinished is { } missing)
        {
            log.Error($"The {options.Fixture} fixture did not get to show everything after {host.FramesRun} frames: {missing}.");
            exitCode = 1;
        }
        log.Flush();
        return exitCode;
    }
}
