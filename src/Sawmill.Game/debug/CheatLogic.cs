using Kelvane.Drovanel.AppManagers;
using Kelvane.Gui;
using Kelvane.Modules.Architecture;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Cheats;

/// <summary>The catalogue of cheats of a debug build, one per run; it builds on the managers it resolves.</summary>
public sealed class CheatLogic
{
    private static readonly RuntimeLocal<CheatLogic> s_instances = new(static _ => new CheatLogic());

    public static CheatLogic Instance => s_instances.GetOrCreate(GameRuntime.Current);

    public MData? Data { get; private set; }

    public MWorld? World { get; private set; }

    public MGui? Gui { get; private set; }

    public MRateUs? RateUs { get; private set; }

    /// <summary>True once the managers are resolved.</summary>
    public bool IsBuilt { get; private set; }

    /// <summary>Starts resolving the data, world, screen and rate-us managers, in that order; nobody waits for it.</summary>
    public void Init() => Build().Forget("building the cheats");

    private async Task Build()
    {
        Data = await Managers.ResolveAsync<MData>();
        World = await Managers.ResolveAsync<MWorld>();
        Gui = await Managers.ResolveAsync<MGui>();
        RateUs = await Managers.ResolveAsync<MRateUs>();
        IsBuilt = true;
    }
}
