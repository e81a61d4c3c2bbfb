/*
 * Checks the root canvases and the two safe-area components on a bare `GameRuntime`, without
 * booting the game. A test picks a screen size and insets, builds nodes, usually steps a frame,
 * and reads anchors, scale factor or logged errors. The components differ in when they act: the
 * fitter follows later changes of the window, while `SafeArea` keeps its first result. Nodes are
 * created by calls that take no runtime, so the tests create the runtime before them.
 */
using System.Numerics;
using Kelvane.Gui;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Tests.Ui;

public sealed class CanvasTests
{
    /// <summary>
    /// The insets are set before the runtime is built, so they are in place for its first frame.
    /// The sink collects what is logged, for tests that expect an error.
    /// </summary>
    private static GameRuntime NewRuntime(CaptureSink log, int width = 1080, int height = 1920, Insets insets = default)
    {
        var screen = new ScreenInfo(width, height);
        screen.SetSafeAreaInsets(insets);
        return new GameRuntime(new RuntimeOptions
        {
            Log = new Logger(log),
            IsDebugBuild = true,
            Platform = new PlatformServices(screen: screen),
        });
    }

    /// <summary>
    /// The node stays inactive while its components are added, so the canvas first becomes active
    /// with its full set in place. A null mode leaves the scaler out. One test reads the resulting
    /// error without stepping, so the canvas must have done its start-up check by the time this
    /// returns.
    /// </summary>
    private static T CanvasWith<T>(UiScaleMode? mode) where T : CanvasBase, new()
    {
        var node = RectTransform.CreateNode(typeof(T).Name);
        node.SceneObject.SetActive(false);
        node.SceneObject.AddComponent<Canvas>();
        if (mode is { } m) node.SceneObject.AddComponent<CanvasScaler>().UiScaleMode = m;
        var canvas = node.SceneObject.AddComponent<T>();
        node.SceneObject.SetActive(true);
        return canvas;
    }

    [Theory]
    [InlineData(720, UiScaleMode.ConstantPixelSize, 0.6666667f)]
    [InlineData(1080, UiScaleMode.ConstantPixelSize, 1f)]
    [InlineData(1440, UiScaleMode.ConstantPixelSize, 1.3333334f)]
    [InlineData(720, UiScaleMode.ScaleWithScreenSize, 1f)]
    public void The_scale_factor_is_the_screen_width_over_1080_for_a_constant_pixel_size(int width, UiScaleMode mode, float factor)
    {
        var log = new CaptureSink();
        using var runtime = NewRuntime(log, width);
        var canvas = CanvasWith<StaticCanvas>(mode);

        // For a constant pixel size, 720 / 1080 gives 0.6666667 and 1440 / 1080 gives 1.3333334.
        // The last row has the same width of 720 but another mode, and its factor stays at 1.
        runtime.Step(0.1f);

        Assert.Equal(factor, canvas.GetComponent<CanvasScaler>()!.ScaleFactor);
        Assert.True(canvas.SceneObject.IsPersistent);
    }

    [Fact]
    public void A_canvas_without_a_scaler_is_an_error_and_does_not_survive_scene_loads()
    {
        var log = new CaptureSink();
        using var runtime = NewRuntime(log);

        var canvas = CanvasWith<DynamicCanvas>(mode: null);

        Assert.False(canvas.SceneObject.IsPersistent);
        Assert.Equal(["No CanvasScaler found"], log.Errors.Select(e => RichText.StripColorTags(e.Message)));
        // The error does not stop the canvas from registering itself as the instance.
        Assert.Same(canvas, DynamicCanvas.Instance);
    }

