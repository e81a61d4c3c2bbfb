using Kelvane.Modules.Architecture;

namespace Kelvane.Drovanel.AppManagers;

/// <summary>The game's advertising manager, through which the game asks for ads by placement name.</summary>
public sealed class MAdvertising : Manager<MAdvertising>;
