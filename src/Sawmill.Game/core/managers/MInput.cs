/*
 * Polls the first touch once per frame while a round runs and passes it on as commands.
 * Initialization ties the game manager's round signals to IsEnabled, and the subscription to
 * IsEnabled starts or stops the polling. Each polled frame then runs Tick, which executes at most
 * one command.
 */
using System.Numerics;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.AppManagers;

/// <summary>
/// Turns the first touch into start, hold and end commands carrying its screen position (x, y, 0) in pixels, from the
/// round's start to its end. A frame in which the touch is over the interface reports nothing.
/// </summary>
public sealed class MInput : Manager<MInput>
{
    public readonly ReactiveProperty<bool> IsEnabled = new(false);
    public readonly ReactiveCommand<Vector3> OnInputStart = new();
    public readonly ReactiveCommand<Vector3> OnInputHold = new();
    public readonly ReactiveCommand<Vector3> OnInputEnd = new();

    private MGame? _game;
    private IDisposable? _disposable;

    protected override async Task ManagerInitialization()
    {
        _game = await Managers.ResolveAsync<MGame>();
        if (_game == null)
        {
            // Initialization ends without subscribing to IsEnabled, so setting it later starts no
            // polling.
            KvxLog.LogError("[MInput]: no game manager; touches are not read");
            return;
        }
        _game.OnRoundStarted.Subscribe(_ => IsEnabled.Value = true).AddTo(LifetimeDisposables);
        _game.OnRoundFinished.Subscribe(_ => IsEnabled.Value = false).AddTo(LifetimeDisposables);
        // Subscribing delivers the current value at once, so EnableInput already runs here, before
        // any round signal.
        IsEnabled.Subscribe(EnableInput).AddTo(LifetimeDisposables);
    }

    protected override void OnManagerDisable()
    {
        base.OnManagerDisable();
        // The polling subscription is held in _disposable, not in LifetimeDisposables, so it is
        // ended here.
        StopPolling();
    }

    private void EnableInput(bool isEnable)
    {
        // Ending the previous subscription first keeps Tick from running twice in a frame.
        StopPolling();
        if (isEnable) _disposable = Observable.EveryUpdate().Subscribe(this, static (_, input) => input.Tick());
    }

    private void StopPolling()
    {
        _disposable?.Dispose();
        _disposable = null;
    }

    private void Tick()
    {
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        // A touch that begins over the interface and slides off it gives holds without a start.
        if (UiSystem.Get(Runtime).Events.IsPointerOverUi) return;
        var position = new Vector3(touch.Position.X, touch.Position.Y, 0f);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                OnInputStart.Execute(position);
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                OnInputHold.Execute(position);
                break;
            // A cancelled touch ends like a lifted one.
            default:
                OnInputEnd.Execute(position);
                break;
        }
    }
}
