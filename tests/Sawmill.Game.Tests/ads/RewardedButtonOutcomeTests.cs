using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Advertising;
using Kelvane.Drovanel.UI;
using Kelvane.Gui;
using R3;
using Sawmill.Engine.UI;
using Sawmill.Game.Content;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Services.Ads;

namespace Sawmill.Game.Tests.Ads;

/// <summary>
/// What one video does to each kind of video button, on the whole game with the simulated network: which outcome
/// runs, and that no button is left subscribed to take another button's reward.
/// </summary>
public sealed class RewardedButtonOutcomeTests
{
    public enum Kind { Buy, DailyTask, OfflineIncome, PopUp, Roulette, Shop }

    public enum Video
    {
        WatchedToTheEnd,
        ClosedEarly,
        /// <summary>No video can be shown: the request is refused and no close ever comes.</summary>
        Refused,
        /// <summary>The network fails to open the video it had.</summary>
        FailedToOpen,
        /// <summary>An interstitial closes while the button waits for its video.</summary>
        InterstitialClosed,
        /// <summary>The button is tapped while another button's video plays, so its own request is refused.</summary>
        RefusedWhileAnotherPlays,
    }

    public static TheoryData<Kind, Video, int, int> Outcomes()
    {
        var data = new TheoryData<Kind, Video, int, int>();
        foreach (var kind in Enum.GetValues<Kind>())
        {
            // Only the buy and pop-up buttons have an outcome for a video without reward: the cool-down, the return.
            var closed = kind is Kind.Buy or Kind.PopUp ? 1 : 0;
            data.Add(kind, Video.WatchedToTheEnd, 1, 0);
            data.Add(kind, Video.ClosedEarly, 0, closed);
            data.Add(kind, Video.Refused, 0, closed);
            data.Add(kind, Video.FailedToOpen, 0, closed);
            data.Add(kind, Video.InterstitialClosed, 0, 0);
            data.Add(kind, Video.RefusedWhileAnotherPlays, 0, closed);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void One_video_runs_one_outcome_of_its_button_and_leaves_no_button_subscribed(Kind kind, Video video, int full, int closed)
    {
        using var host = new AdButtonsHost();
        var button = Rig.For(kind, host);
        // Another button, for the videos of other buttons.
        var other = Rig.For(kind == Kind.Shop ? Kind.Roulette : Kind.Shop, host);
        var network = host.Network.Options;

        switch (video)
        {
            case Video.WatchedToTheEnd:
                button.Tap(host);
                host.StepUntil(() => !button.Core.IsWaiting);
                break;
            case Video.ClosedEarly:
                network.Viewer = AdViewerPolicy.CloseAtOnce;
                button.Tap(host);
                host.StepUntil(() => !button.Core.IsWaiting);
                break;
            case Video.Refused:
                QuorventAdvertising.LockAd(AdType.RewardedVideo, "test");
                button.Tap(host);
                host.StepFor(1f);
                QuorventAdvertising.UnlockAd(AdType.RewardedVideo, "test");
                break;
            case Video.FailedToOpen:
                network.FailNextDisplay = true;
                button.Tap(host);
                host.StepFor(1f);
                break;
            case Video.InterstitialClosed:
                Assert.True(button.Core.Subscribe());
                M.Advertising!.ShowInterstitialVideo("end_level");
                host.StepUntil(() => host.Network.Showing != null, 2f);
                host.StepUntil(() => host.Network.Showing == null, 5f);
                host.StepFor(0.5f);
                Assert.True(button.Core.IsWaiting);
                button.Core.Unsubscribe();
                break;
            case Video.RefusedWhileAnotherPlays:
                other.Tap(host);
                host.StepUntil(() => host.Network.Showing != null, 2f);
                button.Tap(host);
                host.StepUntil(() => !other.Core.IsWaiting);
                Assert.Equal((1, 0), (other.Full, other.Closed));
                break;
        }

        Assert.Equal((full, closed), (button.Full, button.Closed));
        Assert.False(button.Core.IsWaiting);

        // The next video, another button's and watched to the end, pays that button alone.
        network.Viewer = AdViewerPolicy.WatchToEnd;
        host.WaitForVideo();
        var otherFull = other.Full;
        other.Tap(host);
        host.StepUntil(() => !other.Core.IsWaiting);
        Assert.Equal(otherFull + 1, other.Full);
        Assert.Equal((full, closed), (button.Full, button.Closed));
        Assert.False(button.Core.IsWaiting);
        Assert.True(host.Host.Errors.Count == 0, string.Join("\n", host.Host.Errors));
    }

    /// <summary>One button of a kind in its host, with its outcomes counted.</summary>
    private sealed class Rig
    {
        private readonly Action<Rig, AdButtonsHost> _prepare;

        private Rig(RewardedVideoButtonCore core, Button button, Action<Rig, AdButtonsHost>? prepare = null)
        {
            Core = core;
            Button = button;
            _prepare = prepare ?? ((_, _) => { });
            core.OnFullWatch.Subscribe(_ => Full++);
            core.OnClosedWithoutReward?.Subscribe(_ => Closed++);
        }

        public RewardedVideoButtonCore Core { get; }

        public Button Button { get; }

        public int Full { get; private set; }

        public int Closed { get; private set; }

        /// <summary>A tap on a button that takes it: the state a player would find it in, then the click.</summary>
        public void Tap(AdButtonsHost host)
        {
            _prepare(this, host);
            Button.Interactable = true;
            AdButtonsHost.Press(Button);
            host.Step();
        }

        public static Rig For(Kind kind, AdButtonsHost host) => kind switch
        {
            Kind.Buy => BuyButton(host),
            Kind.DailyTask => DailyTaskButton(host),
            Kind.OfflineIncome => OfflineIncomeButton(host),
            Kind.PopUp => PopUpButton(host),
            Kind.Roulette => RouletteButton(host),
            _ => ShopButton(host),
        };

        private static Rig BuyButton(AdButtonsHost host)
        {
            var buy = host.Screen.SceneObject.GetComponentsInChildren<CAdvertisingBuyButton>(includeInactive: true)
                .Single(b => b.Shop.Type == Kelvane.Drovanel.Utils.Enums.ShopType.Add);
            return new Rig(buy.Video, buy.Button, static (r, _) => r.Button.SceneObject.SetActive(true));
        }

        private static Rig DailyTaskButton(AdButtonsHost host)
        {
            var screen = M.Gui!.Show<DailyTaskScreen>(DisplayMode.DialogAddFront)!;
            host.StepFor(0.5f);
            var button = (CAdvertisingDailyTaskButton)screen.AdvertisingDailyTaskButton;
            // Past the day's free refresh, so a refresh costs a video.
            return new Rig(button.Video, button.Button, static (_, _) => M.Data!.DailyTaskRefreshClicked.Value = 1);
        }

        private static Rig OfflineIncomeButton(AdButtonsHost host)
        {
            var button = host.Build(root => PopUpTemplates.OfflineVideoButton(root));
            button.Placement = "offlineincome_reward";
            return new Rig(button.Video, button.Button);
        }

        private static Rig PopUpButton(AdButtonsHost host)
        {
            var popUp = M.Gui!.Show<PopUpMainScreen>(DisplayMode.DialogAddFront)!;
            popUp.ShowPopUp();
            var button = (CAdvertisingPopUpButton)popUp.PopUp.AdvertisingPopUpButton;
            host.StepUntil(() => button.Button.SceneObject.ActiveInHierarchy && button.Button.Interactable, 5f);
            // A tap that brought the button back waits for it to come in again.
            return new Rig(button.Video, button.Button, static (r, h) => h.StepUntil(() => r.Button.SceneObject.ActiveInHierarchy, 2f));
        }

        private static Rig RouletteButton(AdButtonsHost host)
        {
            M.Data!.FreeSpin.Value = 0;
            var button = host.Build(root => AdButtonTemplates.RouletteButton(root, new Vector2(500f, 150f), new Vector2(0f, 100f)));
            return new Rig(button.Video, button.Button);
        }

        private static Rig ShopButton(AdButtonsHost host)
        {
            var button = host.Build(root => AdButtonTemplates.ShopSkinButton(root, new Vector2(200f, 90f), new Vector2(0f, -100f)));
            return new Rig(button.Video, button.Button);
        }
    }
}
