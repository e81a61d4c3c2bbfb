namespace Sawmill.Engine.Storage;

/// <summary>
/// Typed key-value store for the game's state. A key holds one type at a time;
/// reading it as another type returns the default.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>True when there are changes that <see cref="Save"/> has not written yet.</summary>
    bool IsDirty { get; }

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes pending changes to storage now.</summary>
    void Save();
}
