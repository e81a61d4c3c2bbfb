using System.Numerics;
using Kelvane.Drovanel.Utils.Extensions;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Components.UI;

/// <summary>What the tutorial's one-line text says.</summary>
public enum TutorStage : byte
{
    AddTimber = 0,
    MergeTimber = 1,
    AccelerateSaw = 2,
    UpgradeSaw = 4,
    Build = 6,
    None = 255,
}

public static class TutorConst
{
    public const string TutorialStageKey = "TutorialStage";
    public const string TutorialReminderKey = "TutorialReminder";

    public const string AddTimberText = "TAP TO ADD TIMBER";
    public const string MergeTimberText = "TAP TO MERGE TIMBER";
    public const string UpgradeSawText = "TAP TO UPGRADE SAW";
    public const string AccelerateSawText = "HOLD TO ACCELERATE SAW";
    public const string BuildText = "HOLD TO BUILD";
    public const string NoneText = "";

    public const int COUNT_TAP = 5;
    public const int MIN_REMINDER_STAGE = 4;
    public const int MAX_REMINDER_STAGE = 5;
    public const float FADER_MAX_SCALE = 2f;
    public const float FADER_OFFSET = 10f;
    public const float DELAY_TO_BUILD_BUTTON = 2.5f;
    public const float DELAY_BETWEEN_MAIN_TUTORIAL = 0.25f;
}

/// <summary>The tutorial layer: the hand, the one-line text and the tutorial's state.</summary>
public sealed class CTutorial : EntityComponent<CTutorial>
{
    private const float PressDuration = 0.5f;
    private const float PressedScale = 0.75f;
    // The share of the window's width beyond which the hand turns over.
    private const float MirrorFromX = 0.8f;
    private const float RingDuration = 0.25f;
    private const float RingScale = 2f;

    public CTutorHand TutorHand { get; set; } = null!;

    /// <summary>Where the hold hand of the accelerate step is shown.</summary>
    public Transform StartTransform { get; set; } = null!;

    public Label TutorText { get; set; } = null!;

    public CanvasGroup CanvasGroup { get; set; } = null!;

    public Vector3 StartPosition => StartTransform.Position;

    /// <summary>The main tutorial's current step, 1 to 5; above 5 when done.</summary>
    public int Stage { get; private set; }

    /// <summary>The hand's running animation.</summary>
    public Tween Tween { get; set; }

    /// <summary>The running step's wait for the player.</summary>
    public IDisposable? Disposable { get; set; }

    /// <summary>A tutorial or reminder step is on screen.</summary>
    public bool IsShowTutorial { get; set; }

    public bool MainTutorialIsComplete { get; set; }

    public ReactiveCommand StartMetaTutorial { get; } = new();

    protected override void OnComponentCreation() => ShowText(TutorStage.None);

    public void SetStage(int stage) => Stage = stage;

    public void ShowText(TutorStage stage)
    {
        var text = stage switch
        {
            TutorStage.AddTimber => TutorConst.AddTimberText,
            TutorStage.MergeTimber => TutorConst.MergeTimberText,
            TutorStage.AccelerateSaw => TutorConst.AccelerateSawText,
            TutorStage.UpgradeSaw => TutorConst.UpgradeSawText,
            TutorStage.Build => TutorConst.BuildText,
            TutorStage.None => TutorConst.NoneText,
            _ => null,
        };
        if (text != null) TutorText.Text = text;
    }

    /// <summary>A tapping hand at <paramref name="position"/>, pulsing until <see cref="Tween"/> is killed.</summary>
    public void PressFinger(Vector3 position)
    {
        var hand = TutorHand;
        // A hand still animating elsewhere would otherwise loop on unseen.
        Tween.Kill();
        ShowHand(position);
        Tween = Tween.Sequence()
            .Append(Tween.To(hand.CanvasGroup, static g => g.Alpha, static (g, a) => g.Alpha = a, 0f, PressDuration).SetEase(Ease.InQuad))
            .Join(hand.FingerTransform.TweenScale(PressedScale, PressDuration).SetEase(Ease.InQuad))
            .SetLoops(-1, LoopType.Yoyo)
            .OnKill(hand.ResetHand);
    }

    /// <summary>A holding hand with its ring at <paramref name="position"/>, until <see cref="Tween"/> is killed.</summary>
    public void HoldFinger(Vector3 position)
    {
        var hand = TutorHand;
        Tween.Kill();
        ShowHand(position);
        hand.RoundTransform.LocalScale = Vector3.Zero;
        Tween = Tween.Sequence()
            .Append(hand.FingerTransform.TweenScale(PressedScale, PressDuration).SetEase(Ease.InQuad))
            .Append(hand.RoundTransform.TweenScale(RingScale, RingDuration).SetEase(Ease.OutQuad))
            .SetLoops(-1, LoopType.Yoyo)
            .OnKill(hand.ResetHand);
    }

    public void SetTutorialAlpha(float alpha) => CanvasGroup.Alpha = alpha;