    [Fact]
    public void A_second_static_canvas_destroys_itself()
    {
        var log = new CaptureSink();
        using var runtime = NewRuntime(log);
        var first = CanvasWith<StaticCanvas>(UiScaleMode.ConstantPixelSize);

        var second = CanvasWith<StaticCanvas>(UiScaleMode.ConstantPixelSize);
        // The destruction is checked after a frame has passed; the first canvas must still hold
        // `Instance` by then.
        runtime.Step(0.1f);

        Assert.Same(first, StaticCanvas.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
    }

    // Insets (left, top, right, bottom) on a 1000 × 2000 screen; the safe area is measured from the bottom-left.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, true, true, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 100f, 0f, 50f, true, true, 0f, 0.025f, 1f, 0.95f)]
    [InlineData(40f, 0f, 60f, 0f, true, true, 0.04f, 0f, 0.94f, 1f)]
    [InlineData(40f, 100f, 60f, 50f, false, true, 0f, 0.025f, 1f, 0.95f)]
    [InlineData(40f, 100f, 60f, 50f, true, false, 0.04f, 0f, 0.94f, 1f)]
    public void A_fitter_anchors_its_panel_to_the_safe_area(
        float left, float top, float right, float bottom, bool horizontal, bool vertical,
        float minX, float minY, float maxX, float maxY)
    {
        var log = new CaptureSink();
        using var runtime = NewRuntime(log, 1000, 2000, new Insets(left, top, right, bottom));
        var panel = RectTransform.CreateNode("Panel");
        var fitter = panel.SceneObject.AddComponent<Kelvane.Gui.SafeAreaFitter>();
        fitter.FitHorizontaly = horizontal;
        fitter.FitVerticaly = vertical;

        // With insets 40, 100, 60, 50 the anchors run from 40 / 1000 = 0.04 to 1 - 60 / 1000 =
        // 0.94 across, and from 50 / 2000 = 0.025 to 1 - 100 / 2000 = 0.95 upwards. An axis that
        // is switched off spans the full 0 to 1, whatever its insets.
        runtime.Step(0.1f);

        Assert.Equal(new Vector2(minX, minY), panel.AnchorMin);
        Assert.Equal(new Vector2(maxX, maxY), panel.AnchorMax);
    }

    [Fact]
    public void A_fitter_for_the_other_phone_leaves_its_panel_alone()
    {
        var log = new CaptureSink();
        using var runtime = NewRuntime(log, 1000, 2000, new Insets(0f, 100f, 0f, 50f));
        var panel = RectTransform.CreateNode("Panel");
        panel.SceneObject.AddComponent<Kelvane.Gui.SafeAreaFitter>().Platforms = TargetPlatforms.IOS;

        runtime.Step(0.1f);

        // Half is the anchor the node had from the start. Had the fitter acted, these insets would
        // have given (0, 0.025).
        Assert.Equal(new Vector2(0.5f), panel.AnchorMin);
    }

    [Fact]
    public void A_fitter_follows_the_window_when_it_changes_size()
    {
        var log = new CaptureSink();
        var screen = new ScreenInfo(1000, 2000);
        using var runtime = new GameRuntime(new RuntimeOptions { Log = new Logger(log), Platform = new PlatformServices(screen: screen) });
        screen.SetSafeAreaInsets(new Insets(0f, 100f, 0f, 50f));
        var panel = RectTransform.CreateNode("Panel");
        panel.SceneObject.AddComponent<Kelvane.Gui.SafeAreaFitter>();
        runtime.Step(0.1f);

        // The insets keep their pixels, so in a window half as tall they take twice the share.
        screen.SetSize(500, 1000);
        // At a height of 1000 the bottom inset is 50 / 1000 = 0.05 and the top edge lies at 1 -
        // 100 / 1000 = 0.9.
        runtime.Step(0.1f);

        Assert.Equal(new Vector2(0f, 0.05f), panel.AnchorMin);
        Assert.Equal(new Vector2(1f, 0.9f), panel.AnchorMax);
    }

    [Fact]
    public void A_safe_area_is_applied_once_at_the_end_of_the_first_frame()
    {
        var log = new CaptureSink();
        var screen = new ScreenInfo(1000, 2000);
        using var runtime = new GameRuntime(new RuntimeOptions { Log = new Logger(log), Platform = new PlatformServices(screen: screen) });
        screen.SetSafeAreaInsets(new Insets(0f, 100f, 0f, 0f));
        var panel = RectTransform.CreateNode("Panel");
        var safeArea = panel.SceneObject.AddComponent<SafeArea>();

        runtime.Step(0.1f);
        Assert.Equal(new Vector2(1f, 0.95f), panel.AnchorMax);
        // Applied again, this inset would move the top anchor to 1 - 200 / 2000 = 0.9. It stays at
        // 0.95, and the stored rectangle keeps its height of 2000 - 100 = 1900.
        screen.SetSafeAreaInsets(new Insets(0f, 200f, 0f, 0f));
        runtime.Step(0.1f);

        Assert.Equal(new Vector2(1f, 0.95f), panel.AnchorMax);
        Assert.Equal(new Rect(0f, 0f, 1000f, 1900f), safeArea.SafeAreaRect);
    }

    [Fact]
    public void A_safe_area_on_an_object_without_a_rectangle_is_an_error_and_the_object_goes()
    {
        var log = new CaptureSink();
        using var runtime = NewRuntime(log);
        // Created directly and not through `RectTransform.CreateNode`, so it has no rectangle to
        // anchor.
        var plain = new SceneObject("Plain");

        plain.AddComponent<SafeArea>();
        runtime.Step(0.1f);

        Assert.True(plain.IsDestroyed);
        Assert.Equal(["Cannot apply safe area - no RectTransform found on Plain"], log.Errors.Select(e => e.Message));
    }

    [Fact]
    public void The_dynamic_canvas_switches_the_canvases_of_its_active_children()
    {
        var log = new CaptureSink();
        using var runtime = NewRuntime(log);
        var dynamic = CanvasWith<DynamicCanvas>(UiScaleMode.ConstantPixelSize);
        var active = RectTransform.CreateNode("Active", dynamic.Transform).SceneObject.AddComponent<Canvas>();
        var inactive = RectTransform.CreateNode("Inactive", dynamic.Transform).SceneObject;
        // Inactive children are passed over, so this canvas keeps the enabled flag it had. Code
        // that switches the canvases off cannot count on children that are inactive at that
        // moment.
        var hiddenCanvas = inactive.AddComponent<Canvas>();
        inactive.SetActive(false);

        dynamic.SetCanvasesEnabled(false);

        Assert.False(active.Enabled);
        Assert.True(hiddenCanvas.Enabled);
    }
}
