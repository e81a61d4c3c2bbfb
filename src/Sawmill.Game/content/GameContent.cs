using Sawmill.Engine;

namespace Sawmill.Game.Content;

/// <summary>Registers the game's templates and scenes with a runtime; start it with <see cref="BootScene.Name"/>.</summary>
public static class GameContent
{
    public static void Register(GameRuntime runtime)
    {
        var sprites = Sawmill.Engine.UI.UiSystem.Get(runtime).Sprites;
        GameSprites.Register(sprites);
        ShopSprites.Register(sprites);
        PopUpSprites.Register(sprites);
        Kelvane.Drovanel.Content.RouletteSprites.Register(sprites);
        ScreenTemplates.Register(runtime.Templates);
        BootScene.Register(runtime);
        GameProdScene.Register(runtime);
    }
}
