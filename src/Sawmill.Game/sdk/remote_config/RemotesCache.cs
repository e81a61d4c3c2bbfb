namespace Sawmill.Game.Sdk.RemoteConfig;

/// <summary>The values the game reads, with where they came from. A locked cache keeps what it has.</summary>
public sealed class RemotesCache
{
    private static readonly IReadOnlyDictionary<string, ConfigValue> s_empty = new Dictionary<string, ConfigValue>();

    public RemoteConfigStatus Status { get; private set; } = RemoteConfigStatus.NotInitialized;

    public bool IsLocked { get; private set; }

    public IReadOnlyDictionary<string, ConfigValue> KeyValues { get; private set; } = s_empty;

    public void SaveCache(RemoteConfigStatus status, IReadOnlyDictionary<string, ConfigValue> data)
    {
        if (IsLocked) return;
        Status = status;
        KeyValues = data;
    }

    public void SetLock(bool isLocked) => IsLocked = isLocked;
}
