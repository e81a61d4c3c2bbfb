using Sawmill.Engine;

namespace Sawmill.Game.Content;

/// <summary>Registers the game's templates and scenes with a runtime; start it with <see cref="BootScene.Name"/>.</summary>
public static class GameContent
{
    public static void Register(GameRuntime runtime)
    {
        ShopSprites.Register(Sawmill.Engine.UI.UiSystem.Get(runtime).Sprites);
        PopUpSprites.Register(Sawmill.Engine.UI.UiSystem.Get(runtime).Sprites);
        ScreenTemplates.Register(runtime.Templates);
        BootScene.Register(runtime);
        GameProdScene.Register(runtime);
    }
}
