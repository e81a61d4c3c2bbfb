using Sawmill.Engine;

namespace Sawmill.Game.Sdk;

/// <summary>A button that destroys its target object, or its own object when it has none.</summary>
public sealed class DestroyButton : Component
{
    private IClickable? _button;

    public SceneObject? TargetObject { get; set; }

    protected override void Awake()
    {
        _button = GetComponent<IClickable>();
        if (_button != null) _button.Clicked += OnClicked;
    }

    protected override void OnDestroy()
    {
        if (_button != null) _button.Clicked -= OnClicked;
    }

    private void OnClicked() => SceneObject.Destroy(SceneObject.Alive(TargetObject) ? TargetObject : SceneObject);
}

/// <summary>Marks a part of a view that exists only in debug builds: release builds remove it when it starts.</summary>
public sealed class DevelopmentBuild : Component
{
    protected override void Start()
    {
        if (!Runtime.IsDebugBuild) SceneObject.Destroy(SceneObject);
    }
}

/// <summary>A data asset of the SDK, read from its JSON file on first use and kept.</summary>
public sealed class ResourceAsset<T>(string path) where T : class, new()
{
    public T Value => QuorventCore.Current.Asset<T>(path);
}

/// <summary>The live instance of a template; a new one is built when there is none or it was destroyed.</summary>
public sealed class ResourceBehaviour<T>(string templateName, Transform? parent = null) where T : Component
{
    private T? _instance;

    public T? Instance
    {
        get
        {
            if (Component.Alive(_instance)) return _instance;
            _instance = ResourcesUtility.LoadAndInstantiate<T>(templateName, parent);
            return _instance;
        }
    }
}
