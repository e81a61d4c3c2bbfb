namespace Sawmill.Engine.Tweening;

public enum LoopType : byte
{
    /// <summary>Every loop plays from the start again.</summary>
    Restart,
    /// <summary>Loops alternate forward and backward.</summary>
    Yoyo,
}

/// <summary>Frame phase a tween advances in.</summary>
public enum TweenPhase : byte
{
    /// <summary>After Update, the awaits and routines.</summary>
    Update,
    /// <summary>After LateUpdate, for values that must follow what LateUpdate did (cameras, followers).</summary>
    LateUpdate,
}

internal enum TweenState : byte
{
    Alive,
    Killed,
    Pooled,
}
