using System.Numerics;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Storage;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Systems;

/// <summary>What the tutorial systems share: the touch gates of the HUD buttons, the hold wait and the stored stages.</summary>
public static class TutorialSteps
{
    public const float HoldThrottle = 0.1f;

    /// <summary>Whether the button's own image takes touches.</summary>
    public static void ActivateButtonRaycast(this Button button, bool active)
    {
        if (button.GetComponent<Image>() is { } image) image.RaycastTarget = active;
    }

    /// <summary>The raycasts of every shop button.</summary>
    public static void ActivateShopButtonRaycast(IUIMediator? mediator, bool active)
    {
        if (mediator?.ShopMediator is not { } shop) return;
        foreach (var button in shop.Shops) button.Button.ActivateButtonRaycast(active);
    }

    /// <summary>Darkens the screen around <paramref name="button"/> and returns the fader's tween.</summary>
    public static Tween ActivateFaderOn(CFader fader, Button button)
    {
        var target = button.GetComponent<Image>()?.RectTransform ?? (RectTransform)button.Transform;
        var size = fader.HoleSizeOf(target);
        return fader.ActivateFader(button.Transform.Position, size.X, size.Y);
    }

    /// <summary>
    /// Calls <paramref name="onHeld"/> at the sixth throttled hold, about half a second of holding; the count runs
    /// on across separate touches.
    /// </summary>
    public static IDisposable WaitForHold(MInput input, Action onHeld) =>
        input.OnInputHold
            .ThrottleFirst(TimeSpan.FromSeconds(HoldThrottle))
            .Skip(TutorConst.COUNT_TAP)
            .Take(1)
            .Subscribe(onHeld, static (_, done) => done());

    /// <summary>A stored stage, or <paramref name="defaultValue"/> when none is stored or the stored one is no stage.</summary>
    public static int LoadStage(IPreferenceStore prefs, string key, int defaultValue, int lowest)
    {
        if (!prefs.HasKey(key)) return defaultValue;
        // A value of another type reads as the default given here, which is below every stage.
        var stage = prefs.GetInt(key, int.MinValue);
        if (stage >= lowest) return stage;
        KvxLog.LogError($"[Tutorial]: stored \"{key}\" holds no stage; it starts at {defaultValue}");
        return defaultValue;
    }
}

/// <summary>
/// The main tutorial: five stored steps (add a log, accelerate the saw, add a log, merge, upgrade the saw), each
/// shown with the hand, its text and, for the shop buttons, the darkening layer with a hole over the button.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Hud)]
public sealed class CSTutorial : OnComponentSystem<CTutorial>
{
    private MData? _data;
    private MInput? _input;
    private MWorld? _world;
    private Action<CTutorial>[] _steps = [];

    private IUIMediator? Mediator => _world?.UIMediator;

    protected override async Task OnSystemEnable()
    {
        _data = await Managers.ResolveAsync<MData>();
        _input = await Managers.ResolveAsync<MInput>();
        _world = await Managers.ResolveAsync<MWorld>();
        _steps =
        [
            t => StartButtonStep(t, ShopType.Add, TutorStage.AddTimber),
            AccelerateSaw,
            t => StartButtonStep(t, ShopType.Add, TutorStage.AddTimber),
            t => StartButtonStep(t, ShopType.Merge, TutorStage.MergeTimber),
            t => StartButtonStep(t, ShopType.Upgrade, TutorStage.UpgradeSaw),
        ];
    }

    protected override void OnComponentRegistered(CTutorial tutorial)
    {
        tutorial.SetStage(TutorialSteps.LoadStage(Runtime.Prefs, TutorConst.TutorialStageKey, 1, 1));
        StartStage(tutorial);
    }

    protected override void OnComponentUnregistered(CTutorial tutorial)
    {
        tutorial.Disposable?.Dispose();
        tutorial.Disposable = null;
        tutorial.Tween.Kill();
    }

    private void StartStage(CTutorial tutorial)
    {
        if (tutorial.Stage > _steps.Length)
        {
            tutorial.MainTutorialIsComplete = true;
            return;
        }
        _steps[tutorial.Stage - 1](tutorial);
    }

