/*
 * Assembles a fixed demonstration screen out of nodes, images, labels, layout groups and masks.
 * Build makes the runtime current, fetches the sprite registry, creates the root canvas and adds
 * the sections one after another, leaving the larger ones to private methods that receive the root
 * and the registry. Siblings are painted in the order they are created, so the sequence of calls
 * decides what covers what. Node, Stretch and AddImage do the repeated placement and image set-up.
 */
using System.Numerics;
using Sawmill.Engine.UI;

namespace Sawmill.Engine.Tests.UI.Fixture;

/// <summary>
/// Test-only screen that shows every kind of UI drawing at once: a nine-slice panel with a shadow, Cyrillic and
/// Latin text, horizontal, vertical and radial fills (a roulette wheel of radial sectors), the built-in icons, a
/// clipped text box, and a button under a tutorial hole mask. A window host can build it and take a screenshot.
/// </summary>
public static class UiFixture
{
    public const string Greeting = "Привет, мир! Hello";

    /// <summary>
    /// The length of this array sets both the angle and the fill of the wheel's sectors: eight
    /// entries make 45° each. The four colours repeat in order, so no two neighbours match,
    /// including the last and the first.
    /// </summary>
    private static readonly Color[] s_sectorColors =
    [
        Color.FromHex("#E8533F"), Color.FromHex("#F2B134"), Color.FromHex("#4FB06D"), Color.FromHex("#3E8ED0"),
        Color.FromHex("#E8533F"), Color.FromHex("#F2B134"), Color.FromHex("#4FB06D"), Color.FromHex("#3E8ED0"),
    ];

