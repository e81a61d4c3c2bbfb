/*
 * Draws a fixed set of named sprites from code and resolves sprite names for a running game. Each
 * recipe combines distance fields, negative inside a shape, into an image that a SpritePainter
 * renders, and the finished sprite lands in a process-wide cache that copes with concurrent
 * callers. SpriteRegistry sits on top, one per runtime: it looks first at sprites it already
 * holds, then at the game's factories, then at the built-ins, and keeps what it finds. Its
 * dictionaries take no locks, so calls to one registry must not overlap.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Sawmill.Engine.UI;

/// <summary>
/// The built-in sprites, drawn in code: white shapes meant to be tinted (panels, circles, icons), a soft shadow and
/// a glow. A game paints its own pictures with <see cref="SpritePainter"/> and registers them with the runtime's
/// <see cref="SpriteRegistry"/>. Each built-in is drawn once per process, when first asked for, and shared.
/// </summary>
public static class SpriteFactory
{
    /// <summary>
    /// Each key repeats the name its recipe gives the sprite; nothing checks that they agree, so
    /// change both together.
    /// </summary>
    private static readonly Dictionary<string, Func<Sprite>> s_recipes = new(StringComparer.Ordinal)
    {
        ["white"] = White,
        ["panel"] = () => Panel("panel", 96, 32f),
        ["panel_small"] = () => Panel("panel_small", 48, 12f),
        ["panel_outline"] = PanelOutline,
        ["panel_shadow"] = PanelShadow,
        ["pill"] = Pill,
        ["circle"] = () => Tintable("circle", 128, 128, Shapes.Circle(new Vector2(64f), 62f)),
        ["ring"] = () => Tintable("ring", 128, 128, Shapes.Ring(new Vector2(64f), 56f, 10f)),
        ["glow"] = Glow,
        ["star"] = () => Tintable("star", 128, 128, Shapes.Star(new Vector2(64f, 68f), 5, 62f, 27f)),
        ["check"] = () => Tintable("check", 96, 96, Shapes.Union(
            Shapes.Segment(new Vector2(20f, 50f), new Vector2(40f, 70f), 14f),
            Shapes.Segment(new Vector2(40f, 70f), new Vector2(78f, 28f), 14f))),
        ["cross"] = () => Tintable("cross", 96, 96, Shapes.Union(
            Shapes.Segment(new Vector2(24f, 24f), new Vector2(72f, 72f), 14f),
            Shapes.Segment(new Vector2(72f, 24f), new Vector2(24f, 72f), 14f))),
        ["plus"] = () => Tintable("plus", 96, 96, Shapes.Union(
            Shapes.Segment(new Vector2(48f, 20f), new Vector2(48f, 76f), 16f),
            Shapes.Segment(new Vector2(20f, 48f), new Vector2(76f, 48f), 16f))),
        ["arrow"] = () => Tintable("arrow", 96, 96, Shapes.Polygon(
            new(12f, 39f), new(52f, 39f), new(52f, 18f), new(86f, 48f), new(52f, 78f), new(52f, 57f), new(12f, 57f))),
        ["play"] = () => Tintable("play", 96, 96, Shapes.Polygon(new(28f, 16f), new(80f, 48f), new(28f, 80f))),
        ["gear"] = Gear,
        ["lock"] = Lock,
        ["gradient_vertical"] = () => Gradient("gradient_vertical", 8, 128, vertical: true),
        ["gradient_horizontal"] = () => Gradient("gradient_horizontal", 128, 8, vertical: false),
    };

    /// <summary>
    /// GetOrAdd may create two Lazy objects when threads race, but only one is stored and returned,
    /// so the recipe still runs once. A Lazy also remembers an exception, so a recipe that throws
    /// would throw again on each request.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> s_built = new(StringComparer.Ordinal);

    public static IEnumerable<string> BuiltInNames => s_recipes.Keys;

    public static bool IsBuiltIn(string name) => s_recipes.ContainsKey(name);

    /// <summary>The built-in sprite of that name, drawn on first request; null for an unknown name.</summary>
    public static Sprite? BuiltIn(string name)
    {
        // Unknown names leave before the cache is touched, so it holds at most one entry per
        // recipe.
        if (!s_recipes.TryGetValue(name, out var recipe)) return null;
        return s_built.GetOrAdd(name, _ => new Lazy<Sprite>(recipe)).Value;
    }

    private static Sprite White()
    {
        var px = new byte[4 * 4 * 4];
        Array.Fill(px, (byte)255);
        return new Sprite("white", 4, 4, px);
    }

    private static Sprite Tintable(string name, int w, int h, DistanceField shape, SpriteBorder border = default) =>
        new SpritePainter(w, h).Fill(shape, Color.White).ToSprite(name, border);

    /// <summary>A rounded rectangle whose nine-slice borders just hold the corners.</summary>
    private static Sprite Panel(string name, int size, float radius)
    {
        // The box stops one pixel short of the image edge. For size 96 and radius 32 the corners
        // end at pixel 33 and the border is 34, which leaves 28 pixels in the middle to stretch.
        var half = size * 0.5f;
        var shape = Shapes.RoundedBox(new Vector2(half), new Vector2(half - 1f), radius);
        return Tintable(name, size, size, shape, SpriteBorder.All(MathF.Ceiling(radius) + 2f));
    }

    private static Sprite PanelOutline()
    {
        // Half size and radius both shrink by 6 (47 to 41, 32 to 26), so the corner centres
        // coincide and the line is 6 pixels thick all the way round.
        var shape = Shapes.RoundedBox(new Vector2(48f), new Vector2(47f), 32f);
        var ring = Shapes.Subtract(shape, Shapes.RoundedBox(new Vector2(48f), new Vector2(41f), 26f));
        return Tintable("panel_outline", 96, 96, ring, SpriteBorder.All(34f));
    }

    /// <summary>A soft dark blur for drop shadows under panels.</summary>
    private static Sprite PanelShadow()
    {
        // The constant -1 counts every pixel as inside, so the alpha comes from the distance to
        // this box alone. The box spans 28 to 100 and its shadow dies out about 18 pixels further,
        // before the image edge.
        var box = Shapes.RoundedBox(new Vector2(64f), new Vector2(36f), 24f);
        return new SpritePainter(128, 128)
            .Paint(p => -1f, (p, _) => Color.Black.WithAlpha(Falloff(box(p), 26f)))
            .ToSprite("panel_shadow", SpriteBorder.All(60f));
    }

    private static Sprite Pill()
    {
        // The radius equals the half size, so this is a circle, and borders of 32 split its 64
        // pixels into four quarters with no middle left.
        var shape = Shapes.RoundedBox(new Vector2(32f), new Vector2(31f), 31f);
        return Tintable("pill", 64, 64, shape, SpriteBorder.All(32f));
    }

    private static Sprite Glow() =>
        new SpritePainter(128, 128)
            .Paint(p => -1f, (p, _) =>
            {
                // Squaring makes the light drop quickly: 1 at the centre, 0.25 halfway out, and 0
                // from 63 pixels on, corners included.
                var t = MathUtil.Clamp01(1f - Vector2.Distance(p, new Vector2(64f)) / 63f);
                return Color.White.WithAlpha(t * t);
            })
            .ToSprite("glow");

    private static Sprite Gear()
    {
        var c = new Vector2(64f);
        // The tooth covers 32 to 60 pixels from the centre, so it overlaps the disc of radius 42
        // and leaves no gap. The eight copies stand 45 degrees apart.
        var tooth = Shapes.RoundedBox(c + new Vector2(0f, -46f), new Vector2(11f, 14f), 4f);
        var teeth = new DistanceField[9];
        for (var i = 0; i < 8; i++) teeth[i] = Shapes.Rotate(tooth, c, i * MathF.PI / 4f);
        teeth[8] = Shapes.Circle(c, 42f);
        return Tintable("gear", 128, 128, Shapes.Subtract(Shapes.Union(teeth), Shapes.Circle(c, 17f)));
    }

    private static Sprite Lock()
    {
        var body = Shapes.RoundedBox(new Vector2(48f, 62f), new Vector2(30f, 24f), 7f);
        // Y grows downwards, so the half-plane keeps the ring's upper half. Its ends, at x 30 and
        // 66, meet the legs, which run on into the body.
        var arch = Shapes.Intersect(Shapes.Ring(new Vector2(48f, 38f), 18f, 9f), p => p.Y - 38f);
        var legs = Shapes.Union(
            Shapes.Segment(new Vector2(30f, 38f), new Vector2(30f, 48f), 9f),
            Shapes.Segment(new Vector2(66f, 38f), new Vector2(66f, 48f), 9f));
        var keyhole = Shapes.Union(Shapes.Circle(new Vector2(48f, 58f), 6f), Shapes.Segment(new Vector2(48f, 58f), new Vector2(48f, 72f), 5f));
        return Tintable("lock", 96, 96, Shapes.Union(Shapes.Subtract(body, keyhole), arch, legs));
    }

    /// <summary>White fading from opaque (top or left) to clear.</summary>
    private static Sprite Gradient(string name, int w, int h, bool vertical) =>
        new SpritePainter(w, h)
            .Paint(p => -1f, (p, _) => Color.White.WithAlpha(1f - (vertical ? p.Y / h : p.X / w)))
            .ToSprite(name);

    private static float Falloff(float distance, float width)
    {
        // Alpha is 0.6 from 0.3 widths inside the edge and reaches 0 at 0.7 widths outside. With
        // width 26 at the edge itself, t is 0.7 and the result about 0.47.
        var t = MathUtil.Clamp01(1f - (distance + width * 0.3f) / width);
        return t * t * (3f - 2f * t) * 0.6f;
    }
}

/// <summary>
/// Sprites by name for one runtime: the built-ins plus what the game registers. An unknown name is reported once
/// and gives the plain white sprite, so a typo shows a white box instead of a crash.
/// </summary>
public sealed class SpriteRegistry
{
    private readonly GameRuntime _runtime;
    /// <summary>
    /// Holds registered sprites and also caches factory results and built-ins; being searched
    /// first, it lets a game replace a built-in by name.
    /// </summary>
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Sprite>> _factories = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    internal SpriteRegistry(GameRuntime runtime) => _runtime = runtime;

    public void Register(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        _sprites[sprite.Name] = sprite;
    }

    /// <summary>Registers a sprite drawn the first time it is asked for.</summary>
    public void Register(string name, Func<Sprite> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _factories[name] = factory ?? throw new ArgumentNullException(nameof(factory));
        // Without this, a sprite already drawn or cached under the name would keep hiding the new
        // factory.
        _sprites.Remove(name);
    }

    /// <summary>
    /// Draws nothing, so a factory counts here before it is known to succeed.
    /// </summary>
    public bool Contains(string name) => _sprites.ContainsKey(name) || _factories.ContainsKey(name) || SpriteFactory.IsBuiltIn(name);

    public bool TryGet(string name, out Sprite sprite)
    {
        if (_sprites.TryGetValue(name, out sprite!)) return true;
        if (_factories.TryGetValue(name, out var factory))
        {
            try
            {
                sprite = factory();
                _sprites[name] = sprite;
                return true;
            }
            catch (Exception ex)
            {
                // A factory that throws is dropped, so it is reported once instead of on each
                // lookup. This call fails; the next one falls through to a built-in of that name,
                // if there is one.
                _factories.Remove(name);
                _runtime.ReportException(ex, $"drawing sprite '{name}'");
                return false;
            }
        }
        var builtIn = SpriteFactory.BuiltIn(name);
        if (builtIn == null) return false;
        sprite = builtIn;
        _sprites[name] = sprite;
        return true;
    }

    public Sprite Get(string name)
    {
        if (TryGet(name, out var sprite)) return sprite;
        if (_reported.Add(name)) _runtime.ReportException(new KeyNotFoundException($"No sprite named '{name}'; a white one is used."), "sprite lookup");
        // Asks the factory class directly, so a game's own "white" does not change the fallback.
        return SpriteFactory.BuiltIn("white")!;
    }

    /// <summary>Draws every known sprite now, so that none is drawn in the middle of play.</summary>
    public void WarmUp()
    {
        // Going through TryGet draws the game's replacement where one is registered, and fills
        // this registry's cache.
        foreach (var name in SpriteFactory.BuiltInNames) TryGet(name, out _);
        // Works on a copy of the keys, because TryGet removes a failing factory and a factory may
        // itself register more during the loop.
        foreach (var name in _factories.Keys.ToList()) TryGet(name, out _);
    }
}
