/*
 * Exercises the SDK's view helpers: safe-area fitting, orientation events, destroy buttons,
 * debug-only objects, template loading and screen insets. Most tests start an SdkHost, change its
 * simulated screen or build scene objects, call Step to run a frame, and then check the outcome.
 * The nested Rect, Canvas and Button are minimal implementations of the interfaces that the
 * helpers work with. The host is disposed at the end of each test that makes one.
 */
using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.Platform;
using Sawmill.Game.Sdk;
using SdkInsets = Sawmill.Game.Sdk.Insets;

namespace Sawmill.Game.Tests.Sdk;

public class ViewTests
{
    /// <summary>
    /// Keeps whatever the applier writes, so the test can read the result without a real layout.
    /// </summary>
    private sealed class Rect : ILayoutRect
    {
        public Vector2 SizeDelta { get; set; }

        public Vector2 AnchoredPosition { get; set; }
    }

    private sealed class Canvas : Component, ICanvasScale
    {
        /// <summary>
        /// A scale of 2 halves screen pixels, which makes a forgotten division show up in the
        /// expected numbers.
        /// </summary>
        public float ScaleFactor { get; set; } = 2f;
    }

    [Fact]
    public void Insets_shrink_the_rectangles_by_the_canvas_scale()
    {
        var rects = new[] { new Rect(), new Rect() };
        // Height shrinks by (80 + 40) / 2 = 60. The centre moves by half the difference between
        // bottom and top, again divided by the scale: (40 - 80) / 2 / 2 = -10.
        CanvasSafeAreaApplier.Apply(new SdkInsets(top: 80, right: 0, bottom: 40, left: 0), 2f, rects);

        Assert.All(rects, r => Assert.Equal(new Vector2(0, -60), r.SizeDelta));
        Assert.All(rects, r => Assert.Equal(new Vector2(0, -10), r.AnchoredPosition));
    }

    [Fact]
    public void The_applier_takes_the_window_safe_area_and_applies_it_again_after_a_rotation()
    {
        using var host = new SdkHost();
        var screen = host.Environment.Screen;
        screen.SetSize(1080, 2400);
        screen.SetSafeAreaInsets(new Sawmill.Engine.Platform.Insets(Left: 0, Top: 80, Right: 0, Bottom: 40));
        // Read only for its effect; the returned instance is not needed here.
        _ = Quorvent.Instance;
        var rect = new Rect();
        var obj = new SceneObject("canvas");
        // Kept inactive while it is put together, so the applier has its canvas and its list of
        // rectangles before activation. The first result is expected right after SetActive(true),
        // with no frame in between.
        obj.SetActive(false);
        obj.AddComponent<Canvas>();
        // The null entry checks that an empty slot in the list is passed over.
        obj.AddComponent<CanvasSafeAreaApplier>().SafeAreaTransforms.AddRange([rect, null]);
        obj.SetActive(true);

        Assert.Equal(new Vector2(0, -60), rect.SizeDelta);
        Assert.Equal(new Vector2(0, -10), rect.AnchoredPosition);

        screen.SetSize(2400, 1080);
        screen.SetSafeAreaInsets(new Sawmill.Engine.Platform.Insets(Left: 100, Top: 0, Right: 60, Bottom: 0));
        // The new size and insets are picked up during a frame. Width then shrinks by (100 + 60) /
        // 2 = 80 and the centre moves by (100 - 60) / 2 / 2 = 10.
        host.Step();
        Assert.Equal(new Vector2(-80, 0), rect.SizeDelta);
        Assert.Equal(new Vector2(10, 0), rect.AnchoredPosition);
    }

    [Fact]
    public void Size_and_orientation_changes_are_reported_after_the_frame_a_square_counts_as_landscape()
    {
        using var host = new SdkHost();
        _ = Quorvent.Instance;
        var service = (ScreenOrientationService)Quorvent.ServiceLocator.Resolve<IScreenOrientationService>()!;
        var events = new List<string>();
        service.OnOrientationChanged += o => events.Add($"orientation {EnumerationsUtility.GetName(o)}");
        service.OnEngineOrientationChanged += o => events.Add($"engine {o}");
        service.OnScreenSizeChanged += s => events.Add($"size {s.X}x{s.Y}");
        service.AspectChanged += a => events.Add($"aspect {a:0.##}");
        Assert.Equal(ScreenOrientation.Portrait, service.CurrentOrientation);

        host.Environment.Screen.SetSize(960, 540);
        // Setting the size raises nothing by itself; the events come with the step.
        Assert.Empty(events);
        host.Step();
        host.Environment.Screen.SetSize(800, 800);
        host.Step();

        // The order of events is part of the check. 960 / 540 rounds to 1.78. The 800x800 step
        // adds only size and aspect, because a square counts as landscape and the orientation
        // therefore stays as it was.
        Assert.Equal(["engine LandscapeLeft", "orientation LandscapeLeft", "size 960x540", "aspect 1.78", "size 800x800", "aspect 1"], events);
        Assert.Equal(1f, service.AspectRatio);
    }

