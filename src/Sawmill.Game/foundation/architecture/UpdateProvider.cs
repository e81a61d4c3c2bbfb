using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Game.Foundation;

namespace Kelvane.Modules.Architecture;

/// <summary>
/// One persistent behaviour whose frame, physics-step and late-frame calls serve every subscriber, in subscription
/// order. Subscribe through the Subscribe methods (which skip a callback already there) or join the events directly.
/// </summary>
public sealed class UpdateProvider : Component
{
    public const string ManualProviderError = "Dont create UpdateProvider manually";

    private static readonly RuntimeLocal<UpdateProvider> _curMgr = new();

    private bool _alive;

    public event Action<float>? OnUpdate;
    public event Action? OnFixedUpdate;
    public event Action? OnLateUpdate;

    /// <summary>The current provider: one placed in a scene is adopted with an error, otherwise one is made on its own persistent object.</summary>
    public static UpdateProvider Instance
    {
        get
        {
            if (_curMgr.Current is { } current && Alive(current)) return current;
            var runtime = GameRuntime.Current;
            var provider = runtime.FindFirst<UpdateProvider>(includeInactive: true);
            if (provider != null) EngineLog.Error(ManualProviderError);
            else provider = new SceneObject(nameof(UpdateProvider)).AddComponent<UpdateProvider>();
            provider.SceneObject.MarkPersistent();
            provider._alive = true;
            _curMgr.Set(runtime, provider);
            return provider;
        }
    }

    /// <summary>
    /// False once the provider is destroyed or the application quits: unsubscribing then must not build a new one.
    /// </summary>
    public static bool HasLiveInstance => _curMgr.Current is { _alive: true } current && Alive(current);

    public void SubscribeUpdate(Action<float> update)
    {
        if (!Holds(OnUpdate, update)) OnUpdate += update;
    }

    public void SubscribeFixedUpdate(Action fixedUpdate)
    {
        if (!Holds(OnFixedUpdate, fixedUpdate)) OnFixedUpdate += fixedUpdate;
    }

    public void SubscribeLateUpdate(Action lateUpdate)
    {
        if (!Holds(OnLateUpdate, lateUpdate)) OnLateUpdate += lateUpdate;
    }

    public void UnSubscribeUpdate(Action<float> update) => OnUpdate -= update;

    public void UnSubscribeFixedUpdate(Action fixedUpdate) => OnFixedUpdate -= fixedUpdate;

    public void UnSubscribeLateUpdate(Action lateUpdate) => OnLateUpdate -= lateUpdate;

    protected override void Update() => OnUpdate?.Invoke(Runtime.Time.DeltaTime);

    protected override void FixedUpdate() => OnFixedUpdate?.Invoke();

    protected override void LateUpdate() => OnLateUpdate?.Invoke();

    protected override void OnApplicationQuit() => _alive = false;

    protected override void OnDestroy() => _alive = false;

    // Equal delegates share target and method; the check allocates the invocation list only when subscribing.
    private static bool Holds(Delegate? handlers, Delegate candidate) =>
        handlers != null && Array.IndexOf(handlers.GetInvocationList(), candidate) >= 0;
}
