using System.Reflection;

namespace Sawmill.Game.Sdk.RemoteConfig;

/// <summary>The record classes of the game, listed one per line in the text asset "RemoteDataTypes".</summary>
public static class RemoteDataTypes
{
    public const string AssetName = "RemoteDataTypes";

    public static IReadOnlyList<Type> GetTypes() => GetTypesFromResources();

    /// <summary>The listed classes in file order; a line naming no loadable class is reported and left out.</summary>
    public static IReadOnlyList<Type> GetTypesFromResources()
    {
        var assets = QuorventCore.Current.Environment.Assets;
        if (!assets.TryReadText(QuorventEnvironment.AssetPath(AssetName, ".txt"), out var text)) return [];
        return Parse(text);
    }

    internal static IReadOnlyList<Type> Parse(string text)
    {
        var types = new List<Type>();
        foreach (var raw in text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            var type = Load(line);
            if (type == null) Quorvent.Logger.LogError($"{AssetName}: no class named \"{line}\" can be loaded; the line is skipped");
            else types.Add(type);
        }
        return types;
    }

    private static Type? Load(string name)
    {
        try
        {
            return Type.GetType(name, throwOnError: false);
        }
        catch (Exception ex) when (ex is ArgumentException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
    }
}

/// <summary>Finds the record classes of the loaded assemblies, for the tools that write "RemoteDataTypes".</summary>
public static class AssemblyHelper
{
    private static readonly string[] s_skippedPrefixes = ["System", "mscorlib", "Sawmill.Game.Tests", "Sawmill.Engine", "Microsoft", "netstandard", "xunit"];

    public static IReadOnlyList<Type> GetRemoteDataTypes() =>
        AppDomain.CurrentDomain.GetAssemblies()
            .Where(assembly => !s_skippedPrefixes.Any(prefix => assembly.FullName?.StartsWith(prefix, StringComparison.Ordinal) == true))
            .SelectMany(LoadableTypes)
            .Where(RecordFields.IsRecordClass)
            .ToList();

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.OfType<Type>();
        }
    }
}
