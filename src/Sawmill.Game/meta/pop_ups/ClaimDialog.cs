using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Utils.Extensions;
using Kelvane.Gui;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Kelvane.Modules.Vibration;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.UI;

/// <summary>
/// Base of the dialogs that drive the game on with a claim. They are modal, since only their claim may close them.
/// Each showing takes one claim: the first one, by any button, latches the dialog, makes its buttons dead to touches
/// and is the only one that pays; the next showing opens it again.
/// </summary>
public abstract class ClaimDialog : GuiController
{
    public const float ClickInterval = 1f;
    public const string ClickVibration = "UIButtonClick";

    /// <summary>Seconds a dialog takes to go once claimed.</summary>
    public const float HideDuration = CUIRewardPopUp.HideDuration;

    private bool _bound;
    private MWorld? _world;
    private MData? _data;
    private MConfig? _config;
    private MVibrations? _vibrations;

    protected ClaimDialog() => IsModal = true;

    public abstract Button ClaimButton { get; }

    /// <summary>This showing has been claimed.</summary>
    public bool IsClaimed { get; private set; }

    // A dialog spawned while another of its kind still fades out is on its first enable, which runs no Init: it
    // reads the registry, which start-up fills before any dialog can open.
    protected MWorld? World => _world ?? M.World;

    protected MData? Data => _data ?? M.Data;

    protected MConfig? Config => _config ?? M.Config;

    protected MVibrations? Vibrations => _vibrations ?? M.Vibrations;

    public override async Task Init()
    {
        await base.Init();
        _world = await Managers.ResolveAsync<MWorld>();
        _data = await Managers.ResolveAsync<MData>();
        _config = await Managers.ResolveAsync<MConfig>();
        _vibrations = await Managers.ResolveAsync<MVibrations>();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _bound = false;
    }

    /// <summary>The claim button was pressed (past the throttle, with its feedback played).</summary>
    protected abstract void OnClaimPressed();

    /// <summary>Opens the showing for its one claim; buttons are bound here, once per showing, not in Init.</summary>
    protected void BeginShowing()
    {
        IsClaimed = false;
        if (ClaimButton.TargetGraphic is { } face) face.RaycastTarget = true;
        if (_bound) return;
        _bound = true;
        BindButtons();
    }

    protected virtual void BindButtons() =>
        ClaimButton.OnClick
            .ThrottleFirst(TimeSpan.FromSeconds(ClickInterval))
            .Subscribe(this, static (_, d) => d.Press())
            .AddTo(ButtonBindings);

    /// <summary>True for the first claim of the showing; a later one is logged and ignored.</summary>
    protected bool TryClaim(string claim)
    {
        if (IsClaimed)
        {
            KvxLog.LogWarning($"[{GetType().Name}]: this showing was already claimed; {claim} is ignored");
            return false;
        }
        IsClaimed = true;
        OnClaimed();
        return true;
    }

    /// <summary>The showing was claimed: nothing on it takes a touch any more.</summary>
    protected virtual void OnClaimed()
    {
        ClaimButton.Interactable = false;
        if (ClaimButton.TargetGraphic is { } face) face.RaycastTarget = false;
    }

    protected void StartCoinFlight()
    {
        if (World?.UIMediator?.FlightMoneys is { } flight && Alive(flight)) flight.FlightMoneyAnimation.Execute(Unit.Default);
    }

    protected void AddMoney(long reward)
    {
        if (Data is { } data) data.MoneyData.Money.Value += reward;
        else KvxLog.LogError($"[{GetType().Name}]: no data manager; the reward is lost");
    }

    private void Press()
    {
        ClaimButton.Transform.PunchTransform();
        Vibrations?.PlayVibration(ClickVibration);
        OnClaimPressed();
    }
}

/// <summary>
/// A claim dialog with a reward pop-up: Get pays the plain reward, a watched video pays the video button's reward
/// times its bar's multiplier; either way the pop-up shrinks away first.
/// </summary>
public abstract class RewardDialog : ClaimDialog
{
    public abstract CUIRewardPopUp RewardPopUp { get; }

    public override Button ClaimButton => RewardPopUp.GetButton;

    /// <summary>What Get pays, read when the pop-up has gone.</summary>
    protected abstract long PlainReward();

    /// <summary>Pays <paramref name="amount"/> and hands the game on, in the dialog's own order.</summary>
    protected abstract void Pay(long amount, bool byVideo);

    protected override void BindButtons()
    {
        base.BindButtons();
        RewardPopUp.AdvertisingPopUpButton.OnShowFullRewardVideo
            .Subscribe(this, static (_, d) => d.PressRewardButton())
            .AddTo(ButtonBindings);
    }

    protected sealed override void OnClaimPressed()
    {
        if (TryClaim("Get")) Claim(byVideo: false).Forget($"the Get button of {GetType().Name}");
    }

    protected override void OnClaimed()
    {
        base.OnClaimed();
        RewardPopUp.AdvertisingPopUpButton.IsShowButton.OnNext(false);
    }

    private void PressRewardButton()
    {
        if (TryClaim("the watched video")) Claim(byVideo: true).Forget($"the video reward of {GetType().Name}");
    }

    private async Task Claim(bool byVideo)
    {
        // The zone the video stopped on, read at the grant.
        var button = RewardPopUp.AdvertisingPopUpButton;
        var videoReward = byVideo ? button.Reward * button.RewardMultiplier.CurrentRewardMultiplier : 0L;
        await RewardPopUp.HidePopUp().AwaitCompletion();
        Pay(byVideo ? videoReward : PlainReward(), byVideo);
    }
}
