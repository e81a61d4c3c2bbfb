/*
 * Connects the city-related HUD widgets to the bar count, the city data and the map service.
 * Systems that need managers resolve them in OnSystemEnable; OnComponentRegistered then subscribes
 * the widget and ties the subscriptions to its LifetimeDisposables. A binding that finds its
 * manager null at registration is skipped and not retried, so enabling has to finish first. From
 * there control is reactive: values and commands call small handlers, some of which recheck their
 * objects because they run late. Three systems share the navigation widget, handling its clicks,
 * its pulse and its mark.
 */
using System.Numerics;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Extensions;
using Kelvane.Drovanel.Utils.Factory;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Modules.Architecture;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Systems;

/// <summary>The build button works only with bars to spend, and leaves the view once the current city is finished.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Hud)]
public sealed class CSUIBuildButtonCitySetInteractable : OnComponentSystem<CUIBuildButtonCity>
{
    private MData? _data;
    private MConfig? _config;

    protected override async Task OnSystemEnable()
    {
        _data = await Managers.ResolveAsync<MData>();
        _config = await Managers.ResolveAsync<MConfig>();
    }

    protected override void OnComponentRegistered(CUIBuildButtonCity buildButton)
    {
        if (_data == null) return;
        _data.Bar
            .Subscribe(buildButton, static (bar, b) => b.Button.Interactable = bar > 0)
            .AddTo(buildButton.LifetimeDisposables);
        // The wait lets the unlock of a just-finished city settle before the button decides.
        buildButton.CheckSetActiveButton
            .Delay(TimeSpan.FromSeconds(CityConst.DelayToUnlockNewCity))
            .Subscribe((this, buildButton), static (_, s) => s.Item1.SetActiveButton(s.buildButton))
            .AddTo(buildButton.LifetimeDisposables);
    }

    /// <summary>
    /// Runs after the delay, so it reads the current city as it stands then, and the button may be
    /// gone by that time. Without a current city the button keeps its state.
    /// </summary>
    private void SetActiveButton(CUIBuildButtonCity buildButton)
    {
        if (_data == null || _config?.City is not { } cities || !Alive(buildButton)) return;
        if (!_data.CityData.TryGetCurrent(out var city, out var built)) return;
        // Works in both directions: with a maximum of 40, a built total of 39 switches the button
        // on and 40 switches it off, so a newly unlocked city brings it back.
        buildButton.Button.SceneObject.SetActive(built != cities.GetMaxBar(city));
    }
}

/// <summary>The overlay of the current city's theme follows the map service's effect flag.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Hud)]
public sealed class CSUICityEffect : OnComponentSystem<CUICityEffect>
{
    private MWorld? _world;

    protected override async Task OnSystemEnable() => _world = await Managers.ResolveAsync<MWorld>();

    protected override void OnComponentRegistered(CUICityEffect effect)
    {
        // Skip(1) drops the first value the flag delivers, so the overlay answers only to later
        // changes.
        if (_world == null) return;
        _world.MapService.IsShowCityEffect
            .Skip(1)
            .Subscribe((this, effect), static (show, s) => s.Item1.Apply(s.effect, show))
            .AddTo(effect.LifetimeDisposables);
    }

    /// <summary>
    /// Hiding needs no city because it switches off the whole set of overlays. Showing needs the
    /// current city for its theme, and does nothing while there is no map or no city.
    /// </summary>
    private void Apply(CUICityEffect effect, bool show)
    {
        if (!show)
        {
            effect.DisableEffect();
            return;
        }
        if (_world?.MapService.CityMap?.CurrentCity is { } city) effect.EnableEffect(city.CityType);
    }
}

/// <summary>The four navigation buttons fire the screen-flow commands; a player with a city sees the map button at once.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Hud)]
public sealed class CSUINotificationCity : OnComponentSystem<CUINotificationCity>
{
    /// <summary>
    /// The first click passes and later ones within the second are dropped: of clicks at 0, 0.4 and
    /// 1.2 seconds, the one at 0.4 is lost. Bind subscribes per button, so one button's interval
    /// does not block another.
    /// </summary>
    private static readonly TimeSpan ClickInterval = TimeSpan.FromSeconds(1);

    private MWorld? _world;
    private MData? _data;

    protected override async Task OnSystemEnable()
    {
        _world = await Managers.ResolveAsync<MWorld>();
        _data = await Managers.ResolveAsync<MData>();
    }

