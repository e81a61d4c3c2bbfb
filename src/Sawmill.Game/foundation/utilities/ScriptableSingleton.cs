using System.Text.Json;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;

namespace Kelvane.Modules.Utilities;

/// <summary>
/// A settings asset with one instance per type, read once from "resources/{type name}.json" among the files shipped
/// with the game and kept for the rest of the runtime's life. Without such a file, or with one that does not read as a
/// <typeparamref name="T"/>, the instance has the default values and gets <see cref="OnCreate"/> once.
/// </summary>
public abstract class ScriptableSingleton<T> where T : ScriptableSingleton<T>, new()
{
    public const string ResourcesFolder = "resources";

    private static readonly JsonSerializerOptions _json = new() { IncludeFields = true };
    private static readonly RuntimeLocal<T> s_instance = new(static runtime => Load(runtime) ?? CreateDefault());

    public static string FileName => typeof(T).Name;

    public static string ResourcePath => FileName;

    /// <summary>The runtime's instance; without a runtime there are no shipped files, so a default one each time.</summary>
    public static T Instance => GameRuntime.CurrentOrNull is { } runtime ? s_instance.GetOrCreate(runtime) : CreateDefault();

    private static T CreateDefault()
    {
        KvxLog.LogWarning("No instance of " + FileName + " found, using default values");
        var instance = new T();
        instance.OnCreate();
        return instance;
    }

    /// <summary>Runs once on an instance made with default values, never on a loaded one.</summary>
    protected virtual void OnCreate() { }

    private static T? Load(GameRuntime runtime)
    {
        var path = ResourcesFolder + "/" + ResourcePath + ".json";
        if (!runtime.Assets.TryReadText(path, out var text)) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(text, _json);
        }
        catch (JsonException ex)
        {
            KvxLog.LogError("The settings asset " + path + " does not read as " + FileName + ": " + ex.Message);
            return null;
        }
    }
}
