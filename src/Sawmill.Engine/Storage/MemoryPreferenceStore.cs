namespace Sawmill.Engine.Storage;

/// <summary>A store that lives only in memory, for tests and headless runs.</summary>
public sealed class MemoryPreferenceStore : PreferenceStore
{
    /// <summary>How many times <see cref="Save"/> was called, so tests can check when the game saves.</summary>
    public int SaveCount { get; private set; }

    public override void Save()
    {
        SaveCount++;
        IsDirty = false;
    }
}
