/*
 * Runs the mediator's map and city commands on a booted host and checks when each side effect
 * happens. The constructor puts a fader, a recording map and a recording city in place, then
 * subscribes to the streams the transitions touch; every event goes through Record, which stamps
 * it with the shared clock _time. Play restarts that clock, fires commands at their instants and
 * steps the host frame by frame, after which AssertTimeline compares the collected list with the
 * expected one. The list is not emptied by Play, so a test that plays a lead-in transition must
 * clear _events before the one it measures.
 */
using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Components.City;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Drovanel.Utils.Structs;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Tests.Ui;

/// <summary>A map that records what the screen flow asks of it and shows one stand-in city.</summary>
public sealed class CRecordingCityMap : CityBase, ICityMap
{
    public CityMapOrder CityMapOrder => new(CityMapType.One, CityMapType.None);

    public IReadOnlyList<CCityArea> CityAreas => [];

    /// <summary>
    /// Stays null until the MediatorTests constructor puts a RecordingCity here, which is how
    /// showCity and hideCity reach the event list.
    /// </summary>
    public ICity? CurrentCity { get; set; }

    /// <summary>
    /// The map does nothing itself when this is executed; the test hears it by subscribing, as it
    /// does with ClearMap.
    /// </summary>
    public ReactiveCommand PrepareMap { get; } = new();

    public ReactiveCommand ClearMap { get; } = new();

    public ReactiveCommand UnlockCity { get; } = new();

    public ReactiveCommand BuildingComplete { get; } = new();

    public SceneObject GameObject => SceneObject;
}

/// <summary>A city that only records being shown and hidden.</summary>
internal sealed class RecordingCity(Action<string> record) : ICity
{
    public IReadOnlyList<CCityBuilding> CityBuildings { get; } = [];

    public CityType CityType => CityType.Gold;

    public SceneObject GameObject { get; } = new("recording city");

    /// <summary>
    /// Calls back synchronously, so the event carries the clock value at the moment of the call and
    /// keeps its place among the stream events.
    /// </summary>
    public void ShowCity() => record("showCity");

    public void HideCity() => record("hideCity");
}

