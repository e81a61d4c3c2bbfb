using System.Collections;
using Sawmill.Engine;
using Sawmill.Game.Sdk;

namespace Sawmill.Game.Tests.Sdk;

/// <summary>A module that records when it starts and ends, after waiting a number of frames.</summary>
public sealed class TestModule(ModuleType module, List<string> journal, int framesToWait = 0) : IModuleInitializer
{
    public bool IsInitialized { get; set; }

    public ModuleType Module { get; } = module;

    public bool PostInitialized { get; private set; }

    public IEnumerator Initialize()
    {
        journal.Add($"start {Module}@{Time.FrameCount}");
        for (var i = 0; i < framesToWait; i++) yield return null;
        IsInitialized = true;
        journal.Add($"end {Module}@{Time.FrameCount}");
    }

    public void PostInitialize()
    {
        PostInitialized = true;
        journal.Add($"post {Module}");
    }
}

/// <summary>Adds the given modules to the modules initializer during the installer pass.</summary>
public sealed class TestModulesInstaller(params IModuleInitializer[] modules) : AbstractServiceInstaller
{
    public override InstallerPriority Priority => InstallerPriority.Module;

    protected override void Install()
    {
        var initializer = ServiceLocator.Resolve<IModulesInitializer>()!;
        foreach (var module in modules) initializer.AddInitializer(module);
    }
}

/// <summary>A component whose routines the tests run, and which records its Update and LateUpdate.</summary>
public sealed class Probe : Component
{
    public List<string>? Journal { get; set; }

    protected override void Update() => Journal?.Add($"update@{Time.FrameCount}");

    protected override void LateUpdate() => Journal?.Add($"late@{Time.FrameCount}");
}
