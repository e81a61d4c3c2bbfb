/*
 * Tests toasts, the connection overlay, tabs, colour effects, pools and scrolling by building
 * small scene trees in code and reading back the state they end in. Where a runtime is needed, a
 * KitHost declared with using supplies it with the GUI and the captured log, and goes when the
 * test ends. Frames pass when a test calls Step or Steps, so an assertion straight after an action
 * sees its immediate result. The message tests start from MessageHost, which registers the line
 * template and the screen before the first Show call, and read the lines back through Lines and
 * States.
 */
using System.Numerics;
using Kelvane.Gui;
using Kelvane.Gui.Widgets;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.UI;
using KitPool = Kelvane.Gui.Widgets.Pool;

namespace Sawmill.Game.Tests.Ui;

public sealed class WidgetTests
{
    /// <summary>
    /// Used as template key, node name and the screen's MessageElementTemplate. The key and the
    /// screen's setting must match for the screen to find its line.
    /// </summary>
    private const string Line = "MessageLine";

    private static readonly UiClip Hiding = new("hide", 0.5f, false, new UiTrack("", UiClipProperty.Alpha, 1f, 0f, 0f, 0.5f));
    // Long enough that the lines hidden early are still there when the seventh comes.
    private static readonly UiClip QuickHiding = new("quick_hide", 2f, false, new UiTrack("", UiClipProperty.Alpha, 1f, 0f, 0f, 2f));

    /// <summary>The message screen with a layout root, a connection overlay and an 80-unit line template.</summary>
    private static KitHost MessageHost()
    {
        var host = new KitHost();
        // The factory builds a complete line under the parent it is given: fixed size, canvas
        // group, label and animator. The state names are read back by the tests, so renaming one
        // here breaks the strings they compare.
        host.Runtime.Templates.Register(Line, parent =>
        {
            var node = RectTransform.CreateNode(Line, parent);
            node.SizeDelta = new Vector2(600f, 80f);
            node.SceneObject.AddComponent<CanvasGroup>();
            var element = node.SceneObject.AddComponent<MessageElement>();
            element.MessageText = RectTransform.CreateNode("Text", node).SceneObject.AddComponent<Label>();
            element.Animator = node.SceneObject.AddComponent<UiAnimator>()
                .AddState(new UiAnimatorState("Shown", new UiClip("show", 0.2f, false)))
                .AddState(new UiAnimatorState("Hidden", Hiding))
                .AddState(new UiAnimatorState("QuickHidden", QuickHiding));
            return node.SceneObject;
        });
        host.Register<ScreenMessage>(s =>
        {
            s.MessageElementTemplate = Line;
            s.LayoutRoot = RectTransform.CreateNode("Lines", s.Transform);
            var connection = RectTransform.CreateNode("Connection", s.Transform);
            // The overlay starts inactive, so a test that finds it active knows that
            // ShowConnection turned it on.
            connection.SceneObject.SetActive(false);
            s.ConnectionElement = connection.SceneObject.AddComponent<ConnectionElement>();
            s.ConnectionElement.Label = RectTransform.CreateNode("Caption", connection).SceneObject.AddComponent<Label>();
        });
        return host;
    }

    /// <summary>
    /// Joins the animator state names of count lines starting at index from, oldest first, so that
    /// one string shows both the states and their order.
    /// </summary>
    private static string States(KitHost host, int from, int count) =>
        string.Join(" ", Lines(host).Skip(from).Take(count).Select(l => l.Animator!.CurrentState.Name));

    /// <summary>
    /// Takes a snapshot of the layout root's children, hidden lines included for as long as they
    /// are still attached. Call it again after each toast or step, because an earlier list does not
    /// follow the screen. It needs the screen to exist, so a toast must have been shown first.
    /// </summary>
    private static List<MessageElement> Lines(KitHost host) =>
        host.Gui.TryGet<ScreenMessage>()!.LayoutRoot!.Children.Select(c => c.SceneObject.GetComponent<MessageElement>()!).ToList();

