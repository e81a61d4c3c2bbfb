using System.Globalization;
using Kelvane.Drovanel.Flow;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Extensions;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Gui;
using Kelvane.Modules.Utilities.Logger;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.UI;

/// <summary>
/// Base of the dialogs that drive the game on with one claim button. They are modal, since only their button may
/// close them, and they read the managers from the registry, which start-up fills before any of them can open, so
/// they need no initialisation of their own.
/// </summary>
public abstract class ClaimDialog : GuiController
{
    public const float ClickInterval = 1f;
    public const string ClickVibration = "UIButtonClick";
    public const float ShowDuration = 0.4f;
    public const float ShowPunch = 1.1f;
    public const float HideDuration = 0.25f;

    private bool _bound;

    protected ClaimDialog() => IsModal = true;

    /// <summary>The panel that fades and swells in.</summary>
    public CanvasGroup Window { get; set; } = null!;

    public Button ClaimButton { get; set; } = null!;

    protected abstract void OnClaim();

    protected override void OnDisable()
    {
        base.OnDisable();
        _bound = false;
    }

    protected void PlayShow()
    {
        BindClaimButton();
        Window.Alpha = 0f;
        Window.Transform.LocalScale = System.Numerics.Vector3.One;
        Window.DOShowWithScalePunch(ShowPunch, ShowDuration, Ease.OutSine);
    }

    protected Tween PlayHide() =>
        Tween.To(Window, static g => g.Alpha, static (g, a) => g.Alpha = a, 0f, HideDuration).SetEase(Ease.Linear);

    protected static void StartCoinFlight()
    {
        if (M.World?.UIMediator?.FlightMoneys is { } flight && Alive(flight)) flight.FlightMoneyAnimation.Execute(Unit.Default);
    }

    protected static void AddMoney(long reward)
    {
        if (M.Data is { } data) data.MoneyData.Money.Value += reward;
        else KvxLog.LogError("[ClaimDialog]: no data manager; the reward is lost");
    }

    // Bound on showing, not in Init: a second pop-up spawned while the first still fades out is on its first
    // enable, which runs no Init.
    private void BindClaimButton()
    {
        if (_bound) return;
        _bound = true;
        ClaimButton.OnClick
            .ThrottleFirst(TimeSpan.FromSeconds(ClickInterval))
            .Subscribe(this, static (_, d) => d.Press())
            .AddTo(ButtonBindings);
    }

    private void Press()
    {
        ClaimButton.Transform.PunchTransform();
        M.Vibrations?.PlayVibration(ClickVibration);
        OnClaim();
    }
}

/// <summary>The level-up pop-up: it pays the level's reward and then lets the game decide what the new level brings.</summary>
public sealed class PopUpMainScreen : ClaimDialog
{
    public Label RewardText { get; set; } = null!;

    public long Reward { get; private set; }

    /// <summary>Shows the reward of the level just reached and plays the entrance.</summary>
    public void ShowPopUp()
    {
        var level = M.Data?.CollectorData.Data.Value ?? 1;
        Reward = M.Config?.GameConfig is { } tables ? LevelUpFlow.LevelUpReward(tables, level) : 0;
        RewardText.Text = FormatNumbers.Trim(Reward);
        PlayShow();
    }

    /// <summary>A bonus level, the game resumed with an ad-paid bonus offer, or the first map.</summary>
    public void SetNextLevel()
    {
        if (M.Data is { } data && M.World is { } world) LevelUpFlow.SetNextLevel(data, world).Forget("the next level");
    }

    protected override void OnClaim()
    {
        Close();
        StartCoinFlight();
        AddMoney(Reward);
        SetNextLevel();
    }
}

/// <summary>The bonus level's pop-up: it credits the pieces to the city's currency on opening and pays money when left.</summary>
public sealed class PopUpBonusScreen : ClaimDialog
{
    public Label CityText { get; set; } = null!;

    public Label PiecesText { get; set; } = null!;

    public Label RewardText { get; set; } = null!;

    public long Reward { get; private set; }

    /// <summary>
    /// Credits <paramref name="bonusPieces"/> to the city's bonus currency and shows them with the money they earn.
    /// The count is the one the bonus level took when the truck left, as the truck empties itself on its way.
    /// </summary>
    public void ShowPopUp(CityType cityType, int bonusPieces)
    {
        CityText.Text = CityTypes.DisplayName(cityType);
        if (cityType != CityType.None) M.Data?.BonusLevelData.AddCurrency(cityType, bonusPieces);
        else KvxLog.LogError("[PopUpBonusScreen]: the bonus level has no city; its pieces earn no currency");
        Reward = GetReward(bonusPieces);
        PiecesText.Text = string.Format(CultureInfo.InvariantCulture, "{0}", bonusPieces);
        RewardText.Text = FormatNumbers.Trim(Reward);
        PlayShow();
    }

    /// <summary>The money of a bonus level that brought <paramref name="bonusPieces"/> pieces.</summary>
    public static long GetReward(int bonusPieces)
    {
        if (M.Data is not { } data || M.Config?.GameConfig is not { } tables) return 0;
        return LevelUpFlow.BonusReward(tables, LevelUpFlow.AddLevel(data), bonusPieces, data.CollectorData.Data.Value);
    }

    protected override void OnClaim()
    {
        StartCoinFlight();
        Close();
        AddMoney(Reward);
        M.World?.BonusLevel?.Next.Execute(Unit.Default);
    }
}

/// <summary>Announces the raised log level; its button goes on to the next city or map.</summary>
public sealed class TimberUpAnnouncerScreen : ClaimDialog
{
    public const string LevelWord = "Level";

    public Label AnnouncerText { get; set; } = null!;

    /// <summary>Names the new spawn level and plays the entrance.</summary>
    public void ShowAnnouncer()
    {
        var level = M.Data?.TimberSpawnLevel.Value ?? 1;
        AnnouncerText.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", LevelWord, level);
        PlayShow();
    }

    protected override void OnClaim() => Leave().Forget("leaving the log-level announcer");

    private async Task Leave()
    {
        await PlayHide().AwaitCompletion();
        Close();
        M.World?.MapService.Next.Execute(Unit.Default);
    }
}
