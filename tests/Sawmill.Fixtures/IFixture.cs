using Sawmill.Engine;

namespace Sawmill.Fixtures;

/// <summary>A test-only scene the fixture host shows in the window.</summary>
internal interface IFixture
{
    /// <summary>Frames the scene needs before it shows everything; a shorter run is refused.</summary>
    int MinimumFrames { get; }

    /// <summary>Whether the game runs as a debug build (its cheats and debug tools).</summary>
    bool IsDebugBuild => false;

    /// <summary>The simulated ad network's behaviour, for a fixture that shows ads; none when null.</summary>
    Sawmill.Services.Ads.AdNetworkOptions? AdNetwork => null;

    /// <summary>What the remote configuration server answers, for a fixture that needs other remote values.</summary>
    string? RemoteConfigJson => null;

    /// <summary>Builds the scene in the runtime's active scene.</summary>
    void Build(GameRuntime runtime);

    /// <summary>Null once the scene shows everything it should; otherwise what it is still missing.</summary>
    string? Unfinished { get; }

    /// <summary>Registers what the fixture starts from and gives the first scene's name: by default its own scene.</summary>
    string Register(GameRuntime runtime, string name)
    {
        runtime.Scenes.Register(name, _ => Build(runtime));
        return name;
    }
}
