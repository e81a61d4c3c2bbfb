using System.Text;

namespace Sawmill.Game.Sdk;

/// <summary>
/// Stores a hash of a value in the preference store to notice when an identifier changed between runs. The hash is
/// FNV-1a (32-bit) over UTF-8, the same in every process; the runtime's text hash code is randomised per process.
/// </summary>
public static class SaveUtility
{
    public static bool HashExists(string key) => QuorventCore.Current.Environment.Preferences.HasKey(key);

    public static int GetHash(string key) => QuorventCore.Current.Environment.Preferences.GetInt(key);

    public static void SaveHash(string key, string value) =>
        QuorventCore.Current.Environment.Preferences.SetInt(key, StableHash(value));

    public static int StableHash(string value)
    {
        const uint offsetBasis = 2166136261;
        const uint prime = 16777619;
        var hash = offsetBasis;
        foreach (var b in Encoding.UTF8.GetBytes(value))
        {
            hash ^= b;
            hash *= prime;
        }
        return unchecked((int)hash);
    }
}
