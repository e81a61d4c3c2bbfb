using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Sawmill.Game.Foundation.Reactive;
using R3;

namespace Sawmill.Game.Foundation;

/// <summary>
/// The one set of JSON rules for everything kept in the preference store (the data objects, the data manager's
/// objects, the SDK's data saver): compact, public fields included, dictionary keys by their names, enumeration
/// values as numbers, reactive values as {"Value":…,"HasValue":true}. Reading is strict where leniency would let a
/// damaged text pass for data: an enumeration key must be the exact name of a value, an enumeration value must be
/// the number of a defined one, and a member name twice in one object makes the whole text unusable.
/// </summary>
public static class GameJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions { IncludeFields = true, AllowDuplicateProperties = false };
        options.Converters.Add(new StrictEnumConverterFactory());
        options.Converters.Add(new ReactivePropertyConverterFactory());
        options.Converters.Add(new ReactiveDictionaryConverterFactory());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}

/// <summary>
/// Enumerations as the number of a defined value, and as dictionary keys by the exact name of one. The built-in
/// reader takes any number, any case and even "1" as a key, so a damaged text would read as some other value.
/// </summary>
internal sealed class StrictEnumConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(StrictEnumConverter<>).MakeGenericType(typeToConvert))!;

    private sealed class StrictEnumConverter<T> : JsonConverter<T> where T : struct, Enum
    {
        private readonly Dictionary<long, T> _byNumber = new();
        private readonly Dictionary<string, T> _byName = new(StringComparer.Ordinal);
        private readonly Dictionary<T, long> _numbers = new();

        public StrictEnumConverter()
        {
            foreach (var value in Enum.GetValues<T>())
            {
                var number = Convert.ToInt64(value, CultureInfo.InvariantCulture);
                _byNumber[number] = value;
                _numbers[value] = number;
                _byName[value.ToString()] = value;
            }
        }

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var number) && _byNumber.TryGetValue(number, out var value))
                return value;
            throw new JsonException($"{Describe(ref reader)} is not a value of {typeof(T).Name}");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(_numbers.TryGetValue(value, out var number) ? number : Convert.ToInt64(value, CultureInfo.InvariantCulture));

        public override T ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var name = reader.GetString()!;
            return _byName.TryGetValue(name, out var value) ? value : throw new JsonException($"\"{name}\" is not a key of {typeof(T).Name}");
        }

        public override void WriteAsPropertyName(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WritePropertyName(value.ToString());

        private static string Describe(ref Utf8JsonReader reader) =>
            reader.TokenType == JsonTokenType.Number ? System.Text.Encoding.UTF8.GetString(reader.ValueSpan) : reader.TokenType.ToString();
    }
}

/// <summary>A reactive value as an object with "Value" and "HasValue"; on reading only "Value" counts.</summary>
internal sealed class ReactivePropertyConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(ReactiveProperty<>);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(ReactivePropertyConverter<>).MakeGenericType(typeToConvert.GetGenericArguments()[0]))!;

    private sealed class ReactivePropertyConverter<T> : JsonConverter<ReactiveProperty<T>>
    {
        public override ReactiveProperty<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a reactive value must be an object");
            var (hasValue, hasFlag) = (false, false);
            T value = default!;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString();
                reader.Read();
                if (name == "Value")
                {
                    if (hasValue) throw new JsonException("a reactive value has \"Value\" twice");
                    value = JsonSerializer.Deserialize<T>(ref reader, options)!;
                    hasValue = true;
                }
                else
                {
                    if (name == "HasValue")
                    {
                        if (hasFlag) throw new JsonException("a reactive value has \"HasValue\" twice");
                        hasFlag = true;
                    }
                    reader.Skip();
                }
            }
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

/// <summary>
/// An insertion-ordered dictionary as a JSON object whose members follow the entry order; its keys are named as
/// those of a plain dictionary, by the key type's own converter.
/// </summary>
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
            var keys = KeyConverter(options);
            var result = new ReactiveDictionary<TKey, TValue>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString()!;
                var key = keys.ReadAsPropertyName(ref reader, typeof(TKey), options);
                reader.Read();
                var value = JsonSerializer.Deserialize<TValue>(ref reader, options);
                if (value is null) throw new JsonException($"the entry \"{name}\" has no value");
                if (!result.TryAdd(key, value)) throw new JsonException($"the key \"{name}\" appears twice");
            }
            return result;
        }

        public override void Write(Utf8JsonWriter writer, ReactiveDictionary<TKey, TValue> value, JsonSerializerOptions options)
        {
            var keys = KeyConverter(options);
            writer.WriteStartObject();
            foreach (var (key, item) in value)
            {
                keys.WriteAsPropertyName(writer, key, options);
                JsonSerializer.Serialize(writer, item, options);
            }
            writer.WriteEndObject();
        }

        private static JsonConverter<TKey> KeyConverter(JsonSerializerOptions options) => (JsonConverter<TKey>)options.GetConverter(typeof(TKey));
    }
}
