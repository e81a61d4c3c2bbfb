using Sawmill.Engine;

namespace Sawmill.Game.Sdk;

/// <summary>Starts the SDK when it starts, for scenes that should not wait for the game's own start-up.</summary>
public sealed class QuorventBootstrap : Component
{
    protected override void Start() => Quorvent.Initialize();
}
