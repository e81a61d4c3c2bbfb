namespace Sawmill.Engine.Platform;

/// <summary>
/// Captures of the screen that the game asked for, by file name, oldest first. The window takes each one after it
/// has drawn the frame and decides the folder; a run without a window has no pixels and leaves them waiting.
/// </summary>
public sealed class ScreenCapture
{
    private readonly Queue<string> _pending = new();

    public int PendingCount => _pending.Count;

    public void Request(string fileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        _pending.Enqueue(fileName);
    }

    public bool TryTake(out string fileName) => _pending.TryDequeue(out fileName!);
}
