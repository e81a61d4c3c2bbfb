/*
 * Registers the game's sprites in a fresh runtime and inspects the pixels of the coin and the bar:
 * their size, transparency and lack of pure white.
 */
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Game.Content;

namespace Sawmill.Game.Tests.Content;

public class GameSpritesTests
{
    [Theory]
    [InlineData("coin", 128, 128)]
    [InlineData("ingot", 128, 96)]
    public void The_coin_and_the_bar_are_drawn_in_their_own_colours_with_clear_surroundings(string name, int width, int height)
    {
        var errors = new List<string>();
        // Collects exceptions the runtime reports, so the empty list below proves that none was
        // reported during registration.
        using var runtime = new GameRuntime(new RuntimeOptions { ExceptionSink = (ex, what) => errors.Add($"{what}: {ex.Message}") });
        var sprites = UiSystem.Get(runtime).Sprites;
        Assert.False(sprites.Contains(name));

        GameSprites.Register(sprites);
        var sprite = sprites.Get(name);

        Assert.Empty(errors);
        Assert.Equal((name, width, height), (sprite.Name, sprite.Width, sprite.Height));
        int opaque = 0, clear = 0, white = 0;
        // Each pixel takes four bytes with alpha last, hence the step of 4 and the offset of 3.
        // Partly transparent edge pixels fall into neither count.
        for (var i = 0; i < sprite.Pixels.Length; i += 4)
        {
            var a = sprite.Pixels[i + 3];
            if (a == 255) opaque++;
            if (a == 0) clear++;
            if (a == 255 && sprite.Pixels[i] == 255 && sprite.Pixels[i + 1] == 255 && sprite.Pixels[i + 2] == 255) white++;
        }
        Assert.True(opaque > 0 && clear > 0, $"{name}: {opaque} opaque, {clear} clear");
        Assert.Equal(0, white); // gold throughout, so a white tint shows it as drawn
        Assert.Equal(0, sprite.Pixels[3]); // the top-left corner is clear
    }
}
