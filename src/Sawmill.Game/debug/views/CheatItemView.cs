using Kelvane.Modules.Utilities.Logger;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Cheats.Views;

/// <summary>One entry button of the cheat menu.</summary>
public sealed class CheatItemView : Component
{
    public const string TemplateName = "CheatItemView";

    private IDisposable? _click;
    private CheatMenu? _cheatMenu;
    private CheatItem? _cheatItem;

    public Label TitleLabel { get; set; } = null!;

    public Button Button { get; set; } = null!;

    public CheatItem? Item => _cheatItem;

    public string Text => TitleLabel.Text;

    /// <summary>An entry: its title, in brackets when it is a folder; a click presses it.</summary>
    public void Init(CheatMenu menu, CheatItem item)
    {
        _cheatMenu = menu;
        _cheatItem = item;
        TitleLabel.Text = item.HasItems ? "[ " + item.Title + " ]" : item.Title;
        Listen(static v => v.OnClick());
    }

    /// <summary>The back entry to <paramref name="folder"/>.</summary>
    public void InitAsBack(CheatMenu menu, CheatItem folder)
    {
        _cheatMenu = menu;
        _cheatItem = null;
        TitleLabel.Text = "<< " + folder.Title + " <<";
        Listen(static v => v._cheatMenu!.OnBack());
    }

    /// <summary>Presses the entry: runs an action, asks for a value, or opens a folder.</summary>
    public void OnClick()
    {
        if (_cheatMenu is not { } menu || _cheatItem is not { } item) return;
        if (item.Action is { } action) Run(menu, item, action);
        else if (item.ActionItemModify is { } modify) Run(menu, item, () => modify(item));
        else if (item.ActionInput != null) menu.EnableInputMode(item);
        else if (item.HasItems) menu.OnForward(item);
    }

    /// <summary>Shows the entry's plain title again.</summary>
    public void OnItemModify()
    {
        if (_cheatItem != null) TitleLabel.Text = _cheatItem.Title;
    }

    protected override void OnDestroy() => _click?.Dispose();

    private static void Run(CheatMenu menu, CheatItem item, Action action)
    {
        KvxLog.Log("Execute cheat: " + item.Title, DebugColor.Gray);
        try
        {
            action();
        }
        catch (Exception ex)
        {
            KvxLog.LogException(ex);
        }
        if (!menu.LockMode) menu.Close();
    }

    private void Listen(Action<CheatItemView> onClick)
    {
        _click?.Dispose();
        _click = Button.OnClick.Subscribe((View: this, OnClick: onClick), static (_, s) => s.OnClick(s.View));
    }
}
