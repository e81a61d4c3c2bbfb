using System.Numerics;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Helpers;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Components.UI
{
    /// <summary>The gift pop-up: the reward pop-up's entrance, after which the stage's gift box bursts open on a dollar.</summary>
    public sealed class CUIGiftPopUp : CUIRewardPopUp
    {
        public const float OpenedLift = 250f;

        public Label TextGift { get; set; } = null!;

        /// <summary>The lid of each stage's gift.</summary>
        public GiftTimerTypeObjects GiftTimerTop { get; set; } = null!;

        /// <summary>The box of each stage's gift.</summary>
        public GiftTimerTypeObjects GiftTimerBottom { get; set; } = null!;

        public CanvasGroup GiftCanvasGroup { get; set; } = null!;

        public CanvasGroup DollarCanvasGroup { get; set; } = null!;

        public Transform GiftTransform { get; set; } = null!;

        public Transform TopTransform { get; set; } = null!;

        public Transform BottomTransform { get; set; } = null!;

        public Transform DollarTransform { get; set; } = null!;

        public Sequence GiftSequence { get; private set; }

        protected override string Placement => "gift_timer_reward";

        protected override AdvertisingButtonType ButtonType => AdvertisingButtonType.GiftTimerPopUp;

        /// <summary>Shows the gift of <paramref name="type"/>, plays the entrance and then opens the gift.</summary>
        public void ShowGift(GiftTimerType type)
        {
            GiftTimerTop.ShowOnly(type);
            GiftTimerBottom.ShowOnly(type);
            var show = ShowPopUp();
            if (show.IsActive) show.OnComplete(OpenGift);
            else OpenGift();
        }

        public override void FinishAnimation()
        {
            GiftSequence.Kill();
            base.FinishAnimation();
        }

        protected override void HideGroups()
        {
            base.HideGroups();
            DollarCanvasGroup.Alpha = 0f;
            GiftCanvasGroup.Alpha = 1f;
            DollarTransform.LocalScale = Vector3.Zero;
            GiftTransform.LocalRotation = Quaternion.Identity;
            TopTransform.LocalScale = BottomTransform.LocalScale = Vector3.One;
            TopTransform.LocalPosition = BottomTransform.LocalPosition = Vector3.Zero;
        }

        private void OpenGift()
        {
            DollarCanvasGroup.Alpha = 1f;
            GiftSequence.Kill();
            GiftSequence = Tween.Sequence()
                .Append(Turn(10f, 0.1f))
                .Append(Turn(-9f, 0.15f))
                .Append(Turn(8f, 0.2f))
                .Append(Turn(0f, 0.1f))
                .Append(TopTransform.TweenScale(1.25f, 0.25f).SetEase(Ease.OutBack))
                .Join(TopTransform.TweenLocalMoveY(15f, 0.25f).SetEase(Ease.Linear))
                .Join(BottomTransform.TweenScale(1.25f, 0.25f).SetEase(Ease.OutBack))
                .Join(BottomTransform.TweenLocalMoveY(-15f, 0.25f).SetEase(Ease.Linear))
                .Append(Fade(GiftCanvasGroup, 0f, 0.75f).SetEase(Ease.Linear))
                .Join(TopTransform.TweenLocalMoveY(OpenedLift, 0.75f).SetEase(Ease.Linear))
                .Join(BottomTransform.TweenLocalMoveY(-OpenedLift, 0.75f).SetEase(Ease.Linear))
                .Join(DollarTransform.TweenScale(1f, 0.75f).SetEase(Ease.OutBack));
        }

        private Tween Turn(float degrees, float duration) =>
            GiftTransform.TweenLocalRotate(new Vector3(0f, 0f, degrees), duration).SetEase(Ease.Linear);
    }
}

namespace Kelvane.Drovanel.UI
{
    /// <summary>The gift pop-up: Get pays the gift, a watched video pays it times the bar; then the next stage starts.</summary>
    public sealed class PopUpGiftTimerScreen : RewardDialog
    {
        public CUIGiftPopUp PopUp { get; set; } = null!;

        public override CUIRewardPopUp RewardPopUp => PopUp;

        /// <summary>The gift shown.</summary>
        public long Money { get; private set; }

        public void ShowScreen(GiftTimerType type, long money)
        {
            BeginShowing();
            Money = money;
            PopUp.TextGift.Text = FormatNumbers.Trim(money);
            PopUp.AdvertisingPopUpButton.SetReward(money);
            PopUp.ShowGift(type);
        }

        protected override long PlainReward() => Money;

        protected override void Pay(long amount, bool byVideo)
        {
            Close();
            StartCoinFlight();
            // The stage rises before the money is stored (which writes the store), so a game killed in between
            // never finds the gift still waiting and pays it again.
            if (World?.UIMediator?.GiftTimer is { } widget && Alive(widget)) widget.Next.Execute(Unit.Default);
            AddMoney(amount);
        }
    }
}
