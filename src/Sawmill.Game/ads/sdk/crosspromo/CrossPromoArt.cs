/*
 * Paints the local promotions' pictures from shapes and offers them to a sprite registry under the
 * atlas name. Register hands over one delegate per picture; calling it reads a static Lazy, which
 * paints on first use and then returns the same sprite. HasAtlas and Register both take the
 * presence of the download picture as the sign that the set is registered, so Register has to run
 * on a registry before its pictures can be found there.
 */
using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Sdk.Advertising.CrossPromo;

/// <summary>
/// The atlas "crosspromo" of the local promotions, painted in code: a banner picture and a download button for each
/// of the studio's three sibling games, and the scene and cart of the in-game video's clip. Pictures are named
/// "crosspromo/" + picture.
/// </summary>
public static class CrossPromoArt
{
    public const string Atlas = "crosspromo";

    private static readonly string[] s_atlases = [Atlas];

    /// <summary>
    /// Each scene differs in its name and three colours: sky, ground and the star emblem. The
    /// sprites are static, so several registries share one painted copy. The 320 by 100 size
    /// matches the 3.2 ratio the banner view lays its picture out with.
    /// </summary>
    private static readonly Lazy<Sprite> s_quarry = new(() => Scene("quarry_quest", Color.FromHex(0x6B8FA8), Color.FromHex(0x8C7B6B), Color.FromHex(0xE0C068)));
    private static readonly Lazy<Sprite> s_harbor = new(() => Scene("harbor_haul", Color.FromHex(0x7CC3E8), Color.FromHex(0x2D6EA3), Color.FromHex(0xE8553E)));
    private static readonly Lazy<Sprite> s_orchard = new(() => Scene("orchard_row", Color.FromHex(0xA8DD7A), Color.FromHex(0x4E8F3A), Color.FromHex(0xE84A5F)));
    private static readonly Lazy<Sprite> s_download = new(DrawDownload);
    private static readonly Lazy<Sprite> s_quarryClip = new(DrawQuarryClip);
    private static readonly Lazy<Sprite> s_cart = new(DrawCart);

    /// <summary>
    /// Needs both a known atlas name and a registered download picture, so it is false for
    /// "crosspromo" until Register has run on that registry.
    /// </summary>
    public static bool HasAtlas(string name, SpriteRegistry sprites) => s_atlases.Contains(name) && sprites.Contains(name + "/download");

    public static void Register(SpriteRegistry sprites)
    {
        // Makes a repeated call harmless. The download picture stands for the whole set, so its
        // entry must stay among those registered below.
        if (sprites.Contains(Atlas + "/download")) return;
        // The names after the slash must match those the painting methods give their sprites, and
        // those the promotion data refers to.
        sprites.Register(Atlas + "/quarry_quest", static () => s_quarry.Value);
        sprites.Register(Atlas + "/harbor_haul", static () => s_harbor.Value);
        sprites.Register(Atlas + "/orchard_row", static () => s_orchard.Value);
        sprites.Register(Atlas + "/download", static () => s_download.Value);
        sprites.Register(Atlas + "/quarry_clip", static () => s_quarryClip.Value);
        sprites.Register(Atlas + "/cart", static () => s_cart.Value);
    }

    // A little landscape: sky, a hill, a sun and the game's emblem.
    private static Sprite Scene(string name, Color sky, Color ground, Color accent) =>
        new SpritePainter(320, 100)
            .Paint(_ => -1f, (p, _) => Color.Lerp(sky, Color.White, p.Y / 160f))
            .Fill(Shapes.Circle(new Vector2(250f, 26f), 16f), Color.FromHex(0xFFF2B0))
            .Fill(Shapes.Polygon(new(0f, 100f), new(0f, 62f), new(90f, 40f), new(200f, 58f), new(320f, 48f), new(320f, 100f)), ground)
            .Fill(Shapes.Star(new Vector2(46f, 50f), 5, 30f, 13f), accent)
            .Fill(Shapes.Ring(new Vector2(46f, 50f), 34f, 4f), Color.White.WithAlpha(0.8f))
            .ToSprite(Atlas + "/" + name);

    /// <summary>
    /// Later fills lie on top: the white arrow covers the green disc. The stem runs down to 60 and
    /// the head starts at 50, so the overlap leaves no gap between them.
    /// </summary>
    private static Sprite DrawDownload() =>
        new SpritePainter(96, 96)
            .Fill(Shapes.Circle(new Vector2(48f), 46f), Color.FromHex(0x2BB24C))
            .Fill(Shapes.Segment(new Vector2(48f, 22f), new Vector2(48f, 60f), 6f), Color.White)
            .Fill(Shapes.Polygon(new(30f, 50f), new(66f, 50f), new(48f, 72f)), Color.White)
            .ToSprite(Atlas + "/download");

    // The clip's backdrop: sky, cliffs of cut stone and a track along the bottom; the player moves the sun and cart.
    private static Sprite DrawQuarryClip() =>
        new SpritePainter(360, 240)
            .Paint(_ => -1f, (p, _) => Color.Lerp(Color.FromHex(0x6B8FA8), Color.FromHex(0xDCE8EE), p.Y / 240f))
            .Fill(Shapes.Polygon(new(0f, 240f), new(0f, 110f), new(70f, 80f), new(130f, 118f), new(200f, 70f), new(280f, 104f), new(360f, 86f), new(360f, 240f)), Color.FromHex(0x8C7B6B))
            .Fill(Shapes.Polygon(new(0f, 240f), new(0f, 150f), new(110f, 138f), new(230f, 156f), new(360f, 142f), new(360f, 240f)), Color.FromHex(0xA89580))
            .Fill(Shapes.RoundedBox(new Vector2(120f, 170f), new Vector2(26f, 14f), 3f), Color.FromHex(0xC9B79C))
            .Fill(Shapes.RoundedBox(new Vector2(250f, 176f), new Vector2(34f, 16f), 3f), Color.FromHex(0xBFAE93))
            .Fill(Shapes.Segment(new Vector2(0f, 214f), new Vector2(360f, 214f), 5f), Color.FromHex(0x4A3F36))
            .ToSprite(Atlas + "/quarry_clip");

    /// <summary>
    /// The order gives the depth: the stones are painted after the body and overlap its rim at y =
    /// 30, and the wheels come last. They reach down to 112, inside the height of 120.
    /// </summary>
    private static Sprite DrawCart() =>
        new SpritePainter(170, 120)
            .Fill(Shapes.Polygon(new(10f, 30f), new(160f, 30f), new(140f, 88f), new(30f, 88f)), Color.FromHex(0xE0C068))
            .Fill(Shapes.Circle(new Vector2(60f, 26f), 22f), Color.FromHex(0x9A9A9A))
            .Fill(Shapes.Circle(new Vector2(100f, 20f), 20f), Color.FromHex(0xB5B0A8))
            .Fill(Shapes.Circle(new Vector2(48f, 96f), 16f), Color.FromHex(0x2A2A2A))
            .Fill(Shapes.Circle(new Vector2(122f, 96f), 16f), Color.FromHex(0x2A2A2A))
            .ToSprite(Atlas + "/cart");
}
