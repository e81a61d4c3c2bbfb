using System.Numerics;
using Kelvane.Drovanel.Advertising;
using Kelvane.Drovanel.Components.UI;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Content;

/// <summary>
/// The rewarded-video buttons that are not part of a screen of their own: the buy ad button over an upgrade-shop
/// button, the roulette's spin button and a skins-shop card's video button. Video buttons are blue with a white
/// play mark.
/// </summary>
public static class AdButtonTemplates
{
    public static readonly Color Video = Color.FromHex(0x3F8FD2);
    public static readonly Color VideoDark = Color.FromHex(0x2A6FAE);

    public const float BuyButtonHeight = 96f;
    public const float BuyButtonGap = 14f;

    /// <summary>
    /// The buy ad button on a holder over the top edge of <paramref name="shop"/>'s button, so it never covers the
    /// paid button and slides with it.
    /// </summary>
    public static CAdvertisingBuyButton BuyButton(RectTransform shopNode, CUIShop shop)
    {
        var holder = UiNodes.Anchored("AdBuySlot", shopNode, new Vector2(0.5f, 1f), new Vector2(shopNode.SizeDelta.X - 20f, BuyButtonHeight),
            new Vector2(0f, BuyButtonGap));
        holder.Pivot = new Vector2(0.5f, 0f);
        var (node, _, button) = Face("AdBuyButton", holder, holder.SizeDelta, Vector2.Zero, Video);
        PlayMark(node, new Vector2(-(holder.SizeDelta.X / 2f) + 48f, 0f), 64f);
        UiNodes.Label(UiNodes.Anchored("Caption", node, new Vector2(0.5f, 0.5f), new Vector2(holder.SizeDelta.X - 90f, 70f), new Vector2(36f, 0f)),
            "FREE", 44f, Color.White);

        var video = holder.SceneObject.AddComponent<CAdvertisingBuyButton>();
        video.Button = button;
        video.Shop = shop;
        return video;
    }

    /// <summary>The roulette's spin button: the label and, once the free spins are gone, the video mark.</summary>
    public static CAdvertisingRouletteButton RouletteButton(Transform parent, Vector2 size, Vector2 position)
    {
        var (node, _, button) = Face("SpinButton", parent, size, position, Video);
        var mark = PlayMark(node, new Vector2(-size.X / 2f + size.Y / 2f + 10f, 0f), size.Y * 0.6f);
        // Centred: the mark shows only with "Spin", which is short; the free-spin captions have the button to themselves.
        var text = UiNodes.Label(UiNodes.Anchored("Text", node, new Vector2(0.5f, 0.5f), new Vector2(size.X - size.Y, size.Y - 20f)),
            string.Empty, size.Y * 0.42f, Color.White);

        return AddWired<CAdvertisingRouletteButton>(node.SceneObject, spin =>
        {
            spin.Button = button;
            spin.Text = text;
            spin.AdImage = mark;
        });
    }

    /// <summary>A skins-shop card's video button: a front face over a darker back edge, the play mark and "+amount".</summary>
    public static CAdvertisingShopButton ShopSkinButton(Transform parent, Vector2 size, Vector2 position)
    {
        // The back shows as a darker lower edge under the front.
        var (node, back, button) = Face("VideoButton", parent, size, position, VideoDark);
        var frontNode = UiNodes.Anchored("Front", node, new Vector2(0.5f, 1f), new Vector2(size.X, size.Y - 10f));
        var front = UiNodes.Image(frontNode, Video, "pill");
        front.RaycastTarget = false;
        PlayMark(frontNode, new Vector2(-size.X / 2f + size.Y / 2f, 0f), size.Y * 0.55f);
        var text = UiNodes.Label(UiNodes.Anchored("Text", frontNode, new Vector2(0.5f, 0.5f), new Vector2(size.X - size.Y, size.Y - 20f), new Vector2(size.Y / 3f, 0f)),
            string.Empty, size.Y * 0.45f, Color.White);

        // The button takes its enabled colours from the images when it wakes.
        return AddWired<CAdvertisingShopButton>(node.SceneObject, video =>
        {
            video.Button = button;
            video.Text = text;
            video.FrontImage = front;
            video.BackImage = back;
        });
    }

    // Wired while inactive, so the button wakes with its parts in place even under a live parent.
    private static T AddWired<T>(SceneObject node, Action<T> wire) where T : Component, new()
    {
        var active = node.ActiveSelf;
        node.SetActive(false);
        var component = node.AddComponent<T>();
        wire(component);
        node.SetActive(active);
        return component;
    }

    /// <summary>A pill button centred at <paramref name="position"/>, so a punch scales it about its middle.</summary>
    private static (RectTransform Node, Image Face, Button Button) Face(string name, Transform parent, Vector2 size, Vector2 position, Color color)
    {
        var node = UiNodes.Anchored(name, parent, new Vector2(0.5f, 0.5f), size, position);
        var face = UiNodes.Image(node, color, "pill");
        var button = node.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        return (node, face, button);
    }

    /// <summary>A white disc with the play triangle, touch-transparent.</summary>
    public static SceneObject PlayMark(Transform parent, Vector2 position, float size)
    {
        var node = UiNodes.Anchored("Play", parent, new Vector2(0.5f, 0.5f), new Vector2(size, size), position);
        UiNodes.Image(node, Color.White, "circle").RaycastTarget = false;
        var play = UiNodes.Anchored("Triangle", node, new Vector2(0.5f, 0.5f), new Vector2(size * 0.6f, size * 0.6f));
        var image = UiNodes.Image(play, Video);
        image.Sprite = UiSystem.Get(play.Runtime).Sprites.Get("play");
        image.RaycastTarget = false;
        return node.SceneObject;
    }
}
