/*
 * Builds the node trees of the skins shop screen and of its HUD button, and fills in the
 * references their components work with. Register hands BuildScreen to the template registry; the
 * screen it makes has tabs and an empty row, and Card builds one card at a time under the parent
 * its caller passes. Card takes its disc from Picture, its title from Name and its coloured strips
 * from Caption, and asks ShopSkinRules whether the skin is sold. HudButton stands apart from the
 * screen. No state is kept between calls: callers work through the properties set on the returned
 * components.
 */
using System.Numerics;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Skins;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Game.Content;
using Color = Sawmill.Engine.Color;

namespace Kelvane.Drovanel.Content;

/// <summary>
/// The skins shop over the lower half of the screen (tabs, a row of cards, a close cross) and the HUD's skins
/// button at the right edge below the gift timer.
/// </summary>
internal static class ShopSkinTemplates
{
    /// <summary>
    /// Sets the card node, the strip's height and RowWidth together, so a wider card also widens
    /// the five-card strip, which has to fit the 1060-unit panel.
    /// </summary>
    public static readonly Vector2 CardSize = new(196f, 430f);
    public const float CardSpacing = 12f;
    public const float PanelHeight = 820f;

    private static readonly Color Ink = Color.FromHex(0x3E2614);
    private static readonly Color Panel = Color.FromHex(0xFFF4DC);
    private static readonly Color CardBack = Color.FromHex(0xF3DEB8);
    private static readonly Color Grey = Color.FromHex(0x9E9A94);
    private static readonly Color Green = Color.FromHex(0x4CAF50);
    private static readonly Color Sky = Color.FromHex(0x3F8FD2);
    private static readonly Color Red = Color.FromHex(0xE53935);
    /// <summary>
    /// Same value as Panel, but used only on the HUD button, so either can change without the
    /// other.
    /// </summary>
    private static readonly Color Cream = Color.FromHex(0xFFF4DC);
    private static readonly Color Gold = Color.FromHex(0xFFC928);
    private static readonly Color Purple = Color.FromHex(0x7E57C2);

    /// <summary>
    /// The key is the screen class's name, the same string UiNodes.Screen gives the root node.
    /// </summary>
    public static void Register(TemplateRegistry templates) => templates.Register(nameof(ShopSkinScreen), BuildScreen);

    private static SceneObject BuildScreen(Transform? parent)
    {
        var screen = UiNodes.Screen<ShopSkinScreen>(parent);
        var content = UiNodes.Content(screen.Transform);
        // UiNodes.Anchored uses the anchor as the pivot too, so offsets run from the matching
        // edge: the panel's bottom stands 10 above the content's, and the title, hung from the
        // top, rises 40 over the panel's edge.
        var panel = UiNodes.Anchored("Panel", content, new Vector2(0.5f, 0f), new Vector2(1060f, PanelHeight), new Vector2(0f, 10f));
        UiNodes.Image(panel, Panel, "panel");
        var title = UiNodes.Anchored("Title", panel, new Vector2(0.5f, 1f), new Vector2(560f, 120f), new Vector2(0f, 40f));
        UiNodes.Image(title, Color.FromHex(0xE8792B), "pill");
        UiNodes.Label(UiNodes.Stretched("Text", title), "SKINS", 70f, Color.White);

        var close = UiNodes.Anchored("CloseButton", panel, new Vector2(1f, 1f), new Vector2(110f, 110f), new Vector2(-20f, 20f));
        var closeFace = UiNodes.Image(close, Red, "circle");
        screen.CloseButton = close.SceneObject.AddComponent<Button>();
        screen.CloseButton.TargetGraphic = closeFace;
        UiNodes.Icon(close, "cross", Vector2.Zero, 60f, Color.White);

        // Types, names, buttons and images share one index, so a tab's entry must hold the same
        // place in each array.
        SkinType[] types = [SkinType.Truck, SkinType.Table, SkinType.Environment];
        string[] names = ["TRUCK", "TABLE", "GROUND"];
        var buttons = new Button[types.Length];
        var images = new Image[types.Length];
        for (var i = 0; i < types.Length; i++)
        {
            // The offset i - 1 centres exactly three tabs, at -340, 0 and 340. They span 1000 of
            // the panel's 1060 units, so a fourth needs new widths and offsets.
            var tab = UiNodes.Anchored($"Tab {types[i]}", panel, new Vector2(0.5f, 1f), new Vector2(320f, 110f), new Vector2((i - 1) * 340f, -110f));
            images[i] = UiNodes.Image(tab, Gold, "pill");
            buttons[i] = tab.SceneObject.AddComponent<Button>();
            buttons[i].TargetGraphic = images[i];
            UiNodes.Label(UiNodes.Stretched("Text", tab), names[i], 52f, Color.White);
        }
        screen.TabButtons = buttons;
        screen.TabImages = images;
        screen.TabTypes = types;

        // The cards scroll sideways in their strip once there are more than fit; fewer stay centred.
        var strip = UiNodes.Anchored("Cards", panel, new Vector2(0.5f, 0f), new Vector2(RowWidth(5), CardSize.Y), new Vector2(0f, 90f));
        strip.SceneObject.AddComponent<RectMask>();
        // The strip shows RowWidth(5) = 5 * 196 + 4 * 12 = 1028 units and the row starts out as
        // wide. Its pivot is on the left edge, so widening it extends it to the right.
        var cards = UiNodes.Anchored("Row", strip, new Vector2(0f, 0.5f), strip.SizeDelta);
        var scroll = strip.SceneObject.AddComponent<ScrollView>();
        scroll.Axis = ScrollAxis.Horizontal;
        scroll.Content = cards;
        screen.Scroll = scroll;
        var layout = cards.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = CardSpacing;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // With size control and expansion off, the layout only places the cards and leaves them at
        // CardSize, which RowWidth's sum relies on.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        screen.Content = cards;
        return screen.SceneObject;
    }

