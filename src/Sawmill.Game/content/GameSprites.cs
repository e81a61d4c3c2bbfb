using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Content;

/// <summary>
/// The game's pictures in their own colours, the coin of money and the bar of the city strip. Sprites never change,
/// so each is drawn once per process and shared by every runtime.
/// </summary>
public static class GameSprites
{
    public const string Coin = "coin";
    public const string Ingot = "ingot";

    private static readonly Color Gold = Color.FromHex("#FFC83D");
    private static readonly Color GoldLight = Color.FromHex("#FFE07A");
    private static readonly Color GoldDark = Color.FromHex("#C07A12");
    private static readonly Color GoldMid = Color.FromHex("#E39B22");

    private static readonly Lazy<Sprite> s_coin = new(DrawCoin);
    private static readonly Lazy<Sprite> s_ingot = new(DrawIngot);

    public static void Register(SpriteRegistry sprites)
    {
        sprites.Register(Coin, static () => s_coin.Value);
        sprites.Register(Ingot, static () => s_ingot.Value);
    }

    private static Sprite DrawCoin()
    {
        var c = new Vector2(64f);
        return new SpritePainter(128, 128)
            .Fill(Shapes.Circle(c, 62f), GoldDark)
            .Paint(Shapes.Circle(c + new Vector2(0f, -2f), 56f), (p, _) => Color.Lerp(GoldLight, Gold, (p.Y - 8f) / 100f))
            .Fill(Shapes.Ring(c, 43f, 4f), GoldMid)
            .Fill(Shapes.Star(c + new Vector2(0f, 2f), 5, 27f, 12f), GoldMid)
            .Paint(Shapes.Intersect(Shapes.Ring(c, 50f, 5f), p => p.Y - 46f - (p.X - 64f) * 0.6f),
                (_, _) => Color.White.WithAlpha(0.45f))
            .ToSprite(Coin);
    }

    /// <summary>A gold bar seen from the front and a little above.</summary>
    private static Sprite DrawIngot()
    {
        return new SpritePainter(128, 96)
            .Fill(Shapes.Polygon(new(6f, 78f), new(122f, 78f), new(104f, 38f), new(24f, 38f)), GoldMid)
            .Fill(Shapes.Polygon(new(24f, 38f), new(104f, 38f), new(92f, 16f), new(36f, 16f)), GoldLight)
            .Fill(Shapes.Polygon(new(6f, 78f), new(122f, 78f), new(118f, 70f), new(10f, 70f)), GoldDark)
            .Fill(Shapes.Segment(new Vector2(30f, 44f), new Vector2(98f, 44f), 3f), Color.White.WithAlpha(0.5f))
            .ToSprite(Ingot);
    }
}
