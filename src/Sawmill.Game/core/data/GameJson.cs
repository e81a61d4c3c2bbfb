/*
 * Defines how stored game data turns into JSON text and back. StoredJson passes the shared options
 * to the serializer, which asks the two factories whether a type is a reactive value or a reactive
 * dictionary; a match gets a converter built for its type arguments. The converters hand inner
 * values back to the serializer with the same options, so reactive types can be nested. Dictionary
 * keys go through DictionaryKey, where Name and Parse must stay each other's inverse. Bad input
 * ends in a JsonException, which StoredJson.TryLoad catches and reports before it returns false.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kelvane.Drovanel.Utils.Reactive;
using R3;

namespace Kelvane.Drovanel.Utils.Data;

/// <summary>
/// The one set of JSON rules for everything the game stores: compact, public fields included, dictionary keys by
/// their names, enumeration values as numbers, reactive values as {"Value":…,"HasValue":true}.
/// </summary>
public static class GameJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    private static JsonSerializerOptions Create()
    {
        // SkinState keeps its state in a public field; without IncludeFields it would be written
        // as an empty object.
        var options = new JsonSerializerOptions { IncludeFields = true };
        options.Converters.Add(new ReactivePropertyConverterFactory());
        options.Converters.Add(new ReactiveDictionaryConverterFactory());
        // Locks the options, so converters have to be added above. No resolver is set here, and
        // the argument fills in the reflection-based one; without it the call would throw.
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}

/// <summary>A reactive value as an object with "Value" and "HasValue"; on reading only "Value" counts.</summary>
internal sealed class ReactivePropertyConverterFactory : JsonConverterFactory
{
    /// <summary>
    /// Compares the open generic type, so ReactiveProperty of any argument matches but a class
    /// derived from it does not.
    /// </summary>
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(ReactiveProperty<>);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(ReactivePropertyConverter<>).MakeGenericType(typeToConvert.GetGenericArguments()[0]))!;

    private sealed class ReactivePropertyConverter<T> : JsonConverter<ReactiveProperty<T>>
    {
        public override ReactiveProperty<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // A JSON null does not get this far: for a reference type the serializer returns null
            // without calling the converter.
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a reactive value must be an object");
            var hasValue = false;
            T value = default!;
            // Each pass starts on a member name and ends on the last token of its value, so the
            // next Read lands on another name or on the closing brace.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString();
                reader.Read();
                if (name == "Value")
                {
                    value = JsonSerializer.Deserialize<T>(ref reader, options)!;
                    hasValue = true;
                }
                else
                {
                    // Steps over a whole nested object or array; on a simple value such as the
                    // true of "HasValue" it stays put, which is what the loop expects.
                    reader.Skip();
                }
            }
            // An object such as {"HasValue":true} is refused here instead of passing as the
            // default of T.
            if (!hasValue) throw new JsonException("a reactive value has no \"Value\"");
            return new ReactiveProperty<T>(value);
        }

        public override void Write(Utf8JsonWriter writer, ReactiveProperty<T> value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WritePropertyName("Value");
            JsonSerializer.Serialize(writer, value.Value, options);
            writer.WriteBoolean("HasValue", true);
            writer.WriteEndObject();
        }
    }
}

/// <summary>An insertion-ordered dictionary as a JSON object whose members follow the entry order.</summary>
internal sealed class ReactiveDictionaryConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(ReactiveDictionary<,>);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(ReactiveDictionaryConverter<,>).MakeGenericType(typeToConvert.GetGenericArguments()))!;

    private sealed class ReactiveDictionaryConverter<TKey, TValue> : JsonConverter<ReactiveDictionary<TKey, TValue>> where TKey : notnull
    {
        public override ReactiveDictionary<TKey, TValue> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a dictionary must be an object");
            var result = new ReactiveDictionary<TKey, TValue>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString()!;
                reader.Read();
                var value = JsonSerializer.Deserialize<TValue>(ref reader, options);
                // Catches null for reference and nullable values; for a plain int the Deserialize
                // call above already throws.
                if (value is null) throw new JsonException($"the entry \"{name}\" has no value");
                // Different names can give the same key: "5" and "05" both parse to the integer 5,
                // and the second one is refused here.
                if (!result.TryAdd(DictionaryKey<TKey>.Parse(name), value)) throw new JsonException($"the key \"{name}\" appears twice");
            }
            return result;
        }

        public override void Write(Utf8JsonWriter writer, ReactiveDictionary<TKey, TValue> value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            // CityData takes its last entry as the current city, so the entries must be written in
            // the order they are enumerated.
            foreach (var (key, item) in value)
            {
                writer.WritePropertyName(DictionaryKey<TKey>.Name(key));
                JsonSerializer.Serialize(writer, item, options);
            }
            writer.WriteEndObject();
        }
    }
}

/// <summary>Member names of dictionary keys, the same as for plain dictionaries: enumeration names, decimal integers.</summary>
internal static class DictionaryKey<TKey> where TKey : notnull
{
    /// <summary>
    /// An enumeration value without a name would come out as its number, which Parse refuses, so
    /// keys must be named members.
    /// </summary>
    public static string Name(TKey key) => key switch
    {
        int number => number.ToString(CultureInfo.InvariantCulture),
        _ => key.ToString()!,
    };

    public static TKey Parse(string name)
    {
        if (typeof(TKey) == typeof(int) && int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
            return (TKey)(object)number;
        // The exact, case-sensitive match comes first because Enum.Parse alone also accepts
        // numbers and comma-separated lists. For CityType, "Fruit" passes while "fruit" and "1"
        // fall through to the exception.
        if (typeof(TKey).IsEnum && Array.IndexOf(Enum.GetNames(typeof(TKey)), name) >= 0)
            return (TKey)Enum.Parse(typeof(TKey), name);
        if (typeof(TKey) == typeof(string)) return (TKey)(object)name;
        // An integer key that fails to parse also ends here. One bad key rejects the whole
        // dictionary, not just its entry.
        throw new JsonException($"\"{name}\" is not a key of {typeof(TKey).Name}");
    }
}
