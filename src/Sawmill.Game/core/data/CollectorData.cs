using R3;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Utils.Data;

/// <summary>The player's level with the signals of a level's start and completion.</summary>
public sealed class CollectorData
{
    public const string Key = "CollectorData";
    public const int DefaultLevel = 1;

    public ReactiveProperty<int> Data { get; } = new(DefaultLevel);

    /// <summary>A level starts: once per player level, outside bonus levels.</summary>
    public ReactiveCommand LevelStart { get; } = new();

    /// <summary>A full truck leaves, before the level rises.</summary>
    public ReactiveCommand LevelComplete { get; } = new();

    public void Load() => Data.OnNext(Preferences.HasKey(Key) ? Preferences.GetInt(Key, DefaultLevel) : DefaultLevel);

    /// <summary>Stored as a plain integer, not JSON; flushed.</summary>
    public void Save()
    {
        Preferences.SetInt(Key, Data.Value);
        Preferences.Save();
    }
}