    protected override void OnComponentRegistered(CUINotificationCity notification)
    {
        // The mediator is read at the click: the game screen may publish it after its widgets register.
        Bind(notification, notification.NotificationMapButton, static m => m.GoToMap);
        Bind(notification, notification.NotificationWorldButton, static m => m.GoToWorld);
        Bind(notification, notification.NotificationCityButton, static m => m.GoToCity);
        Bind(notification, notification.NotificationBackMap, static m => m.BackToMap);
        // With no data manager the comparison with null is false, so the map button is not slid
        // in.
        if (_data?.CityData.Data.Count > 0) notification.ShowNotificationMapButton();
    }

    private void Bind(CUINotificationCity notification, Button button, Func<IUIMediator, ReactiveCommand> command)
    {
        button.OnClick
            .ThrottleFirst(ClickInterval)
            .Subscribe((this, button, command), static (_, s) =>
            {
                // The punch plays even when no mediator is published yet; in that case the click
                // has no other effect.
                s.button.Transform.PunchTransform();
                if (s.Item1._world?.UIMediator is { } mediator) s.command(mediator).Execute(Unit.Default);
            })
            .AddTo(notification.LifetimeDisposables);
    }
}

/// <summary>An empty-handed player in the map or a city sees the world button pulse, to send them back to sawing.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Hud)]
public sealed class CSUINotificationCityBounceWorldButton : OnComponentSystem<CUINotificationCity>
{
    private static readonly Vector3 BounceAmplitude = new(0.25f);
    private const float BounceDuration = 0.25f;

    private MData? _data;
    /// <summary>
    /// One handle for the system, not one per widget. It refers to the latest pulse, including one
    /// still waiting out its delay.
    /// </summary>
    private Tween _worldButtonTween;

    protected override async Task OnSystemEnable() => _data = await Managers.ResolveAsync<MData>();

    protected override void OnComponentRegistered(CUINotificationCity notification)
    {
        // Two triggers are needed: the button may arrive when the bars are already spent, or the
        // bars may run out while it is in view.
        if (_data == null) return;
        notification.IsWorldButtonActive
            .Subscribe((this, notification), static (active, s) =>
            {
                if (active && s.Item1._data!.Bar.Value <= 0) s.Item1.StartWorldButtonBounceTween(s.notification);
                else s.Item1.KillBounce();
            })
            .AddTo(notification.LifetimeDisposables);
        // Bar changes count only while the button is in view. There, going from 1 to 0 starts the
        // pulse and going from 0 to 3 stops it.
        _data.Bar
            .Subscribe((this, notification), static (bar, s) =>
            {
                if (!s.notification.IsWorldButtonActive.Value) return;
                if (bar <= 0) s.Item1.StartWorldButtonBounceTween(s.notification);
                else s.Item1.KillBounce();
            })
            .AddTo(notification.LifetimeDisposables);
    }

    protected override void OnComponentUnregistered(CUINotificationCity notification) => KillBounce();

    private void StartWorldButtonBounceTween(CUINotificationCity notification)
    {
        // Both subscriptions can ask for a pulse that is already going. A second chain would
        // overwrite the handle, and KillBounce could no longer reach the first.
        if (_worldButtonTween.IsActive) return;
        Bounce(notification);
    }

    // Each pulse schedules the next, so the delay comes before every pulse and not only the first.
    private void Bounce(CUINotificationCity notification)
    {
        _worldButtonTween = notification.NotificationWorldButton.Transform
            .TweenPunchScale(BounceAmplitude, BounceDuration, vibrato: 1, elasticity: 0.5f)
            .SetEase(Ease.InSine)
            .SetDelay(CityConst.ButtonBounceDelay)
            .OnComplete(() =>
            {
                // The chain ends by itself once the widget is gone, as no further pulse is
                // scheduled.
                if (Alive(notification)) Bounce(notification);
            });
    }

    private void KillBounce()
    {
        _worldButtonTween.Kill();
        // Dropping the handle lets the next start request pass the IsActive check.
        _worldButtonTween = default;
    }
}

/// <summary>The can-build mark shows once the bars would buy a good part of a building of the unfinished current city.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Hud)]
public sealed class CSUINotificationCityCheckCanBuild : OnComponentSystem<CUINotificationCity>
{
    private MData? _data;
    private MConfig? _config;

    protected override async Task OnSystemEnable()
    {
        await base.OnSystemEnable();
        _data = await Managers.ResolveAsync<MData>();
        _config = await Managers.ResolveAsync<MConfig>();
    }

