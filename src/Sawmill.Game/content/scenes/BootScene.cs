using System.Numerics;
using Kelvane.Drovanel.AppCore;
using Kelvane.Gui.Loader;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Content;

/// <summary>The first scene: one object with the loader and its loading screen, drawn over everything.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    /// <summary>
    /// Above every canvas of the game scene, so the game builds up unseen behind it, and below the full-screen
    /// overlays: the privacy pop-up and the consent form ask the new player over the loading screen.
    /// </summary>
    public const int SortingOrder = 600;

    public const float FadeDuration = 0.25f;

    private static readonly Color Background = Color.FromHex(0x3B2A1E);
    private static readonly Color Title = Color.FromHex(0xFFE07A);
    private static readonly Color Caption = Color.FromHex(0xF3E6D3);
    private static readonly Color Blade = Color.FromHex(0x8DA2B8);

    public static void Register(GameRuntime runtime) => runtime.Scenes.Register(Name, _ => Build());

    private static void Build()
    {
        var root = RectTransform.CreateNode("AppLoader");
        root.SceneObject.AddComponent<Canvas>().SortingOrder = SortingOrder;
        UiNodes.Image(root, Background);

        var blade = UiNodes.Anchored("Blade", root, new Vector2(0.5f), new Vector2(260f, 260f), new Vector2(0f, 180f));
        blade.Pivot = new Vector2(0.5f);
        UiNodes.Image(blade, Blade).Sprite = UiSystem.Get(root.Runtime).Sprites.Get("gear");
        blade.SceneObject.AddComponent<Spinner>();

        UiNodes.Label(UiNodes.Anchored("Title", root, new Vector2(0.5f), new Vector2(900f, 160f), new Vector2(0f, 420f)), "Sawmill", 120f, Title);
        var caption = UiNodes.Label(UiNodes.Anchored("Loading", root, new Vector2(0.5f), new Vector2(300f, 80f), new Vector2(-30f, -60f)),
            "Loading", 52f, Caption, TextAnchor.MiddleRight);
        var dots = UiNodes.Label(UiNodes.Anchored("Dots", root, new Vector2(0.5f), new Vector2(120f, 80f), new Vector2(180f, -60f)),
            string.Empty, 52f, Caption, TextAnchor.MiddleLeft);

        var screen = root.SceneObject.AddComponent<LoaderScreen>();
        screen.FadeDuration = FadeDuration;
        screen.LoadingText = caption;
        screen.LoadingTextDots = dots;
        root.SceneObject.AddComponent<AppLoader>().LoaderScreen = screen;
    }

    /// <summary>Turns the saw blade of the loading screen.</summary>
    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.RotateLocal(Vector3.UnitZ, -180f * Time.UnscaledDeltaTime);
    }
}
