/*
 * Drives the city widgets of the booted game screen: the stage strip, the build and navigation
 * buttons, the can-build mark and the city overlays. `CityHud` boots the host, gives access to the
 * screen's mediator and builds small Gold cities; the test classes change the game data, step
 * frames and read the widgets. Two numbers carry most tests: `M.Data.Bar` holds the bars the
 * player can spend, and `M.Data.CityData.Data` holds how many are already built into a city. The
 * statics behind `M` are filled by the boot, so `Boot` comes first.
 */
using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Components.City;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Tests.Ui;

/// <summary>The booted game with small cities of its own: the city widgets as the game screen builds them.</summary>
internal static class CityHud
{
    /// <summary>
    /// The length of one step in seconds, used as the tolerance where a test measures time.
    /// </summary>
    public const float Frame = 1f / 60f;

    /// <summary>
    /// The preference is written in the callback that runs before the start, so the game already
    /// finds it when it boots. The two waits follow the order of loading, first the app and then
    /// its game screen, and the extra 0.6 s lets the screen settle before a test touches it.
    /// </summary>
    public static StartupHost Boot()
    {
        // The tutorial is done, so its darkening layer takes no touches meant for the city widgets.
        var host = new StartupHost(beforeStart: h => h.Runtime.Prefs.SetInt(TutorConst.TutorialStageKey, 6));
        host.StepUntil(() => host.AppInitialized, 10f);
        host.StepUntil(() => M.Gui?.TryGet<GameScreen>() != null, 5f);
        host.StepFor(0.6f);
        return host;
    }

    /// <summary>
    /// Looked up anew on each use, and valid only once the game screen exists, which `Boot` waits
    /// for.
    /// </summary>
    public static CUIMediator Mediator => M.Gui!.TryGet<GameScreen>()!.Mediator;

    /// <summary>A Gold city with buildings of these sizes; an inactive one serves as the factory's template.</summary>
    public static CCity City(int[] maxBars, bool active = true)
    {
        // The root is switched off before any building is added, so a template is not active even
        // while it is being put together.
        var root = new SceneObject("city");
        if (!active) root.SetActive(false);
        var buildings = maxBars.Select((bar, i) =>
        {
            var building = new SceneObject("building " + i, root.Transform).AddComponent<CCityBuilding>();
            building.Configure(bar, 10, null, null, null, null);
            return building;
        }).ToArray();
        var city = root.AddComponent<CCity>();
        city.Configure(CityType.Gold, null, buildings);
        return city;
    }

    /// <summary>The factory knows the Gold city with these buildings.</summary>
    public static void UseTemplate(params int[] maxBars) => M.Config!.City!.SetTemplates([City(maxBars, active: false)], []);

    // The iris as the tutorial layer has it, without the tutorial's darkening.
    public static CFader BuildFader()
    {
        // The root stays inactive until all fields are assigned, so the fader does not become
        // active with some of them unset. One node, the hole, serves as both the rectangle and the
        // unmask of the tutorial part.
        var root = RectTransform.CreateNode("fader");
        root.SceneObject.SetActive(false);
        var hole = RectTransform.CreateNode("hole", root);
        var iris = RectTransform.CreateNode("iris", root);
        var opening = RectTransform.CreateNode("opening", iris);
        var fader = root.SceneObject.AddComponent<CFader>();
        fader.RectTutorial = hole;
        fader.UnmaskTutorial = hole;
        fader.CanvasGroupTutorial = hole.SceneObject.AddComponent<CanvasGroup>();
        fader.ChangeStageGO = iris.SceneObject;
        fader.UnmaskChangeStage = opening;
        fader.CanvasGroupMain = root.SceneObject.AddComponent<CanvasGroup>();
        root.SceneObject.SetActive(true);
        return fader;
    }

    public static Vector2 Centre(Transform node) => StartupHost.Centre(node);
}

