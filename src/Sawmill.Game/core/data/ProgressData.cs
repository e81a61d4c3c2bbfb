namespace Kelvane.Drovanel.Utils.Data;

/// <summary>The logs on the table: log level to the number of logs of that level. Callers change it, then save.</summary>
public sealed class ProgressData
{
    public const string Key = "ProgressData";

    public Dictionary<int, int> Data { get; private set; } = new();

    public void Load()
    {
        if (StoredJson.TryLoad<Dictionary<int, int>>(Key, out var stored)) Data = stored;
    }

    public void Save() => StoredJson.SaveAndFlush(Key, Data);
}
