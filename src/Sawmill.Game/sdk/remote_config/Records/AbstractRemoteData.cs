namespace Sawmill.Game.Sdk.RemoteConfig;

/// <summary>A remote-configuration record: told when its fields were refilled.</summary>
public interface IRemoteConfigData
{
    /// <summary>Tells the record's subscribers; one that throws is logged to <paramref name="logger"/>.</summary>
    void UpdateNotify(ILogger logger);
}

/// <summary>
/// Whether a record follows every remote status (false) or is filled only at the first one (true). Inherited, so a
/// record class without its own is permanent.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RemoteConfigDataAttribute(bool IsPermanent) : Attribute
{
    public bool IsPermanent { get; } = IsPermanent;
}

/// <summary>Reads the field from this remote key instead of the field's own name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RemoteKeyOverride(string key) : Attribute
{
    public string Key { get; } = key;
}

/// <summary>
/// Base of every remote-configuration record. Each instance field is one remote key; its initial value is the
/// built-in default.
/// </summary>
[RemoteConfigData(IsPermanent: true)]
public abstract class AbstractRemoteData<T> : IRemoteConfigData where T : AbstractRemoteData<T>, new()
{
    public event Action<T>? Updated;

    public abstract T GetInstance { get; }

    /// <summary>Tells every subscriber; one that throws is logged to the SDK's log and the others still hear of it.</summary>
    public void UpdateNotify() => UpdateNotify(Quorvent.Logger);

    public void UpdateNotify(ILogger logger) => EachSubscriber.Invoke(Updated, GetInstance, logger, $"{typeof(T).Name}.Updated");

    /// <summary>Creates the record and binds it in the SDK's locator as the object every resolve returns.</summary>
    public static T RegisterInstance()
    {
        var record = new T();
        Quorvent.ServiceLocator.Bind<T>().FromInstance(record);
        Quorvent.Logger.LogInfo($"Bind {typeof(T).FullName}");
        return record;
    }
}
