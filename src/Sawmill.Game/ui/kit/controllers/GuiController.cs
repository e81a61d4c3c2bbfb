using System.Collections;
using Kelvane.Modules.Utilities.Logger;
using R3;
using Sawmill.Engine;
using Sawmill.Game.Foundation;

namespace Kelvane.Gui;

/// <summary>How a screen opens and closes.</summary>
public enum AnimationType
{
    None = 0,

    /// <summary>The "open" and "close" clips of the screen's animators.</summary>
    Animator = 1,

    /// <summary>Clips 0 and 1 of the screen's gentle animation, sampled by hand.</summary>
    GentleAnimation = 2,

    /// <summary>The canvas group fades in and out.</summary>
    CrossFade = 3,

    /// <summary>The popup tweener pops the elements in; closing cross-fades.</summary>
    PopupTweener = 4,
}

/// <summary>The clip indices the gentle animation plays.</summary>
public enum GentleAnimationType
{
    Open = 0,
    Close = 1,
}

/// <summary>
/// Base of every screen of the game. Screens make their subscriptions in <see cref="Init"/> and add them to
/// <see cref="LifetimeDisposables"/> or <see cref="ButtonBindings"/>, which are emptied whenever the screen is disabled
/// or disposed. <see cref="Init"/> runs on every enable but the first of the object's life, so a screen whose
/// initialisation matters on its first show must be created (and enabled once) in the pool before it.
/// </summary>
public class GuiController : GuiControllerBase
{
    private float _openSpeed = 1f;
    private float _closeSpeed = 1f;
    private bool _closing;
    private bool _animationDisabled;
    private bool _firstEnable = true;
    private Routine? _currentAnimationCoroutine;

    public AnimationType AnimationType { get; set; } = AnimationType.CrossFade;

    public GentleAnimation? GentleAnimation { get; set; }

    public GuiPopupTweener? PopupTweener { get; set; }

    /// <summary>Opacity units per second of the cross-fade.</summary>
    public float CrossFadeSpeed { get; set; } = 4f;

    /// <summary>Animator speed when opening, 0.1 to 10.</summary>
    public float OpenSpeed
    {
        get => _openSpeed;
        set => _openSpeed = Math.Clamp(value, 0.1f, 10f);
    }

    public float CloseSpeed
    {
        get => _closeSpeed;
        set => _closeSpeed = Math.Clamp(value, 0.1f, 10f);
    }

    /// <summary>Keeps the template's canvas order instead of stacking above the open dialogs.</summary>
    public bool ForceNoAutoSorting { get; set; }

    /// <summary>The screen manager, set when the screen is stacked.</summary>
    public MGui? MGui { get; private set; }

    /// <summary>The dialog's sorting offset above the static canvas.</summary>
    public int SortingOrder { get; private set; }

    /// <summary>
    /// A modal dialog is closed only by its own buttons: neither a click on the blocker nor the back key closes it.
    /// Every dialog whose closing drives the game must be modal.
    /// </summary>
    public bool IsModal { get; set; }

    public CompositeDisposable LifetimeDisposables { get; } = new();

    public CompositeDisposable ButtonBindings { get; } = new();

    public bool IsClosing => _closing;

    public bool IsAnimationDisabled => _animationDisabled;

    protected override void OnEnable()
    {
        if (_firstEnable)
        {
            _firstEnable = false;
            return;
        }
        FrameworkTasks.RunUnawaited(Init(), Runtime, $"Init of {GetType().Name}");
    }

    protected override void OnDisable()
    {
        LifetimeDisposables.Clear();
        ButtonBindings.Clear();
    }

    protected override void Start()
    {
        if (_closing || Alive(GentleAnimation)) return;
        GentleAnimation = GetComponent<GentleAnimation>() ?? FirstChildGentleAnimation();
    }

    /// <summary>The screen's initialisation on each show from the pool; overrides call the base first.</summary>
    public virtual Task Init() => Task.CompletedTask;

    public void SetEnvironment(MGui manager) => MGui = manager;

    /// <summary>Open and close complete at once from now on, also on later shows.</summary>
    public void DisableAnimation() => _animationDisabled = true;

    public override void Setup(DisplayMode mode)
    {
        base.Setup(mode);
        if (Canvas is not { } canvas) return;
        SortingOrder = canvas.SortingOrder;
        if (ForceNoAutoSorting) return;
        SortingOrder = (MGui?.GetCurrentMaxSortingOrder() ?? 0) + 2;
        canvas.OverrideSorting = true;
        canvas.SortingOrder = StaticCanvas.SortingOrderBase + SortingOrder;
    }

    /// <summary>Puts the own canvas at the static canvas's order plus 2, leaving <see cref="SortingOrder"/> as it is.</summary>
    public void ResetSortingOrder()
    {
        if (Canvas is { } canvas) canvas.SortingOrder = StaticCanvas.SortingOrderBase + 2;
    }

    public override void Dispose()
    {
        LifetimeDisposables.Clear();
        ButtonBindings.Clear();
        _closing = false;
        base.Dispose();
    }

