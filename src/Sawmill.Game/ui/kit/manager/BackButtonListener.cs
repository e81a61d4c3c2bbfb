using Sawmill.Engine;

namespace Kelvane.Gui;

/// <summary>Reports presses of the platform's back key (Escape on the desktop), unless processing is off.</summary>
public sealed class BackButtonListener : Component
{
    public event Action? OnBackButton;

    public bool DisableProcessing { get; set; }

    protected override void Update()
    {
        if (!DisableProcessing && Input.BackPressed) OnBackButton?.Invoke();
    }
}
