using Kelvane.Gui.Loader;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;

namespace Kelvane.Drovanel.AppCore;

/// <summary>
/// The boot scene's loader: shows the loading screen, and once it has been drawn loads the game scene in its place
/// and waits, frame by frame, until the game is initialised; then hides the loading screen and takes itself away.
/// </summary>
public sealed class AppLoader : Component
{
    private readonly CancellationTokenSource _destroyed = new();

    /// <summary>Set in the scene; it lives on the loader's own object.</summary>
    public LoaderScreen? LoaderScreen { get; set; }

    protected override void Awake()
    {
        SceneObject.MarkPersistent();
        if (LoaderScreen == null) return;
        LoaderScreen.OnLoaderHide += LoaderScreen_OnLoaderHide;
        LoaderScreen.Show();
    }

    protected override void OnEnable() => LoadGame().Forget("loading the game scene");

    protected override void OnDestroy() => _destroyed.Cancel();

    public void LoaderScreen_OnLoaderHide()
    {
        if (LoaderScreen != null) LoaderScreen.OnLoaderHide -= LoaderScreen_OnLoaderHide;
        SceneObject.Destroy(SceneObject);
    }

    private async Task LoadGame()
    {
        var token = _destroyed.Token;
        try
        {
            // The first frame shows the loading screen alone; the game scene is built behind it from the next one.
            await Frames.EndOfFrame(token);
            var timings = Runtime.IsDebugBuild ? new StartupTimings(Runtime.Log) : null;
            await Runtime.Scenes.LoadSceneAsync(AppConsts.GameProd);
            timings?.Mark("building the game scene");
            await Frames.WaitUntil(() => AppCore.AppInitialized, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        LoaderScreen?.Hide();
    }
}
