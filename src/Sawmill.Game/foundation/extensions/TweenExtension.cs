using Sawmill.Engine.Tweening;

namespace Kelvane.Modules.Utilities.Extensions;

public static class TweenExtension
{
    /// <summary>True when there is a tween and it has not been killed.</summary>
    public static bool IsActive(this Tween? tween) => tween is { IsActive: true };
}
