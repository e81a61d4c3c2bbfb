using System.Reflection;

namespace Ostrel.Core;

/// <summary>The system is created at start-up; it must also be listed in <see cref="SystemCreationOrder"/>.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class RegisterAutomaticallyAttribute : Attribute
{
}

/// <summary>Classes an entity's enabled set must all contain for the system to handle it.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class OnEntitiesWithComponentsAttribute(params Type[] requiredComponents) : Attribute
{
    public IReadOnlyList<Type> RequiredComponents { get; } = requiredComponents;
}

/// <summary>Classes an entity's enabled set must not contain for the system to handle it.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class OnEntitiesWithoutComponentsAttribute(params Type[] excludedComponents) : Attribute
{
    public IReadOnlyList<Type> ExcludedComponents { get; } = excludedComponents;
}

/// <summary>Names by which a host or the game picks systems; read by the system when it is created.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class SystemTagsAttribute(params string[] tags) : Attribute
{
    public IReadOnlyList<string> Tags { get; } = tags;

    /// <summary>The tags of a system class and its bases, each once, in the order first given.</summary>
    public static List<string> Of(Type systemType)
    {
        var tags = new List<string>();
        foreach (var attribute in systemType.GetCustomAttributes<SystemTagsAttribute>(inherit: true))
        {
            foreach (var tag in attribute.Tags)
            {
                if (!tags.Contains(tag)) tags.Add(tag);
            }
        }
        return tags;
    }
}

/// <summary>Systems that must be catalogued and enabled once this one has initialised; a missing one is logged.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireAnotherSystemsAttribute(params Type[] requiredSystems) : Attribute
{
    public IReadOnlyList<Type> RequiredSystems { get; } = requiredSystems;
}

/// <summary>An ordering hint, read back in 150..250; nothing acts on it at run time.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class SystemExecutionOrderAttribute(int order) : Attribute
{
    public int ExecutionOrder { get; } = Math.Clamp(order, -50, 50) + 200;
}
