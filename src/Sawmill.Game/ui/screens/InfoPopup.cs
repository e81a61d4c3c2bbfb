/*
 * Shows the text given to SetInfo and closes itself on an OK click, once Init has bound the
 * button.
 */
using Kelvane.Gui;
using R3;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.UI;

/// <summary>A message dialog with an OK button.</summary>
public class InfoPopup : GuiController
{
    public Label InfoTextField { get; set; } = null!;

    public Button OkButton { get; set; } = null!;

    public void SetInfo(string info) => InfoTextField.Text = info;

    public override async Task Init()
    {
        await base.Init();
        // The popup is passed as subscription state, so the static lambda captures nothing.
        OkButton.OnClick.Subscribe(this, static (_, p) => p.Close()).AddTo(ButtonBindings);
    }
}
