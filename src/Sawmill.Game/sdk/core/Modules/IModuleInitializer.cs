using System.Collections;

namespace Sawmill.Game.Sdk;

/// <summary>One module's start-up routine, run by the modules initializer in module order.</summary>
public interface IModuleInitializer
{
    bool IsInitialized { get; }

    ModuleType Module { get; }

    IEnumerator Initialize();

    void PostInitialize();
}

/// <summary>Runs the modules' routines one after another and reports progress.</summary>
public interface IModulesInitializer
{
    event Action<ModuleType>? OnModuleInitialized;

    event Action<float>? ModuleInitializationProgress;

    bool AddInitializer(IModuleInitializer initializer);

    IEnumerator InitializeAllModules();

    bool IsModuleInitialized(ModuleType module);
}
