/*
 * Registers a build callback under the game scene's name and, when the scene is built, assembles
 * all its objects in code. Build first makes what others need (camera, static canvas, pools), then
 * creates the managers and passes those objects into their fields, and adds the application object
 * last. The interface pool is shared: a preloader fills it on its first frame, and the pool
 * manager holds the same instance.
 */
using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.AppCore;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.Utils.Factory;
using Kelvane.Gui;
using Kelvane.Modules.Architecture.Pool;
using Kelvane.Modules.Notifications;
using Kelvane.Modules.Sound;
using Kelvane.Modules.Vibration;
using Sawmill.Engine;
using Sawmill.Engine.Audio;
using Sawmill.Engine.Pools;
using Sawmill.Engine.Rendering;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Content;

/// <summary>
/// The game scene "GameProd": the camera and the sun, the static canvas with its fade layer, the two pools, one
/// object per manager, and the application object that starts it all.
/// </summary>
public static class GameProdScene
{
    /// <summary>
    /// Lowest of the overlay layers here: the fade cover (500) draws over it, and the loading
    /// screen of the boot scene (600) over both.
    /// </summary>
    public const int StaticCanvasOrder = 10;

    /// <summary>The fade cover draws over every dialog.</summary>
    public const int FadeOrder = 500;

    /// <summary>Above the city and map cameras at rest (0), below them shown (100).</summary>
    public const int MainCameraPriority = 1;

    private static readonly Color Sky = Color.FromHex(0xA9D3EE);
    private static readonly Color Cover = Color.FromHex(0x3B2A1E);

    public static void Register(GameRuntime runtime) => runtime.Scenes.Register(AppConsts.GameProd, _ => Build(runtime));

    private static void Build(GameRuntime runtime)
    {
        var camera = BuildCamera();
        var staticCanvas = BuildStaticCanvas();
        SpawnUI.Use(runtime, HudTemplates.BuildSpawnUI(RectTransform.CreateNode("HudPrototypes")));

        var pools = PoolManager.Of(runtime);
        var guiPool = pools[MPool.GuiPoolName];
        // Uses the same pool that MPool receives below, so the screens made ahead of time are the
        // ones found there later. Configure has to run before the component's Start.
        new SceneObject("GuiPoolPreload").AddComponent<GuiPoolPreloader>().Configure(guiPool, ScreenTemplates.Preloaded);

        Manager<MGame>();
        Manager<MWorld>();
        Manager<MData>();
        // Built once, since four fields of the configuration manager below take their values from
        // this one result.
        var production = Kelvane.Drovanel.Content.ProductionContent.Build(runtime);
        Manager<MConfig>(c =>
        {
            c.Core = new CoreConfig();
            c.Levels = production.Levels;
            c.SliceObject = production.SliceObject;
            c.Effect = production.Effect;
            c.Skin = production.Skin;
            c.ShopSkinConfig = Kelvane.Drovanel.Content.ShopSkinContent.Build();
            c.RouletteScreenConfig = Kelvane.Drovanel.Content.RouletteContent.Build();
            c.City = Kelvane.Drovanel.Content.CityContent.Build().Spawn;
            c.GameConfig = new GameConfig();
        });
        Manager<MGui>(g =>
        {
            g.StaticCanvas = staticCanvas;
            // Escape on the desktop is the platform's back key.
            g.BackButtonListener = g.SceneObject.AddComponent<BackButtonListener>();
        });
        Manager<MVibrations>(v => v.VibrationsConfig = VibrationsConfig.CreateDefault());
        Manager<MRateUs>();
        Manager<MPool>(p =>
        {
            p.SpawnPool = pools["SpawnPool"];
            p.GUIPool = guiPool;
        });
        Manager<MSound>(s =>
        {
            s.SoundsConfig = SoundsConfig.CreateSynthesized();
            s.MusicSource = s.SceneObject.AddComponent<AudioSource>();
            s.SoundSource = s.SceneObject.AddComponent<AudioSource>();
        });
        Manager<MCamera>(c => c.MainCamera = camera);
        Manager<MAdvertising>();
        Manager<MAnalytics>();
        Manager<MInput>();
        Manager<MNotification>();

        // Comes after the managers, so their objects already exist and are configured when the
        // application component is added.
        var app = new SceneObject("AppCore");
        var core = app.AddComponent<AppCore>();
        core.CustomSDKInitializer = app.AddComponent<CustomSDKInitializer>();
    }

