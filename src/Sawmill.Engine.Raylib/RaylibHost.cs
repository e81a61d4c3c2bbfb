using Sawmill.Engine.Audio;
using System.Numerics;
using Raylib_cs;
using Sawmill.Engine.Rendering;

namespace Sawmill.Engine.Raylib;

/// <summary>
/// Runs a <see cref="GameRuntime"/> in a native window, or headless. Each frame: pointer, keys and focus into the
/// engine, <see cref="GameRuntime.Step"/>, then the 3D scene from the active camera and the overlay passes. The loop
/// ends when the window closes, the game asks to quit, <see cref="RequestStop"/> is called or the frame limit is hit;
/// then the game gets its focus loss and quit calls before the window goes away.
/// </summary>
public sealed class RaylibHost
{
    /// <summary>Longest step one frame may take, so a stall (dragging the window) does not leap the game ahead.</summary>
    public const float MaxFrameTime = 0.25f;
    public const float HeadlessFrameTime = 1f / 60f;
    private const int DefaultFrameRate = 60;

    private readonly GameRuntime _runtime;
    private readonly HostOptions _options;
    private readonly List<IRenderPass> _passes = new();
    private readonly Action<string> _log;
    private SceneRenderer? _scene;
    private volatile bool _stopRequested;
    private bool _releaseNextFrame;
    private bool _hasFocus = true;
    private int _appliedFrameRate;