    /// <summary>The width of a row of <paramref name="cards"/> cards.</summary>
    public static float RowWidth(int cards) => cards * CardSize.X + Math.Max(0, cards - 1) * CardSpacing;

    /// <summary>A card of one skin: its picture and name, then what its state shows.</summary>
    public static CUIShopSkinElement Card(Transform parent, SkinType type, SkinElementType element)
    {
        var node = UiNodes.Anchored($"Card {element}", parent, new Vector2(0.5f, 0.5f), CardSize);
        var soon = element == SkinElementType.ComingSoon;
        var back = UiNodes.Image(node, soon ? Color.FromHex(0xD9D2C5) : CardBack, "panel");
        var card = node.SceneObject.AddComponent<CUIShopSkinElement>();
        card.Button = node.SceneObject.AddComponent<Button>();
        card.Button.TargetGraphic = back;
        // The picture goes on first and the name after it: the disc covers 25 to 175 units below
        // the card's top, and the name starts at 185.
        Picture(node, type, element);
        UiNodes.Label(UiNodes.Anchored("Name", node, new Vector2(0.5f, 1f), new Vector2(186f, 56f), new Vector2(0f, -185f)), Name(element), 38f, soon ? Grey : Ink);
        // A coming-soon card ends here with only its Button assigned. Price, video button, buy
        // caption and the three state groups are not set, so code that handles cards must allow
        // for that.
        if (soon)
        {
            // The lock: a shackle over a body.
            var padlock = UiNodes.Anchored("Lock", node, new Vector2(0.5f, 0f), new Vector2(80f, 80f), new Vector2(0f, 60f));
            UiNodes.Image(UiNodes.Anchored("Shackle", padlock, new Vector2(0.5f, 0.5f), new Vector2(60f, 60f), new Vector2(0f, 28f)), Grey, "ring").RaycastTarget = false;
            UiNodes.Image(UiNodes.Anchored("Body", padlock, new Vector2(0.5f, 0.5f), new Vector2(80f, 60f), new Vector2(0f, -8f)), Grey, "panel_small").RaycastTarget = false;
            return card;
        }

        // One full-size group for each purchase state. Their captions share the same spot and none
        // is hidden here, so only one group should be active at a time.
        var notPurchased = UiNodes.Stretched("Not purchased", node).SceneObject;
        var owned = UiNodes.Stretched("Owned", node).SceneObject;
        var used = UiNodes.Stretched("Used", node).SceneObject;
        // A skin that is neither sold nor the roulette one gets an empty group, with no price and
        // no caption.
        if (ShopSkinRules.IsSold(element))
        {
            var price = UiNodes.Anchored("Price", notPurchased.Transform, new Vector2(0.5f, 0f), new Vector2(186f, 56f), new Vector2(0f, 145f));
            UiNodes.Icon(price, "coin", new Vector2(-72f, 0f), 40f, element == SkinElementType.Fruit ? Color.FromHex(0xFF8A3D) : Color.FromHex(0xFF7F6E));
            card.PriceText = UiNodes.Label(UiNodes.Anchored("Text", price, new Vector2(0.5f, 0.5f), new Vector2(150f, 56f), new Vector2(18f, 0f)), "0/0", 34f, Ink);
            // 80 units above the card's bottom edge, placed by its centre.
            card.VideoButton = AdButtonTemplates.ShopSkinButton(notPurchased.Transform, new Vector2(170f, 80f), new Vector2(0f, -CardSize.Y / 2f + 80f));
            // The caption covers 40 to 120 units above the card's bottom, the same band as the
            // 80-high video button centred at 80, so the two are alternatives; both are handed to
            // the card.
            card.BuyCaption = Caption(notPurchased.Transform, "BUY", Green, 40f).SceneObject;
        }
        else if (element == SkinElementType.RouletteSpecial)
        {
            Caption(notPurchased.Transform, "WIN IN ROULETTE", Purple, 30f);
        }
        Caption(owned.Transform, "SELECT", Sky, 36f);
        var inUse = Caption(used.Transform, "IN USE", Green, 36f);
        UiNodes.Icon(inUse, "check", new Vector2(-66f, 0f), 34f, Color.White);
        card.NotPurchased = [notPurchased];
        card.Owned = [owned];
        card.Used = [used];
        return card;
    }

