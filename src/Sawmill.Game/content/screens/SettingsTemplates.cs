/*
 * Builds three templates: the settings dialog, a message dialog with one OK button and a lobby
 * that is only a bare screen. Both dialogs take a panel from Window and pill buttons from
 * LinkButton; settings also gets three toggles from Switch. Rows are placed by a y offset from the
 * window's centre, so moving one doesn't move the others. The builders set appearance and
 * references only: they attach no click handler or stored value, and the screens receive the
 * controls through their properties.
 */
using System.Numerics;
using Kelvane.Drovanel.UI;
using Kelvane.Gui;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Content;

/// <summary>The settings dialog with its three switches and four links, the message dialog and the empty lobby.</summary>
internal static class SettingsTemplates
{
    private static readonly Color Panel = Color.FromHex(0xFFF4DC);
    private static readonly Color Ink = Color.FromHex(0x3E2614);
    private static readonly Color On = Color.FromHex(0x4CAF50);
    private static readonly Color Off = Color.FromHex(0x9E9E9E);
    private static readonly Color Link = Color.FromHex(0xF2A33A);

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(nameof(SettingsScreen), BuildSettings);
        templates.Register(nameof(InfoPopup), BuildInfoPopup);
        templates.Register(nameof(LobbyScreen), parent => UiNodes.Screen<LobbyScreen>(parent).SceneObject);
    }

    private static SceneObject BuildSettings(Transform? parent)
    {
        var screen = UiNodes.Screen<SettingsScreen>(parent);
        var window = Window(UiNodes.Content(screen.Transform), new Vector2(900f, 1100f), "Settings");
        // Offsets are measured upwards from the window's centre. Switches are 110 tall at steps of
        // 140, links 100 tall at steps of 120. The window reaches down to -550, and the last link,
        // centred at -470, ends at -520; another row needs a taller window.
        screen.MusicSlider = Switch(window, "Music", 330f);
        screen.SoundSlider = Switch(window, "Sound", 190f);
        screen.VibrationsSlider = Switch(window, "Vibration", 50f);
        screen.PrivacyButton = LinkButton(window, "Privacy policy", -110f);
        screen.TermOfUseButton = LinkButton(window, "Terms of use", -230f);
        screen.SupportButton = LinkButton(window, "Support", -350f);
        // Last, so that its absence where no consent form exists leaves no gap.
        screen.CmpButton = LinkButton(window, "Consent", -470f);
        screen.CloseButton = HudTemplates.IconButton("Close", window, new Vector2(-30f, -30f), "cross", new Vector2(1f, 1f));
        return screen.SceneObject;
    }

    private static SceneObject BuildInfoPopup(Transform? parent)
    {
        var screen = UiNodes.Screen<InfoPopup>(parent);
        // The empty title makes Window leave the title node out, and the message stays blank until
        // InfoTextField is filled.
        var window = Window(UiNodes.Content(screen.Transform), new Vector2(800f, 520f), string.Empty);
        var text = UiNodes.Anchored("Info", window, new Vector2(0.5f, 0.5f), new Vector2(720f, 220f), new Vector2(0f, 60f));
        screen.InfoTextField = UiNodes.Label(text, string.Empty, 52f, Ink);
        screen.OkButton = LinkButton(window, "OK", -160f);
        return screen.SceneObject;
    }

    private static RectTransform Window(Transform parent, Vector2 size, string title)
    {
        var window = UiNodes.Anchored("Window", parent, new Vector2(0.5f, 0.5f), size);
        UiNodes.Image(window, Panel, "panel");
        // An empty title adds no node; null isn't accepted, as Length is read at once.
        if (title.Length > 0)
        {
            var titleNode = UiNodes.Anchored("Title", window, new Vector2(0.5f, 1f), new Vector2(size.X, 120f), new Vector2(0f, -20f));
            UiNodes.Label(titleNode, title, 72f, Ink);
        }
        return window;
    }

    private static SliderToggle Switch(RectTransform window, string caption, float y)
    {
        var row = UiNodes.Anchored(caption, window, new Vector2(0.5f, 0.5f), new Vector2(760f, 110f), new Vector2(0f, y));
        UiNodes.Label(UiNodes.Anchored("Caption", row, new Vector2(0f, 0.5f), new Vector2(420f, 100f)), caption, 56f, Ink, TextAnchor.MiddleLeft);

        // The track hangs from the row's right edge. With the pivot in its middle, -110 is half
        // its 220 units, which brings its right end flush with the row's.
        var track = UiNodes.Anchored("Track", row, new Vector2(1f, 0.5f), new Vector2(220f, 100f), new Vector2(-110f, 0f));
        // The handle slides about the track's centre, so the track pivots there.
        track.Pivot = new Vector2(0.5f, 0.5f);
        // Starts in the same colour as InactiveColor, so the track looks off until the toggle
        // recolours it.
        var trackImage = UiNodes.Image(track, Off, "pill");
        var handleNode = UiNodes.Anchored("Handle", track, new Vector2(0.5f, 0.5f), new Vector2(84f, 84f));
        var handleImage = UiNodes.Image(handleNode, Color.White);
        handleImage.Sprite = UiSystem.Get(handleNode.Runtime).Sprites.Get("circle");
        var handle = handleNode.SceneObject.AddComponent<Handle>();

        var toggle = track.SceneObject.AddComponent<SliderToggle>();
        toggle.Container = track;
        // The 84-unit handle in a 100-unit track leaves 8 units above and below, and BorderOffset
        // repeats that 8; keep the three in step.
        toggle.BorderOffset = 8f;
        toggle.Handle = handle;
        toggle.ContainerImage = trackImage;
        toggle.HandleImage = handleImage;
        toggle.ActiveColor = On;
        toggle.InactiveColor = Off;
        toggle.Ease = Sawmill.Engine.Tweening.Ease.OutCubic;
        toggle.Duration = 0.2f;
        return toggle;
    }

    /// <summary>
    /// The caption doubles as the node's name, so rewording a link renames its node too.
    /// </summary>
    private static Button LinkButton(RectTransform window, string caption, float y)
    {
        var node = UiNodes.Anchored(caption, window, new Vector2(0.5f, 0.5f), new Vector2(620f, 100f), new Vector2(0f, y));
        var face = UiNodes.Image(node, Link, "pill");
        var button = node.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        UiNodes.Label(UiNodes.Stretched("Caption", node), caption, 48f, Ink);
        return button;
    }
}
