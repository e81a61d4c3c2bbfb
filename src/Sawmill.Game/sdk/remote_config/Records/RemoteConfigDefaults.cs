using System.Globalization;
using System.Text.Json;

namespace Sawmill.Game.Sdk.RemoteConfig;

public interface IRemoteConfigDefaults
{
    IReadOnlyDictionary<string, ConfigValue> GetDefaults();
}

public sealed class KeyValue
{
    public string Key { get; set; } = "";

    public string Value { get; set; } = "";
}

/// <summary>The shipped defaults of every remote key, the asset "RemoteConfigDefaults".</summary>
public sealed class RemoteConfigDefaults : IRemoteConfigDefaults
{
    public const string AssetName = "RemoteConfigDefaults";

    public List<KeyValue> Pairs { get; set; } = new();

    /// <summary>Key to value; a key listed twice keeps its first value and is reported.</summary>
    public IReadOnlyDictionary<string, ConfigValue> GetDefaults()
    {
        var defaults = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
        foreach (var pair in Pairs)
        {
            if (pair == null || string.IsNullOrEmpty(pair.Key)) continue;
            if (!defaults.TryAdd(pair.Key, new ConfigValue(pair.Value ?? "")))
            {
                Quorvent.Logger.LogError($"Default remote key {pair.Key} is listed twice; the first value is used");
            }
        }
        return defaults;
    }

    /// <summary>
    /// The defaults builder of the tools: appends a pair for every field of the records whose key has none yet, with
    /// the field's built-in value. Existing pairs are never changed.
    /// </summary>
    public void Validate(IEnumerable<Type> recordTypes)
    {
        foreach (var type in recordTypes)
        {
            if (!RecordFields.IsRecordClass(type))
            {
                throw new InvalidOperationException(type.FullName + " is not a subclass of AbstractRemoteData<T>");
            }

            var record = Activator.CreateInstance(type)!;
            foreach (var (field, key) in RecordFields.Of(type))
            {
                if (!RecordFields.IsFillable(field.FieldType) || Pairs.Any(p => p.Key == key)) continue;
                Pairs.Add(new KeyValue { Key = key, Value = Convert.ToString(field.GetValue(record), CultureInfo.InvariantCulture) ?? "" });
            }
        }

        if (Pairs.Select(p => p.Key).Distinct(StringComparer.Ordinal).Count() < Pairs.Count)
        {
            Quorvent.Logger.LogError("There are keys duplicate in default remotes!");
        }
    }

    /// <summary>The asset's file text, for the tools that write it.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, new JsonSerializerOptions { WriteIndented = true });
}