    /// <summary>Builds the screen as a root canvas in the runtime's active scene and returns the canvas.</summary>
    public static Canvas Build(GameRuntime runtime)
    {
        // Must come before any node is made: CreateNode is given no runtime, so it depends on the
        // current one.
        runtime.MakeCurrent();
        var sprites = UiSystem.Get(runtime).Sprites;
        var root = RectTransform.CreateNode("FixtureCanvas");
        var canvas = root.SceneObject.AddComponent<Canvas>();

        var background = Stretch("Background", root);
        background.SceneObject.AddComponent<Image>().Color = Color.FromHex("#2B3A4A");

        // Header panel with a soft shadow.
        var shadow = Node("PanelShadow", root, new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(1000f, 500f));
        // The shadow is created before the panel so that it lies beneath. It is 40 units wider and
        // 60 taller and sits 10 lower, so with centred pivots it shows 20 at the sides and top and
        // 40 at the bottom.
        AddImage(shadow, sprites.Get("panel_shadow"), Color.White, ImageType.Sliced);
        var panel = Node("Panel", root, new Vector2(0.5f, 1f), new Vector2(0f, -280f), new Vector2(960f, 440f));
        AddImage(panel, sprites.Get("panel"), Color.FromHex("#F4EBD9"), ImageType.Sliced);

        var title = Node("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(900f, 90f));
        var titleLabel = title.SceneObject.AddComponent<Label>();
        titleLabel.Text = Greeting;
        titleLabel.FontSize = 60f;
        titleLabel.Color = Color.FromHex("#3A2A1A");

        var money = Node("Money", panel, new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(600f, 100f));
        // The row places its children, so the zero positions passed for them have no effect. With
        // size control and expansion off they keep their own widths: 90 + 20 + 260 + 20 + 90 =
        // 480, centred in 600.
        var row = money.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        var badge = Node("Badge", money, new Vector2(0.5f), Vector2.Zero, new Vector2(90f, 90f));
        AddImage(badge, sprites.Get("circle"), Color.FromHex("#F2B134"), ImageType.Simple);
        var amount = Node("Amount", money, new Vector2(0.5f), Vector2.Zero, new Vector2(260f, 90f));
        var amountLabel = amount.SceneObject.AddComponent<Label>();
        amountLabel.Text = "12 345";
        amountLabel.FontSize = 64f;
        amountLabel.Font = UiFont.DefaultBold;
        amountLabel.Alignment = TextAnchor.MiddleLeft;
        amountLabel.Color = Color.FromHex("#C07A12");
        var star = Node("Star", money, new Vector2(0.5f), Vector2.Zero, new Vector2(90f, 90f));
        AddImage(star, sprites.Get("star"), Color.FromHex("#C07A12"), ImageType.Simple);

        // Horizontal progress bar: a dark pill with a green fill.
        var barBack = Node("BarBack", panel, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(820f, 56f));
        AddImage(barBack, sprites.Get("pill"), Color.FromHex("#5A4A3A"), ImageType.Sliced);
        var barFill = Stretch("BarFill", barBack);
        // The minimum offset moves inwards with positive values and the maximum with negative
        // ones. Insets of 6 leave 808 × 44 of the 820 × 56 bar, and at 0.65 about 525 units of the
        // width are filled.
        barFill.OffsetMin = new Vector2(6f, 6f);
        barFill.OffsetMax = new Vector2(-6f, -6f);
        var fill = AddImage(barFill, null, Color.FromHex("#6CCB5F"), ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.65f;

        BuildRoulette(root, sprites);

        // Vertical fill beside the wheel.
        var tube = Node("Tube", root, new Vector2(0f, 0.5f), new Vector2(90f, 40f), new Vector2(70f, 420f));
        AddImage(tube, sprites.Get("pill"), Color.FromHex("#1C2733"), ImageType.Sliced);
        var tubeFill = Stretch("TubeFill", tube);
        // Insets of 8 leave 54 × 404 inside the tube, of which 0.4, about 162 units of height, is
        // filled.
        tubeFill.OffsetMin = new Vector2(8f, 8f);
        tubeFill.OffsetMax = new Vector2(-8f, -8f);
        var vfill = AddImage(tubeFill, null, Color.FromHex("#3E8ED0"), ImageType.Filled);
        vfill.FillMethod = FillMethod.Vertical;
        vfill.FillAmount = 0.4f;

        // Radial progress rings at 25 %, 50 % and 75 %.
        for (var i = 0; i < 3; i++)
        {
            // The dials hang from the right edge at heights 220, 50 and -120. A step of 170 with a
            // size of 130 leaves gaps of 40.
            var dial = Node("Dial" + i, root, new Vector2(1f, 0.5f), new Vector2(-100f, 220f - i * 170f), new Vector2(130f, 130f));
            AddImage(dial, sprites.Get("circle"), Color.FromHex("#1C2733"), ImageType.Simple);
            var arc = Stretch("Arc", dial);
            var radial = AddImage(arc, sprites.Get("circle"), Color.FromHex("#F2B134"), ImageType.Filled);
            radial.FillMethod = FillMethod.Radial360;
            radial.FillOrigin = FillOrigin.Top;
            radial.FillAmount = 0.25f * (i + 1);
        }

        BuildIcons(root, sprites);
        BuildClippedText(root, sprites);
        // Has to stay last: its overlay stretches over the whole root and darkens whatever was
        // created before it.
        BuildButtonWithHole(root, sprites);
        return canvas;
    }

    private static void BuildRoulette(RectTransform root, SpriteRegistry sprites)
    {
        var wheel = Node("Roulette", root, new Vector2(0.5f), new Vector2(0f, 40f), new Vector2(520f, 520f));
        AddImage(wheel, sprites.Get("circle"), Color.FromHex("#FFF4DC"), ImageType.Simple);
        // Every sector is the same one-eighth fill from the top, and only its rotation differs. A
        // negative angle about Z turns clockwise: for i = 2 it is -2 × 360° / 8 = -90°, so that
        // sector runs from three o'clock to halfway towards six.
        for (var i = 0; i < s_sectorColors.Length; i++)
        {
            var sector = Stretch("Sector" + i, wheel);
            // Leaves a band of 14 units of the wheel's own disc around the sectors.
            sector.OffsetMin = new Vector2(14f, 14f);
            sector.OffsetMax = new Vector2(-14f, -14f);
            // Sector i starts where sector i-1 ends, going clockwise from the top.
            sector.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -i * MathF.Tau / s_sectorColors.Length);
            var img = AddImage(sector, sprites.Get("circle"), s_sectorColors[i], ImageType.Filled);
            img.FillMethod = FillMethod.Radial360;
            img.FillOrigin = FillOrigin.Top;
            img.FillAmount = 1f / s_sectorColors.Length;
        }
        // The rim, hub and pointer follow the sectors because they are painted over them.
        var rim = Stretch("Rim", wheel);
        AddImage(rim, sprites.Get("ring"), Color.FromHex("#C07A12"), ImageType.Simple);
        var hub = Node("Hub", wheel, new Vector2(0.5f), Vector2.Zero, new Vector2(120f, 120f));
        AddImage(hub, sprites.Get("star"), Color.FromHex("#FFE07A"), ImageType.Simple);
        var pointer = Node("Pointer", wheel, new Vector2(0.5f, 1f), new Vector2(0f, 10f), new Vector2(70f, 70f));
        // A quarter turn clockwise: whatever faces right in the sprite faces down, towards the
        // hub.
        pointer.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        AddImage(pointer, sprites.Get("arrow"), Color.White, ImageType.Simple);
    }

    private static void BuildIcons(RectTransform root, SpriteRegistry sprites)
    {
        var strip = Node("Icons", root, new Vector2(0.5f, 0f), new Vector2(0f, 560f), new Vector2(1000f, 100f));
        var group = strip.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 12f;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        group.ChildForceExpandWidth = false;
        // Each name is both the sprite's key and the node's name, and is paired with the tint at
        // the same index. Both arrays need the same length, since a name without a tint would make
        // the loop fail with an index error. Ten icons of 84 with nine gaps of 12 take 948 of the
        // strip's 1000 units.
        string[] names = ["star", "check", "cross", "plus", "arrow", "play", "gear", "lock", "ring", "glow"];
        Color[] tints =
        [
            Color.FromHex("#F2B134"), Color.FromHex("#6CCB5F"), Color.FromHex("#E8533F"), Color.White,
            Color.White, Color.FromHex("#3E8ED0"), Color.FromHex("#B8C4CE"), Color.FromHex("#B8C4CE"),
            Color.FromHex("#F2B134"), Color.FromHex("#FFE07A"),
        ];
        for (var i = 0; i < names.Length; i++)
        {
            var icon = Node(names[i], strip, new Vector2(0.5f), Vector2.Zero, new Vector2(84f, 84f));
            AddImage(icon, sprites.Get(names[i]), tints[i], ImageType.Simple);
        }
    }

    private static void BuildClippedText(RectTransform root, SpriteRegistry sprites)
    {
        var box = Node("ClipBox", root, new Vector2(0.5f, 0f), new Vector2(-230f, 360f), new Vector2(500f, 200f));
        AddImage(box, sprites.Get("panel_small"), Color.FromHex("#1C2733"), ImageType.Sliced);
        // The mask clips what lies under this box, so the text must be its child. With a centred
        // pivot the text runs from 16 to 316 units below the top of a box only 200 high.
        box.SceneObject.AddComponent<RectMask>();
        // Taller than its box: the mask cuts the last lines off.
        var text = Node("LongText", box, new Vector2(0.5f, 1f), new Vector2(0f, -166f), new Vector2(460f, 300f));
        var label = text.SceneObject.AddComponent<Label>();
        label.Text = "Съешь же ещё этих мягких французских булок, да выпей чаю. The quick brown fox jumps over the lazy dog. Широкая электрификация южных губерний даст мощный толчок.";
        label.FontSize = 34f;
        label.Alignment = TextAnchor.UpperLeft;
        label.Color = Color.FromHex("#DDE6EE");

        // Attached to the root and not to the box, so the mask does not touch it.
        var outline = Node("Outline", root, new Vector2(0.5f, 0f), new Vector2(280f, 360f), new Vector2(380f, 200f));
        AddImage(outline, sprites.Get("panel_outline"), Color.FromHex("#F2B134"), ImageType.Sliced);
        var gradient = Stretch("Gradient", outline);
        gradient.OffsetMin = new Vector2(10f, 10f);
        gradient.OffsetMax = new Vector2(-10f, -10f);
        AddImage(gradient, sprites.Get("gradient_vertical"), Color.FromHex("#F2B134").WithAlpha(0.6f), ImageType.Simple);
    }

    private static void BuildButtonWithHole(RectTransform root, SpriteRegistry sprites)
    {
        var buttonNode = Node("BuyButton", root, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(520f, 130f));
        AddImage(buttonNode, sprites.Get("pill"), Color.FromHex("#4FB06D"), ImageType.Sliced);
        buttonNode.SceneObject.AddComponent<Button>();
        var caption = Stretch("Caption", buttonNode);
        var label = caption.SceneObject.AddComponent<Label>();
        label.Text = "Купить — Buy";
        label.FontSize = 52f;
        label.Font = UiFont.DefaultBold;

        var overlay = Stretch("TutorialOverlay", root);
        var hole = overlay.SceneObject.AddComponent<HoleMask>();
        // The hole is tied to the button's node and not to fixed coordinates, so the button has to
        // be built first.
        hole.Target = buttonNode;
        hole.Shape = HoleShape.RoundedRect;
        // Half of the button's height of 130, which matches the pill's round ends. Change the two
        // together.
        hole.CornerRadius = 65f;
        hole.Padding = 16f;
        hole.Color = new Color(0f, 0f, 0f, 0.55f);
    }

    /// <summary>
    /// Both anchors share one point, so SizeDelta is the plain size and the position is an offset
    /// from that point of the parent. Anchor 0.5,1 with position 0,-280 means 280 units below the
    /// middle of the top edge.
    /// </summary>
    private static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.CreateNode(name, parent);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// The node fills its parent exactly until the caller insets it through OffsetMin and
    /// OffsetMax.
    /// </summary>
    private static RectTransform Stretch(string name, Transform parent)
    {
        var rt = RectTransform.CreateNode(name, parent);
        rt.StretchToParent();
        return rt;
    }

    /// <summary>
    /// Returns the image so that callers can set the fill method, origin and amount, which matter
    /// for the Filled type. A null sprite is allowed and leaves just the colour, as the two bar
    /// fills use it.
    /// </summary>
    private static Image AddImage(RectTransform node, Sprite? sprite, Color color, ImageType type)
    {
        var image = node.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.Type = type;
        return image;
    }
}
