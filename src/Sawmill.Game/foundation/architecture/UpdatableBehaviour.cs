using Sawmill.Engine;

namespace Kelvane.Modules.Architecture;

/// <summary>
/// A behaviour that takes its frame calls from the <see cref="UpdateProvider"/> instead of from the engine. It
/// subscribes on request and leaves the provider when destroyed, quietly once the provider itself is gone.
/// </summary>
public abstract class UpdatableBehaviour : Component
{
    private Action<float>? _update;
    private Action? _fixedUpdate;
    private Action? _lateUpdate;

    public abstract void OnProviderUpdate(float dt);

    public abstract void OnProviderFixedUpdate();

    public abstract void OnProviderLateUpdate();

    protected override void OnDestroy()
    {
        UnsubscribeUpdate();
        UnsubscribeFixedUpdate();
        UnsubscribeLateUpdate();
    }

    public void SubscribeUpdate() => UpdateProvider.Instance.SubscribeUpdate(UpdateHandler);

    public void SubscribeFixedUpdate() => UpdateProvider.Instance.SubscribeFixedUpdate(FixedUpdateHandler);

    public void SubscribeLateUpdate() => UpdateProvider.Instance.SubscribeLateUpdate(LateUpdateHandler);

    public void UnsubscribeUpdate()
    {
        if (UpdateProvider.HasLiveInstance) UpdateProvider.Instance.OnUpdate -= UpdateHandler;
    }

    public void UnsubscribeFixedUpdate()
    {
        if (UpdateProvider.HasLiveInstance) UpdateProvider.Instance.OnFixedUpdate -= FixedUpdateHandler;
    }

    public void UnsubscribeLateUpdate()
    {
        if (UpdateProvider.HasLiveInstance) UpdateProvider.Instance.OnLateUpdate -= LateUpdateHandler;
    }

    // One delegate per handler, made once, so subscribing and leaving never allocate again.
    private Action<float> UpdateHandler => _update ??= OnProviderUpdate;
    private Action FixedUpdateHandler => _fixedUpdate ??= OnProviderFixedUpdate;
    private Action LateUpdateHandler => _lateUpdate ??= OnProviderLateUpdate;
}
