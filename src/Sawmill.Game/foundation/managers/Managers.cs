namespace Kelvane.Modules.Architecture;

/// <summary>How all other code obtains a manager, waiting for it when it is not registered yet.</summary>
public static class Managers
{
    /// <summary>The registered manager of type <typeparamref name="T"/>, or null after 30 seconds.</summary>
    public static Task<T?> ResolveAsync<T>() where T : Manager =>
        ManagersContainer.Instance?.ResolveAsync<T>(ManagersContainer.DEFAULT_TIMEOUT) ?? Task.FromResult<T?>(null);

    public static T? Resolve<T>() where T : Manager => ManagersContainer.Instance?.Resolve<T>();

    /// <summary>Waits for every catalogued manager in catalogue order.</summary>
    public static Task AllManagersRegistration() =>
        ManagersContainer.Instance?.AllManagersRegistrationAwaiter() ?? Task.CompletedTask;
}
