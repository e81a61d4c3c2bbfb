using Sawmill.Engine;

namespace Kelvane.Gui;

/// <summary>
/// The click-catching layer the screen manager keeps directly under the topmost dialog. A click on it closes that
/// dialog, unless the dialog is modal.
/// </summary>
public sealed class Modal : Component
{
    public const string TemplateName = nameof(Modal);

    private MGui? _mGui;

    public GuiControllerBase? Dialog { get; private set; }

    public void Init(MGui manager, GuiControllerBase? dialog)
    {
        _mGui = manager;
        Dialog = dialog;
    }

    /// <summary>Bound to the blocker's click.</summary>
    public void OnClicked()
    {
        switch (Dialog)
        {
            case GuiController { IsModal: true }:
                return;
            case GuiController controller:
                controller.Close();
                return;
            case { } other:
                _mGui?.Close(other, animate: true);
                return;
        }
    }
}
