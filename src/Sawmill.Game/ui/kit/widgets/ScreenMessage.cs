/*
 * Shows short text lines that expire by themselves and an overlay for open connection requests.
 * ShowText creates a line from the template, and from then on its MessageElement times, hides and
 * destroys it; the screen steps in only to hide the oldest early. ShowConnection counts requests
 * and drives ConnectionElement, whose ConnectingIcon derives its opacities from the time since it
 * was shown. At the lowest graphics quality lines skip their clips and the stack does not slide,
 * but the connecting icon still animates.
 */
using System.Collections;
using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Gui.Widgets;

/// <summary>
/// The toast and connection overlay screen, opened by the manager as <see cref="DisplayMode.Persistent"/>. Lines
/// stack in the layout root; past the limit the oldest are hidden, and each new line slides the stack up.
/// </summary>
public sealed class ScreenMessage : GuiController
{
    public static readonly Color WarningColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    private int _retainCount;
    private Routine? _slideMessagesUp;

    public int MaxMessages { get; set; } = 5;

    /// <summary>The template name of one message line.</summary>
    public string? MessageElementTemplate { get; set; }

    public RectTransform? LayoutRoot { get; set; }

    /// <summary>
    /// Real seconds from Init until the hiding clip starts, so a line outlives this by the clip's
    /// length.
    /// </summary>
    public float ShowInfoDuration { get; set; } = 3f;

    public float SlideUpDuration { get; set; } = 0.25f;

    public Vector2 DefaultMessagesPosition { get; set; } = new(0f, 440f);

    public ConnectionElement? ConnectionElement { get; set; }

    /// <summary>Open connection requests; never below 0.</summary>
    public int RetainCount => _retainCount;

    public void ShowText(string text, Color? color = null)
    {
        if (LayoutRoot == null || MessageElementTemplate == null) return;
        var line = Runtime.Templates.Instantiate(MessageElementTemplate, LayoutRoot);
        if (line == null) return;
        var transform = line.Transform;
        transform.LocalPosition = Vector3.Zero;
        transform.LocalScale = Vector3.One;
        transform.LocalRotation = Quaternion.Identity;
        line.SetActive(true);
        line.GetComponent<MessageElement>()?.Init(text, ShowInfoDuration, color);

        // With 7 children and a limit of 5, children 0 and 1 hide. A line still playing its hiding
        // clip stays counted, and telling it again is harmless because Hide acts once.
        for (var i = 0; i < LayoutRoot.ChildCount - MaxMessages; i++)
            LayoutRoot.GetChild(i).SceneObject.GetComponent<MessageElement>()?.Hide();

        if (GraphicsQuality.IsLowest(Runtime)) return;
        StopRoutine(_slideMessagesUp);
        var height = transform is RectTransform rt ? rt.Rect.Height : 0f;
        // The start is read from where the root stands now, one line height lower, so a slide cut
        // short by a new line carries on from its current place.
        _slideMessagesUp = StartRoutine(Slide(LayoutRoot, LayoutRoot.AnchoredPosition - new Vector2(0f, height), DefaultMessagesPosition));
    }

    public void ShowAlert(string text) => ShowText(text);

    public void ShowMessage(string text) => ShowText(text, Color.White);

    public void ShowWarning(string text, float delay = -1f)
    {
        if (delay > 0f)
        {
            StartRoutine(WarnLater(text, delay));
            return;
        }
        ShowText(text, WarningColor);
    }

    /// <summary>The overlay stays while any request is open; a release without a request does nothing to the count.</summary>
    public void ShowConnection(bool connecting, string text = "")
    {
        if (connecting)
        {
            _retainCount++;
            AnimateOpen();
            ConnectionElement?.Show(_retainCount > 0, text);
            return;
        }
        _retainCount = Math.Max(0, _retainCount - 1);
        // The count is read when the callback runs, not here, so a request still held or opened
        // meanwhile keeps the element shown: two requests and one release leave 1, and Show gets
        // true.
        OnClose = () =>
        {
            ConnectionElement?.Show(_retainCount > 0, text);
            CanvasGroup.Alpha = 1f;
        };
        AnimateClose();
    }

    public override void Dispose()
    {
        StopAllRoutines();
        base.Dispose();
    }

    protected override void OnDestroyed() => Dispose();

    private IEnumerator WarnLater(string text, float delay)
    {
        yield return new WaitSeconds(delay);
        ShowWarning(text);
    }

    private IEnumerator Slide(RectTransform root, Vector2 from, Vector2 to)
    {
        var elapsed = 0f;
        while (true)
        {
            // A zero duration gives infinity rather than 1 because the loop ends only above 1: the
            // root jumps to the target and the routine ends after one yield. Otherwise, too, the
            // fraction must pass 1, so the last clamped step lands on the target.
            var fraction = SlideUpDuration > 0f ? elapsed / SlideUpDuration : float.PositiveInfinity;
            root.AnchoredPosition = Vector2.Lerp(from, to, Math.Clamp(fraction, 0f, 1f));
            elapsed += Time.UnscaledDeltaTime;
            yield return null;
            if (fraction > 1f) break;
        }
        _slideMessagesUp = null;
    }
}

/// <summary>One line of the message screen: shown, then hidden after its time, then removed.</summary>
public sealed class MessageElement : Component
{
    private bool _isHiding;

    public Label? MessageText { get; set; }