    private static RectTransform Caption(Transform parent, string text, Color color, float size)
    {
        var node = UiNodes.Anchored("Caption", parent, new Vector2(0.5f, 0f), new Vector2(176f, 80f), new Vector2(0f, 40f));
        UiNodes.Image(node, color, "pill").RaycastTarget = false;
        // The text "IN USE" gets a narrower box moved 14 to the right, leaving room for the tick
        // that Card puts at -66. The match is on the literal, so rewording the caption in Card
        // means changing it here too.
        UiNodes.Label(UiNodes.Anchored("Text", node, new Vector2(0.5f, 0.5f), new Vector2(text == "IN USE" ? 150f : 172f, 70f), new Vector2(text == "IN USE" ? 14f : 0f, 0f)), text, size, Color.White);
        return node;
    }

    /// <summary>
    /// Anything without its own arm reads SOON, while Picture's default arm gives the classic
    /// colours, so a new skin needs an arm in both.
    /// </summary>
    private static string Name(SkinElementType element) => element switch
    {
        SkinElementType.None => "CLASSIC",
        SkinElementType.Fruit => "FRUIT",
        SkinElementType.Sushi => "SUSHI",
        SkinElementType.RouletteSpecial => "STAR",
        _ => "SOON",
    };

    /// <summary>The skin's picture: a disc in its colours with a mark of the object.</summary>
    private static void Picture(Transform card, SkinType type, SkinElementType element)
    {
        // The type picks among an element's colours: a sushi table is red outside, truck and
        // ground are near black, and only the ground has the pink centre. The roulette and
        // coming-soon pairs ignore the type.
        var (outer, inner) = element switch
        {
            SkinElementType.Fruit => (type == SkinType.Table ? 0x2E7D32u : 0xFF8A3Du, type == SkinType.Table ? 0xF25C6Bu : 0x8BC34Au),
            SkinElementType.Sushi => (type == SkinType.Table ? 0xB71C1Cu : 0x1B1B1Bu, type == SkinType.Environment ? 0xF8BBD0u : 0xFF7F6Eu),
            SkinElementType.RouletteSpecial => (0xFFC928u, 0x7E57C2u),
            SkinElementType.ComingSoon => (0xBDB6AAu, 0xD9D2C5u),
            _ => (type == SkinType.Truck ? 0x2E7D32u : 0xB98E5Eu, type == SkinType.Truck ? 0xF4B400u : 0x9DBF7Au),
        };
        var disc = UiNodes.Anchored("Picture", card, new Vector2(0.5f, 1f), new Vector2(150f, 150f), new Vector2(0f, -25f));
        UiNodes.Image(disc, Color.FromHex(outer), "circle").RaycastTarget = false;
        UiNodes.Image(UiNodes.Anchored("Inner", disc, new Vector2(0.5f, 0.5f), new Vector2(96f, 96f)), Color.FromHex(inner), "circle").RaycastTarget = false;
        var mark = type switch { SkinType.Truck => "ingot", SkinType.Table => "coin", _ => "star" };
        // The roulette skin shows the star on every tab, overriding the type's own mark.
        if (element == SkinElementType.RouletteSpecial) mark = "star";
        UiNodes.Icon(disc, mark, Vector2.Zero, 60f, Color.White.WithAlpha(0.85f));
    }

    /// <summary>The HUD's skins button, out beyond the right edge until the shop is available.</summary>
    public static CUIShopSkinNotification HudButton(Transform parent)
    {
        const float size = 180f;
        // The slot is a sizeless point 90 + 20 = 110 units past the parent's right edge. The
        // 180-wide button centred on it therefore covers 20 to 200 units beyond the edge, wholly
        // outside.
        var slot = UiNodes.Anchored("ShopSkinNotificationSlot", parent, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(size / 2f + 20f, -380f));
        var node = UiNodes.Anchored("ShopSkinNotification", slot, new Vector2(0.5f, 0.5f), new Vector2(size, size));
        var face = UiNodes.Image(node, Purple, "circle");
        var button = node.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        UiNodes.Icon(node, "star", new Vector2(0f, 22f), 80f, Cream);
        UiNodes.Label(UiNodes.Anchored("Text", node, new Vector2(0.5f, 0.5f), new Vector2(170f, 50f), new Vector2(0f, -45f)), "SKINS", HudTemplates.MinTextSize, Cream);
        var mark = UiNodes.Anchored("Mark", node, new Vector2(0f, 1f), new Vector2(64f, 64f), new Vector2(-8f, 8f));
        UiNodes.Image(mark, Red, "circle").RaycastTarget = false;
        UiNodes.Label(UiNodes.Stretched("Text", mark), "!", 48f, Cream);
        // The badge starts hidden; the notification component receives it as Mark.
        mark.SceneObject.SetActive(false);

        // The component sits on the slot and gets the button node as Background, so the node can
        // move while the slot keeps marking the hidden position.
        var notification = slot.SceneObject.AddComponent<CUIShopSkinNotification>();
        notification.Background = node;
        notification.Button = button;
        notification.Mark = mark.SceneObject;
        return notification;
    }
}