    public override void Close()
    {
        if (MGui == null)
        {
            KvxLog.LogWarning($"{GetType().FullName} was not opened by the screen manager; it cannot close itself");
            return;
        }
        MGui.Close(this, animate: true);
    }

    /// <summary>Closes without animation and raises <see cref="GuiControllerBase.OnClose"/> itself.</summary>
    public void CloseImmediate()
    {
        LifetimeDisposables.Clear();
        ButtonBindings.Clear();
        MGui?.Close(this, animate: false);
        OnClose();
    }

    public override bool OnAndroidBackButton()
    {
        if (!InOwnCanvas()) return false;
        if (!IsModal) Close();
        return true;
    }

    public void StopCurrentAnimationCoroutine()
    {
        if (_currentAnimationCoroutine != null) StopRoutine(_currentAnimationCoroutine);
        _currentAnimationCoroutine = null;
    }

    public override void AnimateOpen()
    {
        CanvasGroup.BlocksRaycasts = true;
        if (_animationDisabled)
        {
            Opened();
            return;
        }
        switch (AnimationType)
        {
            case AnimationType.Animator:
                Animate("open", _openSpeed, Opened);
                break;
            case AnimationType.GentleAnimation:
                PlayGentle(GentleAnimationType.Open, Opened);
                break;
            case AnimationType.CrossFade:
                StopCurrentAnimationCoroutine();
                CanvasGroup.Alpha = 0f;
                _currentAnimationCoroutine = CrossFadeAlpha(1f, CrossFadeSpeed, 0f, () =>
                {
                    _currentAnimationCoroutine = null;
                    Opened();
                });
                break;
            case AnimationType.PopupTweener:
                if (Alive(PopupTweener)) PopupTweener!.StartOpenTween();
                else KvxLog.LogWarning($"No PopupFX for {GetType().FullName}");
                Opened();
                break;
            default:
                Opened();
                break;
        }
    }

    public override void AnimateClose()
    {
        _closing = true;
        // A screen on its way out takes no more touches: a tap on its fading buttons must not act.
        CanvasGroup.BlocksRaycasts = false;
        if (_animationDisabled)
        {
            Closed();
            return;
        }
        switch (AnimationType)
        {
            case AnimationType.Animator:
                if (_currentAnimationCoroutine is { IsRunning: true })
                {
                    // Still opening: close at once rather than play the close over the open.
                    StopCurrentAnimationCoroutine();
                    Closed();
                }
                else
                {
                    Animate("close", _closeSpeed, Closed);
                }
                break;
            case AnimationType.GentleAnimation:
                PlayGentle(GentleAnimationType.Close, Closed);
                break;
            case AnimationType.CrossFade:
            case AnimationType.PopupTweener:
                StopCurrentAnimationCoroutine();
                CanvasGroup.Alpha = 1f;
                _currentAnimationCoroutine = CrossFadeAlpha(0f, CrossFadeSpeed, 0f, () =>
                {
                    _currentAnimationCoroutine = null;
                    Closed();
                });
                break;
            default:
                Closed();
                break;
        }
    }

    /// <summary>
    /// Sets every active animator of the screen to <paramref name="speed"/> (and, with <paramref name="activate"/>,
    /// triggers <paramref name="name"/>); the longest clip of that name, divided by the speed, or 0.
    /// </summary>
    public float GetAnimationTime(string name, float speed, bool activate = false)
    {
        var longest = 0f;
        foreach (var animator in SceneObject.GetComponentsInChildren<UiAnimator>())
        {
            animator.Speed = speed;
            if (animator.FindClip(name) is not { } clip) continue;
            longest = MathF.Max(longest, clip.Length);
            if (activate) animator.SetTrigger(name);
        }
        return longest / speed;
    }

    /// <summary>Triggers the clip <paramref name="name"/> and runs <paramref name="done"/> when the longest one has played.</summary>
    public void Animate(string name, float speed, Action done)
    {
        StopCurrentAnimationCoroutine();
        _currentAnimationCoroutine = StartRoutine(AnimateRoutine(name, speed, done));
    }

    private IEnumerator AnimateRoutine(string name, float speed, Action done)
    {
        yield return new WaitSeconds(GetAnimationTime(name, speed, activate: true));
        _currentAnimationCoroutine = null;
        done();
    }

    private void PlayGentle(GentleAnimationType clip, Action done)
    {
        StopCurrentAnimationCoroutine();
        if (!Alive(GentleAnimation))
        {
            KvxLog.LogWarning($"No GentleAnimation for {GetType().FullName}");
            done();
            return;
        }
        GentleAnimation!.Stop();
        GentleAnimation.PlayClipByIndex((int)clip, _ => done());
    }

    private void Opened() => OnOpen();

    private void Closed() => OnClose();

    private GentleAnimation? FirstChildGentleAnimation()
    {
        foreach (var child in Transform.Children)
            if (child.SceneObject.GetComponent<GentleAnimation>() is { } found) return found;
        return null;
    }
}