    private void StartButtonStep(CTutorial tutorial, ShopType type, TutorStage text)
    {
        var step = new CompositeDisposable();
        tutorial.Disposable = step;
        var wait = new ShopWait(this, type);
        // Nothing shows and nothing is blocked until the player can afford the button.
        Observable.EveryUpdate()
            .Select(wait, static (_, w) => w.ReadyShop())
            .Where(static shop => shop != null)
            .Take(1)
            .Subscribe((this, tutorial, text, step), static (shop, s) => s.Item1.HighlightShop(s.tutorial, shop!, s.text, s.step))
            .AddTo(step);
    }

    private CUIShop? FindShop(ShopType type)
    {
        if (Mediator?.ShopMediator is not { } panel) return null;
        foreach (var shop in panel.Shops)
            if (shop.Type == type) return shop;
        return null;
    }

    /// <summary>
    /// A shop button ready to be shown: interactable, in the window and at rest. The Merge button is priced while
    /// it is slid out of view and slides in when a pair appears; a hole placed then would miss it.
    /// </summary>
    private sealed class ShopWait(CSTutorial system, ShopType type)
    {
        private Vector3 _last = new(float.NaN);

        public CUIShop? ReadyShop()
        {
            var shop = system.FindShop(type);
            if (shop is not { Button.Interactable: true })
            {
                _last = new Vector3(float.NaN);
                return null;
            }
            var position = shop.Transform.Position;
            var settled = position == _last;
            _last = position;
            var ui = UiSystem.Get(system.Runtime);
            var inWindow = position.X >= 0f && position.Y >= 0f && position.X <= ui.ScreenWidth && position.Y <= ui.ScreenHeight;
            return settled && inWindow ? shop : null;
        }
    }

    private void HighlightShop(CTutorial tutorial, CUIShop shop, TutorStage text, CompositeDisposable step)
    {
        var mediator = Mediator!;
        var position = shop.Transform.Position;
        TutorialSteps.ActivateShopButtonRaycast(mediator, false);
        var fader = TutorialSteps.ActivateFaderOn(mediator.Fader, shop.Button);
        fader.OnComplete(() =>
        {
            if (!step.IsDisposed) ShowButtonStep(tutorial, shop, position, text, step);
        });
    }

    private void ShowButtonStep(CTutorial tutorial, CUIShop shop, Vector3 position, TutorStage text, CompositeDisposable step)
    {
        tutorial.IsShowTutorial = true;
        tutorial.ShowText(text);
        tutorial.PressFinger(position);
        shop.Button.ActivateButtonRaycast(true);
        if (_data?.ButtonBuy.Data.GetValueOrDefault(shop.Type) is not { } level)
        {
            KvxLog.LogError($"[CSTutorial]: no purchase level of {shop.Type}; the step cannot end");
            return;
        }
        level.Skip(1).Take(1).Subscribe((this, tutorial), static (_, s) => s.Item1.NextStage(s.tutorial)).AddTo(step);
    }

    private void AccelerateSaw(CTutorial tutorial)
    {
        tutorial.ShowText(TutorStage.AccelerateSaw);
        tutorial.HoldFinger(tutorial.StartPosition);
        tutorial.IsShowTutorial = true;
        if (_input == null)
        {
            KvxLog.LogError("[CSTutorial]: no input manager; the accelerate step cannot end");
            return;
        }
        tutorial.Disposable = TutorialSteps.WaitForHold(_input, () => NextStage(tutorial));
    }

    private void NextStage(CTutorial tutorial)
    {
        tutorial.Disposable?.Dispose();
        tutorial.IsShowTutorial = false;
        tutorial.Tween.Kill();

        tutorial.SetStage(tutorial.Stage + 1);
        tutorial.ShowText(TutorStage.None);
        Mediator?.Fader.DeactivateFader();
        SaveProgress(tutorial.Stage);
        TutorialSteps.ActivateShopButtonRaycast(Mediator, true);

        tutorial.Disposable = Observable.Timer(TimeSpan.FromSeconds(TutorConst.DELAY_BETWEEN_MAIN_TUTORIAL))
            .Subscribe((this, tutorial), static (_, s) => s.Item1.StartStage(s.tutorial));
    }

    private void SaveProgress(int stage) => Runtime.Prefs.SetInt(TutorConst.TutorialStageKey, stage);
}

