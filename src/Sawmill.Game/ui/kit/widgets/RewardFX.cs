/*
 * Prepares an object to serve as a flight particle: Init ensures a CanvasGroup, makes it
 * transparent and closed to input, and must run before either cached property is read.
 */
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.UI;

namespace Kelvane.Gui.Widgets;

/// <summary>One particle of a reward flight: invisible and inert until the flight shows it.</summary>
public sealed class RewardFX : Component
{
    public bool IsActive { get; set; }

    public CanvasGroup? CanvasGroup { get; private set; }

    public RectTransform? RectTransform { get; private set; }

    public void Init()
    {
        CanvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        CanvasGroup.Alpha = 0f;
        CanvasGroup.Interactable = false;
        CanvasGroup.BlocksRaycasts = false;
        // A plain Transform leaves this null and only logs an error.
        RectTransform = Transform as RectTransform;
        if (RectTransform == null) EngineLog.Error("RewardFX object should have RectTransform component");
    }
}
