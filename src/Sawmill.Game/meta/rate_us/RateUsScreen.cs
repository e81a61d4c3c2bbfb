using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Meta;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Extensions;
using Kelvane.Gui;
using Kelvane.Modules.Architecture;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.UI;

/// <summary>
/// The rate-us dialog: five stars pop in, a tap picks a rating and shows the rate button. A rating of four or more
/// is counted, so the game never asks again, and opens the game's store page; every rating is thanked.
/// </summary>
public sealed class RateUsScreen : GuiController
{
    public const int MinScoreToGoStore = 4;
    public const string Text = "Thanks for the rating!";
    public const float PopDuration = 0.5f;
    public const float StarStep = 0.1f;
    public const float RelightDelay = 0.1f;

    private MData? _data;
    private MGui? _gui;
    private int _score;

    public Button BackButton { get; set; } = null!;

    public Button RateUsButton { get; set; } = null!;

    /// <summary>The stars in row order.</summary>
    public List<RateUsStar> RateUsStars { get; } = new();

    /// <summary>The stars chosen; 0 until a star is tapped.</summary>
    public int Score => _score;

    public override async Task Init()
    {
        await base.Init();
        _data = await Managers.ResolveAsync<MData>();
        _gui = await Managers.ResolveAsync<MGui>();
        MetaButtons.OnClick(BackButton, this, static s => s.Close()).AddTo(ButtonBindings);
        MetaButtons.OnClick(RateUsButton, this, static s => s.Rate()).AddTo(ButtonBindings);
        RateUsButton.SceneObject.SetActive(false);
        _score = 0;
        foreach (var star in RateUsStars)
        {
            star.Tween.Kill();
            star.Activate.SetActive(false);
            star.Transform.LocalScale = System.Numerics.Vector3.Zero;
            star.Transform.TweenScale(1f, PopDuration).SetEase(Ease.OutBack).SetDelay(star.Score * StarStep);
            star.Click.Subscribe((this, star), static (_, s) => s.Item1.Tap(s.star.Score)).AddTo(ButtonBindings);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        foreach (var star in RateUsStars) star.Tween.Kill();
    }

    // The stars up to the tapped one go dark and light up again one after another; the ones above it stay dark.
    private void Tap(int score)
    {
        _score = score;
        foreach (var star in RateUsStars)
        {
            star.Tween.Kill();
            star.Activate.SetActive(false);
            if (star.Score > score) continue;
            star.Tween = Tween.DelayedCall(RelightDelay, () => Relight(star))
                .SetUpdate(unscaledTime: true)
                .SetDelay(star.Score * StarStep);
        }
        RateUsButton.SceneObject.SetActive(true);
        RateUsButton.Transform.PunchTransform();
    }

    private static void Relight(RateUsStar star)
    {
        if (!Alive(star)) return;
        star.Activate.SetActive(true);
        star.Activate.Transform.PunchTransform();
    }

    private void Rate()
    {
        if (_score >= MinScoreToGoStore && _data != null)
        {
            _data.RateUsClicked.Value += 1;
            Application.OpenUrl(ApplicationConst.AndroidAppUrl);
        }
        Close();
        _gui?.Show<InfoPopup>(DisplayMode.DialogAddFront)?.SetInfo(Text);
    }
}
