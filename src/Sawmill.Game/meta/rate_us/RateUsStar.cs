using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Components.UI;

/// <summary>One star of the rate-us dialog; its value counts up from 1 along the row.</summary>
public sealed class RateUsStar : Component
{
    /// <summary>The lit image.</summary>
    public SceneObject Activate { get; set; } = null!;

    public Button Button { get; set; } = null!;

    public int Score { get; set; }

    /// <summary>The star's pending relight after a tap.</summary>
    public Tween Tween { get; set; }

    /// <summary>The star was tapped.</summary>
    public ReactiveCommand Click { get; } = new();
}
