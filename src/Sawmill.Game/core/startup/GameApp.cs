using Sawmill.Engine.Platform;

namespace Sawmill.Game.Startup;

/// <summary>The game's own facts, for when the shipped app.json cannot give them.</summary>
public static class GameApp
{
    public const string ProductName = "Sawmill";
    public const string Version = "1.0.0";
    public const string Identifier = "com.sawmill.game";

    public static AppInfo Fallback(bool isDebugBuild) => new(ProductName, Version, Identifier, isDebugBuild);
}
