using System.Globalization;
using System.Reflection;
using System.Text;
using Kelvane.Modules.Utilities.Logger;
using R3;
using Sawmill.Engine;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.RemoteConfig;

namespace Kelvane.Drovanel.Configs;

/// <summary>
/// The game's view of the remote configuration: the SDK's record instances, which the SDK fills in place, and the
/// flag that turns true once the remote configuration has reported its first result (fetched, cached, or only the
/// defaults after a failed fetch). Readers of the records wait for the flag.
/// </summary>
public sealed class RemoteConfig
{
    public readonly ReactiveProperty<bool> IsLoadConfig;

    private readonly IRemoteConfig _remoteConfig;

    /// <summary>Needs the SDK's remote-configuration service to be bound already.</summary>
    public RemoteConfig()
    {
        IsLoadConfig = new ReactiveProperty<bool>(false);
        var locator = Quorvent.ServiceLocator;
        _remoteConfig = locator.Resolve<IRemoteConfig>()
                        ?? throw new InvalidOperationException("The remote-configuration service is not bound yet.");
        AdvertisingConfig = Resolve<AdvertisingConfig>(locator);
        ValuesConfig = Resolve<ValuesConfig>(locator);
        InterstitialCooldownConfig = Resolve<InterstitialCooldownConfig>(locator);
        RouletteFirebaseConfig = Resolve<RouletteFirebaseConfig>(locator);
        // Registered last: when the first result is already in, the handler runs at once and lists the records.
        _remoteConfig.InvokeOnFullyInitialized(Fetch);
    }

    public AdvertisingConfig AdvertisingConfig { get; }

    public ValuesConfig ValuesConfig { get; }

    public InterstitialCooldownConfig InterstitialCooldownConfig { get; }

    public RouletteFirebaseConfig RouletteFirebaseConfig { get; }

    /// <summary>The handler of the first result; the records already hold its values when it runs.</summary>
    public void Fetch(RemoteConfigStatus configStatus)
    {
        Log(configStatus);
        IsLoadConfig.OnNext(true);
    }

    /// <summary>Debug builds only: the status and every field of the four records.</summary>
    public void Log(RemoteConfigStatus status)
    {
        if (!Application.IsDebugBuild) return;
        KvxLog.Log(string.Format(CultureInfo.InvariantCulture, "Config Fetch Status: {0}", status), DebugColor.Yellow);
        var text = new StringBuilder();
        AppendFields(text, AdvertisingConfig);
        AppendFields(text, ValuesConfig);
        AppendFields(text, InterstitialCooldownConfig);
        AppendFields(text, RouletteFirebaseConfig);
        KvxLog.Log(text.ToString(), DebugColor.Yellow);
    }

    // A record the SDK was not told about keeps its built-in values; it is reported, since nothing will fill it.
    private static T Resolve<T>(IServiceLocator locator) where T : AbstractRemoteData<T>, new()
    {
        if (locator.Resolve<T>() is { } record) return record;
        KvxLog.LogError($"[RemoteConfig]: {typeof(T).Name} is not bound by the SDK; its built-in values are used");
        return new T();
    }

    private static void AppendFields(StringBuilder text, object record)
    {
        var fields = record.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        foreach (var field in fields.OrderBy(static f => f.MetadataToken))
            text.AppendFormat(CultureInfo.InvariantCulture, "{0} = {1}\n", field.Name, field.GetValue(record));
    }
}
