/*
 * Turns each of the six mediator commands into one tween sequence that swaps HUD widgets and
 * changes the state of the world. Registration ties a command to its method through Bind, and that
 * method builds and starts the sequence. The methods share the small helpers at the end, which
 * reach the map service through the world manager. Append waits for the step before it, Join runs
 * beside that step, and AppendCallback holds its code back until the sequence gets there. Where a
 * flow uses the fader, map content is cleared or prepared between the fader's two halves.
 */
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Modules.Architecture;
using Ostrel.Core;
using R3;
using Sawmill.Engine.Tweening;

namespace Kelvane.Drovanel.Systems;

/// <summary>
/// Plays the screen flow between the production view, the map and a city. Every command builds and starts a
/// sequence of its own: nothing is stored, queued or cancelled, so a command fired during another's transition
/// runs alongside it to its end.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Hud)]
public sealed class CSUIMediator : OnComponentSystem<CUIMediator>
{
    private const float UnlockCityPause = 1f;
    private const float UnlockMapPause = 0.1f;

    private MWorld? _world;

    protected override async Task OnSystemEnable() => _world = await Managers.ResolveAsync<MWorld>();

    /// <summary>
    /// The commands are bound whether or not the world manager has been resolved: the helpers that
    /// need it skip their work when it is null, while the widget tweens still play.
    /// </summary>
    protected override void OnComponentRegistered(CUIMediator mediator)
    {
        Bind(mediator, mediator.GoToWorld, GoToWorld);
        Bind(mediator, mediator.GoToMap, GoToMap);
        Bind(mediator, mediator.GoToCity, GoToCity);
        Bind(mediator, mediator.BackToMap, BackToMap);
        Bind(mediator, mediator.UnlockCity, UnlockCity);
        Bind(mediator, mediator.UnlockMap, UnlockMap);
    }

    /// <summary>
    /// The mediator and the method travel as the subscription's state, so the lambda can be static
    /// and captures nothing. The subscription is released with the mediator's LifetimeDisposables.
    /// </summary>
    private static void Bind(CUIMediator mediator, ReactiveCommand command, Action<CUIMediator> play) =>
        command.Subscribe((mediator, play), static (_, s) => s.play(s.mediator)).AddTo(mediator.LifetimeDisposables);

    /// <summary>
    /// The Hide and Show calls are plain arguments, so they run while the sequence is being built
    /// and only the tweens they return wait their turn. Code that must act at its own step
    /// therefore goes in a callback, as ClearMap does between the fader's halves. IsShowMap turns
    /// false as the last step, after the production view's widgets have come in.
    /// </summary>
    private void GoToWorld(CUIMediator m)
    {
        var city = m.NotificationCity;
        Tween.Sequence()
            .AppendCallback(HideCityEffect)
            .Append(city.HideNotificationWorldButton())
            .Join(m.ProgressCity.Hide())
            .Join(m.BuildButton.Hide())
            .Join(city.HideGoToCityButton())
            .Join(city.HideNotificationBackMapButton())
            .Append(m.Fader.StartChangeStage())
            .AppendCallback(ClearMap)
            .AppendCallback(() => ClearProgressCity(m))
            .Append(m.Fader.EndChangeStage())
            .Append(m.ShopMediator.Show())
            .Join(m.ProgressMain.Show())
            .Join(m.AutoTap.Show())
            .AppendCallback(() => m.ShopSkinNotification.ShowButton.Execute(Unit.Default))
            .Append(city.ShowNotificationMapButton())
            .Join(m.DailyTask.Show())
            .AppendCallback(ShowBonusLevel)
            .AppendCallback(HideMap);
    }

    /// <summary>
    /// IsShowMap turns true before the fader starts. PrepareMap comes before PrepareProgressCity
    /// because the latter hands over whichever city is current when its callback runs. ShowCity
    /// waits until the second half of the fader has ended.
    /// </summary>
    private void GoToMap(CUIMediator m)
    {
        var city = m.NotificationCity;
        Tween.Sequence()
            .AppendCallback(HideBonusLevel)
            .AppendCallback(ShowMap)
            .AppendCallback(() => m.ShopSkinNotification.HideButton.Execute(Unit.Default))
            .Append(city.HideNotificationMapButton())
            .Join(m.ShopMediator.Hide())
            .Join(m.ProgressMain.Hide())
            .Join(m.AutoTap.Hide())
            .Join(m.DailyTask.Hide())
            .Append(m.Fader.StartChangeStage())
            .AppendCallback(PrepareMap)
            .AppendCallback(() => PrepareProgressCity(m))
            .Append(m.Fader.EndChangeStage())
            .AppendCallback(ShowCity)
            .AppendCallback(ShowCityEffect)
            .Append(city.ShowNotificationWorldButton())
            .Join(m.BuildButton.Show())
            .Join(m.ProgressCity.Show())
            .Join(city.ShowNotificationBackMapButton());
    }