public sealed class CityStageStripTests
{
    /// <summary>
    /// Compares the start of the name, so a spawned copy whose name carries a suffix is still
    /// recognised. An unknown name is returned as it is, which makes a failed comparison show what
    /// was spawned.
    /// </summary>
    private static string Kind(CUIProgressCityStage stage)
    {
        var factory = SpawnUI.Current!;
        if (stage.Name.StartsWith(factory.Start!.Name)) return "start";
        if (stage.Name.StartsWith(factory.Middle!.Name)) return "middle";
        return stage.Name.StartsWith(factory.Finish!.Name) ? "finish" : stage.Name;
    }

    [Theory]
    [InlineData(new[] { 10, 10, 10, 10 }, new[] { "start", "middle", "middle", "finish" }, 450f)]
    [InlineData(new[] { 10, 10 }, new[] { "start", "finish" }, 250f)]
    [InlineData(new[] { 10 }, new[] { "start" }, 150f)]
    public void A_city_gets_one_stage_per_building_and_a_strip_that_fits_them(int[] maxBars, string[] kinds, float width)
    {
        using var host = CityHud.Boot();
        var strip = CityHud.Mediator.ProgressCity;
        var city = CityHud.City(maxBars, active: false);

        // The strip grows by 100 for each stage on top of a fixed 50: four stages give 450, two
        // give 250 and one gives 150. A single building gets the start piece alone, without a
        // finish.
        strip.PrepareProgress.Execute(city);
        host.Step();

        Assert.Equal(kinds, strip.Stages.Select(Kind));
        Assert.All(strip.Stages, s => Assert.Same(strip.Root, s.Transform.Parent));
        Assert.Equal(width, strip.Layout.Rect.Width, 0.01f);

        strip.ClearProgress.Execute(R3.Unit.Default);
        strip.PrepareProgress.Execute(null);
        host.Step();
        Assert.Empty(strip.Stages);
        // Cleared stages may remain as children of the root as long as they are inactive, so the
        // check looks at their state and not at the number of children.
        Assert.DoesNotContain(strip.Root.Children, c => c.SceneObject.ActiveSelf);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_loaded_city_checks_its_finished_buildings_once_and_each_tick_checks_the_one_it_finishes()
    {
        using var host = CityHud.Boot();
        var strip = CityHud.Mediator.ProgressCity;
        // Twenty bars fill the first two buildings of 10 each and leave nothing for the third,
        // hence two checked stages out of four.
        M.Data!.CityData.Data[CityType.Gold] = 20;
        var template = CityHud.City([10, 10, 3, 10], active: false);
        // The strip is prepared from the inactive city, as from a template, and the active city
        // built next has the same sizes, so stage and building indices match.
        strip.PrepareProgress.Execute(template);
        var city = CityHud.City([10, 10, 3, 10]);
        host.StepFor(1f);

        Assert.Equal([true, true, false, false], strip.Stages.Select(s => s.IsActivate));
        // The check mark takes the place of the reward, and the line leading to the stage is full.
        Assert.True(strip.Stages[1].Check.ActiveSelf);
        Assert.False(strip.Stages[1].Reward.ActiveSelf);
        Assert.Equal(1f, strip.Stages[1].Line.FillAmount);

        // A second refresh leaves a checked stage alone: no second fill or punch.
        strip.Stages[1].Line.FillAmount = 0.5f;
        strip.UpdateProgress.Execute(city);
        host.StepFor(0.3f);
        Assert.Equal(0.5f, strip.Stages[1].Line.FillAmount);
        Assert.Equal(Vector3.One, strip.Stages[1].Background.Transform.LocalScale);

        // Holding the build button with the pointer finishes the third building (1 + 2 bars) and checks its stage.
        var button = CityHud.Mediator.BuildButton;
        M.Data.Bar.Value = 3;
        button.Show();
        host.StepFor(0.3f);
        var at = CityHud.Centre(button.Button.Transform);
        // The pointer stays down across many frames, because building goes on while the button is
        // held; the city's press flag shows that the hold has reached it.
        host.Runtime.Input.SetPointer(at, true);
        host.Step();
        Assert.True(city.IsPressBuildButton.Value);
        host.StepFor(0.5f);
        host.Runtime.Input.SetPointer(at, false);
        host.Step();
        Assert.False(city.IsPressBuildButton.Value);

        Assert.Equal(0, M.Data.Bar.Value);
        // The 20 bars from before plus the 3 just spent. The fourth building has received none, so
        // its stage stays unchecked.
        Assert.Equal(23, M.Data.CityData.Data[CityType.Gold]);
        Assert.Equal([true, true, true, false], strip.Stages.Select(s => s.IsActivate));
    }
}

public sealed class CityButtonTests
{
    [Theory]
    [InlineData(31, 0, true)]
    [InlineData(30, 0, false)]
    [InlineData(31, 150, true)]
    [InlineData(500, 200, false)]
    public void The_can_build_mark_shows_above_a_share_of_the_first_building_while_the_city_is_unfinished(int bars, int built, bool shown)
    {
        using var host = CityHud.Boot();
        // Against a first building of 100 bars, 30 in hand are not enough and 31 are. With 150 of
        // the 200 bars built the city is still unfinished and the mark shows; at 200 it is
        // complete, so even 500 bars in hand bring no mark.
        CityHud.UseTemplate(100, 100);
        M.Data!.CityData.Data[CityType.Gold] = built;
        var mark = CityHud.Mediator.NotificationCity.Mark;

        M.Data.Bar.Value = bars;
        host.Step(); // the mark follows through the main-thread dispatcher
        host.Step();

        Assert.Equal(shown, mark.ActiveSelf);
    }

