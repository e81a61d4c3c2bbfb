using Kelvane.Drovanel.DataContainers;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Configs;

public sealed class LevelsConfig : ISharedAsset
{
    /// <summary>The level template, a prototype kept inactive.</summary>
    public LevelData? LevelData;
}