    /// <summary>
    /// Stays on the map, so it needs neither the fader nor a prepare step: the city that is current
    /// when the sequence starts is shown as it is. The build button is appended, so it and the
    /// widgets joined to it wait until the go-to-city button has gone.
    /// </summary>
    private void GoToCity(CUIMediator m)
    {
        var city = m.NotificationCity;
        Tween.Sequence()
            .AppendCallback(ShowCity)
            .AppendCallback(ShowCityEffect)
            .Append(city.HideGoToCityButton())
            .Append(m.BuildButton.Show())
            .Join(m.ProgressCity.Show())
            .Join(city.ShowNotificationBackMapButton());
    }

    /// <summary>
    /// Undoes GoToCity without clearing the map or the city's progress, so the same city can be
    /// entered again. The go-to-city button is appended after the joined hides and comes in only
    /// once they have all finished.
    /// </summary>
    private void BackToMap(CUIMediator m)
    {
        var city = m.NotificationCity;
        Tween.Sequence()
            .AppendCallback(HideCity)
            .AppendCallback(HideCityEffect)
            .Append(city.HideNotificationBackMapButton())
            .Join(m.BuildButton.Hide())
            .Join(city.HideGoToCityButton())
            .Join(m.ProgressCity.Hide())
            .Append(city.ShowGoToCityCityButton());
    }

    /// <summary>
    /// HideCity comes first because the current city is looked up at the moment of the call, and
    /// here that must be the finished one. The strip is hidden before its progress is cleared and
    /// refilled, so the change is not seen. It is not shown again here: GoToCity does that when the
    /// player enters the next city.
    /// </summary>
    private void UnlockCity(CUIMediator m)
    {
        var city = m.NotificationCity;
        Tween.Sequence()
            .AppendCallback(HideCity)
            .AppendCallback(HideCityEffect)
            .AppendCallback(UnlockNewTimber)
            .Append(city.HideNotificationBackMapButton())
            .Join(m.BuildButton.Hide())
            .Join(city.HideGoToCityButton())
            // The finished city's strip stays in view a moment before the next city's replaces it.
            .AppendInterval(UnlockCityPause)
            .Append(m.ProgressCity.Hide())
            .AppendCallback(() => ClearProgressCity(m))
            .AppendCallback(PrepareMap)
            .AppendCallback(() => PrepareProgressCity(m))
            .Append(city.ShowGoToCityCityButton());
    }

    /// <summary>
    /// ClearMap has to come before UnlockNextMap, so that it reaches the old map, and PrepareMap
    /// after the pause, so that it reaches the new one. This works because the helpers look up
    /// CityMap on each call; a map reference taken when the sequence is built would still point to
    /// the old map.
    /// </summary>
    private void UnlockMap(CUIMediator m)
    {
        var city = m.NotificationCity;
        Tween.Sequence()
            .Append(city.HideNotificationWorldButton())
            .Join(city.HideGoToCityButton())
            .Append(m.Fader.StartChangeStage())
            .AppendCallback(HideCityEffect)
            .AppendCallback(ClearMap)
            .AppendCallback(() => ClearProgressCity(m))
            .AppendCallback(UnlockNextMap)
            // The provider replaces the map in this pause, before the new one is prepared.
            .AppendInterval(UnlockMapPause)
            .AppendCallback(PrepareMap)
            .AppendCallback(() => PrepareProgressCity(m))
            .Append(m.Fader.EndChangeStage())
            .AppendCallback(ShowCity)
            .AppendCallback(ShowCityEffect)
            .Append(city.ShowNotificationWorldButton())
            .Join(city.ShowNotificationBackMapButton())
            .Join(m.BuildButton.Show())
            .Join(m.ProgressCity.Show());
    }

    // Forced sets: every observer hears each transition, even one that repeats the current value.
    private void ShowMap() => _world?.MapService.IsShowMap.OnNext(true);

    private void HideMap() => _world?.MapService.IsShowMap.OnNext(false);

    private void ShowCityEffect() => _world?.MapService.IsShowCityEffect.OnNext(true);

    private void HideCityEffect() => _world?.MapService.IsShowCityEffect.OnNext(false);

    /// <summary>
    /// Without a world or a map the command is skipped and the sequence simply goes on to its next
    /// step.
    /// </summary>
    private void PrepareMap() => _world?.MapService.CityMap?.PrepareMap.Execute(Unit.Default);

    private void ClearMap() => _world?.MapService.CityMap?.ClearMap.Execute(Unit.Default);

    private void ShowCity() => _world?.MapService.CityMap?.CurrentCity?.ShowCity();

    private void HideCity() => _world?.MapService.CityMap?.CurrentCity?.HideCity();

    /// <summary>
    /// Unlike the map helpers, this executes its command even when there is no world, map or
    /// current city, and then passes null as the city.
    /// </summary>
    private void PrepareProgressCity(CUIMediator m) => m.ProgressCity.PrepareProgress.Execute(_world?.MapService.CityMap?.CurrentCity);

    private static void ClearProgressCity(CUIMediator m) => m.ProgressCity.ClearProgress.Execute(Unit.Default);

    private void UnlockNewTimber() => _world?.Table?.UnlockNewSpawnLevelTimber.Execute(true);

    private void ShowBonusLevel() => _world?.RewardBonusLevel.Show.Execute(Unit.Default);

    private void HideBonusLevel() => _world?.RewardBonusLevel.Hide.Execute(Unit.Default);

    private void UnlockNextMap() => _world?.MapService.UnlockMap.Execute(Unit.Default);
}
