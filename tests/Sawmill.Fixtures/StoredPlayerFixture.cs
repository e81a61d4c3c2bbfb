using Sawmill.Engine;
using Sawmill.Engine.Storage;
using Sawmill.Game.Content;

namespace Sawmill.Fixtures;

/// <summary>What follows a booted game until the fixture's shot is reached.</summary>
internal abstract class FixtureDirector : Component
{
    /// <summary>Null once the shot is reached; otherwise what is still missing.</summary>
    public abstract string? Unfinished { get; }
}

/// <summary>
/// A fixture that boots the whole game from its boot scene over a stored player, followed by a director that
/// lives across the scene loads.
/// </summary>
internal abstract class StoredPlayerFixture<TDirector> : IFixture where TDirector : FixtureDirector, new()
{
    private TDirector? _director;

    public abstract int MinimumFrames { get; }

    public string? Unfinished => _director == null ? "the game never started" : _director.Unfinished;

    public void Build(GameRuntime runtime)
    {
    }

    public string Register(GameRuntime runtime, string name)
    {
        Store(runtime.Prefs);
        runtime.Scenes.AfterFirstSceneLoad(() =>
        {
            _director = new SceneObject("Director").AddComponent<TDirector>();
            Configure(_director);
            _director.SceneObject.MarkPersistent();
        });
        return BootScene.Name;
    }

    /// <summary>The stored player the game starts from.</summary>
    protected abstract void Store(IPreferenceStore prefs);

    protected virtual void Configure(TDirector director)
    {
    }
}
