/*
 * Records component lifecycle calls and gives tests a runtime to drive. EngineFixture builds a
 * GameRuntime whose exceptions land in Errors, and publishes its Journal through a thread-static
 * field; probes constructed on that thread pick the list up and append entries such as "a.Awake".
 * A test adds probes with AddProbe, advances frames with Step and reads the calls with Take.
 * Probes must be made on the thread that built the fixture, before it is disposed, or they find no
 * journal.
 */
namespace Sawmill.Engine.Tests.Core;

/// <summary>Records every lifecycle call of its instances into a shared journal.</summary>
public class Probe : Component
{
    // Set before AddComponent so Awake and OnEnable, which run inside it, are recorded too.
    [ThreadStatic] public static List<string>? AmbientJournal;
    [ThreadStatic] public static string? NextTag;

    /// <summary>
    /// Read once, at construction, so a probe goes on writing to this list after the ambient field
    /// is cleared.
    /// </summary>
    public List<string>? Journal = AmbientJournal;
    public string Tag = NextTag ?? "p";
    public Action<Probe>? OnStart;
    public Action<Probe>? OnUpdate;
    public Action<Probe>? OnFixedUpdate;
    public Action<Probe>? OnLateUpdate;

    private void Log(string what) => Journal?.Add($"{Tag}.{what}");

    protected internal override void Awake() => Log("Awake");
    protected internal override void OnEnable() => Log("OnEnable");
    protected internal override void Start()
    {
        // Logged before the callback runs, so this entry precedes whatever the callback causes to
        // be recorded.
        Log("Start");
        OnStart?.Invoke(this);
    }
    protected internal override void FixedUpdate()
    {
        Log("FixedUpdate");
        OnFixedUpdate?.Invoke(this);
    }
    protected internal override void Update()
    {
        Log("Update");
        OnUpdate?.Invoke(this);
    }
    protected internal override void LateUpdate()
    {
        Log("LateUpdate");
        OnLateUpdate?.Invoke(this);
    }
    protected internal override void OnDisable() => Log("OnDisable");
    protected internal override void OnDestroy() => Log("OnDestroy");
    protected internal override void OnApplicationFocus(bool hasFocus) => Log($"Focus({hasFocus})");
    protected internal override void OnApplicationQuit() => Log("Quit");
}

/// <summary>A component that overrides nothing: it must never be put on a per-frame list.</summary>
internal sealed class Inert : Component;

public sealed class EngineFixture : IDisposable
{
    public readonly List<Exception> Errors = new();
    public readonly GameRuntime Runtime;
    public readonly List<string> Journal = new();

    public EngineFixture(RuntimeOptions? options = null)
    {
        Runtime = new GameRuntime(new RuntimeOptions
        {
            ExceptionSink = (ex, _) => Errors.Add(ex),
            WallClock = options?.WallClock ?? TimeProvider.System,
        });
        Probe.AmbientJournal = Journal;
    }

    public Probe AddProbe(SceneObject obj, string tag)
    {
        // The constructor reads the tag inside AddComponent; resetting it afterwards, even on a
        // throw, keeps it from leaking into the next probe.
        Probe.NextTag = tag;
        try { return obj.AddComponent<Probe>(); }
        finally { Probe.NextTag = null; }
    }

    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(dt);
    }

    public List<string> Take()
    {
        // Probes hold this very list, so it is emptied in place and the caller gets a copy that
        // later calls cannot change.
        var copy = new List<string>(Journal);
        Journal.Clear();
        return copy;
    }

    public void Dispose()
    {
        Probe.AmbientJournal = null;
        Runtime.Dispose();
    }
}
