/*
 * Forwards start-up, waiting and enabling calls to the SystemsContainer instance, so callers need
 * no reference to it. Without an instance the task methods return a completed task and the others
 * do nothing.
 */
namespace Ostrel.Core;

/// <summary>Static facade of <see cref="SystemsContainer"/>; start-up awaits <see cref="AllSystemsInitialization"/> once.</summary>
public static class Systems
{
    public static Task AllSystemsInitialization() => SystemsContainer.Instance?.InitSystems() ?? Task.CompletedTask;

    public static Task SystemsWithTagInitialization(string tag) =>
        SystemsContainer.Instance?.SystemsWithTagInitializationAwaiter(tag) ?? Task.CompletedTask;

    /// <summary>
    /// Completion alone does not prove that T is initialised: it also comes without a container,
    /// and after the logged error for an uncatalogued T.
    /// </summary>
    public static Task SystemInitialization<T>() where T : BaseSystem =>
        SystemsContainer.Instance?.SystemInitializationAwaiter<T>() ?? Task.CompletedTask;

    public static void EnableSystemsWithTag(string tag) => SystemsContainer.Instance?.EnableSystemsWithTag(tag);

    public static void DisableSystemsWithTag(string tag) => SystemsContainer.Instance?.DisableSystemsWithTag(tag);

    public static void EnableAllRegisteredSystems() => SystemsContainer.Instance?.EnableAllRegisteredSystems();

    public static void DisableAllRegisteredSystems() => SystemsContainer.Instance?.DisableAllRegisteredSystems();
}
