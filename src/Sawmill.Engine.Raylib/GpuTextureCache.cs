/*
 * Keeps one Raylib texture per asset, matched by reference, and hands it out by value. Get creates
 * or refreshes the copy and stamps it with the caller's frame number; FreeUnused compares those
 * stamps with its own frame argument, so both must count the same frames. These calls need the
 * window's GL context, so Dispose has to run before the window closes.
 */
using Raylib_cs;
using Sawmill.Engine.Rendering;

namespace Sawmill.Engine.Raylib;

/// <summary>
/// GPU copies of code-made textures, uploaded on first use and again when the texture's version moves. Textures not
/// drawn for a while are freed, so dropped assets do not pile up on the GPU.
/// </summary>
internal sealed class GpuTextureCache : IDisposable
{
    private const long UnusedFramesBeforeFree = 300;

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsedFrame;
    }

    private readonly Dictionary<Texture2DAsset, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2DAsset> _stale = new();

    public int Count => _entries.Count;

    public Texture2D Get(Texture2DAsset asset, long frame)
    {
        if (!_entries.TryGetValue(asset, out var entry))
        {
            entry = new Entry { Texture = Upload(asset), Version = asset.Version };
            _entries.Add(asset, entry);
        }
        else if (entry.Version != asset.Version)
        {
            Refresh(entry, asset);
        }
        entry.LastUsedFrame = frame;
        return entry.Texture;
    }

    public void FreeUnused(long frame)
    {
        // Assets to free are gathered first and removed in a second loop, outside the enumeration.
        // With the limit of 300, a texture last used at frame 100 stays at frame 400 and goes at
        // 401.
        foreach (var (asset, entry) in _entries)
            if (frame - entry.LastUsedFrame > UnusedFramesBeforeFree) _stale.Add(asset);
        foreach (var asset in _stale)
        {
            Rl.UnloadTexture(_entries[asset].Texture);
            _entries.Remove(asset);
        }
        _stale.Clear();
    }

    private static unsafe Texture2D Upload(Texture2DAsset asset)
    {
        fixed (byte* pixels = asset.Pixels)
        {
            // The image only borrows the pinned pixels, so the upload must happen inside the fixed
            // block and the image is never unloaded.
            var image = new Image
            {
                Data = pixels,
                Width = asset.Width,
                Height = asset.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Rl.LoadTextureFromImage(image);
            Rl.SetTextureWrap(texture, TextureWrap.Repeat);
            Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    private static unsafe void Refresh(Entry entry, Texture2DAsset asset)
    {
        // Overwrites the pixels under the same texture id, so structs handed out earlier show the
        // new content.
        fixed (byte* pixels = asset.Pixels) Rl.UpdateTexture(entry.Texture, pixels);
        entry.Version = asset.Version;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Rl.UnloadTexture(entry.Texture);
        _entries.Clear();
    }
}
