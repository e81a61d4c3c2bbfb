using System.Reflection;

namespace Sawmill.Game.Sdk.Debugging;

/// <summary>Orders a registrar's registration methods: the panel calls them lowest first.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class DebugAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>
/// Marks a registrar the panel makes when it is built, lowest order first, calling its <see cref="DebugAttribute"/>
/// methods; a registrar without it is never made.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CreateAndCallMethodsAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>
/// Base of the code that puts a module's widgets on the panel. <see cref="IsActive"/> and <see cref="IsUpdateNeeded"/>
/// are the checks a registrar hands to its widgets: active, and not refreshed by the routines, unless it sets them.
/// </summary>
public abstract class DebugRegistrarBase
{
    /// <summary>The panel being built.</summary>
    public QVSDKDebug Debug { get; internal set; } = null!;

    public Func<bool> IsActive { get; protected set; } = static () => true;

    public Func<bool> IsUpdateNeeded { get; protected set; } = static () => false;
}

/// <summary>Finds the registrars of the game's assembly once and runs them on a panel.</summary>
internal static class DebugRegistrars
{
    private static readonly Lazy<IReadOnlyList<(Type Type, MethodInfo[] Methods)>> s_game =
        new(static () => Find(typeof(DebugRegistrarBase).Assembly));

    /// <summary>The game's registrars.</summary>
    public static IReadOnlyList<(Type Type, MethodInfo[] Methods)> Game => s_game.Value;

    /// <summary>Makes each registrar and calls its methods in order; one that throws is logged and the rest go on.</summary>
    public static void Run(QVSDKDebug panel, IReadOnlyList<(Type Type, MethodInfo[] Methods)> registrars)
    {
        foreach (var (type, methods) in registrars)
        {
            DebugRegistrarBase registrar;
            try
            {
                registrar = (DebugRegistrarBase)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
            {
                Quorvent.Logger.LogError("Debug registrar " + type.Name + " could not be made: " + (e.InnerException ?? e).Message);
                continue;
            }
            registrar.Debug = panel;
            foreach (var method in methods)
            {
                try
                {
                    method.Invoke(registrar, null);
                }
                catch (TargetInvocationException e)
                {
                    // One module's broken view must not cost the testers every other tab.
                    Quorvent.Logger.LogError("Debug registrar " + type.Name + "." + method.Name + " failed: " + e.InnerException?.Message);
                }
            }
        }
    }

    /// <summary>The marked registrars of an assembly, lowest order first, each with its methods in order.</summary>
    public static IReadOnlyList<(Type Type, MethodInfo[] Methods)> Find(Assembly assembly)
    {
        var found = new List<(Type Type, int Order, MethodInfo[] Methods)>();
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsAbstract || !typeof(DebugRegistrarBase).IsAssignableFrom(type)) continue;
            if (type.GetCustomAttribute<CreateAndCallMethodsAttribute>() is not { } marked) continue;
            var methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(m => m.GetParameters().Length == 0 && m.GetCustomAttribute<DebugAttribute>() != null)
                .OrderBy(m => m.GetCustomAttribute<DebugAttribute>()!.Order)
                .ThenBy(m => m.Name, StringComparer.Ordinal)
                .ToArray();
            found.Add((type, marked.Order, methods));
        }
        return found.OrderBy(r => r.Order).ThenBy(r => r.Type.FullName, StringComparer.Ordinal)
            .Select(r => (r.Type, r.Methods)).ToList();
    }
}
