using Kelvane.Modules.Architecture;

namespace Kelvane.Drovanel.AppManagers;

/// <summary>The analytics manager for the game's progression events; start-up puts it last into the registry.</summary>
public sealed class MAnalytics : Manager<MAnalytics>;