    [Fact]
    public void A_seventh_toast_over_six_lines_hides_the_two_oldest_and_the_lines_slide_up()
    {
        using var host = MessageHost();
        // Six steps last longer than the 0.2 s show clip, so each line has settled before the next
        // toast arrives.
        for (var i = 0; i < 6; i++)
        {
            host.Gui.ShowMessage($"line {i}");
            host.Steps(6);
        }
        var screen = host.Gui.TryGet<ScreenMessage>()!;
        // By the sixth toast the oldest line is already in QuickHidden, yet it remains a child of
        // the root while its 2 s clip runs.
        Assert.Equal("QuickHidden Shown", States(host, 0, 2));
        Assert.Equal(new Vector2(0f, 440f), screen.LayoutRoot!.AnchoredPosition);

        host.Gui.ShowWarning("seventh");

        Assert.Equal("QuickHidden QuickHidden Shown", States(host, 0, 3));
        Assert.Equal(DisplayMode.Persistent, screen.DisplayMode);
        Assert.Equal(7, Lines(host).Count);
        // The new line moves the root by one line height, 440 - 80 = 360, and the six steps below
        // let it slide back to its resting position. This value has to be read before any step, or
        // part of the slide is already over.
        Assert.Equal(new Vector2(0f, 360f), screen.LayoutRoot!.AnchoredPosition);
        Assert.Equal(ScreenMessage.WarningColor, Lines(host)[^1].MessageText!.Color);
        host.Steps(6);
        Assert.Equal(screen.DefaultMessagesPosition, screen.LayoutRoot.AnchoredPosition);
    }

    [Fact]
    public void At_the_lowest_quality_a_toast_has_no_slide_and_goes_after_three_seconds_of_real_time()
    {
        using var host = MessageHost();
        GraphicsQuality.Of(host.Runtime).Level = GraphicsQuality.Lowest;
        // With game time stopped, the line can disappear only if its lifetime is counted in real
        // time.
        host.Runtime.Time.TimeScale = 0f;

        host.Gui.ShowAlert("hello");
        var screen = host.Gui.TryGet<ScreenMessage>()!;
        Assert.Equal(Vector2.Zero, screen.LayoutRoot!.AnchoredPosition);
        // The three seconds end between step 59 and step 61, which puts a step at about 0.05 s:
        // 2.95 s is still too early and 3.05 s is past the end. Checking on both sides catches a
        // lifetime that is too short as well as one that is too long.
        host.Steps(59);
        Assert.Single(Lines(host));
        host.Steps(2);

        Assert.Empty(Lines(host));
    }

    /// <summary>
    /// Requests are counted: two shows and one release leave one open, so the overlay stays, and
    /// the second release closes it. The ten steps before each check give a delayed hide time to
    /// take effect.
    /// </summary>
    [Fact]
    public void The_connection_overlay_stays_while_any_request_is_open_and_an_unmatched_release_counts_for_nothing()
    {
        using var host = MessageHost();
        host.Gui.ShowConnection(true, "Connecting");
        var screen = host.Gui.TryGet<ScreenMessage>()!;
        var overlay = screen.ConnectionElement!.SceneObject;
        host.Gui.ShowConnection(true, "Connecting");
        host.Gui.ShowConnection(false);
        host.Steps(10);
        Assert.True(overlay.ActiveSelf);

        host.Gui.ShowConnection(false);
        host.Steps(10);
        Assert.False(overlay.ActiveSelf);
        // Hiding the overlay does not close the message screen, which stays on the stack.
        Assert.Equal("ScreenMessage", host.StackNames());

        // The count must stop at zero. If these two releases took it to -2, the single show below
        // would only reach -1 and the overlay would stay hidden.
        host.Gui.ShowConnection(false);
        host.Gui.ShowConnection(false);
        host.Steps(10);
        Assert.Equal(0, screen.RetainCount);
        host.Gui.ShowConnection(true, "Again");
        Assert.True(overlay.ActiveSelf);
        Assert.Equal("Again", screen.ConnectionElement.Label!.Text);
    }

