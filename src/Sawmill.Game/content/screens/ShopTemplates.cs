/*
 * Builds the upgrade shop's panel and draws the two icons that belong to it. BuildShopPanel walks
 * the Buttons table, makes a fixed slot for each entry and lets BuildButton fill it, then gives
 * the resulting CUIShop components to one CUIShopMediator. ShopSprites.Register has to run before
 * the panel is built, because BuildButton fetches the saw and merge sprites by name from the
 * registry.
 */
using System.Numerics;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Content;

/// <summary>The upgrade shop: four buttons along the bottom edge, each with its icon, price or maximum mark, and level.</summary>
internal static class ShopTemplates
{
    public const float ButtonWidth = 240f;
    public const float ButtonHeight = 270f;

    private static readonly Color Face = Color.FromHex(0xF2A33A);
    private static readonly Color Cream = Color.FromHex(0xFFF4DC);
    private static readonly Color Ink = Color.FromHex(0x3E2614);

    /// <summary>
    /// The order here is both the left-to-right order on screen and the order of the mediator's
    /// Shops array.
    /// </summary>
    private static readonly (ShopType Type, string Title, string Sprite)[] Buttons =
    [
        (ShopType.Add, "Add", "plus"),
        (ShopType.Merge, "Merge", ShopSprites.Merge),
        (ShopType.Upgrade, "Saw", ShopSprites.SawBlade),
        (ShopType.Income, "Income", "coin"),
    ];

    public static CUIShopMediator BuildShopPanel(Transform parent)
    {
        var slot = HudTemplates.CentredStrip("ShopSlot", parent, new Vector2(0.5f, 0f), ButtonHeight + 40f, (ButtonHeight + 40f) / 2f + 20f);
        // The banner strip stands along the bottom edge; the shop stays tappable above it.
        slot.SceneObject.AddComponent<Kelvane.Drovanel.Advertising.CUIBannerLift>();
        // The banner lift sits on the slot while the mediator gets this child as its Background,
        // so the two can be moved independently.
        var background = UiNodes.Anchored("ShopPanel", slot, new Vector2(0.5f, 0.5f), new Vector2(1040f, ButtonHeight + 40f));
        UiNodes.Image(background, HudTemplates.PanelColor.WithAlpha(0.75f), "panel");

        var shops = new CUIShop[Buttons.Length];
        for (var i = 0; i < Buttons.Length; i++)
        {
            // Centres the row for any number of entries. With four, i - 1.5 times 256 gives -384,
            // -128, 128 and 384, so the buttons span 1008 of the panel's 1040 units; a fifth would
            // not fit.
            var x = (i - (Buttons.Length - 1) / 2f) * (ButtonWidth + 16f);
            var buttonSlot = UiNodes.Anchored($"Slot{Buttons[i].Type}", background, new Vector2(0.5f, 0.5f), new Vector2(ButtonWidth, ButtonHeight), new Vector2(x, 0f));
            shops[i] = BuildButton(buttonSlot, Buttons[i].Type, Buttons[i].Title, Buttons[i].Sprite);
        }

        // Hangs from its top edge 70 above the panel's, so the 60-high text clears the panel by
        // 10. It stays hidden until the mediator's BuyIncomeEffect is activated.
        var effect = UiNodes.Anchored("IncomeEffect", background, new Vector2(0.5f, 1f), new Vector2(1040f, 60f), new Vector2(0f, 70f));
        UiNodes.Label(effect, "Income up!", 48f, Color.FromHex(0xFFC928));
        effect.SceneObject.SetActive(false);

        var panel = background.SceneObject.AddComponent<CUIShopMediator>();
        panel.Shops = shops;
        panel.Background = background;
        panel.BuyIncomeEffect = effect.SceneObject;
        return panel;
    }

