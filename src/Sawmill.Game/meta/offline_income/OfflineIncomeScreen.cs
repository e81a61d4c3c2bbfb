using System.Globalization;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Gui;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using R3;
using Sawmill.Engine;

namespace Kelvane.Drovanel.UI;

/// <summary>
/// The persistent screen of the income earned while the game was closed; start-up opens it once. It pays for the
/// minutes since the stored stamp, scaled by the logs on the table and the saw's Upgrade level, and holds the saw
/// until the income is taken. With nothing to pay it stores the stamp and closes itself.
/// </summary>
public class OfflineIncomeScreen : GuiController
{
    private MData? _data;
    private MWorld? _world;
    private bool _claimed;

    public CUIIncomeOffline IncomeOffline { get; set; } = null!;

    public long Income => IncomeOffline.Income;

    /// <summary>
    /// The income for <paramref name="minutes"/> away with the highest log level <paramref name="level"/>,
    /// <paramref name="logs"/> logs and the Upgrade level <paramref name="upgrade"/>: the cap k × n × u × 840 / 3,
    /// reached linearly over the 840 minutes after a 2-minute grace. Whole numbers in 64 bits throughout.
    /// </summary>
    public static long OfflineIncome(long level, long logs, long upgrade, long minutes)
    {
        long cap;
        try
        {
            cap = checked(level * logs * upgrade * OfflineIncomeConst.MaxMinute) / 3;
        }
        catch (OverflowException)
        {
            KvxLog.LogError($"[OfflineIncomeScreen]: the table's {logs} logs of level {level} at Upgrade {upgrade} make an income beyond counting; nothing is paid");
            return 0;
        }
        if (cap <= 0) return 0;
        var earning = Math.Clamp(minutes - OfflineIncomeConst.StartIncomeAfter, 0, OfflineIncomeConst.MaxMinute);
        // Split so that the product cannot overflow: cap × earning / 840 exactly, rounded down.
        return cap / OfflineIncomeConst.MaxMinute * earning + cap % OfflineIncomeConst.MaxMinute * earning / OfflineIncomeConst.MaxMinute;
    }

    public override async Task Init()
    {
        await base.Init();
        _claimed = false;
        CanvasGroup.Alpha = 0f;
        _data = await Managers.ResolveAsync<MData>();
        _world = await Managers.ResolveAsync<MWorld>();
        CalculateOfflineIncome();
        IncomeOffline.ButtonNormal.OnClick
            .ThrottleFirst(TimeSpan.FromSeconds(ClaimDialog.ClickInterval))
            .Subscribe(this, static (_, s) => s.Claim(s.Income, "Get X1"))
            .AddTo(ButtonBindings);
        IncomeOffline.AdvertisingOfflineIncomeButton.OnShowFullRewardVideo
            .Subscribe(this, static (_, s) => s.Claim(s.Income * OfflineIncomeConst.Multiply, "the watched video"))
            .AddTo(ButtonBindings);
        await ShowHideWindow();
    }

    /// <summary>The stamp as stored, read exactly as UTC without a zone; none, or an unreadable one, counts as now.</summary>
    public DateTime LoadTime()
    {
        var now = UtcNow();
        if (!Runtime.Prefs.HasKey(OfflineIncomeConst.Key)) return now;
        var text = Runtime.Prefs.GetString(OfflineIncomeConst.Key);
        if (DateTime.TryParseExact(text, OfflineIncomeConst.Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var stamp)) return stamp;
        KvxLog.LogError($"[OfflineIncomeScreen]: the stored stamp \"{text}\" is not a time; the time away counts as none");
        return now;
    }

    public void SaveTime(DateTime moment) =>
        Runtime.Prefs.SetString(OfflineIncomeConst.Key, moment.ToString(OfflineIncomeConst.Format, CultureInfo.InvariantCulture));

    /// <summary>Whole minutes from the stamp to now, rounded toward zero; below zero when the clock went back.</summary>
    public long CalculatePassedTime() => (UtcNow() - LoadTime()).Ticks / TimeSpan.TicksPerMinute;

    private DateTime UtcNow() => Runtime.WallClock.GetUtcNow().UtcDateTime;

    private void CalculateOfflineIncome()
    {
        var logs = _data?.Progress.Data;
        if (logs is not { Count: > 0 })
        {
            IncomeOffline.Income = 0;
            return;
        }
        var minutes = CalculatePassedTime();
        var upgrade = _data!.ButtonBuy.Data.TryGetValue(ShopType.Upgrade, out var level) ? level.Value : ButtonBuyData.StartLevel;
        var income = OfflineIncome(logs.Keys.Max(), logs.Values.Sum(static n => (long)n), upgrade, minutes);
        IncomeOffline.Income = income;
        IncomeOffline.TextReward.Text = IncomeOffline.TextNormalButton.Text = FormatNumbers.Trim(income);
        IncomeOffline.AdvertisingOfflineIncomeButton.Reward = income * OfflineIncomeConst.Multiply;
    }

    private async Task ShowHideWindow()
    {
        if (Income > 0)
        {
            IncomeOffline.Show();
            if (_world?.Saw is { } saw) saw.IsPaused = true;
            CanvasGroup.Alpha = 1f;
            return;
        }
        // Nothing earned (a first run, a clock set back, a future or unreadable stamp): the time away starts now.
        IncomeOffline.Hide();
        SaveTime(UtcNow());
        await Frames.NextFrame();
        Close();
    }

    private void Claim(long amount, string claim)
    {
        if (_claimed)
        {
            KvxLog.LogWarning($"[OfflineIncomeScreen]: the income was already taken; {claim} is ignored");
            return;
        }
        _claimed = true;
        IncomeOffline.ButtonNormal.Interactable = false;
        IncomeOffline.AdvertisingOfflineIncomeButton.Hide();
        // The stamp first: the money's store writes the file, and a game killed after it must not pay again.
        SaveTime(UtcNow());
        if (_data is { } data) data.MoneyData.Money.Value += amount;
        else KvxLog.LogError("[OfflineIncomeScreen]: no data manager; the offline income is lost");
        ActionAfterButtonPress().Forget("leaving the offline income");
    }

    private async Task ActionAfterButtonPress()
    {
        if (_world?.Saw is { } saw) saw.IsPaused = false;
        await IncomeOffline.HideAnimation().AwaitCompletion();
        Close();
        if (_world?.UIMediator?.FlightMoneys is { } flight && Alive(flight)) flight.FlightMoneyAnimation.Execute(Unit.Default);
    }
}