    public UiAnimator? Animator { get; set; }

    public void Init(string text, float time, Color? color)
    {
        if (MessageText != null)
        {
            MessageText.Text = text;
            if (color is { } c) MessageText.Color = c;
        }
        StartRoutine(HideAfter(time));
        if (!GraphicsQuality.IsLowest(Runtime)) Animator?.SetTrigger("show");
    }

    /// <summary>Only the first call counts.</summary>
    public void Hide()
    {
        if (_isHiding) return;
        _isHiding = true;
        if (GraphicsQuality.IsLowest(Runtime)) Kill();
        else PlayAndRemove("quick_hide");
    }

    public void Kill() => SceneObject.Destroy(SceneObject);

    private IEnumerator HideAfter(float time)
    {
        yield return new WaitRealtime(time);
        if (GraphicsQuality.IsLowest(Runtime))
        {
            Kill();
            yield break;
        }
        if (_isHiding) yield break;
        PlayAndRemove("hide");
    }

    // Nothing else removes a line, so it goes when its hiding clip has played.
    private void PlayAndRemove(string trigger)
    {
        // The trigger doubles as the clip's name; without an animator or a matching clip the
        // length is 0.
        var length = Animator?.FindClip(trigger)?.Length ?? 0f;
        Animator?.SetTrigger(trigger);
        // Cancels the display timer, or an earlier KillAfter when Hide interrupts the timed hide,
        // so the quick clip's length decides. The new wait has to start after this call, or it
        // would be cancelled too.
        StopAllRoutines();
        StartRoutine(KillAfter(length));
    }

    private IEnumerator KillAfter(float seconds)
    {
        yield return new WaitRealtime(seconds);
        Kill();
    }
}

/// <summary>The connection overlay: a caption and the animated connecting icon.</summary>
public sealed class ConnectionElement : Component
{
    public Label? Label { get; set; }

    public ConnectingIcon? ConnectingIcon { get; set; }

    public void Show(bool show, string text)
    {
        // Set even when visibility stays the same, so a further request can replace the caption.
        if (Label != null) Label.Text = text;
        if (show == SceneObject.ActiveSelf) return;
        ConnectingIcon?.Show(show);
        SceneObject.SetActive(show);
    }
}

/// <summary>A radio icon that fades in, then waves that pulse in turn, on game time.</summary>
public sealed class ConnectingIcon : Component
{
    /// <summary>
    /// Null while not shown; a repeated Show(true) therefore leaves the running animation alone
    /// instead of restarting it.
    /// </summary>
    private double? _startTime;

    public CanvasGroup? RadioIcon { get; set; }

    public List<CanvasGroup> WaveIcons { get; } = new();

    public float RadioDelay { get; set; }

    public float RadioFadeInTime { get; set; }

    public float WaveFadeTime { get; set; }

    public float WaveStayTime { get; set; }

    public float WaveFullPeriod { get; set; }

    /// <summary>Seconds after the radio icon at which each wave starts, one per wave.</summary>
    public List<float> WaveDelays { get; } = new();

    public void Show(bool show)
    {
        if (show)
        {
            if (_startTime != null) return;
            SceneObject.SetActive(true);
            _startTime = Runtime.Time.Time;
            if (RadioIcon != null) RadioIcon.Alpha = 0f;
            foreach (var wave in WaveIcons) wave.Alpha = 0f;
            return;
        }
        if (_startTime == null) return;
        SceneObject.SetActive(false);
        _startTime = null;
    }

    protected override void Update()
    {
        if (_startTime is not { } start) return;
        Apply((float)(Runtime.Time.Time - start));
    }

    /// <summary>Sets the opacities for <paramref name="t"/> seconds after the icon was shown.</summary>
    public void Apply(float t)
    {
        // With a delay of 1 and a fade of 0.5, t = 1.25 gives the radio icon 0.5, and no wave
        // starts before 1.5.
        var radioEnd = RadioDelay + RadioFadeInTime;
        if (t < radioEnd)
        {
            if (t >= RadioDelay && RadioIcon != null) RadioIcon.Alpha = RadioFadeInTime > 0f ? (t - RadioDelay) / RadioFadeInTime : 1f;
            return;
        }
        if (RadioIcon != null) RadioIcon.Alpha = 1f;
        for (var i = 0; i < WaveIcons.Count; i++)
        {
            var a = t - radioEnd - (i < WaveDelays.Count ? WaveDelays[i] : 0f);
            if (a <= 0f) continue;
            // The remainder repeats the pulse every period; without a period it plays once and
            // stays at 0.
            WaveIcons[i].Alpha = WaveAlpha(WaveFullPeriod > 0f ? a % WaveFullPeriod : a);
        }
    }

    /// <summary>
    /// One pulse rises, holds, falls and then stays dark. With a fade of 0.2 and a stay of 0.3, a =
    /// 0.1 gives 0.5, a = 0.4 gives 1, a = 0.6 gives (0.7 - 0.6) / 0.2 = 0.5, and from 0.7 on it is
    /// 0.
    /// </summary>
    private float WaveAlpha(float a)
    {
        float fade = WaveFadeTime, stay = WaveStayTime;
        if (a < fade) return fade > 0f ? a / fade : 1f;
        if (a < fade + stay) return 1f;
        if (a < 2f * fade + stay) return (2f * fade + stay - a) / fade;
        return 0f;
    }
}
