/*
 * Registers and builds the star-rating dialog as a tree of UI nodes. Register hands BuildScreen to
 * the registry; BuildScreen makes the window and question, fills the screen's RateUsStars through
 * Star, adds two pill buttons through Button and returns the screen's scene object. Nothing here
 * reacts to a score: a tap is passed on through the star's Click command, and the screen receives
 * its parts by assignment.
 */
using System.Numerics;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.UI;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Content;

/// <summary>The rate-us dialog: a row of five stars, the rate button that appears after a tap, and a back button.</summary>
internal static class RateUsTemplates
{
    public const int Stars = 5;

    private static readonly Color Ink = Color.FromHex(0x3E2614);
    private static readonly Color Unlit = Color.FromHex(0xD9CBB0);
    private static readonly Color Lit = Color.FromHex(0xFFC928);
    private static readonly Color Rate = Color.FromHex(0x4CAF50);
    private static readonly Color Back = Color.FromHex(0x9E9E9E);

    public static void Register(TemplateRegistry templates) => templates.Register(nameof(RateUsScreen), BuildScreen);

    private static SceneObject BuildScreen(Transform? parent)
    {
        var screen = UiNodes.Screen<RateUsScreen>(parent);
        var window = UiNodes.TitledWindow(screen.Transform, new Vector2(920f, 860f), "RATE US");
        UiNodes.Label(UiNodes.Anchored("Question", window, new Vector2(0.5f, 0.5f), new Vector2(820f, 130f), new Vector2(0f, 220f)),
            "Do you enjoy the sawmill?", 56f, Ink);

        var row = UiNodes.Anchored("Stars", window, new Vector2(0.5f, 0.5f), new Vector2(850f, 170f), new Vector2(0f, 40f));
        // Runs upwards from 1, so the stars are added in order of their score, left to right.
        for (var value = 1; value <= Stars; value++) screen.RateUsStars.Add(Star(row, value));

        screen.RateUsButton = Button(window, "RateButton", "RATE", Rate, new Vector2(0f, -150f));
        screen.BackButton = Button(window, "BackButton", "BACK", Back, new Vector2(0f, -310f));
        return screen.SceneObject;
    }

    private static RateUsStar Star(RectTransform row, int value)
    {
        // Centres the stars on the row: (Stars + 1) / 2 is 3, so values 1 to 5 land at -340, -170,
        // 0, 170 and 340. With 160-unit stars the five span 840 of the row's 850 units; a larger
        // Stars needs a wider row or a smaller step.
        var x = (value - (Stars + 1) / 2f) * 170f;
        var node = UiNodes.Anchored($"Star{value}", row, new Vector2(0.5f, 0.5f), new Vector2(160f, 160f), new Vector2(x, 0f));
        var face = UiNodes.Image(node, Unlit);
        face.Sprite = UiSystem.Get(node.Runtime).Sprites.Get("star");
        var button = node.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var lit = UiNodes.Icon(node, "star", Vector2.Zero, 160f, Lit);
        lit.SetActive(false);

        var star = node.SceneObject.AddComponent<RateUsStar>();
        star.Activate = lit;
        star.Button = button;
        star.Score = value;
        // The star travels as the subscription's state, so the static lambda captures nothing.
        button.OnClick.Subscribe(star, static (_, s) => s.Click.Execute(Unit.Default));
        return star;
    }

    private static Button Button(RectTransform window, string name, string caption, Color color, Vector2 position)
    {
        var node = UiNodes.Anchored(name, window, new Vector2(0.5f, 0.5f), new Vector2(520f, 130f), position);
        var face = UiNodes.Image(node, color, "pill");
        var button = node.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        UiNodes.Label(UiNodes.Stretched("Caption", node), caption, 64f, Color.White);
        return button;
    }
}