    public RaylibHost(GameRuntime runtime, HostOptions options)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _log = options.Log;
    }

    public long FramesRun { get; private set; }

    /// <summary>True between the window opening and closing.</summary>
    public bool IsWindowOpen => _scene != null;

    /// <summary>Adds a pass drawn after the 3D scene. Added while the window is open, it is loaded at once.</summary>
    public void AddPass(IRenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        var at = _passes.Count;
        while (at > 0 && _passes[at - 1].Order > pass.Order) at--;
        _passes.Insert(at, pass);
        if (IsWindowOpen) LoadPass(pass);
    }

    public bool RemovePass(IRenderPass pass)
    {
        if (!_passes.Remove(pass)) return false;
        if (IsWindowOpen) UnloadPass(pass);
        return true;
    }

    /// <summary>Ends the loop after the current frame; safe from any thread (Ctrl+C).</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>Runs until the loop ends; returns the process exit code (0, or 1 when the window or screenshot failed).</summary>
    public int Run() => _options.Headless ? RunHeadless() : RunWindow();

    private int RunHeadless()
    {
        try
        {
            while (!ShouldStop())
            {
                _runtime.Step(HeadlessFrameTime);
                FramesRun++;
                if (FramesRun == 1) _options.StartupPhase?.Invoke("the first frame");
            }
            return 0;
        }
        catch (Exception ex)
        {
            _log($"The headless loop failed: {ex}");
            return 1;
        }
        finally
        {
            _runtime.Quit();
        }
    }

    private int RunWindow()
    {
        foreach (var pass in _passes) PreparePass(pass);
        if (!OpenWindow()) return 1;
        var exitCode = 0;
        try
        {
            _scene = new SceneRenderer();
            foreach (var pass in _passes) LoadPass(pass);
            var audio = AudioSystem.Of(_runtime);
            audio.Device = AudioRaylibDevice.CreateOrSilent(() => _runtime.Time.UnscaledTime, _log);
            _options.StartupPhase?.Invoke("opening the window");

            while (!ShouldStop())
            {
                if (Rl.WindowShouldClose()) break;
                ApplyFrameRate();
                FeedInput();
                _runtime.Step(Math.Clamp(Rl.GetFrameTime(), 0f, MaxFrameTime));
                FramesRun++;
                Rl.BeginDrawing();
                Draw();
                SaveRequestedCaptures();
                Rl.EndDrawing();
                if (FramesRun == 1) _options.StartupPhase?.Invoke("the first frame");
            }

            if (_options.ScreenshotPath is { } path && !SaveScreenshot(path)) exitCode = 1;
        }
        catch (Exception ex)
        {
            _log($"The window loop failed: {ex}");
            exitCode = 1;
        }
        finally
        {
            // Closing the window counts as losing focus; Quit reports that before the quit calls, so the game can
            // save while its window still exists.
            _runtime.Quit();
            CloseWindow();
        }
        return exitCode;
    }

    private bool ShouldStop() =>
        _stopRequested || _runtime.QuitRequested || (_options.MaxFrames > 0 && FramesRun >= _options.MaxFrames);

    private bool OpenWindow()
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        const ConfigFlags flags = ConfigFlags.ResizableWindow;
        Rl.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
        Rl.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Rl.IsWindowReady())
        {
            _log("No window with 4x multisampling; trying without.");
            Rl.SetConfigFlags(flags);
            Rl.InitWindow(_options.Width, _options.Height, _options.Title);
        }
        if (!Rl.IsWindowReady())
        {
            _log("Could not open a window. The game needs a display with OpenGL 3.3 (try --headless).");
            return false;
        }
        // Escape is the game's back key, not a way out.
        Rl.SetExitKey(KeyboardKey.Null);
        return true;
    }

    private void ApplyFrameRate()
    {
        var requested = _runtime.Platform.Display.TargetFrameRate;
        var target = requested > 0 ? requested : DefaultFrameRate;
        if (target == _appliedFrameRate) return;
        Rl.SetTargetFPS(target);
        _appliedFrameRate = target;
    }

    private void FeedInput()
    {
        var input = _runtime.Input;
        // A click shorter than a frame is down in no sampled frame; hold it for one frame so it is not lost.
        var down = Rl.IsMouseButtonDown(MouseButton.Left);
        if (_releaseNextFrame)
        {
            _releaseNextFrame = false;
        }
        else if (!down && Rl.IsMouseButtonPressed(MouseButton.Left))
        {
            down = true;
            _releaseNextFrame = true;
        }
        input.SetPointer(Rl.GetMousePosition(), down);
        var wheel = Rl.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);
        for (var key = Key.None + 1; key < Key.Count; key++)
            input.SetKey(key, Rl.IsKeyDown(KeyMap.ToRaylib(key)));
        // The press queue keeps a tap that was already released when the frame looked.
        for (var pressed = Rl.GetKeyPressed(); pressed != 0; pressed = Rl.GetKeyPressed())
        {
            for (var key = Key.None + 1; key < Key.Count; key++)
                if ((int)KeyMap.ToRaylib(key) == pressed) input.TapKey(key);
        }
        for (var c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            if (c <= char.MaxValue) input.TypeChar((char)c);
        }

        var focused = Rl.IsWindowFocused();
        if (focused != _hasFocus)
        {
            _hasFocus = focused;
            _runtime.SetFocus(focused);
        }

        var width = Rl.GetScreenWidth();
        var height = Rl.GetScreenHeight();
        RenderWorld.For(_runtime).Cameras.ScreenSize = new Vector2(width, height);
        _runtime.Platform.Screen.SetSize(width, height);
    }

    private void Draw()
    {
        var world = RenderWorld.For(_runtime);
        var width = Rl.GetScreenWidth();
        var height = Rl.GetScreenHeight();
        _scene!.Render(_runtime, world, width, height);

        var frame = new RenderFrame(_runtime, width, height, _runtime.Time.FrameCount, world.Cameras.ActiveCamera);
        for (var i = 0; i < _passes.Count; i++)
        {
            try { _passes[i].Render(in frame); }
            catch (Exception ex) { _runtime.ReportException(ex, $"render pass {_passes[i].GetType().Name}"); }
        }
    }

    // Draws the last state once more and reads it back before the buffers swap.
    private bool SaveScreenshot(string path)
    {
        Rl.BeginDrawing();
        Draw();
        var saved = ExportScreen(path);
        Rl.EndDrawing();
        return saved;
    }

    // The game asks for captures by file name; relative names land in the capture folder.
    private void SaveRequestedCaptures()
    {
        while (_runtime.Platform.ScreenCapture.TryTake(out var name))
            ExportScreen(Path.Combine(_options.CaptureDirectory, name));
    }

    private bool ExportScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            if (Rl.ExportImage(image, full))
            {
                _log($"Saved the last frame to {full}.");
                return true;
            }
            _log($"Could not write the screenshot to {full}.");
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log($"Could not write the screenshot to {path}: {ex.Message}");
            return false;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private void PreparePass(IRenderPass pass)
    {
        try { pass.Prepare(); }
        catch (Exception ex) { _runtime.ReportException(ex, $"preparing render pass {pass.GetType().Name}"); }
    }

    private void LoadPass(IRenderPass pass)
    {
        try { pass.Load(); }
        catch (Exception ex) { _runtime.ReportException(ex, $"loading render pass {pass.GetType().Name}"); }
    }

    private void UnloadPass(IRenderPass pass)
    {
        try { pass.Unload(); }
        catch (Exception ex) { _runtime.ReportException(ex, $"unloading render pass {pass.GetType().Name}"); }
    }

    private void CloseWindow()
    {
        if (_scene != null)
        {
            foreach (var pass in _passes) UnloadPass(pass);
            _scene.Dispose();
            _scene = null;
        }
        if (AudioSystem.Of(_runtime).Device is AudioRaylibDevice device) device.Dispose();
        if (Rl.IsWindowReady()) Rl.CloseWindow();
    }
}