    [Fact]
    public void The_connecting_icon_fades_its_radio_in_and_pulses_its_waves()
    {
        using var host = new KitHost();
        var icon = RectTransform.CreateNode("Icon").SceneObject.AddComponent<ConnectingIcon>();
        icon.RadioIcon = RectTransform.CreateNode("Radio", icon.Transform).SceneObject.AddComponent<CanvasGroup>();
        icon.WaveIcons.Add(RectTransform.CreateNode("Wave", icon.Transform).SceneObject.AddComponent<CanvasGroup>());
        icon.WaveDelays.Add(0.5f);
        (icon.RadioDelay, icon.RadioFadeInTime, icon.WaveFadeTime, icon.WaveStayTime, icon.WaveFullPeriod) = (0.2f, 0.4f, 0.2f, 0.3f, 1f);
        icon.Show(true);

        // Times are absolute, and each pair is read straight after its Apply because the next call
        // overwrites the alphas. Radio at 0.4: (0.4 - 0.2) / 0.4 = 0.5. The wave starts at 0.2 +
        // 0.4 + 0.5 = 1.1, so 1.2 is halfway in, 1.5 lies in the stay from 1.3 to 1.6, and 1.75
        // has a quarter of the fade-out left. The next period starts at 2.1, which makes 2.2
        // halfway in again. Rounding hides float noise.
        var samples = new[] { 0.1f, 0.4f, 1.2f, 1.5f, 1.75f, 2.0f, 2.2f }.Select(t =>
        {
            icon.Apply(t);
            return (MathF.Round(icon.RadioIcon.Alpha, 3), MathF.Round(icon.WaveIcons[0].Alpha, 3));
        }).ToList();

        // Radio: waits 0.2 s, then fades in over 0.4 s. The wave starts 0.5 s after that: in, stays, out, rests.
        Assert.Equal([(0f, 0f), (0.5f, 0f), (1f, 0.5f), (1f, 1f), (1f, 0.25f), (1f, 0f), (1f, 0.5f)], samples);
    }

    [Fact]
    public void A_desaturated_text_shows_a_quarter_of_its_colour_and_a_reset_brings_it_back()
    {
        using var host = new KitHost();
        var root = RectTransform.CreateNode("Tab");
        var text = RectTransform.CreateNode("Text", root).SceneObject.AddComponent<Label>();
        text.Color = new Color(0.8f, 0.4f, 1f, 0.9f);
        var icon = RectTransform.CreateNode("Icon", root).SceneObject.AddComponent<Image>();
        var skipped = RectTransform.CreateNode("Keep", root);
        // The marker sits on the parent, and the image below it must be spared too, so the check
        // on kept covers the whole branch and not just the marked node.
        skipped.SceneObject.AddComponent<SkipDesaturate>();
        var kept = RectTransform.CreateNode("Badge", skipped).SceneObject.AddComponent<Image>();
        var owner = new object();

        GuiEffect.Desaturate(root.SceneObject, owner, desaturateTextColor: true);

        // Red, green and blue are multiplied by 0.25, so 0.8 becomes 0.2 and 0.4 becomes 0.1,
        // while alpha stays at 0.9.
        Assert.Equal(new Color(0.2f, 0.1f, 0.25f, 0.9f), text.Color);
        Assert.Equal(1f, GraphicMaterial.Of(icon)!.GetFloat(UiMaterial.DesaturateProperty));
        Assert.Null(kept.GetComponent<GuiEffectState>());

        GuiEffect.Reset(root.SceneObject, owner);
        // A frame passes before the test looks for the GuiEffectState component, which must be
        // gone by then and not merely empty.
        host.Step();

        Assert.Equal(new Color(0.8f, 0.4f, 1f, 0.9f), text.Color);
        Assert.Null(GraphicMaterial.Of(icon));
        Assert.Null(text.GetComponent<GuiEffectState>());
    }

