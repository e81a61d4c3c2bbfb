/*
 * Checks the in-game video ad from preparation to close: play and skip results, clicks, time-outs,
 * unplayable clips and a missing source. The nested Game class starts an AdsHost, subscribes to
 * the manager's events and then creates the view on a canvas. Tests wait with UntilReady, call
 * TryPlay, move time on with Step and compare Events and Records. Time runs in frames of 0.01 s so
 * that a close can be placed just before or after the 80 % limit.
 */
using System.Numerics;
using Kelvane.Drovanel.AppManagers;
using Sawmill.Engine.UI;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Game.Sdk.Advertising.CrossPromo;

namespace Sawmill.Game.Tests.Ads;

public class InGameAdsTests
{
    private const float Frame = 0.01f;

    /// <summary>The SDK with the studio's banner and in-game video on; every in-game event the manager raises, in order.</summary>
    private sealed class Game : IDisposable
    {
        /// <summary>
        /// The handlers are attached before the view is created, so nothing the view causes is
        /// missed.
        /// </summary>
        public Game(bool inGame = true, Action<string>? editAssets = null)
        {
            Host = new AdsHost(crossPromo: true, editAssets: editAssets, beforeInitialize: _ =>
            {
                if (inGame) Quorvent.Settings.CrossPromoSettings.SupportedAdTypes = (int)(AdType.Banner | AdType.InGameAds);
            });
            void Note(string what, IAdActionParams p)
            {
                // The banner is switched on as well and raises the same events; without this
                // filter its records would mix into the lists.
                if (p.AdType != AdType.InGameAds) return;
                Events.Add($"{what} {p.ActionResultType}");
                Records.Add((CrossPromoAdActionParams)p);
            }
            Host.Manager.OnAdOpened += p => Note("opened", p);
            Host.Manager.OnAdClicked += p => Note("clicked", p);
            Host.Manager.OnAdsFullyWatch += p => Note("watched", p);
            Host.Manager.OnAdClosed += p => Note("closed", p);
            Host.Manager.OnCrossPromoLoadingTimeout += p => Note("timeout", p);
            var screen = RectTransform.CreateNode("Screen");
            screen.SceneObject.AddComponent<Canvas>();
            View = InGameAdsViewController.Create(screen, "shop");
        }

        public AdsHost Host { get; }

        public InGameAdsViewController View { get; }

        public List<string> Events { get; } = new();

        /// <summary>
        /// Filled together with Events, so the same index in both lists is the same event.
        /// </summary>
        public List<CrossPromoAdActionParams> Records { get; } = new();

        public void Step(float seconds) => Host.Step(seconds, Frame);

        public void UntilReady() => Host.StepUntil(() => View.Status == InGameAdsViewStatus.Ready);

