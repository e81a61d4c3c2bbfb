/*
 * Installs the shipped defaults, binds the service and builds the records, then starts the service
 * from Initialize. InstallModule turns the defaults asset into one dictionary, and RegisterRecords
 * passes it to Register and FillFromDefaults for each listed type. Reflection links the
 * dictionary's keys to record fields, so the record classes need no registration code of their
 * own. A handled failure is logged and costs only that record or field.
 */
using System.Collections;
using System.Reflection;

namespace Sawmill.Game.Sdk.RemoteConfig;

/// <summary>
/// The remote-configuration module: binds the defaults, the service and the records at installation, and starts
/// the service in the module sequence without waiting for its fetch.
/// </summary>
public sealed class RemoteConfigModuleInitializer : AbstractModuleInstaller
{
    public override ModuleType Module => ModuleType.RemoteConfig;

    public override IEnumerator Initialize()
    {
        // When no service resolves, the call is skipped and the module still reports itself
        // initialized.
        ServiceLocator.Resolve<IRemoteConfig>()?.Initialize();
        IsInitialized = true;
        yield break;
    }

    public override void PostInitialize() => ServiceLocator.Bind<AbTestControl>().AsSingleton<AbTestControl>(false);

    protected override void InstallModule()
    {
        var defaults = QuorventCore.Current.Asset<RemoteConfigDefaults>(RemoteConfigDefaults.AssetName);
        ServiceLocator.Bind<IRemoteConfigDefaults>().FromInstance(defaults);
        ServiceLocator.Bind<IRemoteConfig>().AsSingleton<QuorventRemoteConfig>(true);
        RegisterRecords(defaults.GetDefaults());
        ServiceLocator.Bind<RemoteEventControl>().AsSingleton<RemoteEventControl>(false);
    }

    /// <summary>Creates every listed record and gives it its default values; a bad entry is reported and skipped.</summary>
    private static void RegisterRecords(IReadOnlyDictionary<string, ConfigValue> defaults)
    {
        var logger = Quorvent.Logger;
        foreach (var type in RemoteDataTypes.GetTypes())
        {
            var record = Register(type, logger);
            if (record != null) FillFromDefaults(record, defaults, logger);
        }
    }

    private static object? Register(Type type, ILogger logger)
    {
        if (!RecordFields.IsRecordClass(type))
        {
            logger.LogError(type.FullName + " is not a subclass of AbstractRemoteData<T>");
            return null;
        }

        // RegisterInstance is static on the generic base, and a plain lookup on the derived type
        // would not return an inherited static method, so the base type is searched.
        var register = type.BaseType!.GetMethod("RegisterInstance", BindingFlags.Public | BindingFlags.Static);
        if (register == null)
        {
            logger.LogError("RegisterInstance method not found on type " + type.BaseType.FullName);
            return null;
        }

        try
        {
            return register.Invoke(null, null);
        }
        catch (TargetInvocationException ex)
        {
            // Invoke wraps whatever the method throws, so the inner exception carries the real
            // cause.
            logger.LogError($"Record {type.FullName} could not be created: {ex.InnerException ?? ex}");
            return null;
        }
    }

    /// <summary>
    /// Writes the fields directly and does not raise Updated.
    /// </summary>
    private static void FillFromDefaults(object record, IReadOnlyDictionary<string, ConfigValue> defaults, ILogger logger)
    {
        var type = record.GetType();
        foreach (var (field, key) in RecordFields.Of(type))
        {
            // A field of an unsupported type, or whose key has no default, keeps the value its
            // initializer gave it.
            if (!RecordFields.IsFillable(field.FieldType) || !defaults.TryGetValue(key, out var value)) continue;
            try
            {
                field.SetValue(record, RecordFields.Convert(value, field.FieldType));
            }
            catch (Exception ex) when (ex is ArgumentException or FieldAccessException)
            {
                logger.LogError($"Error during {type.Name} update on field {field.Name}: {ex}");
            }
        }
    }
}
