using Raylib_cs;
using Sawmill.Engine.UI;

namespace Sawmill.Engine.Raylib;

/// <summary>GPU textures of sprites, uploaded on first use and kept until disposed. Sprites never change, so one upload each.</summary>
internal sealed class UiTextureCache : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);

    public unsafe uint Get(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var texture)) return texture.Id;
        fixed (byte* pixels = sprite.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // Mipmaps keep small icons smooth when drawn far below their pixel size. They are made on the CPU: the
            // GPU's own mipmap generation costs a software renderer about a tenth of a second for every new texture
            // size, a stall at start-up and a hitch whenever a sprite of a new size first shows.
            var chain = Rl.ImageCopy(image);
            Rl.ImageMipmaps(ref chain);
            texture = Rl.LoadTextureFromImage(chain);
            Rl.UnloadImage(chain);
        }
        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        _textures[sprite] = texture;
        return texture.Id;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values) Rl.UnloadTexture(texture);
        _textures.Clear();
    }
}
