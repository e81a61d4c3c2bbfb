using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine.Rendering;

namespace Kelvane.Drovanel.AppManagers;

/// <summary>The game's main camera, through which the HUD places icons over world positions.</summary>
public sealed class MCamera : Manager<MCamera>
{
    private Camera? _mainCamera;

    /// <summary>Set before the manager is enabled; without it the manager never registers.</summary>
    public Camera MainCamera
    {
        get => _mainCamera!;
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