/// <summary>
/// The map tutorial, started by the level-up flow once the first map exists: tap the map button, then hold the
/// build button of the city; it ends by letting the saw run again. Its progress lives in memory only.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Hud)]
public sealed class CSTutorialMeta : OnComponentSystem<CTutorial>
{
    private MWorld? _world;
    private readonly List<Action<CTutorial>> _steps = [];
    private int _metaStage;
    // Apart from the main tutorial's wait, which a map step must not end.
    private CompositeDisposable? _step;

    private IUIMediator? Mediator => _world?.UIMediator;

    protected override async Task OnSystemEnable()
    {
        await base.OnSystemEnable();
        _world = await Managers.ResolveAsync<MWorld>();
        _steps.Clear();
        _steps.Add(ClickOnMapButton);
        _steps.Add(ClickOnBuildButton);
    }

    protected override void OnSystemDisable()
    {
        _steps.Clear();
        EndStep();
    }

    protected override void OnComponentRegistered(CTutorial tutorial) =>
        tutorial.StartMetaTutorial.Subscribe((this, tutorial), static (_, s) => s.Item1.StartMeta(s.tutorial)).AddTo(tutorial.LifetimeDisposables);

    protected override void OnComponentUnregistered(CTutorial tutorial) => EndStep();

    private void StartMeta(CTutorial tutorial)
    {
        if (_metaStage >= _steps.Count) return;
        tutorial.IsShowTutorial = true;
        _steps[_metaStage](tutorial);
    }

    private CompositeDisposable BeginStep()
    {
        EndStep();
        _step = new CompositeDisposable();
        return _step;
    }

    private void EndStep()
    {
        _step?.Dispose();
        _step = null;
    }

    private void ClickOnMapButton(CTutorial tutorial)
    {
        if (Mediator is not { NotificationCity: { } city } mediator)
        {
            Abandon(tutorial, "no map button");
            return;
        }
        var step = BeginStep();
        var button = city.NotificationMapButton;
        TutorialSteps.ActivateShopButtonRaycast(mediator, false);
        button.ActivateButtonRaycast(false);
        tutorial.PressFinger(button.Transform.Position);
        TutorialSteps.ActivateFaderOn(mediator.Fader, button).OnComplete(() =>
        {
            if (step.IsDisposed) return;
            button.ActivateButtonRaycast(true);
            button.OnClick.Take(1).Subscribe((this, tutorial), static (_, s) => s.Item1.NexStage(s.tutorial)).AddTo(step);
        });
    }

    private void ClickOnBuildButton(CTutorial tutorial)
    {
        if (Mediator is not { BuildButton: { } build, NotificationCity: { } city } mediator)
        {
            Abandon(tutorial, "no build button");
            return;
        }
        var step = BeginStep();
        TutorialSteps.ActivateShopButtonRaycast(mediator, true);
        build.Button.ActivateButtonRaycast(false);
        // The map opens meanwhile.
        Observable.Timer(TimeSpan.FromSeconds(TutorConst.DELAY_TO_BUILD_BUTTON))
            .Subscribe((this, tutorial, mediator, build, city, step), static (_, s) => s.Item1.ShowBuildButton(s.tutorial, s.mediator, s.build, s.city, s.step))
            .AddTo(step);
    }

    private void ShowBuildButton(CTutorial tutorial, IUIMediator mediator, CUIBuildButtonCity build, CUINotificationCity city, CompositeDisposable step)
    {
        SetNavigationInteractable(city, false);
        var button = build.Button;
        tutorial.HoldFinger(button.Transform.Position);
        tutorial.ShowText(TutorStage.Build);
        TutorialSteps.ActivateFaderOn(mediator.Fader, button).OnComplete(() =>
        {
            if (step.IsDisposed) return;
            button.ActivateButtonRaycast(true);
            button.OnPointerDown.Take(1).Subscribe((this, tutorial, city), static (_, s) =>
            {
                SetNavigationInteractable(s.city, true);
                s.Item1.NexStage(s.tutorial);
            }).AddTo(step);
        });
    }

    private static void SetNavigationInteractable(CUINotificationCity city, bool interactable)
    {
        city.NotificationWorldButton.Interactable = interactable;
        city.NotificationBackMap.Interactable = interactable;
    }

