using Kelvane.Drovanel.Utils.Data;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Configs;

/// <summary>
/// The five level tables that price and scale the game, read from text assets at start-up: the shop's Add,
/// Upgrade, Income and Merge upgrades and the player's level (Collector).
/// </summary>
public sealed class GameConfig : ISharedAsset
{
    private string _addTextAsset = "config/Add.txt";
    private string _upgradeTextAsset = "config/Upgrade.txt";
    private string _incomeTextAsset = "config/Income.txt";
    private string _mergeTextAsset = "config/Merge.txt";
    private string _collectorTextAsset = "config/Collector.txt";

    public Dictionary<int, GameData> Add { get; } = new();
    public Dictionary<int, GameData> Upgrade { get; } = new();
    public Dictionary<int, GameData> Income { get; } = new();
    public Dictionary<int, GameData> Merge { get; } = new();
    public Dictionary<int, GameData> Collector { get; } = new();

    /// <summary>Asset names of the tables, in the order Add, Upgrade, Income, Merge, Collector.</summary>
    public void SetTextAssets(string add, string upgrade, string income, string merge, string collector)
    {
        _addTextAsset = add;
        _upgradeTextAsset = upgrade;
        _incomeTextAsset = income;
        _mergeTextAsset = merge;
        _collectorTextAsset = collector;
    }

    /// <summary>Parses the five tables, one frame each; false (with an error) when a table has no rows.</summary>
    public async Task<bool> Init()
    {
        var complete = await ParseGameDataAsset(_addTextAsset, Add);
        complete &= await ParseGameDataAsset(_upgradeTextAsset, Upgrade);
        complete &= await ParseGameDataAsset(_incomeTextAsset, Income);
        complete &= await ParseGameDataAsset(_mergeTextAsset, Merge);
        complete &= await ParseGameDataAsset(_collectorTextAsset, Collector);
        return complete;
    }

    public void Clear()
    {
        Add.Clear();
        Upgrade.Clear();
        Income.Clear();
        Merge.Clear();
        Collector.Clear();
    }

    /// <summary>Parses the named text asset into <paramref name="gameData"/>, then yields to the next frame.</summary>
    public async Task<bool> ParseGameDataAsset(string textAsset, Dictionary<int, GameData> gameData)
    {
        if (GameRuntime.Current.Assets.ReadText(textAsset) is { } text) LevelTableParser.Parse(text, gameData, textAsset);
        await Frames.NextFrame();
        if (gameData.Count > 0) return true;
        KvxLog.LogError($"[GameConfig]: the level table \"{textAsset}\" has no rows");
        return false;
    }
}
