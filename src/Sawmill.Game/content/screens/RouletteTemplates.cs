/*
 * Builds the roulette dialog, one wheel sector per reward type, and the pictures they use.
 * Register gives the registry BuildScreen plus a closure over BuildSector for each row of Sectors;
 * the same table supplies the looks on the reward card, so a reward's colour matches in both
 * places. BuildScreen assembles the wheel from back to front, hands its nodes to CUIRoulette and
 * leaves Spin without children. Picture draws a reward for both sectors and card, scaled to the
 * size it is given. RouletteSprites.Register has to run before the templates are built, because
 * they look those sprites up by name.
 */
using System.Numerics;
using Kelvane.Drovanel.Advertising;
using Kelvane.Drovanel.Components.City;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Roulette;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Game.Content;
using Color = Sawmill.Engine.Color;

namespace Kelvane.Drovanel.Content;

/// <summary>
/// The roulette's dialog: a wheel of 900 units with a red pointer at the top and a saw at the hub, the spin button
/// under it, a close cross and the reward card over the wheel; and one template per sector type.
/// </summary>
internal static class RouletteTemplates
{
    public const float WheelSize = 900f;

    private static readonly Color Ink = Color.FromHex(0x3E2614);
    private static readonly Color Rim = Color.FromHex(0x5A3A22);
    private static readonly Color Gold = Color.FromHex(0xFFC928);
    private static readonly Color Red = Color.FromHex(0xE53935);
    private static readonly Color Green = Color.FromHex(0x4CAF50);
    private static readonly Color Cream = Color.FromHex(0xFFF4DC);
    private static readonly Color Steel = Color.FromHex(0xCFD8DC);

    /// <summary>Each sector type's colour and template name.</summary>
    private static readonly (RouletteRewardType Type, Color Color, string Caption)[] Sectors =
    [
        (RouletteRewardType.SoftCurrency, Color.FromHex(0xFFC928), "COINS"),
        (RouletteRewardType.BonusLevelCurrency, Color.FromHex(0x3F8FD2), "CITY CURRENCY"),
        (RouletteRewardType.DoubleSoftCurrency, Color.FromHex(0xFF8A3D), "MORE COINS"),
        (RouletteRewardType.SpecialSkin, Color.FromHex(0x7E57C2), "STAR TRUCK"),
        (RouletteRewardType.TripleSoftCurrency, Color.FromHex(0xE53935), "HEAPS OF COINS"),
        (RouletteRewardType.TimberLevelUp, Color.FromHex(0x4CAF50), "NEW LOG LEVEL"),
    ];

    /// <summary>
    /// Static initialisers run in textual order, so this property must stay below Sectors.
    /// ToDictionary throws on a repeated key, which means a reward type may have only one row in
    /// the table.
    /// </summary>
    public static IReadOnlyDictionary<RouletteRewardType, string> SectorTemplates { get; } =
        Sectors.ToDictionary(s => s.Type, s => SectorTemplate(s.Type));

