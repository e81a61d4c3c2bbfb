namespace Kelvane.Drovanel.Cheats;

/// <summary>One entry of the cheat tree: a title and one payload, set by the constructor of its kind.</summary>
public sealed class CheatItem
{
    public CheatItem(string title, Action action)
    {
        Title = title;
        Action = action;
    }

    public CheatItem(string title, Action<CheatItem> actionItemModify)
    {
        Title = title;
        ActionItemModify = actionItemModify;
    }

    /// <summary>An entry that asks for a typed value first.</summary>
    public CheatItem(string title, Action<string> actionInput)
    {
        Title = title;
        ActionInput = actionInput;
    }

    public CheatItem(string title, Action<int> actionIntInput)
    {
        Title = title;
        ActionIntInput = actionIntInput;
    }

    public CheatItem(string title, Action<string, string> actionInput2)
    {
        Title = title;
        ActionInput2 = actionInput2;
    }

    /// <summary>A folder.</summary>
    public CheatItem(string title, List<CheatItem> items)
    {
        Title = title;
        Items = items;
    }

    public string Title { get; set; }

    public Action? Action { get; }

    public Action<CheatItem>? ActionItemModify { get; }

    public Action<string>? ActionInput { get; }

    /// <summary>Not run by the menu.</summary>
    public Action<int>? ActionIntInput { get; }

    /// <summary>Not run by the menu.</summary>
    public Action<string, string>? ActionInput2 { get; }

    /// <summary>The folder's entries; empty unless the entry is a folder.</summary>
    public List<CheatItem> Items { get; } = new();

    public bool HasItems => Items.Count > 0;
}
