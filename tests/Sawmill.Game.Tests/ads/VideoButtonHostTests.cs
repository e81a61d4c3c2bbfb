using System.Globalization;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Advertising;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Const;
using R3;
using Sawmill.Game.Content;
using Sawmill.Game.Tests.Foundation;

namespace Sawmill.Game.Tests.Ads;

/// <summary>The video buttons in the offline-income window and the daily-task refresh, with the simulated network.</summary>
public sealed class VideoButtonHostTests
{
    private static readonly DateTimeOffset Now = new(2026, 3, 14, 15, 30, 0, TimeSpan.Zero);

    [Fact]
    public void The_offline_income_window_offers_three_times_the_income_half_a_second_in_and_a_watched_video_pays_it()
    {
        // Seven hours away with three logs of level 3, one of level 2 and the saw's Upgrade at 2: 3360 earned.
        using var host = new AdButtonsHost(6, prefs =>
        {
            prefs.SetString("ProgressData", """{"2":1,"3":3}""");
            prefs.SetString("ButtonBuyData", """{"Merge":{"Value":1},"Add":{"Value":1},"Upgrade":{"Value":2},"Income":{"Value":1}}""");
            prefs.SetInt(TutorConst.TutorialStageKey, 99);
            prefs.SetString(OfflineIncomeConst.Key, Now.UtcDateTime.AddMinutes(-422).ToString("u", CultureInfo.InvariantCulture));
        }, clock: new TestClock(Now, TimeZoneInfo.Utc));
        var window = M.Gui!.TryGet<OfflineIncomeScreen>()!;
        var button = (CAdvertisingOfflineIncomeButton)window.IncomeOffline.AdvertisingOfflineIncomeButton;
        host.StepUntil(() => button.Button.SceneObject.ActiveInHierarchy && button.Button.Interactable, 2f);
        Assert.Equal("10,0K", button.Text.Text);
        var money = M.Data!.MoneyData.Money;
        var before = money.Value;

        AdButtonsHost.Press(button.Button);
        host.StepUntil(() => !button.Video.IsWaiting, 5f);
        host.StepFor(1f);

        Assert.Equal(before + 10_080, money.Value);
        Assert.Null(M.Gui.TryGet<OfflineIncomeScreen>());
    }

    [Theory]
    // The day's first refresh is free: no mark, no video, also with the daily video switched off.
    [InlineData(0, true, true, false, 0, 1)]
    [InlineData(0, false, true, false, 0, 1)]
    [InlineData(1, true, true, true, 1, 1)]
    // A later one needs a video, and with the switch off none is offered.
    [InlineData(1, false, false, false, 0, 0)]
    public void A_daily_refresh_is_free_first_then_costs_a_video_unless_the_daily_video_is_off(
        int refreshesToday, bool dailyVideo, bool offered, bool mark, int videos, int refreshes)
    {
        using var host = new AdButtonsHost();
        var displays = 0;
        host.Network.Displayed += _ => displays++;
        M.Data!.DailyTaskRefreshClicked.Value = refreshesToday;
        M.Config!.RemoteConfig!.AdvertisingConfig.IsDailyReward = dailyVideo;
        var canRefresh = M.World!.DailyTaskService.IsCanRefresh;
        canRefresh.Value = false;
        var button = host.Build(root => DailyTaskTemplates.RefreshButton(root));
        var granted = 0;
        button.OnShowFullRewardVideo.Subscribe(_ => granted++);
        Assert.False(button.Button.Interactable);

        canRefresh.Value = true;
        host.StepFor(0.2f);
        Assert.Equal((offered, mark), (button.Button.Interactable, button.AdMark.ActiveSelf));
        AdButtonsHost.Press(button.Button);
        host.StepUntil(() => !button.Video.IsWaiting, 5f);
        host.StepFor(0.2f);

        Assert.Equal((videos, refreshes), (displays, granted));
    }
}
