using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.UI;

/// <summary>A component that places something for the window's size: once when enabled, again at every change.</summary>
public abstract class ScreenFollower : Component
{
    protected UiSystem? Ui { get; private set; }

    protected override void OnEnable()
    {
        Ui = UiSystem.Get(Runtime);
        Ui.ScreenChanged += OnScreenChanged;
        OnScreenChanged();
    }

    protected override void OnDisable()
    {
        if (Ui != null) Ui.ScreenChanged -= OnScreenChanged;
    }

    protected abstract void OnScreenChanged();
}
