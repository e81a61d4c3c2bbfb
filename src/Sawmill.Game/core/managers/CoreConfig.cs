using Sawmill.Engine;

namespace Kelvane.Drovanel.Configs;

/// <summary>The core configuration asset; it carries nothing yet.</summary>
public sealed class CoreConfig : ISharedAsset;