    [Theory]
    [InlineData("map", "GoToMap")]
    [InlineData("world", "GoToWorld")]
    [InlineData("city", "GoToCity")]
    [InlineData("back", "BackToMap")]
    public void A_navigation_button_fires_its_command_once_per_second_at_most(string button, string command)
    {
        using var host = CityHud.Boot();
        var m = CityHud.Mediator;
        // The navigation commands start a transition, which needs a fader to run on.
        m.Fader = CityHud.BuildFader();
        var n = m.NotificationCity;
        var node = button switch
        {
            "map" => n.NotificationMapButton,
            "world" => n.NotificationWorldButton,
            "city" => n.NotificationCityButton,
            _ => n.NotificationBackMap,
        };
        var commands = new Dictionary<string, R3.ReactiveCommand>
        {
            ["GoToMap"] = m.GoToMap, ["GoToWorld"] = m.GoToWorld, ["GoToCity"] = m.GoToCity, ["BackToMap"] = m.BackToMap,
        };
        // All four commands are counted, so the sum at the end proves that the clicks fired no
        // command other than the expected one.
        var fired = commands.ToDictionary(c => c.Key, _ => 0);
        foreach (var (name, c) in commands) R3.ObservableSubscribeExtensions.Subscribe(c, _ => fired[name]++);

        // Straight to the button: the transition each click starts slides the buttons out from under the pointer.
        void Click()
        {
            ((IPointerClickHandler)node).OnPointerClick(new PointerEventData());
            host.Step();
        }

        Click();
        // The second click comes about 0.4 s after the first and is dropped. The third comes about
        // 1.1 s after the first but only 0.7 s after the dropped one, so the one-second limit must
        // run from the last click that was accepted.
        host.StepFor(0.4f);
        Click();
        Assert.Equal(1, fired[command]);
        host.StepFor(0.7f);
        Click();
        Assert.Equal(2, fired[command]);
        Assert.Equal(2, fired.Values.Sum());
    }

    [Fact]
    public void A_player_without_a_city_gets_no_mark_and_no_map_button()
    {
        using var host = CityHud.Boot();
        CityHud.UseTemplate(100);
        // Far more bars than the mark would ask for, so it is the missing city that keeps it off.
        // No entry is written to the city data in this test.
        M.Data!.Bar.Value = 1000;
        host.StepFor(0.5f);
        var notification = CityHud.Mediator.NotificationCity;
        Assert.False(notification.Mark.ActiveSelf);
        Assert.Equal(CUINotificationCity.HiddenX, notification.NotificationMapButton.Transform.LocalPosition.X);
    }