    private sealed class Button : Component, IClickable
    {
        public event Action? Clicked;

        public void Click() => Clicked?.Invoke();
    }

    [Fact]
    public void A_destroy_button_removes_its_target_or_itself()
    {
        using var host = new SdkHost();
        var target = new SceneObject("target");
        var withTarget = new SceneObject("with target");
        var button = withTarget.AddComponent<Button>();
        withTarget.AddComponent<DestroyButton>().TargetObject = target;
        var alone = new SceneObject("alone");
        var lone = alone.AddComponent<Button>();
        alone.AddComponent<DestroyButton>();

        button.Click();
        lone.Click();
        // The destroyed state is checked after a frame has run.
        host.Step();

        Assert.True(target.IsDestroyed);
        // With a target set, the button's own object must survive; only the lone button removes
        // itself.
        Assert.False(withTarget.IsDestroyed);
        Assert.True(alone.IsDestroyed);
    }

    /// <summary>
    /// A debug build keeps the object and any other build destroys it.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Debug_only_parts_leave_release_builds(bool debugBuild, bool destroyed)
    {
        using var host = new SdkHost(o => o.IsDebugBuild = debugBuild);
        var obj = new SceneObject("dev panel");
        obj.AddComponent<DevelopmentBuild>();
        host.Step();
        Assert.Equal(destroyed, obj.IsDestroyed);
    }

    [Fact]
    public void Templates_load_by_name_and_a_missing_one_is_reported()
    {
        using var host = new SdkHost();
        host.Runtime.Templates.Register("popup", parent =>
        {
            // Named differently from the template on purpose: the loaded object must end up called
            // "popup", which shows that the loader renames it.
            var root = new SceneObject("built", parent);
            root.AddComponent<Button>();
            return root;
        });

        var popup = ResourcesUtility.LoadAndInstantiate<Button>("popup", null);
        var missing = ResourcesUtility.LoadAndInstantiate<Button>("nothing", null);
        // The template exists but its root has no Canvas, so the result is null and the message is
        // the same as for a missing template.
        var wrongType = ResourcesUtility.LoadAndInstantiate<Canvas>("popup", null);

        Assert.Equal("popup", popup!.SceneObject.Name);
        Assert.Null(missing);
        Assert.Null(wrongType);
        // Exactly one line, so the failed Canvas load must not report an instantiation.
        Assert.Single(host.SdkLines("Quorvent:I: Prefab instantiated [popup]"));
        Assert.Single(host.SdkLines("Quorvent:E: Prefab [path: nothing] with type [Button] not found"));
        Assert.Single(host.SdkLines("Quorvent:E: Prefab [path: popup] with type [Canvas] not found"));

        var kept = new ResourceBehaviour<Button>("popup");
        var first = kept.Instance!;
        // Instance is created once and then reused; after its object is destroyed and a frame has
        // passed, the next read makes a new one.
        Assert.Same(first, kept.Instance);
        SceneObject.Destroy(first.SceneObject);
        host.Step();
        Assert.NotSame(first, kept.Instance);
    }

    [Fact]
    public void Screen_insets_come_from_the_window_safe_area_and_the_desktop_has_no_system_bars()
    {
        using var host = new SdkHost();
        host.Environment.Screen.SetSize(1080, 2400);
        host.Environment.Screen.SetSafeAreaInsets(new Sawmill.Engine.Platform.Insets(Left: 10, Top: 80, Right: 20, Bottom: 40));
        _ = Quorvent.Instance;
        var utility = Quorvent.ServiceLocator.Resolve<ScreenUtility>()!;

        Assert.Equal("Top: 80, Right: 20, Bottom: 40, Left: 10", utility.GetScreenInsets().ToString());
        // The safe-area insets set above must not leak into the system bars, which stay at zero.
        Assert.Equal("Top: 0, Right: 0, Bottom: 0, Left: 0", utility.GetSystemBarsInsets().ToString());
        Assert.Equal(1f, utility.GetScreenScale());
    }
}