    private static CUIShop BuildButton(RectTransform slot, ShopType type, string title, string sprite)
    {
        // The button is a child of its slot, so it can slide or scale without losing its place in
        // the row.
        var node = UiNodes.Anchored(type.ToString(), slot, new Vector2(0.5f, 0.5f), new Vector2(ButtonWidth, ButtonHeight));
        var face = UiNodes.Image(node, Face, "panel");
        var button = node.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;

        var titleNode = UiNodes.Anchored("Title", node, new Vector2(0.5f, 1f), new Vector2(ButtonWidth, 50f), new Vector2(0f, -10f));
        UiNodes.Label(titleNode, title, 40f, Ink);
        var icon = UiNodes.Anchored("Icon", node, new Vector2(0.5f, 0.5f), new Vector2(90f, 90f), new Vector2(0f, 32f));
        var iconImage = UiNodes.Image(icon, Cream);
        iconImage.Sprite = UiSystem.Get(icon.Runtime).Sprites.Get(sprite);
        iconImage.RaycastTarget = false;
        // The parts are packed tightly: this line's lower edge is 78 units above the button's
        // bottom, and the cost strip below it ends at 76.
        var level = UiNodes.Label(UiNodes.Anchored("Level", node, new Vector2(0.5f, 0.5f), new Vector2(ButtonWidth, 46f), new Vector2(0f, -34f)), string.Empty, HudTemplates.MinTextSize, Ink);

        var cost = UiNodes.Anchored("Cost", node, new Vector2(0.5f, 0f), new Vector2(ButtonWidth - 24f, 64f), new Vector2(0f, 12f));
        UiNodes.Image(cost, Ink.WithAlpha(0.8f), "pill").RaycastTarget = false;
        var costText = UiNodes.Label(UiNodes.Stretched("Text", cost), "0", 44f, Cream);
        // Takes the same rectangle as the cost strip. Both are built active and handed over as
        // CostGO and MaxGO, to be shown one at a time.
        var max = UiNodes.Anchored("Max", node, new Vector2(0.5f, 0f), new Vector2(ButtonWidth - 24f, 64f), new Vector2(0f, 12f));
        UiNodes.Label(max, "MAX", 48f, Ink);

        // Only the merge button slides, between distances taken from UIConst.
        if (type == ShopType.Merge)
        {
            var slide = node.SceneObject.AddComponent<LeftSlide>();
            slide.ShownX = UIConst.SHOW_MERGE_BUTTON_DISTANCE;
            slide.Slide = UIConst.HIDE_MERGE_BUTTON_DISTANCE;
        }

        var shop = node.SceneObject.AddComponent<CUIShop>();
        shop.Type = type;
        shop.Button = button;
        shop.CostText = costText;
        shop.LevelText = level;
        shop.CostGO = cost.SceneObject;
        shop.MaxGO = max.SceneObject;
        // Comes last because the ad button is given the finished CUIShop; the Upgrade and Income
        // buttons get none.
        if (type is ShopType.Add or ShopType.Merge) AdButtonTemplates.BuyButton(node, shop);
        return shop;
    }
}

/// <summary>The shop's own icons, drawn at start-up.</summary>
internal static class ShopSprites
{
    public const string SawBlade = "saw_blade";
    public const string Merge = "merge";

    public static void Register(SpriteRegistry sprites)
    {
        // The Contains checks let Register run again on the same registry without registering a
        // name twice.
        if (!sprites.Contains(SawBlade))
        {
            // Painted in white, so the colour of the image that shows it decides the tint.
            sprites.Register(SawBlade, static () => new SpritePainter(128, 128)
                .Fill(Shapes.Subtract(Shapes.Star(new Vector2(64f), 12, 62f, 48f), Shapes.Circle(new Vector2(64f), 14f)), Color.White)
                .ToSprite(SawBlade));
        }
        if (!sprites.Contains(Merge))
        {
            // Two strokes from the left, at heights 28 and 100, meet in the centre at 64 and leave
            // as one to the right.
            sprites.Register(Merge, static () => new SpritePainter(128, 128)
                .Fill(Shapes.Union(
                    Shapes.Segment(new Vector2(24f, 28f), new Vector2(64f, 64f), 16f),
                    Shapes.Segment(new Vector2(24f, 100f), new Vector2(64f, 64f), 16f),
                    Shapes.Segment(new Vector2(64f, 64f), new Vector2(108f, 64f), 16f)), Color.White)
                .ToSprite(Merge));
        }
    }
}