    [Fact]
    public void A_weaker_effect_added_under_a_stronger_one_waits_and_shows_when_the_stronger_goes()
    {
        using var host = new KitHost();
        var image = RectTransform.CreateNode("Icon").SceneObject.AddComponent<Image>();
        image.Color = new Color(1f, 0f, 0f);
        // The two objects serve as owner keys: Reset takes away the effect registered under the
        // owner it is given and leaves the other in place.
        var desaturating = new object();
        var greying = new object();

        GuiEffect.Desaturate(image.SceneObject, desaturating, desaturateTextColor: false);
        GuiEffect.GrayEffect(image.SceneObject, greying);
        // The colour is still red because the grey effect is held but not applied while the
        // desaturation is on top. Both are in the list, which is what lets the grey appear after
        // the reset without being requested again.
        Assert.Equal(new Color(1f, 0f, 0f), image.Color);
        Assert.Equal(2, image.GetComponent<GuiEffectState>()!.Effects.Count);

        GuiEffect.Reset(image.SceneObject, desaturating);

        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), image.Color);
        Assert.Null(GraphicMaterial.Of(image));
    }

    [Fact]
    public void A_missing_colour_key_is_an_error_and_gives_white_or_the_default()
    {
        using var host = new KitHost();
        var map = new SceneObject("Colours").AddComponent<ColorsMap>();
        map.Colors.Add(new ColorData("gold", new Color(1f, 0.8f, 0f)));

        Assert.Equal(new Color(1f, 0.8f, 0f), map["gold"]);
        Assert.Equal(Color.White, map["silver"]);
        Assert.Equal(Color.Black, map.GetColor("silver", Color.Black));
        // Both lookups of silver log the same message, one through the indexer and one through
        // GetColor, so a caller's own default does not silence the error.
        Assert.Equal(["No color with key: silver", "No color with key: silver"], host.Messages(LogLevel.Error));
    }

    [Fact]
    public void Giving_a_kit_pool_an_object_of_another_pool_is_an_error_and_changes_neither()
    {
        using var host = new KitHost();
        var parent = new SceneObject("Pools").Transform;
        var coins = new KitPool(new SceneObject("Coin"), parent);
        var gems = new KitPool(new SceneObject("Gem"), parent);
        var coin = coins.Spawn();
        var gem = gems.Spawn();

        // The pool must recognise the foreign object before it touches any count, so both pools
        // still report one spawned and none free.
        gems.Unspawn(coin);

        Assert.Equal((1, 0), (coins.SpawnedCount, coins.FreeCount));
        Assert.Equal((1, 0), (gems.SpawnedCount, gems.FreeCount));
        Assert.Equal(["Trying to unspawn object from another pool"], host.Messages(LogLevel.Error));
        // The object finds its way home through its own PoolComponent. The next Spawn on coins
        // then has to hand back that same instance, which shows that the refused call did not
        // spoil it.
        coin.GetComponent<PoolComponent>()!.Unspawn();
        Assert.Same(coin, coins.Spawn());
        Assert.NotSame(gem, coins.Spawn());
    }

    /// <summary>
    /// Records the callbacks in call order. The two methods have no direct caller here: the tab
    /// test names them as strings in ActionEntry.Method, so renaming one means changing that string
    /// as well.
    /// </summary>
    private sealed class TabScreen : Component
    {
        public List<string> Chosen { get; } = new();

        private void OnFirst() => Chosen.Add("first");

        private void OnSecond() => Chosen.Add("second");
    }

    [Fact]
    public void Choosing_a_tab_selects_it_runs_its_callback_once_and_disables_its_button()
    {
        using var host = new KitHost();
        var screen = new SceneObject("Screen").AddComponent<TabScreen>();
        var barObject = new SceneObject("Bar");
        // The bar stays inactive until its callbacks are filled in, so that activation meets a
        // complete list.
        barObject.SetActive(false);
        var bar = barObject.AddComponent<DialogTabsManager>();
        // The lambda has side effects, adding entries to the bar, so ToArray is needed to run it
        // once per method and keep the same tab objects for the assertions.
        var tabs = new[] { "OnFirst", "OnSecond" }.Select(method =>
        {
            var tab = RectTransform.CreateNode(method).SceneObject.AddComponent<DialogTab>();
            tab.Button = tab.SceneObject.AddComponent<Button>();
            tab.SelectedView = RectTransform.CreateNode("On", tab.Transform).SceneObject;
            tab.DeselectedView = RectTransform.CreateNode("Off", tab.Transform).SceneObject;
            tab.DeselectedView.AddComponent<Label>().Color = Color.White;
            bar.TabCallbacks.Add(new TabCallbackEntry { Tab = tab, CallbackEntry = new ActionEntry { Target = screen, Method = method } });
            return tab;
        }).ToArray();
        barObject.SetActive(true);

        // Init selects the first tab and runs its callback, which accounts for "first". The
        // repeated choice of the second tab must add nothing.
        bar.Init();
        bar.OnTabSelected(tabs[1]);
        bar.OnTabSelected(tabs[1]);

        Assert.Equal(["first", "second"], screen.Chosen);
        Assert.Equal(1, bar.SelectedTab);
        Assert.Equal((false, true), (tabs[0].Selected, tabs[1].Selected));
        Assert.Equal((true, false), (tabs[0].Button!.Interactable, tabs[1].Button!.Interactable));
        Assert.True(tabs[1].SelectedView!.ActiveSelf);

        // Disabling the chosen tab also deselects it. Its button was already off because the tab
        // was selected and now stays off because it is disabled. The white label drops to a
        // quarter and returns to full white when the tab is enabled again.
        tabs[1].TabEnabled = false;
        Assert.False(tabs[1].Selected);
        Assert.False(tabs[1].Button!.Interactable);
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f), tabs[1].DeselectedView!.GetComponent<Label>()!.Color);
        tabs[1].TabEnabled = true;
        Assert.Equal(Color.White, tabs[1].DeselectedView!.GetComponent<Label>()!.Color);
    }

    /// <summary>
    /// Twelve indices make two quads of six, so each pattern must repeat after six marks. The rows
    /// fit a range from vertex minus width to vertex plus width whose upper end wraps round and
    /// whose lower end does not: 5 with 3 spans 2 to 8 and marks all six, while 0 with 1 spans -1
    /// to 1 and marks just 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "100000100000")]
    [InlineData(2, 1, "011100011100")]
    [InlineData(0, 1, "110000110000")]
    [InlineData(5, 3, "111111111111")]
    public void The_glint_marks_the_chosen_vertices_of_every_quad(int glintVertex, int glintWidth, string marks)
    {
        var actual = string.Concat(Enumerable.Range(0, 12).Select(i => CustomOutline.IsGlint(i, glintVertex, glintWidth) ? '1' : '0'));

        Assert.Equal(marks, actual);
    }

    [Fact]
    public void An_outline_draws_eight_shadow_copies_and_then_its_image()
    {
        using var host = new KitHost();
        var node = RectTransform.CreateNode("Outlined", host.StaticCanvas.Transform);
        node.SizeDelta = new Vector2(100f, 50f);
        var source = RectTransform.CreateNode("Source", node).SceneObject.AddComponent<Image>();
        source.RectTransform.StretchToParent();
        source.Color = new Color(0f, 1f, 0f);
        // The source is disabled because the outline draws the image itself, as the last of its
        // nine copies.
        source.Enabled = false;
        var outline = node.SceneObject.AddComponent<CustomOutline>();
        outline.Source = source;
        outline.Size = 4f;

        var mesh = outline.Mesh;
        // The outline mesh has one vertex per source index, so each copy takes quad vertices: the
        // shadows fill 0 to 8 * quad - 1 and the image starts at 8 * quad. The first shadow is
        // shifted by (4, 4), the outline size on both axes.
        var quad = source.Mesh.IndexCount;

        Assert.Equal(9 * quad, mesh.VertexCount);
        Assert.Equal(source.Mesh.Vertices[source.Mesh.Indices[0]].Position + new Vector2(4f, 4f), mesh.Vertices[0].Position);
        Assert.Equal(new Color(0f, 1f, 0f), mesh.Vertices[8 * quad].Color);
        Assert.Equal(outline.EffectColor, mesh.Vertices[0].Color);
    }

    /// <summary>
    /// Positions lie on a ring of length 1. From 0.15 to 0.1 is -0.05, within the power; from 0.5
    /// to 0.1 is -0.4, cut to -0.2. From 0.1 to 0.9 the direct way is +0.8 but the way round is
    /// -0.2, so the sign flips, and the last row mirrors it.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.15f, 0.2f, -0.05f)]
    [InlineData(0.1f, 0.5f, 0.2f, -0.2f)]
    [InlineData(0.9f, 0.1f, 0.2f, -0.2f)]
    [InlineData(0.1f, 0.9f, 0.2f, 0.2f)]
    public void The_magnet_pulls_the_shorter_way_round_at_most_by_its_power(float magnet, float value, float power, float offset)
    {
        using var host = new KitHost();
        var scroller = new SceneObject("Scroller").AddComponent<CustomHorizontalScroller>();
        scroller.MagnetPower = power;
        scroller.NormalizedValue = value;
        // Without a magnet position there is no pull, even though the power is already set.
        Assert.Equal(0f, scroller.CalculateMagneticOffset());

        scroller.SetMagnetPosition(magnet);

        Assert.Equal(offset, scroller.CalculateMagneticOffset(), 4);
    }
}
