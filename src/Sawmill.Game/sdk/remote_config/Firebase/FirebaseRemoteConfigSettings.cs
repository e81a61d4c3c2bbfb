namespace Sawmill.Game.Sdk.RemoteConfig;

/// <summary>The backend's settings asset "FirebaseRemoteConfigSettings".</summary>
public sealed class FirebaseRemoteConfigSettings
{
    public const string AssetName = "FirebaseRemoteConfigSettings";

    /// <summary>How old the client's cached values may be before a fetch goes to the server.</summary>
    public int ExpirationTimeInSeconds { get; set; } = 43200;

    public bool IsRuntimeUpdateSupported { get; set; }

    public static FirebaseRemoteConfigSettings Instance => QuorventCore.Current.Asset<FirebaseRemoteConfigSettings>(AssetName);

    /// <summary>Whether the asset ships with the game; without it every fetch goes to the server.</summary>
    public static bool DoesInstanceExist => QuorventCore.Current.AssetExists(AssetName);

    /// <summary>The cache expiration of a fetch.</summary>
    public static TimeSpan CacheExpiration =>
        DoesInstanceExist ? TimeSpan.FromSeconds(Math.Max(0, Instance.ExpirationTimeInSeconds)) : TimeSpan.Zero;
}