    private void ShowHand(Vector3 position)
    {
        TutorHand.Transform.Position = position;
        // The hand hangs to the right of its fingertip; pointing near the right edge it would leave the window, so
        // it comes in from the left there.
        var mirrored = position.X > UiSystem.Get(Runtime).ScreenWidth * MirrorFromX;
        TutorHand.Transform.LocalScale = new Vector3(mirrored ? -1f : 1f, 1f, 1f);
        TutorHand.SceneObject.SetActive(true);
    }
}

/// <summary>The pointing hand: the finger, its opacity and the ring drawn under it for holds.</summary>
public sealed class CTutorHand : EntityComponent<CTutorHand>
{
    public Transform FingerTransform { get; set; } = null!;

    public CanvasGroup CanvasGroup { get; set; } = null!;

    public Transform RoundTransform { get; set; } = null!;

    /// <summary>Hidden, at rest: what a killed hand animation leaves behind.</summary>
    internal void ResetHand()
    {
        if (!Alive(this)) return;
        SceneObject.SetActive(false);
        FingerTransform.LocalScale = Vector3.One;
        RoundTransform.LocalScale = Vector3.Zero;
        CanvasGroup.Alpha = 1f;
    }
}

/// <summary>The tutorial's darkening layer with its hole, and the iris that closes and opens between views.</summary>
public sealed class CFader : EntityComponent<CFader>
{
    private const float DarkenDuration = 0.25f;
    private const float HoleDuration = 0.5f;
    private const float IrisDuration = 1f;
    private const float IrisOpenScale = 25f;
    private const float IrisTurn = 180f;

    // The hole and the iris run apart: a hole shown while the iris still turns must not kill it and leave the
    // screen covered.
    private Sequence _sequence;
    private Sequence _irisSequence;

    /// <summary>The size of the hole.</summary>
    public RectTransform RectTutorial { get; set; } = null!;

    /// <summary>The hole's position and scale.</summary>
    public Transform UnmaskTutorial { get; set; } = null!;

    public CanvasGroup CanvasGroupTutorial { get; set; } = null!;

    /// <summary>The iris layer.</summary>
    public SceneObject ChangeStageGO { get; set; } = null!;

    /// <summary>The iris opening.</summary>
    public Transform UnmaskChangeStage { get; set; } = null!;

    public CanvasGroup CanvasGroupMain { get; set; } = null!;

    protected override void OnComponentCreation()
    {
        DeactivateFader();
        ChangeStageGO.SetActive(false);
    }

    /// <summary>Darkens the screen and closes the hole down onto a control at <paramref name="position"/>.</summary>
    public Tween ActivateFader(Vector3 position, float width, float height)
    {
        _sequence.AsTween.Kill();
        RectTutorial.SetSize(new Vector2(width + TutorConst.FADER_OFFSET, height + TutorConst.FADER_OFFSET));
        UnmaskTutorial.Position = position;
        UnmaskTutorial.LocalScale = new Vector3(TutorConst.FADER_MAX_SCALE);
        _sequence = Tween.Sequence()
            .Append(Tween.To(CanvasGroupTutorial, static g => g.Alpha, static (g, a) => g.Alpha = a, 1f, DarkenDuration).SetEase(Ease.Linear))
            .Append(UnmaskTutorial.TweenScale(1f, HoleDuration).SetEase(Ease.OutCirc));
        return _sequence;
    }

    public void DeactivateFader()
    {
        UnmaskTutorial.LocalPosition = Vector3.Zero;
        UnmaskTutorial.LocalScale = Vector3.One;
        CanvasGroupTutorial.Alpha = 0f;
    }

    /// <summary>The iris closes.</summary>
    public Tween StartChangeStage()
    {
        ChangeStageGO.SetActive(true);
        UnmaskChangeStage.LocalScale = new Vector3(IrisOpenScale);
        _irisSequence = Tween.Sequence()
            .Append(UnmaskChangeStage.TweenScale(0f, IrisDuration).SetEase(Ease.Linear))
            .Join(UnmaskChangeStage.TweenRotateAround(Vector3.UnitZ, IrisTurn, IrisDuration).SetEase(Ease.InQuint));
        return _irisSequence;
    }

    /// <summary>The iris opens.</summary>
    public Tween EndChangeStage()
    {
        _irisSequence = Tween.Sequence()
            .Append(UnmaskChangeStage.TweenScale(IrisOpenScale, IrisDuration).SetEase(Ease.Linear))
            .Join(UnmaskChangeStage.TweenRotateAround(Vector3.UnitZ, IrisTurn, IrisDuration).SetEase(Ease.OutQuint))
            .AppendCallback(() => ChangeStageGO.SetActive(false));
        return _irisSequence;
    }

    public void SetFaderAlpha(float alpha) => CanvasGroupMain.Alpha = alpha;

    /// <summary>
    /// The size of <paramref name="target"/> in the units the hole is sized in: controls sit under scaled layouts
    /// of their own, so their local size alone would make the hole too big or too small.
    /// </summary>
    public Vector2 HoleSizeOf(RectTransform target)
    {
        var onScreen = target.ScreenRect.Size;
        if (RectTutorial.Parent is not RectTransform space) return onScreen;
        var screen = space.ScreenRect;
        if (screen.Width <= 0f || screen.Height <= 0f) return onScreen;
        return new Vector2(onScreen.X * space.Rect.Width / screen.Width, onScreen.Y * space.Rect.Height / screen.Height);
    }
}