/// <summary>
/// The mediator's six transitions on the booted game screen, timed on the fixed frame step: each event is written
/// with the game time since the command, so a step placed at the wrong point of a sequence shows as a wrong instant.
/// </summary>
public sealed class MediatorTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the host is booted before the mediator is read
    /// and the map object is created below. Keep this field first.
    /// </summary>
    private readonly StartupHost _host = CityHud.Boot();
    /// <summary>
    /// Events in the order they were raised; the order is asserted as well as the times.
    /// </summary>
    private readonly List<(string Event, float Time)> _events = new();
    private readonly CompositeDisposable _subscriptions = new();
    private readonly CUIMediator _mediator = CityHud.Mediator;
    private readonly CRecordingCityMap _map = new SceneObject("map").AddComponent<CRecordingCityMap>();
    private readonly CFader _fader;
    /// <summary>
    /// Seconds since the last Play began. It moves only in the stepping loops of this class, so
    /// stepping the host directly leaves it where it was.
    /// </summary>
    private float _time;
    private int _frames;

    public MediatorTests()
    {
        _fader = CityHud.BuildFader();
        _mediator.Fader = _fader;
        _map.CurrentCity = new RecordingCity(Record);
        var world = M.World!;
        world.MapService.CityMap = _map;
        // Skip(1) drops the first value delivered, so a value replayed on subscription is not
        // taken for a change. The command streams below are watched without it.
        Watch(world.MapService.IsShowMap.Skip(1), v => "showMap:" + v);
        Watch(world.MapService.IsShowCityEffect.Skip(1), v => "cityEffect:" + v);
        Watch(world.MapService.UnlockMap, _ => "unlockMap");
        Watch(_map.PrepareMap, _ => "prepareMap");
        Watch(_map.ClearMap, _ => "clearMap");
        Watch(_mediator.ProgressCity.PrepareProgress, _ => "prepareStrip");
        Watch(_mediator.ProgressCity.ClearProgress, _ => "clearStrip");
        Watch(world.Table!.UnlockNewSpawnLevelTimber, v => "timber:" + v);
        Watch(world.RewardBonusLevel.Show, _ => "bonus:show");
        Watch(world.RewardBonusLevel.Hide, _ => "bonus:hide");
        Watch(_mediator.ShopSkinNotification.ShowButton, _ => "skin:show");
        Watch(_mediator.ShopSkinNotification.HideButton, _ => "skin:hide");
        Watch(_mediator.NotificationCity.IsWorldButtonActive.Skip(1), v => "worldButton:" + v);
        // One frame lets the set-up settle, and the clear afterwards discards whatever it raised,
        // so each test starts with an empty list.
        _host.Step();
        _events.Clear();
    }

    public void Dispose()
    {
        // The subscriptions go first, so nothing raised while the host shuts down is recorded.
        _subscriptions.Dispose();
        _host.Dispose();
    }

    private void Record(string what) => _events.Add((what, _time));

    private void Watch<T>(Observable<T> source, Func<T, string> name) => source.Subscribe(v => Record(name(v))).AddTo(_subscriptions);

    /// <summary>Fires the command and steps until <paramref name="seconds"/> have passed, each event at the time of its frame.</summary>
    private void Play(ReactiveCommand command, float seconds) => Play(seconds, (0f, command));

    /// <summary>
    /// Fires each command at its own instant within one run. OrderBy is stable, so commands given
    /// for the same instant fire in argument order; one whose instant is not reached before the
    /// loop ends is not fired. The 1e-4 slack keeps rounding from delaying a command by a frame:
    /// one given for 1 s fires after 60 frames, before the 61st step.
    /// </summary>
    private void Play(float seconds, params (float At, ReactiveCommand Command)[] commands)
    {
        _time = 0f;
        _frames = 0;
        var pending = new Queue<(float At, ReactiveCommand Command)>(commands.OrderBy(c => c.At));
        while (_time < seconds)
        {
            while (pending.Count > 0 && pending.Peek().At <= _time + 1e-4f) pending.Dequeue().Command.Execute(Unit.Default);
            // Counted in frames, so that 75 frames are exactly 1.25 s.
            _time = ++_frames / 60f;
            // The clock is moved on before the step, so what happens inside the step bears that
            // frame's time. What a command raises synchronously bears the time before it, which is
            // exactly 0 for a command at the start.
            _host.Step();
        }
    }

    /// <summary>
    /// Checks the whole list, so an extra, missing or swapped event fails before any time is
    /// compared. An event may be up to about two frames late but not early: one expected at 1.25
    /// fails at 74 frames and passes at 75.
    /// </summary>
    private void AssertTimeline(params (string Event, float Time)[] expected)
    {
        // An instant lands on the first frame at or after it; float sums may carry it one frame on.
        Assert.Equal(expected.Select(e => e.Event), _events.Select(e => e.Event));
        for (var i = 0; i < expected.Length; i++)
            Assert.InRange(_events[i].Time, expected[i].Time, expected[i].Time + 2.01f * CityHud.Frame);
    }

    /// <summary>
    /// Single throws unless the event was recorded exactly once, so this also asserts that it was
    /// not repeated.
    /// </summary>
    private float TimeOf(string what) => _events.Single(e => e.Event == what).Time;

    [Fact]
    public void Going_to_the_map_holds_the_line_from_the_first_instant_and_prepares_the_map_behind_the_closed_iris()
    {
        var mapButton = _mediator.NotificationCity.NotificationMapButton.Transform;
        _mediator.NotificationCity.ShowNotificationMapButton();
        // Gives the button time to slide in, so restX is its resting place. The clock does not run
        // here: any event recorded now would be stamped 0 and upset the timeline below.
        _host.StepFor(0.3f);
        var restX = mapButton.LocalPosition.X;
        // Neither this -1 nor the NaN below can pass the later checks, so the test also fails if
        // the callback that should overwrite them does not run.
        var irisAtPrepare = -1f;
        var mapButtonAtShowMap = float.NaN;
        using var _ = M.World!.MapService.IsShowMap.Skip(1).Subscribe(_ => mapButtonAtShowMap = mapButton.LocalPosition.X);
        using var __ = _map.PrepareMap.Subscribe(_ => irisAtPrepare = _fader.UnmaskChangeStage.LocalScale.X);

        Play(_mediator.GoToMap, 2.7f);

        AssertTimeline(
            ("bonus:hide", 0f), ("showMap:True", 0f), ("skin:hide", 0f),
            ("prepareMap", 1.25f), ("prepareStrip", 1.25f),
            ("showCity", 2.25f), ("cityEffect:True", 2.25f),
            ("worldButton:True", 2.5f));
        // Compared without tolerance: when showMap turned true the button had not yet moved at
        // all, so the line is held before the animation starts.
        Assert.Equal(restX, mapButtonAtShowMap);
        // A scale of 0 is the closed iris, so the map is prepared while the screen is covered.
        Assert.Equal(0f, irisAtPrepare, 0.001f);
        Assert.Equal(CUINotificationCity.LeftShownX, _mediator.NotificationCity.NotificationWorldButton.Transform.LocalPosition.X, 0.01f);
        Assert.Equal(CUIBuildButtonCity.ShownY, _mediator.BuildButton.Button.Transform.LocalPosition.Y, 0.01f);
        Assert.Equal(CUIProgressCity.ShownY, _mediator.ProgressCity.Background.LocalPosition.Y, 0.01f);
        Assert.False(_fader.ChangeStageGO.ActiveSelf);
    }

    [Fact]
    public void Going_back_to_the_world_clears_the_map_behind_the_closed_iris_and_frees_the_line_last()
    {
        // Lead-in to the map: its last event falls at 2.5 s, so 2.6 s leaves room for the frame
        // tolerance. The next Play restarts the clock, and the times below count from GoToWorld.
        Play(_mediator.GoToMap, 2.6f);
        _events.Clear();
        var irisAtClear = -1f;
        using var _ = _map.ClearMap.Subscribe(_ => irisAtClear = _fader.UnmaskChangeStage.LocalScale.X);

        Play(_mediator.GoToWorld, 3f);

        AssertTimeline(
            ("cityEffect:False", 0f),
            ("worldButton:False", 0.25f),
            ("clearMap", 1.25f), ("clearStrip", 1.25f),
            ("skin:show", 2.5f),
            ("bonus:show", 2.75f), ("showMap:False", 2.75f));
        Assert.Equal(0f, irisAtClear, 0.001f);
        Assert.Equal(CUINotificationCity.LeftShownX, _mediator.NotificationCity.NotificationMapButton.Transform.LocalPosition.X, 0.01f);
    }

    /// <summary>
    /// Commands are passed by name because attribute arguments must be constants.
    /// </summary>
    [Theory]
    [InlineData("GoToCity", new[] { "showCity", "cityEffect:True" }, "back", 0.5f)]
    [InlineData("BackToMap", new[] { "hideCity", "cityEffect:False" }, "city", 0.5f)]
    public void Moving_between_the_map_and_the_city_swaps_the_buttons_in_half_a_second(string command, string[] first, string arriving, float end)
    {
        var notification = _mediator.NotificationCity;
        var button = arriving == "back" ? notification.NotificationBackMap.Transform : notification.NotificationCityButton.Transform;
        var arrived = float.NaN;
        _time = 0f;
        _frames = 0;
        (command == "GoToCity" ? _mediator.GoToCity : _mediator.BackToMap).Execute(Unit.Default);
        // Steps by hand instead of through Play because the button's position has to be sampled
        // after every frame. The extra 0.2 s lets a late arrival be seen and measured.
        while (_time < end + 0.2f)
        {
            _time = ++_frames / 60f;
            _host.Step();
            // The NaN check keeps the first frame at which the button stands in its shown place;
            // later frames do not overwrite it.
            if (float.IsNaN(arrived) && MathF.Abs(button.LocalPosition.X - CUINotificationCity.RightShownX) < 0.01f) arrived = _time;
        }

        AssertTimeline(first.Select(e => (e, 0f)).ToArray());
        Assert.InRange(arrived, end, end + 2.01f * CityHud.Frame);
    }

    [Fact]
    public void Unlocking_a_city_raises_the_timber_at_once_and_prepares_the_next_strip_after_a_second_and_a_half()
    {
        var cityButton = _mediator.NotificationCity.NotificationCityButton.Transform;
        // Runs 0.4 s past the last events at 1.5 s, so the city button can reach the place checked
        // at the end.
        Play(_mediator.UnlockCity, 1.9f);

        AssertTimeline(
            ("hideCity", 0f), ("cityEffect:False", 0f), ("timber:True", 0f),
            ("clearStrip", 1.5f), ("prepareMap", 1.5f), ("prepareStrip", 1.5f));
        Assert.Equal(CUINotificationCity.RightShownX, cityButton.LocalPosition.X, 0.01f);
    }

    [Fact]
    public void Unlocking_a_map_replaces_it_behind_the_iris_with_a_pause_for_the_new_map()
    {
        Play(_mediator.GoToMap, 2.6f);
        _events.Clear();
        Play(_mediator.UnlockMap, 2.8f);

        // The pause is the 0.1 s between unlockMap at 1.25 and prepareMap at 1.35. From there the
        // gaps match those of GoToMap, 1 s to showCity and 0.25 s more to the world button, so
        // both land 0.1 s later than in that transition.
        AssertTimeline(
            ("worldButton:False", 0.25f),
            ("cityEffect:False", 1.25f), ("clearMap", 1.25f), ("clearStrip", 1.25f), ("unlockMap", 1.25f),
            ("prepareMap", 1.35f), ("prepareStrip", 1.35f),
            ("showCity", 2.35f), ("cityEffect:True", 2.35f),
            ("worldButton:True", 2.6f));
    }

    [Fact]
    public void A_command_fired_during_another_transition_runs_alongside_it_and_both_finish()
    {
        // UnlockCity starts at 1 s, inside GoToMap, which still has events due at 1.25, 2.25 and
        // 2.5 s.
        Play(3f, (0f, _mediator.GoToMap), (1f, _mediator.UnlockCity));

        Assert.Equal(1f, TimeOf("timber:True"), 2.01f * CityHud.Frame);
        Assert.Equal(2.25f, TimeOf("showCity"), 2.01f * CityHud.Frame);
        Assert.Equal(2.5f, TimeOf("worldButton:True"), 2.01f * CityHud.Frame);
        // One prepareMap comes from each transition: GoToMap's at 1.25 s and UnlockCity's at 1 +
        // 1.5 = 2.5 s. The latest prepareStrip is checked against the second of these.
        Assert.Equal(2, _events.Count(e => e.Event == "prepareMap"));
        Assert.InRange(_events.Where(e => e.Event == "prepareStrip").Max(e => e.Time), 2.5f, 2.5f + 2.01f * CityHud.Frame);
        Assert.Equal(CUINotificationCity.RightShownX, _mediator.NotificationCity.NotificationCityButton.Transform.LocalPosition.X, 0.01f);
    }
}
