/*
 * Gives delayed and repeated calls a timeline that writes no value: a completed step goes to
 * StepAction, completion to DoneAction.
 */
namespace Sawmill.Engine.Tweening;

/// <summary>A timeline without values: empty tweens and delayed or repeated calls.</summary>
internal sealed class CallTween : TweenCore
{
    internal Action? DoneAction;
    internal Action<int>? StepAction;

    protected override void ApplyLoop(double position, bool reversed, bool fire) { }

    protected override void OnStepCompleted(int loop)
    {
        if (StepAction == null) return;
        // An exception is reported and goes no further, so a failing step does not break into the
        // code that moves the timeline.
        try { StepAction(loop); }
        catch (Exception ex) { Runner.Runtime.ReportException(ex, "delayed call step"); }
    }

    protected override void OnCompleting() => Invoke(DoneAction, "delayed call");

    internal override void ResetForPool()
    {
        base.ResetForPool();
        DoneAction = null;
        StepAction = null;
    }
}