    public static string SectorTemplate(RouletteRewardType type) => $"RouletteSector {type}";

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(nameof(RouletteScreen), BuildScreen);
        foreach (var (type, color, _) in Sectors)
            templates.Register(SectorTemplate(type), parent => BuildSector(parent, type, color));
    }

    /// <summary>
    /// Creation order matters among the wheel's children: the glow comes first, then the rim, Spin,
    /// the hub and the pointer, with the reward card last so that it lies over them.
    /// </summary>
    private static SceneObject BuildScreen(Transform? parent)
    {
        var screen = UiNodes.Screen<RouletteScreen>(parent);
        var background = UiNodes.Stretched("Background", screen.Transform);
        screen.Background = UiNodes.Image(background, Color.White.WithAlpha(0f));
        screen.Background.RaycastTarget = false;
        // Taller than the stacked frame: a short window fits the whole dialog, its ribbon and cross included.
        var window = UiNodes.TitledWindow(screen.Transform, new Vector2(1000f, 1500f), "ROULETTE", new HudFrame(1700f));

        // Inside the window's corner, so it stays on screen in a narrow window.
        var close = UiNodes.Anchored("CloseButton", window, new Vector2(1f, 1f), new Vector2(120f, 120f), new Vector2(-45f, 0f));
        close.Pivot = new Vector2(0.5f, 0.5f);
        var closeFace = UiNodes.Image(close, Red, "circle");
        screen.CloseButton = close.SceneObject.AddComponent<Button>();
        screen.CloseButton.TargetGraphic = closeFace;
        UiNodes.Icon(close, "cross", Vector2.Zero, 64f, Color.White);

        var wheel = UiNodes.Anchored("Wheel", window, new Vector2(0.5f, 0.5f), new Vector2(WheelSize, WheelSize), new Vector2(0f, 100f));
        wheel.Pivot = new Vector2(0.5f, 0.5f);
        // The sizes are nested about one centre: the glow is 1200 units across, its ring 1150, the
        // rim 960 and Spin 900, so 30 units of rim show round the sectors. These four derive from
        // WheelSize, whereas the hub, saw and bolt have fixed sizes.
        var fx = UiNodes.Anchored("FxSpin", wheel, new Vector2(0.5f, 0.5f), new Vector2(WheelSize + 300f, WheelSize + 300f));
        fx.Pivot = new Vector2(0.5f, 0.5f);
        var glow = UiNodes.Image(fx, Gold.WithAlpha(0.9f));
        glow.Sprite = UiSystem.Get(fx.Runtime).Sprites.Get("glow");
        glow.RaycastTarget = false;
        UiNodes.Image(Centred("GlowRing", fx, WheelSize + 250f), Color.FromHex(0xFFF59D), "ring").RaycastTarget = false;
        fx.SceneObject.SetActive(false);
        UiNodes.Image(Centred("Rim", wheel, WheelSize + 60f), Rim, "circle").RaycastTarget = false;
        // Spin is a separate node so that turning it leaves the rim, hub and pointer still; those
        // are its siblings, not its children.
        var spin = Centred("Spin", wheel, WheelSize);
        var hub = Centred("Hub", wheel, 210f);
        UiNodes.Image(hub, Rim, "circle").RaycastTarget = false;
        var saw = Centred("Saw", hub, 180f);
        var blade = UiNodes.Image(saw, Steel);
        blade.Sprite = UiSystem.Get(saw.Runtime).Sprites.Get(ShopSprites.SawBlade);
        blade.RaycastTarget = false;
        UiNodes.Image(Centred("Bolt", hub, 50f), Rim, "circle").RaycastTarget = false;
        // The pivot is the pointer's top middle, 60 units above the wheel's top edge. Being 130
        // tall, it reaches 70 units down into the wheel, across the 30-unit rim and onto the
        // sectors.
        var pointer = UiNodes.Anchored("Pointer", wheel, new Vector2(0.5f, 1f), new Vector2(110f, 130f), new Vector2(0f, 60f));
        pointer.Pivot = new Vector2(0.5f, 1f);
        var arrow = UiNodes.Image(pointer, Red);
        arrow.Sprite = UiSystem.Get(pointer.Runtime).Sprites.Get(RouletteSprites.Pointer);
        arrow.RaycastTarget = false;

        var roulette = wheel.SceneObject.AddComponent<CUIRoulette>();
        roulette.SpinTransform = spin;
        // This is the blade alone, so it can turn while the hub and bolt stay put.
        roulette.SawTransform = saw;
        roulette.FxSpin = fx.SceneObject;
        roulette.RewardElement = BuildCard(wheel);
        screen.Roulette = roulette;

        UiNodes.Label(UiNodes.Anchored("Hint", window, new Vector2(0.5f, 0f), new Vector2(900f, 70f), new Vector2(0f, 245f)),
            "A free spin every day", 46f, Ink);
        screen.AdvertisingRouletteButton = SpinButton(window);
        return screen.SceneObject;
    }

    /// <summary>
    /// Places a square node on its parent's centre and pivots it there, so that rotation and
    /// scaling happen about the middle.
    /// </summary>
    private static RectTransform Centred(string name, Transform parent, float size)
    {
        var node = UiNodes.Anchored(name, parent, new Vector2(0.5f, 0.5f), new Vector2(size, size));
        node.Pivot = new Vector2(0.5f, 0.5f);
        return node;
    }

    // 120 units above the window's bottom edge (the window is 1500 tall; the button is placed by its centre).
    private static CAdvertisingRouletteButton SpinButton(RectTransform window) =>
        AdButtonTemplates.RouletteButton(window, new Vector2(600f, 160f), new Vector2(0f, -630f));

    /// <summary>A slice of the whole wheel, filled from the top clockwise, with its icon.</summary>
    private static SceneObject BuildSector(Transform? parent, RouletteRewardType type, Color color)
    {
        // A sector stretches over its whole parent, and the fill alone cuts its circle to a slice.
        // With the fill starting at the top and running clockwise, an amount of 0.25 covers twelve
        // to three o'clock; turning the node moves the slice round the wheel. Neither the amount
        // nor the angle is set here.
        var node = UiNodes.Stretched($"Sector {type}", parent);
        var image = UiNodes.Image(node, color);
        image.Sprite = UiSystem.Get(node.Runtime).Sprites.Get("circle");
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Top;
        image.FillClockwise = true;
        image.RaycastTarget = false;
        var icon = Centred("Icon", node, 180f);
        var sector = node.SceneObject.AddComponent<CUIWeightedItem>();
        sector.Image = image;
        sector.Icon = icon;
        var sprites = Picture(icon, type, 180f);
        // Picture returns null for every type but BonusLevelCurrency; the item's own default is
        // then left alone.
        if (sprites != null) sector.BonusLevelCurrencySprites = sprites;
        return node.SceneObject;
    }

    /// <summary>The picture of a reward in a square of <paramref name="size"/>; the city pictures of the currency reward.</summary>
    private static CityTypeObjects? Picture(RectTransform parent, RouletteRewardType type, float size)
    {
        // The offsets and sizes below are drawn for a 180-unit square and scaled by u. For the
        // card's 230 units u is about 1.28, so the single coin grows from 130 to about 166.
        var u = size / 180f;
        switch (type)
        {
            case RouletteRewardType.SoftCurrency:
                UiNodes.Icon(parent, "coin", Vector2.Zero, 130f * u, Color.White);
                break;
            case RouletteRewardType.DoubleSoftCurrency:
                UiNodes.Icon(parent, "coin", new Vector2(-30f, -14f) * u, 110f * u, Color.White);
                UiNodes.Icon(parent, "coin", new Vector2(30f, 14f) * u, 110f * u, Color.White);
                break;
            case RouletteRewardType.TripleSoftCurrency:
                UiNodes.Icon(parent, "coin", new Vector2(-40f, -24f) * u, 100f * u, Color.White);
                UiNodes.Icon(parent, "coin", new Vector2(40f, -24f) * u, 100f * u, Color.White);
                UiNodes.Icon(parent, "coin", new Vector2(0f, 34f) * u, 100f * u, Color.White);
                break;
            case RouletteRewardType.SpecialSkin:
                UiNodes.Icon(parent, RouletteSprites.Truck, Vector2.Zero, 170f * u, Gold);
                UiNodes.Icon(parent, "star", new Vector2(8f, 6f) * u, 56f * u, Color.FromHex(0x7E57C2));
                break;
            case RouletteRewardType.TimberLevelUp:
                UiNodes.Icon(parent, "circle", Vector2.Zero, 150f * u, Color.FromHex(0x8D5A32));
                UiNodes.Icon(parent, "ring", Vector2.Zero, 110f * u, Color.FromHex(0xE0B27A));
                UiNodes.Icon(parent, RouletteSprites.Up, Vector2.Zero, 110f * u, Color.White);
                break;
            case RouletteRewardType.BonusLevelCurrency:
                // One node per city theme, stacked on the same centre, with only the Gold one
                // active at first. The component records each under its city type, and returning
                // it lets the caller keep it for choosing another city later.
                var objects = parent.SceneObject.AddComponent<CityTypeObjects>();
                foreach (var theme in CityHudTemplates.Themes)
                {
                    var city = Centred(theme.Type.ToString(), parent, size);
                    UiNodes.Image(Centred("Disc", city, 150f * u), Color.White, "circle").RaycastTarget = false;
                    UiNodes.Icon(city, theme.Sprite, Vector2.Zero, 100f * u, theme.Color);
                    city.SceneObject.SetActive(theme.Type == CityType.Gold);
                    objects.Set(theme.Type, city.SceneObject);
                }
                return objects;
        }
        return null;
    }

    /// <summary>The reward card: a panel with the won reward's picture and caption, and confetti round it.</summary>
    private static CUIRouletteRewardElement BuildCard(RectTransform wheel)
    {
        var root = UiNodes.Stretched("RewardCard", wheel);
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        // The card covers the wheel, so it must let taps through to what lies beneath.
        group.BlocksRaycasts = false;
        var card = root.SceneObject.AddComponent<CUIRouletteRewardElement>();
        card.CanvasGroup = group;

        var confetti = Centred("Confetti", root, 900f);
        Color[] colours = [Gold, Red, Green, Color.FromHex(0x3F8FD2), Color.FromHex(0x7E57C2), Color.FromHex(0xFF8A3D)];
        // Spreads 18 bits in steps of 20 degrees over two flattened rings, with radii of 390 and
        // 330 and the height cut to 0.8. For i = 3 the angle is 60 degrees and the radius 330,
        // giving about (165, 229) and a star of 52 units. Stars fall on multiples of 3 and there
        // are six colours, so they take only colours 0 and 3; changing either number alters that
        // mix.
        for (var i = 0; i < 18; i++)
        {
            var a = i * (MathF.Tau / 18f);
            var r = i % 2 == 0 ? 390f : 330f;
            var bit = UiNodes.Icon(confetti, i % 3 == 0 ? "star" : "white", new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r * 0.8f), i % 3 == 0 ? 52f : 30f, colours[i % colours.Length]);
            bit.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        }
        card.FxConfetti = confetti.SceneObject;

        var body = UiNodes.Anchored("Container", root, new Vector2(0.5f, 0.5f), new Vector2(660f, 520f));
        body.Pivot = new Vector2(0.5f, 0.5f);
        UiNodes.Image(body, Cream, "panel").RaycastTarget = false;
        UiNodes.Image(UiNodes.Stretched("Outline", body), Gold, "panel_outline").RaycastTarget = false;
        UiNodes.Label(UiNodes.Anchored("Title", body, new Vector2(0.5f, 1f), new Vector2(600f, 90f), new Vector2(0f, -30f)), "YOU WIN!", 70f, Red);
        card.Container = body;
        // Each reward gets a full look, stacked in the same body and inactive, and RewardType maps
        // the type to it, so showing a reward takes no more than activating one node. A row added
        // to Sectors appears here without further work, apart from its case in Picture.
        foreach (var (type, color, caption) in Sectors)
        {
            var look = UiNodes.Stretched(type.ToString(), body);
            var disc = Centred("Disc", look, 250f);
            disc.AnchoredPosition = new Vector2(0f, 5f);
            UiNodes.Image(disc, color, "circle").RaycastTarget = false;
            var picture = Centred("Picture", disc, 230f);
            var cities = Picture(picture, type, 230f);
            // A second set of city pictures, separate from the one in the wheel's sector, so
            // switching the city in one leaves the other unchanged.
            if (cities != null) card.BonusLevelType = cities;
            UiNodes.Label(UiNodes.Anchored("Caption", look, new Vector2(0.5f, 0f), new Vector2(620f, 90f), new Vector2(0f, 25f)), caption, 58f, Ink);
            look.SceneObject.SetActive(false);
            card.RewardType[type] = look.SceneObject;
        }
        return card;
    }
}

