using System.Globalization;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;

namespace Kelvane.Modules.Utilities;

/// <summary>
/// A debug helper: Space pauses and resumes the game's time, Return asks the window for a screen capture named
/// "Screen{n}_{width}x{height}_{seconds}.png". The counter rises before it is used, so the first file is number 2.
/// </summary>
public sealed class Screenshot : Component
{
    private int _counter = 1;
    private bool _paused;

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.Space))
        {
            _paused = !_paused;
            Runtime.Time.TimeScale = _paused ? 0f : 1f;
        }
        if (input.GetKeyDown(Key.Enter)) Capture();
    }

    private void Capture()
    {
        _counter++;
        var invariant = CultureInfo.InvariantCulture;
        var fileName = "Screen" + _counter.ToString(invariant) + "_" + Screen.Width.ToString(invariant) + "x"
                       + Screen.Height.ToString(invariant) + "_" + Utils.Time.SecondsNow().ToString(invariant) + ".png";
        Runtime.Platform.ScreenCapture.Request(fileName);
        EngineLog.Info("Screenshot " + fileName + " saved.");
    }
}