    private void NexStage(CTutorial tutorial)
    {
        EndStep();
        tutorial.Tween.Kill();
        _metaStage++;
        Mediator?.Fader.DeactivateFader();
        tutorial.ShowText(TutorStage.None);
        if (_metaStage >= _steps.Count) Finish(tutorial);
        else _steps[_metaStage](tutorial);
    }

    // Without its widgets the tutorial cannot be shown, but the saw it holds must not stay paused.
    private void Abandon(CTutorial tutorial, string reason)
    {
        KvxLog.LogError($"[CSTutorialMeta]: {reason}; the map tutorial is skipped");
        EndStep();
        tutorial.Tween.Kill();
        tutorial.ShowText(TutorStage.None);
        Mediator?.Fader.DeactivateFader();
        TutorialSteps.ActivateShopButtonRaycast(Mediator, true);
        _metaStage = _steps.Count;
        Finish(tutorial);
    }

    private void Finish(CTutorial tutorial)
    {
        tutorial.IsShowTutorial = false;
        if (_world?.Saw is { } saw) saw.IsPaused = false;
    }
}

/// <summary>
/// Reminds a player who has finished the main tutorial to hold the screen, at the first level-4 and the first
/// level-5 log created afterwards. Only a scene that wants the reminder creates this system.
/// </summary>
[SystemTags(GameSystemTags.Hud)]
public sealed class CSTutorialReminder : OnComponentSystem<CTutorial>
{
    private MInput? _input;
    private MWorld? _world;
    private int _stage;
    private readonly SerialDisposable _subscription = new();

    protected override async Task OnSystemEnable()
    {
        _input = await Managers.ResolveAsync<MInput>();
        _world = await Managers.ResolveAsync<MWorld>();
        _stage = TutorialSteps.LoadStage(Runtime.Prefs, TutorConst.TutorialReminderKey, TutorConst.MIN_REMINDER_STAGE, TutorConst.MIN_REMINDER_STAGE);
    }

    protected override void OnSystemDisable() => Unsubscribe();

    protected override void OnComponentRegistered(CTutorial tutorial)
    {
        if (_stage > TutorConst.MAX_REMINDER_STAGE || _world == null) return;
        // The game screen may come up before the production line has published its table.
        _subscription.Disposable = Observable.EveryUpdate()
            .Select(_world, static (_, w) => w.Table)
            .Where(static table => table != null)
            .Take(1)
            .Subscribe((this, tutorial), static (table, s) => s.Item1.FollowLogs(s.tutorial, table!));
    }

    private void FollowLogs(CTutorial tutorial, ITable table) =>
        _subscription.Disposable = table.CreateSlicedObject
            .Where(tutorial, static (_, t) => t.MainTutorialIsComplete)
            .Subscribe((this, tutorial), static (level, s) => s.Item1.OnLogCreated(s.tutorial, level));

    protected override void OnComponentUnregistered(CTutorial tutorial) => Unsubscribe();

    private void OnLogCreated(CTutorial tutorial, int level)
    {
        if (level != _stage || tutorial.IsShowTutorial || _world?.Saw?.IsOverheated.Value != false) return;
        _stage++;
        Runtime.Prefs.SetInt(TutorConst.TutorialReminderKey, _stage);
        ReminderAccelerateSaw(tutorial);
        if (_stage > TutorConst.MAX_REMINDER_STAGE) Unsubscribe();
    }

    private void ReminderAccelerateSaw(CTutorial tutorial)
    {
        tutorial.ShowText(TutorStage.AccelerateSaw);
        tutorial.HoldFinger(tutorial.StartPosition);
        tutorial.IsShowTutorial = true;
        if (_input == null)
        {
            KvxLog.LogError("[CSTutorialReminder]: no input manager; the reminder cannot end");
            return;
        }
        tutorial.Disposable = TutorialSteps.WaitForHold(_input, () =>
        {
            tutorial.Disposable?.Dispose();
            tutorial.Disposable = null;
            tutorial.Tween.Kill();
            tutorial.ShowText(TutorStage.None);
            tutorial.IsShowTutorial = false;
        });
    }

    private void Unsubscribe() => _subscription.Disposable = null;
}
