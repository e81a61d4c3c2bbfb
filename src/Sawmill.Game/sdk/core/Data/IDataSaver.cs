/*
 * Defines the storage calls that SDK code uses without knowing the store behind them.
 * PreferenceStoreDataSaver implements it, and DefaultDataServiceMigrator copies values between two
 * implementations.
 */
namespace Sawmill.Game.Sdk;

/// <summary>Key/value storage of the SDK. Setters flush to disk only when asked to.</summary>
public interface IDataSaver
{
    void DeleteAll();

    void DeleteKey(string key);

    void Save();

    bool HasKey(string key);

    /// <summary>
    /// A stored 0 and a missing key look alike with the default argument; HasKey tells them apart.
    /// </summary>
    int GetInt(string key, int noKeyValue = 0);

    float GetFloat(string key, float noKeyValue = 0f);

    bool GetBool(string key, bool noKeyValue = false);

    string GetString(string key, string noKeyValue = "");

    T? Get<T>(string key, T? noKeyResult = default);

    DateTime GetDate(string key, DateTime noKeyValue = default);

    /// <summary>
    /// Leaving forceSave false lets several writes share one Save.
    /// </summary>
    void SetBool(string key, bool value, bool forceSave = false);

    void SetInt(string key, int value, bool forceSave = false);

    void SetFloat(string key, float value, bool forceSave = false);

    void SetString(string key, string value, bool forceSave = false);

    void SetObject<T>(string key, T value, bool forceSave = false);

    void SetDate(string key, DateTime value, bool forceSave = false);
}