    protected override void OnComponentRegistered(CUINotificationCity notification)
    {
        base.OnComponentRegistered(notification);
        // The mark is worked out anew when a bar count arrives, reading the city data at that
        // moment. UpdateMark changes scene objects, so the values go through the runtime's
        // dispatcher first.
        if (_data == null) return;
        _data.Bar
            .ObserveOn(notification.Runtime.Dispatcher)
            .Subscribe((this, notification), static (bar, s) => s.Item1.UpdateMark(s.notification, bar))
            .AddTo(notification.LifetimeDisposables);
    }

    private void UpdateMark(CUINotificationCity notification, int bar)
    {
        // Delivery through the dispatcher can come after the widget or its mark has been
        // destroyed.
        if (!Alive(notification) || !SceneObject.Alive(notification.Mark)) return;
        notification.Mark.SetActive(CanBuild(bar));
    }

    /// <summary>
    /// Missing data, config or current city counts as unable to build, which hides the mark. The
    /// threshold is strict: if the percentage of the building's size comes to 30, then 30 bars hide
    /// the mark and 31 show it, provided the city is unfinished.
    /// </summary>
    private bool CanBuild(int bar)
    {
        if (_data == null || _config?.City is not { } cities) return false;
        if (!_data.CityData.TryGetCurrent(out var city, out var built)) return false;
        // The first building's size stands for every building: the mark is a nudge, not an exact promise.
        return CityConst.ActivateMarkPercent * cities.GetCurBar(city) < bar && built < cities.GetMaxBar(city);
    }
}

/// <summary>The strip of build stages: one stage per building of the shown city, checked as the buildings finish.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Hud)]
public sealed class CSUIProgressCityCalculate : OnComponentSystem<CUIProgressCity>
{
    private const float StageWidth = 100f;
    private const float StripPadding = 50f;

    /// <summary>
    /// The handlers are static and keep their state in the widget's Stages list, so order matters:
    /// prepare, update as often as needed, then clear before preparing again, because preparing
    /// appends to the list.
    /// </summary>
    protected override void OnComponentRegistered(CUIProgressCity progress)
    {
        progress.PrepareProgress
            .Subscribe(progress, static (city, p) => PrepareProgress(p, city))
            .AddTo(progress.LifetimeDisposables);
        progress.UpdateProgress
            .Subscribe(progress, static (city, p) => UpdateProgress(p, city))
            .AddTo(progress.LifetimeDisposables);
        progress.ClearProgress
            .Subscribe(progress, static (_, p) => ClearProgress(p))
            .AddTo(progress.LifetimeDisposables);
    }

    private static void PrepareProgress(CUIProgressCity progress, ICity? city)
    {
        // A null city or a missing factory leaves the strip as it was, width included.
        if (city == null || SpawnUI.Current is not { } factory) return;
        var count = city.CityBuildings.Count;
        for (var i = 0; i < count; i++)
        {
            // Four buildings give start, middle, middle, finish. The first test wins for a single
            // building, which gets only a start stage.
            var stage = i == 0 ? factory.CreateStartStage(progress.Root)
                : i == count - 1 ? factory.CreateFinishStage(progress.Root)
                : factory.CreateMiddleStage(progress.Root);
            if (stage != null) progress.Stages.Add(stage);
        }
        // The width follows the number of buildings: five give 100 * 5 + 50 = 550 canvas units.
        progress.Layout.SetWidth(StageWidth * count + StripPadding);
    }

    private static void UpdateProgress(CUIProgressCity progress, ICity city)
    {
        var buildings = city.CityBuildings;
        var stages = progress.Stages;
        // Stages and buildings are paired by index, and the double bound makes an update on an
        // empty strip do nothing.
        for (var i = 0; i < buildings.Count && i < stages.Count; i++)
        {
            // Activate sets IsActivate before its animation starts, so repeated updates do not
            // replay a stage that is filling or already checked.
            if (buildings[i].IsBuildFinished.Value && !stages[i].IsActivate) stages[i].Activate();
        }
    }

    private static void ClearProgress(CUIProgressCity progress)
    {
        // A stage may already be destroyed, so it is checked first. Emptying the list afterwards
        // lets the next city's stages pair from index 0 again.
        foreach (var stage in progress.Stages)
            if (Alive(stage)) SceneObject.Destroy(stage.SceneObject);
        progress.Stages.Clear();
    }
}
