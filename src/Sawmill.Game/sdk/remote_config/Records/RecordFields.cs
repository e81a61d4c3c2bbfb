using System.Reflection;
using System.Runtime.CompilerServices;

namespace Sawmill.Game.Sdk.RemoteConfig;

/// <summary>The fields of a record that carry remote values, with their keys.</summary>
internal static class RecordFields
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static IEnumerable<(FieldInfo Field, string Key)> Of(Type recordType)
    {
        foreach (var field in recordType.GetFields(InstanceFields))
        {
            // Storage the compiler made for properties and events is not a remote key.
            if (field.IsDefined(typeof(CompilerGeneratedAttribute)) || field.Name.Contains('<')) continue;
            yield return (field, KeyOf(field));
        }
    }

    public static string KeyOf(FieldInfo field) => field.GetCustomAttribute<RemoteKeyOverride>()?.Key ?? field.Name;

    public static bool IsFillable(Type type) =>
        type == typeof(string) || type == typeof(int) || type == typeof(long) || type == typeof(bool)
        || type == typeof(float) || type == typeof(double) || type.IsEnum;

    /// <summary>The value as a field of <paramref name="type"/> holds it; unparsable enumeration texts give its zero.</summary>
    public static object? Convert(ConfigValue value, Type type)
    {
        if (type == typeof(string)) return value.StringValue;
        if (type == typeof(int)) return value.IntValue;
        if (type == typeof(long)) return value.LongValue;
        if (type == typeof(bool)) return value.BoolValue;
        if (type == typeof(float)) return value.FloatValue;
        if (type == typeof(double)) return value.DoubleValue;
        return value.GetEnum(type) ?? Activator.CreateInstance(type);
    }

    public static bool IsPermanent(Type recordType) =>
        recordType.GetCustomAttribute<RemoteConfigDataAttribute>(inherit: true)?.IsPermanent ?? true;

    /// <summary>Whether the class derives directly from <see cref="AbstractRemoteData{T}"/>.</summary>
    public static bool IsRecordClass(Type type) =>
        type is { IsClass: true, IsAbstract: false, BaseType.IsGenericType: true }
        && type.BaseType.GetGenericTypeDefinition() == typeof(AbstractRemoteData<>);
}
