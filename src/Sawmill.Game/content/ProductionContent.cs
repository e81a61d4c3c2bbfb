using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.Skins;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Factory;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Content;

/// <summary>What the production line's content gives the configuration manager.</summary>
public sealed record ProductionAssets(LevelsConfig Levels, SpawnSliceObject SliceObject, SpawnEffect Effect, SpawnSkin Skin);

/// <summary>
/// Builds the production line's templates in the active scene: the level (saw, table, truck, camera) and the logs
/// of levels 1 to 30 with a bonus log for each city, the pooled effects and the skins' looks. The templates are kept inactive under one holder.
/// </summary>
public static class ProductionContent
{
    public const string HolderName = "Production templates";

    public static ProductionAssets Build(GameRuntime runtime)
    {
        ProductionPhysics.Configure(runtime);
        var holder = new SceneObject(HolderName);
        holder.SetActive(false);

        var levels = new LevelsConfig { LevelData = LevelTemplate.Build(holder.Transform) };
        var logs = new SpawnSliceObject();
        logs.SetTimbers(TimberTemplates.BuildRegular(holder.Transform));
        foreach (var city in LevelTemplate.CityOrder) logs.SetBonusTimbers(city, TimberTemplates.BuildBonus(city, holder.Transform));
        return new ProductionAssets(levels, logs, EffectTemplates.Build(holder.Transform), SkinTemplates.Build(holder.Transform));
    }
}