    [Fact]
    public void The_build_button_works_only_with_bars_and_stays_in_view_without_them()
    {
        using var host = CityHud.Boot();
        var button = CityHud.Mediator.BuildButton.Button;
        // The button is read straight after each change without a step, so it has to follow the
        // bar count at once, unlike the can-build mark, which needs frames to catch up.
        M.Data!.Bar.Value = 1;
        Assert.True(button.Interactable);
        M.Data.Bar.Value = 0;
        Assert.False(button.Interactable);
        Assert.True(button.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(300, false)]
    [InlineData(299, true)]
    public void Showing_the_build_button_in_a_finished_city_hides_it_after_the_unlock_settles(int built, bool staysActive)
    {
        using var host = CityHud.Boot();
        // The buildings need 100 + 200 = 300 bars, so 300 is a finished city and 299 is one bar
        // short.
        CityHud.UseTemplate(100, 200);
        M.Data!.CityData.Data[CityType.Gold] = built;
        var buildButton = CityHud.Mediator.BuildButton;

        buildButton.Show();
        // At 1.4 s the button is still fully in view in both rows, and at 1.6 s it is gone from
        // the finished city. The hide therefore has to fall between these two moments.
        host.StepFor(1.4f);
        Assert.True(buildButton.Button.SceneObject.ActiveSelf);
        Assert.Equal(CUIBuildButtonCity.ShownY, buildButton.Button.Transform.LocalPosition.Y, 0.01f);
        host.StepFor(0.2f);
        Assert.Equal(staysActive, buildButton.Button.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_world_button_pulses_every_seven_and_a_quarter_seconds_while_the_player_has_no_bars()
    {
        using var host = CityHud.Boot();
        var notification = CityHud.Mediator.NotificationCity;
        var scale = notification.NotificationWorldButton.Transform;
        M.Data!.Bar.Value = 0;
        var pulses = new List<float>();
        // Starts at minus infinity so that the first movement counts as a new pulse.
        var lastOff = float.NegativeInfinity;
        var frames = 0;
        var t = 0f;

        // A punch passes through its rest scale mid-way, so a pulse starts only after a second at rest.
        void Run(float seconds)
        {
            // Time is worked out from the frame count and not summed up, so rounding errors do not
            // build up over the run. The small margin keeps such an error from adding a frame at
            // the end.
            for (var end = t + seconds; t < end - 1e-4f; t = ++frames / 60f)
            {
                host.Step();
                // Frames at rest are skipped. `lastOff` is therefore the last frame on which the
                // button was scaled, and a gap of more than a second since then marks a new pulse.
                if (MathF.Abs(scale.LocalScale.X - 1f) <= 1e-4f) continue;
                if (t - lastOff > 1f) pulses.Add(t);
                lastOff = t;
            }
        }

        notification.ShowNotificationWorldButton();
        // Long enough for the third pulse at 21.75 s, while a fourth would not come before 29 s.
        // The recorded times are rounded to steps of 0.05 s, which hides differences of a frame.
        Run(22f);
        // Slid in at 0.25 s, then a 7 s wait before each 0.25 s pulse.
        Assert.Equal([7.25f, 14.5f, 21.75f], pulses.Select(p => MathF.Round(p * 20f) / 20f));

        pulses.Clear();
        M.Data.Bar.Value = 5;
        // Longer than a full cycle of 7.25 s, so a pulse that went on despite the bars would be
        // caught.
        Run(8f);
        Assert.Empty(pulses);
        Assert.Equal(Vector3.One, scale.LocalScale);

        M.Data.Bar.Value = 0;
        // Once the bars run out the full 7 s wait begins again, this time without the slide-in
        // before it. The range allows one frame early and two frames late.
        var restart = t;
        Run(7.5f);
        Assert.Single(pulses);
        Assert.InRange(pulses[0] - restart, 7f - CityHud.Frame, 7f + 2 * CityHud.Frame);
    }

    [Fact]
    public void Hidden_widgets_rest_outside_the_window_and_slide_into_it()
    {
        using var host = CityHud.Boot();
        var m = CityHud.Mediator;
        var window = new Rect(0f, 0f, 1080f, 1920f);
        // Pairs each widget's moving node with the call that shows it, so the same list serves the
        // check at rest and the check in view.
        var widgets = new (string Name, RectTransform Node, Func<Sawmill.Engine.Tweening.Tween> Show)[]
        {
            ("build", (RectTransform)m.BuildButton.Button.Transform, m.BuildButton.Show),
            ("strip", (RectTransform)m.ProgressCity.Background, m.ProgressCity.Show),
            ("map", (RectTransform)m.NotificationCity.NotificationMapButton.Transform, m.NotificationCity.ShowNotificationMapButton),
            ("world", (RectTransform)m.NotificationCity.NotificationWorldButton.Transform, m.NotificationCity.ShowNotificationWorldButton),
            ("city", (RectTransform)m.NotificationCity.NotificationCityButton.Transform, m.NotificationCity.ShowGoToCityCityButton),
            ("back", (RectTransform)m.NotificationCity.NotificationBackMap.Transform, m.NotificationCity.ShowNotificationBackMapButton),
            ("tasks", (RectTransform)m.DailyTask.Background, m.DailyTask.Show),
        };
        // The tasks button slides in by itself at start; slid out, it rests outside like the others.
        m.DailyTask.Hide();
        host.StepFor(0.3f);
        // At rest a widget may not touch the window at all. The later check is stricter than mere
        // overlap: both corners have to be inside, so a widget that slid in halfway fails.
        foreach (var (name, node, _) in widgets) Assert.False(node.ScreenRect.Overlaps(window), name + " shows at rest");
        foreach (var (_, _, show) in widgets) show();
        host.StepFor(0.3f);
        foreach (var (name, node, _) in widgets)
            Assert.True(window.Contains(node.ScreenRect.Min) && window.Contains(node.ScreenRect.Max), name + " is not wholly in view");
    }
}

public sealed class CityEffectTests
{
    [Fact]
    public void The_overlay_of_the_shown_city_follows_the_effect_flag_and_none_shows_without_a_city()
    {
        using var host = CityHud.Boot();
        // The search includes inactive objects, so the effect is found even while it is switched
        // off.
        var effect = M.Gui!.TryGet<GameScreen>()!.SceneObject.GetComponentInChildren<CUICityEffect>(true)!;
        var overlays = effect.CityTypeObjects;
        var map = new SceneObject("map").AddComponent<CRecordingCityMap>();
        map.CurrentCity = new RecordingCity(_ => { });
        var service = M.World!.MapService;
        // Replaces the service's map with one whose current city the test can set and clear.
        service.CityMap = map;
        Assert.All(overlays.Values, o => Assert.False(o.ActiveSelf));

        service.IsShowCityEffect.OnNext(true);
        Assert.True(overlays.TryGetValue(CityType.Gold, out var gold) && gold.ActiveSelf);
        Assert.Single(overlays.Values, o => o.ActiveSelf);

        service.IsShowCityEffect.OnNext(false);
        Assert.All(overlays.Values, o => Assert.False(o.ActiveSelf));

        map.CurrentCity = null;
        // The flag is raised again with no current city, so the flag alone must not bring up an
        // overlay.
        service.IsShowCityEffect.OnNext(true);
        Assert.All(overlays.Values, o => Assert.False(o.ActiveSelf));
        // `Assert.All` passes on an empty collection, so this count also proves that the checks
        // above had overlays to look at.
        Assert.Equal(8, overlays.Values.Count());
    }
}
