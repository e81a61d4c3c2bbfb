/*
 * Checks the sprites the engine draws itself and the registry that hands sprites out by name.
 * Pixel tests walk the raw buffer, four bytes per pixel with alpha last. The registry test uses a
 * UiTestScene because failures are reported to its Errors list instead of being thrown.
 */
using Sawmill.Engine.UI;

namespace Sawmill.Engine.Tests.UI;

public class SpriteTests
{
    [Theory]
    [InlineData("circle", true)]
    [InlineData("panel", true)]
    [InlineData("pill", true)]
    [InlineData("star", true)]
    [InlineData("check", true)]
    [InlineData("gear", true)]
    public void Built_in_sprites_are_shapes_with_clear_surroundings(string name, bool tintable)
    {
        var sprite = SpriteFactory.BuiltIn(name)!;
        Assert.Equal(sprite.Width * sprite.Height * 4, sprite.Pixels.Length);

        int opaque = 0, clear = 0, coloured = 0;
        for (var i = 0; i < sprite.Pixels.Length; i += 4)
        {
            var a = sprite.Pixels[i + 3];
            if (a == 255) opaque++;
            if (a == 0) clear++;
            // Only visible pixels count, since colour under zero alpha is never seen. A tintable
            // sprite must have none that differ from pure white.
            if (a > 0 && (sprite.Pixels[i] != 255 || sprite.Pixels[i + 1] != 255 || sprite.Pixels[i + 2] != 255)) coloured++;
        }
        Assert.True(opaque > 0 && clear > 0, $"{name}: {opaque} opaque, {clear} clear");
        Assert.Equal(tintable, coloured == 0);
        Assert.Equal(0, sprite.Pixels[3]); // the top-left corner is clear
    }

    [Fact]
    public void Panels_carry_nine_slice_borders_that_hold_their_corners()
    {
        var panel = SpriteFactory.BuiltIn("panel")!;
        Assert.False(panel.Border.IsZero);
        // Along the middle row, everything between the borders is the same opaque colour.
        var y = panel.Height / 2;
        // The borders are excluded because the rounded corners belong to them; the part between is
        // what gets stretched.
        for (var x = (int)panel.Border.Left; x < panel.Width - (int)panel.Border.Right; x++)
            Assert.Equal(255, panel.Pixels[(y * panel.Width + x) * 4 + 3]);
    }

    [Fact]
    public void The_registry_serves_built_ins_game_sprites_and_a_white_stand_in()
    {
        using var scene = new UiTestScene();
        var sprites = scene.Ui.Sprites;
        var drawn = 0;
        sprites.Register("saw_icon", () =>
        {
            drawn++;
            return new SpritePainter(16, 16).Fill(Shapes.Circle(new(8f), 6f), Color.White).ToSprite("saw_icon");
        });

        Assert.Same(SpriteFactory.BuiltIn("circle"), sprites.Get("circle"));
        // Registering must not run the recipe; the first Get does, and the second returns the same
        // sprite.
        Assert.Equal(0, drawn);
        Assert.Same(sprites.Get("saw_icon"), sprites.Get("saw_icon"));
        Assert.Equal(1, drawn);

        Assert.Same(SpriteFactory.BuiltIn("white"), sprites.Get("no_such_sprite"));
        sprites.Get("no_such_sprite");
        // Two lookups of the missing name must give one report, not two.
        Assert.Single(scene.Errors, e => e.Contains("no_such_sprite"));

        sprites.Register("broken", () => throw new InvalidOperationException("bad recipe"));
        Assert.False(sprites.TryGet("broken", out _));
        Assert.Contains(scene.Errors, e => e.Contains("bad recipe"));
    }

    [Fact]
    public void Bad_pixel_buffers_are_refused()
    {
        // A 4 × 4 sprite needs 4 × 4 × 4 = 64 bytes.
        Assert.Throws<ArgumentException>(() => new Sprite("short", 4, 4, new byte[10]));
        // The empty buffer does match a width of 0, so the size itself is what gets refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("empty", 0, 4, []));
    }
}
