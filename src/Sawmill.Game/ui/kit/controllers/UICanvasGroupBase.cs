using System.Collections;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Gui;

public enum TransitionType
{
    MoveTowards = 0,
    Lerp = 1,
}

/// <summary>Drives the canvas group of its object: visibility and cross-fades of the opacity.</summary>
public abstract class UICanvasGroupBase : BaseGameObject
{
    private CanvasGroup? _canvasGroup;

    /// <summary>The opacity that counts as hidden (set on the template).</summary>
    public float HideAlpha { get; set; }

    /// <summary>The object's canvas group; one is added when the template has none.</summary>
    public CanvasGroup CanvasGroup
    {
        get
        {
            if (!Alive(_canvasGroup)) _canvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
            return _canvasGroup!;
        }
        set => _canvasGroup = value;
    }

    /// <summary>Active and more opaque than <see cref="HideAlpha"/>.</summary>
    public bool Visible => SceneObject.ActiveInHierarchy && CanvasGroup.Alpha > HideAlpha;

    public bool InTransition => Visible && CanvasGroup.Alpha < 1f;

    public static bool AlmostEquals(float a, float b) => MathF.Abs(a - b) <= 0.01f;

    protected override void OnCreated() => _ = CanvasGroup;

    /// <summary>
    /// Opacity 1 when visible, else 0 with <paramref name="hideCompletely"/> or <see cref="HideAlpha"/>; with
    /// <paramref name="setTouch"/> the group catches touches exactly when visible.
    /// </summary>
    public virtual void SetVisible(bool visible, bool setTouch = false, bool hideCompletely = false)
    {
        var group = CanvasGroup;
        group.Alpha = visible ? 1f : hideCompletely ? 0f : HideAlpha;
        if (setTouch) group.BlocksRaycasts = visible;
    }

    public Routine CrossFadeAlpha(float to, float speed, float delay, Action? finished) =>
        CrossFadeAlpha(to, speed, delay, TransitionType.MoveTowards, finished);

    /// <summary>Stops every routine of this behaviour and fades the opacity towards <paramref name="to"/>, one step a frame.</summary>
    public Routine CrossFadeAlpha(float to, float speed, float delay, TransitionType transition, Action? finished)
    {
        StopAllRoutines();
        return StartRoutine(CrossFade(to, speed, delay, transition, finished));
    }

    private IEnumerator CrossFade(float to, float speed, float delay, TransitionType transition, Action? finished)
    {
        // A delay of 0 still waits one frame.
        yield return new WaitSeconds(delay);
        var group = CanvasGroup;
        while (true)
        {
            if (AlmostEquals(group.Alpha, to))
            {
                group.Alpha = to;
                finished?.Invoke();
                yield break;
            }
            group.Alpha = NextAlpha(group.Alpha, to, Time.DeltaTime * speed, transition);
            yield return null;
        }
    }

    private static float NextAlpha(float current, float target, float step, TransitionType transition)
    {
        switch (transition)
        {
            case TransitionType.MoveTowards:
                return MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;
            case TransitionType.Lerp:
                return current + (target - current) * Math.Clamp(step, 0f, 1f);
            default:
                KvxLog.LogErrorFormat("Invalid transition type {0}", transition);
                return 0f;
        }
    }
}
