using Sawmill.Engine;
using Sawmill.Game.Sdk;

namespace Kelvane.Drovanel;

/// <summary>Starts the publisher SDK with the game's continuation already registered.</summary>
public sealed class CustomSDKInitializer : Component
{
    /// <summary>
    /// Registers <paramref name="onComplete"/> first, so that it is in place before the initialisation starts, and
    /// runs at once when the SDK is initialised already.
    /// </summary>
    public void Initialize(Action onComplete)
    {
        Quorvent.InvokeAfterInitialize(onComplete);
        Quorvent.Initialize();
    }
}