        /// <summary>
        /// A press and a release each need a frame of their own to be seen as a tap, so a tap moves
        /// time on by two frames.
        /// </summary>
        public void Tap(RectTransform button)
        {
            var at = button.LocalToScreen(button.Rect.Center);
            Host.Sdk.Runtime.Input.SetPointer(at, true);
            Host.Sdk.Step(1, Frame);
            Host.Sdk.Runtime.Input.SetPointer(at, false);
            Host.Sdk.Step(1, Frame);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The limit is at 12 x 0.8 = 9.6 s, between the two rows.
    /// </summary>
    [Theory]
    // The shipped clip is 12 s long: 9.48 s is 79 %, 9.72 s is 81 %.
    [InlineData(9.48f, AdActionResultType.Skip)]
    [InlineData(9.72f, AdActionResultType.Success)]
    public void A_video_closed_past_80_percent_is_a_success_and_before_that_a_skip(float watched, AdActionResultType expected)
    {
        using var game = new Game();
        game.UntilReady();
        Assert.False(game.View.IsShown);

        Assert.True(game.View.TryPlay());
        Assert.True(game.View.IsShown);
        // The promotion is marked as shown when play starts, without waiting for the result.
        Assert.Equal(1, game.Host.Sdk.Preferences.GetInt("crosspromo_was_show_for_creative_cp-201_quarry_video"));
        // The two frames taken off are the ones the tap uses, so the close falls at the intended
        // time.
        game.Step(watched - 2 * Frame);
        game.Tap(game.View.CloseButton);

        Assert.False(game.View.IsShown);
        Assert.Equal(["opened Success", $"closed {expected}"], game.Events);
        var closed = game.Records[^1];
        Assert.Equal(("shop", "cp-201", "quarry_video", "Quarry Quest", "sawmill_siblings", "com.sawmill.quarry"),
            (closed.Placement, closed.CreativeId, closed.CreativeName, closed.AppName, closed.CampaignName, closed.PlatformAppId));
        Assert.Equal((CrossPromoAdType.InGameAds, "local", "crosspromo_ingame_ads"), (closed.CrossPromoAdType, closed.ContentSource, closed.TrackingName));
        // The next video is prepared at once.
        game.UntilReady();
    }

    [Fact]
    public void A_video_played_to_its_end_is_watched_once_and_its_open_button_is_a_click()
    {
        using var game = new Game();
        game.UntilReady();
        game.View.TryPlay();
        game.Step(3f);
        // 3 s of the 12 s clip is a share of 0.25.
        Assert.InRange(game.View.BarShare, 0.24f, 0.26f);

        game.Tap(game.View.OpenButton);
        // Together with the 3 s before, this passes the clip's 12 s. The bar then stays at 1, and
        // the view remains open until Close is called.
        game.Step(10f);

        Assert.Equal(1f, game.View.BarShare);
        Assert.Equal(AdActionResultType.Success, game.View.Close());
        Assert.Equal(["opened Success", "clicked Success", "watched Success", "closed Success"], game.Events);
        Assert.Empty(game.Host.Sdk.Log.Errors);
        Assert.Empty(game.Host.Sdk.Exceptions);
    }

    [Fact]
    public void Each_attempt_that_runs_out_of_time_is_reported_with_its_count_and_the_seconds_it_had()
    {
        using var game = new Game();
        // Far longer than any time-out, so no attempt can succeed.
        game.View.Player.PrepareSeconds = 1000f;
        var at = new List<double>();
        var start = game.Host.Sdk.Runtime.Time.RealtimeSinceStartup;
        game.Host.Manager.OnCrossPromoLoadingTimeout += _ => at.Add(game.Host.Sdk.Runtime.Time.RealtimeSinceStartup - start);

        // The first five time-outs add up to 3 + 5 + 7 + 10 + 10 = 35 s, so 36 s ends inside the
        // sixth attempt and exactly five are reported.
        game.Step(36f);

        Assert.Equal([(1, 3), (2, 5), (3, 7), (4, 10), (5, 10)], game.Records.Select(r => (r.AttemptCount, r.TimeoutSeconds)));
        Assert.All(game.Records, r => Assert.Equal(AdActionResultType.Error, r.ActionResultType));
        // 3, 3+5, 3+5+7, ... seconds of the loop's real time, each attempt checked every 0.1 s.
        double[] expected = [3, 8, 15, 25, 35];
        // Each attempt starts when the one before was found late, so the delays add up and the
        // tolerance grows by 0.15 s per attempt.
        for (var i = 0; i < expected.Length; i++) Assert.InRange(at[i], expected[i], expected[i] + 0.15 * (i + 1));
        Assert.Contains(game.Host.Sdk.Log.Entries, e => e.Message.Contains("InGameAdsViewController : video was not ready in 3 s"));
        Assert.Equal(5, game.View.TimeoutAttempts);
        // The call returns false, but the request is remembered: play starts later without a
        // second TryPlay.
        Assert.False(game.View.TryPlay());

        // A player that gets ready in time ends the attempts, and the play asked for meanwhile starts.
        game.View.Player.PrepareSeconds = 0.3f;
        // The clip lasts 12 s, so it is still playing after these 10 s however early it began.
        game.Step(10f);
        Assert.Equal(InGameAdsViewStatus.Playing, game.View.Status);
        Assert.Equal("opened Success", game.Events[^1]);
    }

    [Fact]
    public void A_clip_that_cannot_be_played_is_a_play_error_with_the_players_message_and_the_next_one_is_prepared()
    {
        // Replaces the clip's description with one naming a scene that does not exist. Preparation
        // still succeeds; the missing scene only shows when play is tried.
        using var game = new Game(editAssets: dir => File.WriteAllText(Path.Combine(dir, "crosspromo_quarry.clip"), "12\ncrosspromo/lost_scene\n"));
        game.UntilReady();

        Assert.False(game.View.TryPlay());

        // The opening is reported before the failure is known, so a success comes first and the
        // error follows as a second opened event.
        Assert.Equal(["opened Success", "opened Error"], game.Events);
        Assert.Equal((-1, "[CrossPromo] Video clip cannot be played: no scene crosspromo/lost_scene"),
            (game.Records[^1].ErrorCode, game.Records[^1].ErrorMessage));
        Assert.Equal(InGameAdsViewStatus.Failed, game.View.Status);
        Assert.False(game.View.IsShown);
        // A failure is not final: within 2.5 s the view has prepared again.
        game.Step(2.5f);
        Assert.Equal(InGameAdsViewStatus.Ready, game.View.Status);
    }

    [Fact]
    public void Without_the_in_game_source_the_view_waits_quietly()
    {
        using var game = new Game(inGame: false);
        game.Step(3f);

        // A missing source is a normal state, not an error: the view keeps waiting, and TryPlay is
        // refused without an event or a log entry.
        Assert.Equal(InGameAdsViewStatus.WaitingForAdAvailable, game.View.Status);
        Assert.False(game.View.TryPlay());
        Assert.Empty(game.Events);
        Assert.Empty(game.Host.Sdk.Log.Errors);
    }

    /// <summary>
    /// Attempts count from 0, and those past the end of the list use its last value, so { 2, 4 }
    /// gives 4 from the second on. A single zero discards the whole list, not just that entry.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { 3, 5, 7, 10, 10, 10 })]
    [InlineData(new[] { 2, 4 }, new[] { 2, 4, 4, 4, 4, 4 })]
    // Settings that give no usable time-out fall back to the defaults.
    [InlineData(new int[0], new[] { 3, 5, 7, 10, 10, 10 })]
    [InlineData(new[] { 2, 0 }, new[] { 3, 5, 7, 10, 10, 10 })]
    public void Each_attempt_may_take_longer_up_to_the_last_time_out(int[]? timeouts, int[] expected)
    {
        using var game = new Game();
        var view = InGameAdsViewController.Create(RectTransform.CreateNode("Other"), "shop", timeouts);
        Assert.Equal(expected, Enumerable.Range(0, 6).Select(view.TimeoutFor));
    }
}
