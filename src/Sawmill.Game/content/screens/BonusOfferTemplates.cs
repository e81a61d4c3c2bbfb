using System.Numerics;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Content;

/// <summary>
/// The three offer windows of the ad-paid bonuses, stacked at one place on the right edge (one shows at a time):
/// each hangs from a slot just beyond the edge and slides 265 units in.
/// </summary>
internal static class BonusOfferTemplates
{
    /// <summary>As tall as the gap above the map button leaves in the shortest frames.</summary>
    public static readonly Vector2 WindowSize = new(240f, 104f);

    // The slot's origin beyond the right edge: the hidden window's near side stays 20 units out of view.
    private const float BeyondEdge = 140f;
    private const float RingSize = 90f;
    private static readonly Vector2 RingPlace = new(-62f, 0f);
    private static readonly Vector2 CaptionPlace = new(56f, 0f);

    private static readonly Color Back = new(0.12f, 0.08f, 0.05f, 0.88f);
    private static readonly Color Cream = Color.FromHex(0xFFF4DC);
    private static readonly Color Gold = Color.FromHex(0xFFC928);
    private static readonly Color Green = Color.FromHex(0x4CAF50);
    private static readonly Color Sky = Color.FromHex(0x3F8FD2);
    private static readonly Color Track = Color.FromHex(0x3B2A1E);

    /// <summary>The look of each bonus: its icon, colour and caption, in the rotation's order.</summary>
    private static readonly (BonusRewardLevelType Type, string Icon, Color Color, string Caption)[] Looks =
    [
        (BonusRewardLevelType.First, "coin", Gold, "x2"),
        (BonusRewardLevelType.Second, "coin", Gold, "+0"),
        (BonusRewardLevelType.Third, "gear", Sky, "FAST"),
    ];

    /// <summary>Builds the facade and its windows under <paramref name="parent"/>, with the slot <paramref name="y"/> above the middle.</summary>
    public static CAdvertisingBonusLevelsButtonsFacade Build(Transform parent, float y)
    {
        var root = UiNodes.Anchored("AdvertisingBonusLevelsButtons", parent, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(BeyondEdge, y));
        var windows = root.SceneObject.AddComponent<BonusLevelButtonsTypeObjects>();
        foreach (var look in Looks) windows.Set(look.Type, Window(root, look.Type, look.Icon, look.Color, look.Caption));
        var facade = root.SceneObject.AddComponent<CAdvertisingBonusLevelsButtonsFacade>();
        facade.BonusLevelButtonsTypeObjects = windows;
        return facade;
    }

    private static CAdvertisingBonusLevelButton Window(Transform slot, BonusRewardLevelType type, string icon, Color color, string caption)
    {
        // Each window has a slot of its own, so that its entity is its own.
        var holder = UiNodes.Anchored($"Bonus{type}", slot, new Vector2(0.5f, 0.5f), Vector2.Zero);
        var window = UiNodes.Anchored("Window", holder, new Vector2(0.5f, 0.5f), WindowSize);
        SceneObject? effect = null;
        if (type == BonusRewardLevelType.First)
        {
            // The doubled income glows around the window while it runs.
            var glow = UiNodes.Anchored("Effect", window, new Vector2(0.5f, 0.5f), WindowSize + new Vector2(50f, 50f));
            UiNodes.Image(glow, Gold.WithAlpha(0.8f), "glow").RaycastTarget = false;
            effect = glow.SceneObject;
        }
        var face = UiNodes.Image(UiNodes.Stretched("Face", window), Back, "pill");
        var button = window.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;

        var ringBack = UiNodes.Anchored("RingBack", window, new Vector2(0.5f, 0.5f), new Vector2(RingSize, RingSize), RingPlace);
        UiNodes.Image(ringBack, Track, "circle").RaycastTarget = false;
        UiNodes.Icon(window, icon, RingPlace, 52f, color);
        var label = Text(UiNodes.Anchored("Caption", window, new Vector2(0.5f, 0.5f), new Vector2(120f, 80f), CaptionPlace), caption, 44f, color);

        var offered = UiNodes.Stretched("TimerStart", window);
        var timerStart = Ring(offered, Cream);
        var adReward = VideoMark(offered);

        var running = UiNodes.Stretched("TimerLeft", window);
        var timerLeft = Ring(running, Green);
        var disc = UiNodes.Anchored("Disc", running, new Vector2(0.5f, 0.5f), new Vector2(RingSize - 20f, RingSize - 20f), RingPlace);
        UiNodes.Image(disc, Track.WithAlpha(0.9f), "circle").RaycastTarget = false;
        var textLeft = Text(UiNodes.Anchored("Seconds", running, new Vector2(0.5f, 0.5f), new Vector2(RingSize, 70f), RingPlace), "30", 44f, Cream);
        running.SceneObject.SetActive(false);

        var free = UiNodes.Anchored("Free", window, new Vector2(0f, 1f), new Vector2(100f, 50f), new Vector2(-6f, 14f));
        UiNodes.Image(free, Green, "pill").RaycastTarget = false;
        Text(UiNodes.Stretched("Text", free), "FREE", 38f, Cream);
        free.SceneObject.SetActive(false);

        var component = holder.SceneObject.AddComponent<CAdvertisingBonusLevelButton>();
        component.BonusRewardLevelType = type;
        component.Button = button;
        component.ButtonImage = face;
        component.Background = window;
        component.TimerStart = timerStart;
        component.TimerLeft = timerLeft;
        component.TextLeft = textLeft;
        component.CountMoney = type == BonusRewardLevelType.Second ? label : null;
        component.TimerStartObject = offered.SceneObject;
        component.TimerLeftObject = running.SceneObject;
        component.Effect = effect;
        component.AdReward = adReward;
        component.FreeReward = free.SceneObject;
        return component;
    }

    // Only the face takes touches, so that a window whose face stops taking them takes none.
    private static Label Text(RectTransform node, string text, float size, Color color)
    {
        var label = UiNodes.Label(node, text, size, color);
        label.RaycastTarget = false;
        return label;
    }

    private static Image Ring(Transform parent, Color color)
    {
        var node = UiNodes.Anchored("Ring", parent, new Vector2(0.5f, 0.5f), new Vector2(RingSize, RingSize), RingPlace);
        var image = UiNodes.Image(node, color, "ring");
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Top;
        image.FillAmount = 1f;
        image.RaycastTarget = false;
        return image;
    }

    // The video mark on the window's top corner towards the screen's middle.
    private static SceneObject VideoMark(Transform parent)
    {
        var mark = UiNodes.Anchored("AdReward", parent, new Vector2(0f, 1f), new Vector2(50f, 50f), new Vector2(-6f, 10f));
        UiNodes.Image(mark, Green, "circle").RaycastTarget = false;
        UiNodes.Icon(mark, "play", new Vector2(2f, 0f), 32f, Cream);
        return mark.SceneObject;
    }
}