    /// <summary>
    /// Puts a new component on its own object, named after the type, and then runs the callback.
    /// Fields set by the callback are therefore still unset during AddComponent, so code running in
    /// that call must not read them. Nothing checks for an existing manager of the same type.
    /// </summary>
    private static T Manager<T>(Action<T>? configure = null) where T : Component, new()
    {
        var manager = new SceneObject(typeof(T).Name).AddComponent<T>();
        configure?.Invoke(manager);
        return manager;
    }

    private static Camera BuildCamera()
    {
        var world = RenderWorld.Current;
        world.AmbientColor = new Color(0.33f, 0.35f, 0.42f);
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.ClearColor = Sky;
        camera.Priority = MainCameraPriority;
        // Position plus direction gives (0, 1.5, 0), so the view is aimed half a unit above the
        // centre of the table top, looking down at about 30 degrees.
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 5.2f, 6.4f), LookRotation(new Vector3(0f, -3.7f, -6.4f)));

        var sun = new SceneObject("Sun").AddComponent<DirectionalLight>();
        sun.Color = new Color(1f, 0.95f, 0.86f);
        sun.Intensity = 0.8f;
        sun.Transform.Rotation = LookRotation(new Vector3(0.45f, -1f, -0.35f));
        return camera;
    }

    private static StaticCanvas BuildStaticCanvas()
    {
        var root = RectTransform.CreateNode("StaticCanvas");
        var canvasObject = root.SceneObject;
        canvasObject.AddComponent<Canvas>().SortingOrder = StaticCanvasOrder;
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<CanvasGroup>();
        var staticCanvas = canvasObject.AddComponent<StaticCanvas>();

        var fade = UiNodes.Stretched("Fade", root);
        var fadeCanvas = fade.SceneObject.AddComponent<Canvas>();
        // Without this the nested canvas would sort with its parent at 10, and its own order of
        // 500 would have no effect.
        fadeCanvas.OverrideSorting = true;
        fadeCanvas.SortingOrder = FadeOrder;
        UiNodes.Image(fade, Cover);
        var group = fade.SceneObject.AddComponent<CanvasGroup>();
        // Starts fully transparent and lets input through, so the cover neither hides nor blocks
        // the screen until its group is changed through StaticCanvas.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        staticCanvas.FadeCanvasGroup = group;
        return staticCanvas;
    }

    /// <summary>A rotation whose forward (-Z) points along <paramref name="forward"/>, keeping Y up.</summary>
    private static Quaternion LookRotation(Vector3 forward)
    {
        // The direction may have any length but must not be zero or vertical: the cross product
        // with Y would then be zero and normalizing it gives NaN.
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(f, Vector3.UnitY));
        var u = Vector3.Cross(r, f);
        // System.Numerics uses row vectors, so the rows are the images of X, Y and Z: right, up
        // and backward. For forward (0, 0, -1), r is (1, 0, 0) and u is (0, 1, 0), which yields
        // the identity. The up row needs no normalizing, as r and f are perpendicular unit
        // vectors.
        return Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            -f.X, -f.Y, -f.Z, 0f,
            0f, 0f, 0f, 1f));
    }
}

/// <summary>Makes the screen objects in the interface pool on the scene's first frame, before any is shown.</summary>
public sealed class GuiPoolPreloader : Component
{
    /// <summary>
    /// Null until Configure is called; Start then skips the preload instead of failing.
    /// </summary>
    private Pool? _pool;
    private IReadOnlyList<string> _templates = [];

    public void Configure(Pool pool, IReadOnlyList<string> templates)
    {
        _pool = pool;
        _templates = templates;
    }

    // Not while the scene is built: objects made then would first wake after being put back.
    protected override void Start()
    {
        if (_pool != null) GuiPreload.Preload(_pool, _templates);
    }
}
