/*
 * Moves chosen keys from an earlier data saver to the current one. A caller asks
 * ShouldMigrateData, calls the Migrate method that fits each key's type, and ends with
 * FinishedDataMigration, whose stored version makes the next check for that version return false.
 * The typed methods differ only in the getter and setter they hand to the private Migrate.
 */
namespace Sawmill.Game.Sdk;

/// <summary>Copies values from an earlier saver into the current one, once per migration version.</summary>
public interface IDataServiceMigration
{
    IDataSaver? PreviousDataSaver { get; }

    IDataSaver? DataSaver { get; }

    bool ShouldMigrateData(string version);

    void FinishedDataMigration(string version);

    void MigrateInt(string key);

    void MigrateFloat(string key);

    void MigrateBool(string key);

    void MigrateString(string key);

    void MigrateDateTime(string key);

    void MigrateCustomType<T>(string key);
}

public sealed class DefaultDataServiceMigrator(IDataSaver? previousDataSaver) : IDataServiceMigration
{
    public const string LastDataMigrationVersionKey = "LastDataMigrationVersion";

    private IDataSaver? _dataSaver;

    public IDataSaver? PreviousDataSaver { get; } = previousDataSaver;

    /// <summary>
    /// Resolved on first use and then kept; a null result is not kept, so the next access asks
    /// again.
    /// </summary>
    public IDataSaver? DataSaver => _dataSaver ??= Quorvent.ServiceLocator.Resolve<IDataSaver>();

    public bool ShouldMigrateData(string version)
    {
        if (PreviousDataSaver == null || DataSaver == null) return false;
        // Two savers of the same type count as the same storage, with nothing to copy.
        if (PreviousDataSaver.GetType() == DataSaver.GetType()) return false;
        // Versions are compared for equality, not order, so a lower version than the stored one
        // also migrates.
        return !DataSaver.HasKey(LastDataMigrationVersionKey) || DataSaver.GetString(LastDataMigrationVersionKey) != version;
    }

    public void FinishedDataMigration(string version) => DataSaver?.SetString(LastDataMigrationVersionKey, version);

    public void MigrateInt(string key) => Migrate(key, (from, to) => to.SetInt(key, from.GetInt(key)));

    public void MigrateFloat(string key) => Migrate(key, (from, to) => to.SetFloat(key, from.GetFloat(key)));

    public void MigrateBool(string key) => Migrate(key, (from, to) => to.SetBool(key, from.GetBool(key)));

    public void MigrateString(string key) => Migrate(key, (from, to) => to.SetString(key, from.GetString(key)));

    public void MigrateDateTime(string key) => Migrate(key, (from, to) => to.SetDate(key, from.GetDate(key)));

    public void MigrateCustomType<T>(string key) => Migrate(key, (from, to) => to.SetObject(key, from.Get<T>(key)));

    private void Migrate(string key, Action<IDataSaver, IDataSaver> copy)
    {
        // A missing key is skipped; copying it would write the getter's default over a value the
        // current saver may hold.
        if (PreviousDataSaver == null || DataSaver == null || !PreviousDataSaver.HasKey(key)) return;
        copy(PreviousDataSaver, DataSaver);
    }
}
