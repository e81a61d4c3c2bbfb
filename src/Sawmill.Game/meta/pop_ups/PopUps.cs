using System.Globalization;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Flow;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Modules.Utilities.Logger;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.UI;

/// <summary>The level-up pop-up: it pays the level's reward and then lets the game decide what the new level brings.</summary>
public sealed class PopUpMainScreen : RewardDialog
{
    public CUIPopUp PopUp { get; set; } = null!;

    public override CUIRewardPopUp RewardPopUp => PopUp;

    public Label RewardText => PopUp.TextGift;

    /// <summary>The reward shown; Get pays it afresh from the tables.</summary>
    public long Reward { get; private set; }

    /// <summary>Shows the reward of the level just reached and plays the entrance.</summary>
    public void ShowPopUp()
    {
        BeginShowing();
        Reward = LevelReward();
        PopUp.TextGift.Text = FormatNumbers.Trim(Reward);
        PopUp.AdvertisingPopUpButton.SetReward(Reward);
        PopUp.ShowPopUp();
    }

    /// <summary>A bonus level, the game resumed with an ad-paid bonus offer, or the first map.</summary>
    public void SetNextLevel()
    {
        if (Data is { } data && World is { } world) LevelUpFlow.SetNextLevel(data, world).Forget("the next level");
    }

    /// <summary>Closes and reports the level to the daily tasks.</summary>
    public override void Close()
    {
        base.Close();
        World?.DailyTaskService.Update.Execute((DailyTaskType.UpLevel, 1L));
    }

    protected override long PlainReward() => LevelReward();

    protected override void Pay(long amount, bool byVideo)
    {
        Close();
        StartCoinFlight();
        AddMoney(amount);
        SetNextLevel();
    }

    private long LevelReward() =>
        Config?.GameConfig is { } tables ? LevelUpFlow.LevelUpReward(tables, Data?.CollectorData.Data.Value ?? 1) : 0;
}

/// <summary>The bonus level's pop-up: it credits the pieces to the city's currency on opening and pays money when left.</summary>
public sealed class PopUpBonusScreen : RewardDialog
{
    public CUIBonusPopUp PopUp { get; set; } = null!;

    public override CUIRewardPopUp RewardPopUp => PopUp;

    public Label PiecesText => PopUp.TextCountBonusTimber;

    public Label RewardText => PopUp.TextCountMoney;

    public long Reward { get; private set; }

    /// <summary>
    /// Credits <paramref name="bonusPieces"/> to the city's bonus currency and shows them with the money they earn.
    /// The count is the one the bonus level took when the truck left, as the truck empties itself on its way.
    /// </summary>
    public void ShowPopUp(CityType cityType, int bonusPieces)
    {
        BeginShowing();
        PopUp.SetActiveCityTypeObject(cityType);
        if (cityType != CityType.None) Data?.BonusLevelData.AddCurrency(cityType, bonusPieces);
        else KvxLog.LogError("[PopUpBonusScreen]: the bonus level has no city; its pieces earn no currency");
        Reward = GetReward(bonusPieces);
        PopUp.TextCountBonusTimber.Text = string.Format(CultureInfo.InvariantCulture, "{0}", bonusPieces);
        PopUp.TextCountMoney.Text = FormatNumbers.Trim(Reward);
        PopUp.AdvertisingPopUpButton.SetReward(Reward);
        PopUp.ShowPopUp();
    }

    /// <summary>The money of a bonus level that brought <paramref name="bonusPieces"/> pieces.</summary>
    public long GetReward(int bonusPieces)
    {
        if (Data is not { } data || Config?.GameConfig is not { } tables) return 0;
        return LevelUpFlow.BonusReward(tables, LevelUpFlow.AddLevel(data), bonusPieces, data.CollectorData.Data.Value);
    }

    /// <summary>Closes and reports the bonus level to the daily tasks.</summary>
    public override void Close()
    {
        base.Close();
        World?.DailyTaskService.Update.Execute((DailyTaskType.CompleteBonusLevel, 1L));
    }

    protected override long PlainReward() => Reward;

    protected override void Pay(long amount, bool byVideo)
    {
        if (byVideo)
        {
            Close();
            StartCoinFlight();
        }
        else
        {
            StartCoinFlight();
            Close();
        }
        AddMoney(amount);
        World?.BonusLevel?.Next.Execute(Unit.Default);
    }
}

/// <summary>Announces the raised log level; its button goes on to the next city or map.</summary>
public sealed class TimberUpAnnouncerScreen : ClaimDialog
{
    public const string LevelWord = "Level";

    public CUITimberUpAnnouncer Announcer { get; set; } = null!;

    public override Button ClaimButton => Announcer.ClaimButton;

    public Label AnnouncerText => Announcer.TextGift;

    /// <summary>Names the new spawn level and plays the entrance.</summary>
    public void ShowAnnouncer()
    {
        BeginShowing();
        var level = Data?.TimberSpawnLevel.Value ?? 1;
        Announcer.ShowAnnouncer(string.Format(CultureInfo.InvariantCulture, "{0} {1}", LevelWord, level));
    }

    protected override void OnClaimPressed()
    {
        if (TryClaim("the claim")) Leave().Forget("leaving the log-level announcer");
    }

    private async Task Leave()
    {
        await Announcer.HideAnnouncer().AwaitCompletion();
        Close();
        World?.MapService.Next.Execute(Unit.Default);
    }
}
