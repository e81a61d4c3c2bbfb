using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Extensions;
using Kelvane.Modules.Architecture;
using Ostrel.Core;
using R3;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Advertising;

/// <summary>
/// A video button with one outcome, a watched video: the roulette's and the skins shop's. The kind and the
/// placement are set by the concrete button when it is created.
/// </summary>
public abstract class BaseAdvertisingButton : EntityComponent<BaseAdvertisingButton>
{
    protected BaseAdvertisingButton() => Video = new RewardedVideoButtonCore(ShowFullRewardVideo);

    public AdvertisingButtonType AdvertisingButtonType { get; protected set; } = AdvertisingButtonType.None;

    public string Placement
    {
        get => Video.Placement;
        protected set => Video.Placement = value;
    }

    /// <summary>A video of this button was watched to the end.</summary>
    public ReactiveCommand ShowFullRewardVideo { get; } = new();

    public RewardedVideoButtonCore Video { get; }

    public Button Button { get; set; } = null!;
}

/// <summary>
/// The system of a <see cref="BaseAdvertisingButton"/> kind: the throttled click with its punch, the video
/// request where the kind wants one, and the poll ended when the button leaves.
/// </summary>
public abstract class BaseAdvertisingButtonSystem<T> : OnComponentSystem<T> where T : BaseAdvertisingButton
{
    protected MAdvertising? Advertising { get; private set; }

    protected override async Task OnSystemEnable()
    {
        Advertising = await Managers.ResolveAsync<MAdvertising>();
        await OnButtonSystemEnable();
    }

    /// <summary>The managers the kind needs besides the advertising manager.</summary>
    protected virtual Task OnButtonSystemEnable() => Task.CompletedTask;

    protected override void OnComponentRegistered(T button)
    {
        if (Advertising == null) return;
        button.Video
            .BindClicks(button.Button.OnClick, Runtime, (this, button), static s =>
            {
                s.button.Button.Transform.PunchTransform();
                if (s.Item1.WantsVideo(s.button) && s.Item1.Advertising is { } advertising) s.button.Video.SubscribeAndRequest(advertising);
            })
            .AddTo(button.LifetimeDisposables);
        button.ShowFullRewardVideo
            .Subscribe((this, button), static (_, s) => s.Item1.OnFullWatch(s.button))
            .AddTo(button.LifetimeDisposables);
    }

    protected override void OnComponentUnregistered(T button) => button.Video.StopPoll();

    /// <summary>Whether a passed click asks for a video; the roulette's free spins do not.</summary>
    protected virtual bool WantsVideo(T button) => true;

    /// <summary>The system's own part of a watched video, beside the host's.</summary>
    protected virtual void OnFullWatch(T button) { }
}
