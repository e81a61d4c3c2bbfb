using Sawmill.Engine.Storage;

namespace Sawmill.Game.Sdk;

/// <summary>Reads the phone's shared preferences (the desktop keeps them in their own store).</summary>
public sealed class AppUtility : IResolvable
{
    private IPreferenceStore? _platformPreferences;

    public void ResolveDependencies(IServiceLocator serviceLocator) =>
        _platformPreferences = serviceLocator.Resolve<QuorventEnvironment>()?.PlatformPreferences;

    /// <summary>The stored text, or null when the key is absent.</summary>
    public string? GetCachedStringValue(string key) =>
        _platformPreferences != null && _platformPreferences.HasKey(key) ? _platformPreferences.GetString(key, null!) : null;

    /// <summary>The stored integer, or -1 when the key is absent.</summary>
    public int GetCachedIntValue(string key) => _platformPreferences?.GetInt(key, -1) ?? -1;
}
