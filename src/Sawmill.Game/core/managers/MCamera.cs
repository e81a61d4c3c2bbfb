using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine.Rendering;

namespace Kelvane.Drovanel.AppManagers;

/// <summary>
/// The game's main camera, through which the HUD places icons over world positions. It sees what the live view
/// sees: the production, map or city camera of the highest priority, and the configured camera only while none is on.
/// </summary>
public sealed class MCamera : Manager<MCamera>
{
    private Camera? _mainCamera;

    /// <summary>Set before the manager is enabled; without it the manager never registers.</summary>
    public Camera MainCamera
    {
        get => CameraRegistry.Active ?? _mainCamera!;
        set => _mainCamera = value;
    }

    protected override async Task ManagerInitialization()
    {
        await base.ManagerInitialization();
        if (Alive(_mainCamera)) return;
        KvxLog.LogError("[MCamera]: configuration missing: MainCamera");
        AbortRegistration();
    }
}
