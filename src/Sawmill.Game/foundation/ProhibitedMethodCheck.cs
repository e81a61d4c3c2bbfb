using System.Collections.Concurrent;
using System.Reflection;

namespace Sawmill.Game.Foundation;

/// <summary>
/// Finds the engine callbacks that a framework class declares itself. The bases seal these callbacks, so such a
/// declaration can only hide them (with <c>new</c>) and would never be called; the bases report it instead.
/// </summary>
internal sealed class ProhibitedMethodCheck
{
    public static readonly ProhibitedMethodCheck ComponentsAndSystems =
        new("Start", "Awake", "OnEnable", "OnDisable", "OnDestroy", "Update", "LateUpdate", "FixedUpdate");

    public static readonly ProhibitedMethodCheck Managers = new("Start", "Awake", "OnEnable", "OnDisable", "OnDestroy");

    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly HashSet<string> _names;
    private readonly ConcurrentDictionary<Type, string[]> _found = new();

    private ProhibitedMethodCheck(params string[] names) => _names = new HashSet<string>(names, StringComparer.Ordinal);

    /// <summary>Names of the prohibited methods <paramref name="type"/> declares, in declaration order.</summary>
    public IReadOnlyList<string> DeclaredBy(Type type) => _found.GetOrAdd(type, Find);

    private string[] Find(Type type) =>
        type.GetMethods(Declared).Select(static m => m.Name).Where(_names.Contains).ToArray();
}
