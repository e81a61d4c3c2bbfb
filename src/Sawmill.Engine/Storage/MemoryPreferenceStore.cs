namespace Sawmill.Engine.Storage;

/// <summary>A store that lives only in memory, for tests and headless runs.</summary>
public sealed class MemoryPreferenceStore : PreferenceStore
{
    /// <summary>How many times <see cref="Save"/> was called, so tests can check when the game saves.</summary>
    public int SaveCount { get; private set; }

    /// <summary>Raised at every <see cref="Save"/>, with the values as they would reach storage.</summary>
    public event Action<MemoryPreferenceStore>? Saving;

    public override void Save()
    {
        SaveCount++;
        Saving?.Invoke(this);
        IsDirty = false;
    }
}