/// <summary>The roulette's own pictures: the pointer, the star truck and the level-up arrow.</summary>
internal static class RouletteSprites
{
    public const string Pointer = "roulette_pointer";
    public const string Truck = "roulette_truck";
    public const string Up = "roulette_up";

    /// <summary>
    /// The Contains checks let the method run again without registering twice, and they keep a
    /// sprite already held under the name. The shapes are painted white so that the image showing
    /// them can tint them: red for the pointer, gold for the truck.
    /// </summary>
    public static void Register(SpriteRegistry sprites)
    {
        if (!sprites.Contains(Pointer))
            sprites.Register(Pointer, static () => new SpritePainter(96, 112)
                .Fill(Shapes.Union(Shapes.Polygon(new(8f, 10f), new(88f, 10f), new(48f, 106f)), Shapes.Circle(new Vector2(48f, 30f), 26f)), Color.White)
                .ToSprite(Pointer));
        if (!sprites.Contains(Truck))
            sprites.Register(Truck, static () => new SpritePainter(128, 96)
                .Fill(Shapes.Union(
                    Shapes.RoundedBox(new Vector2(46f, 42f), new Vector2(40f, 24f), 6f),
                    Shapes.Polygon(new(88f, 34f), new(110f, 34f), new(122f, 52f), new(122f, 66f), new(88f, 66f)),
                    Shapes.Circle(new Vector2(30f, 74f), 14f),
                    Shapes.Circle(new Vector2(100f, 74f), 14f)), Color.White)
                .ToSprite(Truck));
        if (!sprites.Contains(Up))
            sprites.Register(Up, static () => new SpritePainter(96, 96)
                .Fill(Shapes.Polygon(new(48f, 8f), new(86f, 48f), new(62f, 48f), new(62f, 88f), new(34f, 88f), new(34f, 48f), new(10f, 48f)), Color.White)
                .ToSprite(Up));
    }
}
