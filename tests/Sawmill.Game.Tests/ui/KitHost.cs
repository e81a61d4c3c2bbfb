using System.Numerics;
using Kelvane.Gui;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Architecture.Pool;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Pools;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Tests.Ui;

/// <summary>
/// A runtime with the screen kit set up as the game scene has it: a static canvas (sorting order 10) with its fade
/// layer over a 1080 × 1920 window, the two pools, the pool manager and an initialised screen manager, and the
/// blocker template. Screens are registered as templates under their class names.
/// </summary>
internal sealed class KitHost : IDisposable
{
    public const int StaticOrder = 10;

    public KitHost(bool debugBuild = true)
    {
        Runtime = new GameRuntime(new RuntimeOptions
        {
            ExceptionSink = (ex, what) => Unhandled.Add($"{what}: {ex}"),
            Log = new Logger(Log),
            IsDebugBuild = debugBuild,
        });
        Ui = UiSystem.Get(Runtime);
        Ui.SetScreenSize(1080, 1920);
        Runtime.Templates.Register(Modal.TemplateName, BuildModal);

        var canvasNode = RectTransform.CreateNode("StaticCanvas");
        var canvasObject = canvasNode.SceneObject;
        canvasObject.SetActive(false);
        canvasObject.AddComponent<Canvas>().SortingOrder = StaticOrder;
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<CanvasGroup>();
        StaticCanvas = canvasObject.AddComponent<StaticCanvas>();
        var fade = RectTransform.CreateNode("Fade", canvasNode);
        fade.StretchToParent();
        fade.SceneObject.AddComponent<Image>().Color = Color.Black;
        Fade = fade.SceneObject.AddComponent<CanvasGroup>();
        Fade.Alpha = 0f;
        Fade.BlocksRaycasts = false;
        StaticCanvas.FadeCanvasGroup = Fade;
        canvasObject.SetActive(true);

        var pools = PoolManager.Of(Runtime);
        GuiPool = pools[MPool.GuiPoolName];
        var poolObject = new SceneObject("MPool");
        poolObject.SetActive(false);
        var pool = poolObject.AddComponent<MPool>();
        pool.SpawnPool = pools["SpawnPool"];
        pool.GUIPool = GuiPool;
        poolObject.SetActive(true);

        var guiObject = new SceneObject("MGui");
        guiObject.SetActive(false);
        Gui = guiObject.AddComponent<MGui>();
        Gui.StaticCanvas = StaticCanvas;
        guiObject.SetActive(true);
        Assert.Same(Gui, Gui.GuiManager.Value);
    }

    public GameRuntime Runtime { get; }

    public UiSystem Ui { get; }

    public CaptureSink Log { get; } = new();

    public List<string> Unhandled { get; } = new();

    public StaticCanvas StaticCanvas { get; }

    public CanvasGroup Fade { get; }

    public Pool GuiPool { get; }

    public MGui Gui { get; }

    public Modal? Blocker => Gui.ModalObject?.GetComponent<Modal>();

    /// <summary>The blocker's canvas order, or null while no blocker is spawned.</summary>
    public int? BlockerOrder => Gui.ModalObject?.GetComponent<Canvas>()?.SortingOrder;

    /// <summary>Registers a screen template: a full-screen node with a canvas group and the screen, set up by <paramref name="configure"/>.</summary>
    public void Register<T>(Action<T>? configure = null) where T : GuiController, new()
    {
        Runtime.Templates.Register(GuiFactory.TemplateName(typeof(T)), parent =>
        {
            var node = RectTransform.CreateNode(typeof(T).Name, parent);
            node.StretchToParent();
            node.SceneObject.AddComponent<CanvasGroup>();
            var screen = node.SceneObject.AddComponent<T>();
            screen.AnimationType = AnimationType.None;
            configure?.Invoke(screen);
            return node.SceneObject;
        });
    }

    /// <summary>Makes the screen's object in the pool ahead of its first show, as the game scene does.</summary>
    public void Preload<T>() where T : GuiController => GuiPreload.Preload(GuiPool, [GuiFactory.TemplateName(typeof(T))]);

    public void Step(float deltaTime = 0.05f) => Runtime.Step(deltaTime);

    public void Steps(int frames, float deltaTime = 0.05f)
    {
        for (var i = 0; i < frames; i++) Step(deltaTime);
    }

    /// <summary>Names of the static canvas's children, first to last.</summary>
    public string Children() => string.Join(" ", StaticCanvas.Transform.Children.Select(c => c.Name));

    public string StackNames() => string.Join(" ", Gui.Stack.Select(e => e.Controller.GetType().Name));

    public List<string> Messages(LogLevel level) => Log.Entries.Where(e => e.Level == level).Select(e => RichText.StripColorTags(e.Message)).ToList();

    public void Dispose() => Runtime.Dispose();

    private static SceneObject BuildModal(Transform? parent)
    {
        var node = RectTransform.CreateNode(Modal.TemplateName, parent);
        node.StretchToParent();
        node.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
        var modal = node.SceneObject.AddComponent<Modal>();
        node.SceneObject.AddComponent<Button>().OnClick.Subscribe(_ => modal.OnClicked());
        return node.SceneObject;
    }
}

/// <summary>A screen that counts its initialisations and openings and reports the trigger marks it hears.</summary>
public abstract class FakeScreen : GuiController
{
    protected FakeScreen() => OnOpen = () => Opens++;

    public int Inits { get; private set; }

    /// <summary>How often the screen counted as opened.</summary>
    public int Opens { get; private set; }

    /// <summary>Where the screen writes the trigger marks it hears.</summary>
    public List<string>? Heard { get; set; }

    public override async Task Init()
    {
        await base.Init();
        Inits++;
    }

    protected override void OnTrigger(TriggerMark mark) => Heard?.Add($"{GetType().Name} {mark}");
}

public sealed class TopPanelFake : FakeScreen;

public sealed class OfflineFake : FakeScreen;

public sealed class GameFake : FakeScreen;

public sealed class OtherScreenFake : FakeScreen;

public sealed class DialogA : FakeScreen;

public sealed class DialogB : FakeScreen;

public sealed class DialogC : FakeScreen;
