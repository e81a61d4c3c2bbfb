using System.Reflection;
using Kelvane.Modules.Utilities.Logger;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Gui.Widgets;

/// <summary>A parameterless method of an object, named in the template and bound when its owner wakes.</summary>
public sealed class ActionEntry
{
    public object? Target { get; set; }

    public string? Method { get; set; }

    /// <summary>Takes the place of <see cref="Target"/> when set.</summary>
    public object? Component { get; set; }

    public Action? Action { get; private set; }

    /// <summary>Binds <see cref="Action"/> to the instance method named <see cref="Method"/>, public or not.</summary>
    public void Awake()
    {
        var owner = Component ?? Target;
        Action = null;
        if (owner == null || string.IsNullOrEmpty(Method)) return;
        var method = owner.GetType().GetMethod(Method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method == null)
        {
            KvxLog.LogError($"{owner.GetType().Name} has no method {Method}() for a tab callback");
            return;
        }
        Action = (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
    }
}

public sealed class TabCallbackEntry
{
    public DialogTab? Tab { get; set; }

    public ActionEntry CallbackEntry { get; set; } = new();

    public Action? Callback => CallbackEntry.Action;

    public void Awake() => CallbackEntry.Awake();
}

/// <summary>One tab: a button and a selected and a deselected look.</summary>
public class DialogTab : Component
{
    private bool _selected;
    private bool _enabled = true;

    public string Id { get; set; } = string.Empty;

    public Button? Button { get; set; }

    public SceneObject? SelectedView { get; set; }

    public SceneObject? DeselectedView { get; set; }

    public virtual bool Selected
    {
        get => _selected;
        set
        {
            _selected = value;
            SelectedView?.SetActive(value);
            DeselectedView?.SetActive(!value);
        }
    }

    /// <summary>(Not the component flag.) A disabled tab is deselected, its deselected look desaturated with darkened text, and its button off.</summary>
    public virtual bool TabEnabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (DeselectedView != null)
            {
                if (value) GuiEffect.Reset(DeselectedView, this);
                else
                {
                    Selected = false;
                    GuiEffect.Desaturate(DeselectedView, this, desaturateTextColor: true);
                }
            }
            if (Button != null) Button.Interactable = value;
        }
    }
}

/// <summary>A row of tabs: one selected at a time, each running its callback when chosen.</summary>
public sealed class DialogTabsManager : Component
{
    private readonly CompositeDisposable _clicks = new();

    public List<TabCallbackEntry> TabCallbacks { get; } = new();

    public int SelectedTab { get; private set; } = -1;

    public DialogTab[] Tabs => TabCallbacks.Where(e => e.Tab != null).Select(e => e.Tab!).ToArray();

    protected override void Awake()
    {
        foreach (var entry in TabCallbacks)
        {
            entry.Awake();
            if (entry.Tab?.Button is { } button)
            {
                var tab = entry.Tab;
                _clicks.Add(button.OnClick.Subscribe(_ => OnTabSelected(tab)));
            }
        }
    }

    protected override void OnDestroy() => _clicks.Dispose();

    /// <summary>Forgets the selection and selects the entry at <paramref name="tabIndx"/>.</summary>
    public void Init(int tabIndx = 0)
    {
        SelectedTab = -1;
        if (tabIndx >= 0 && tabIndx < TabCallbacks.Count && TabCallbacks[tabIndx].Tab is { } tab) OnTabSelected(tab);
    }

    public void OnTabSelected(object chosen)
    {
        var index = -1;
        for (var i = 0; i < TabCallbacks.Count; i++)
        {
            var tab = TabCallbacks[i].Tab;
            if (tab == null) continue;
            if (ReferenceEquals(tab, chosen)) index = i;
            if (tab.Button != null) tab.Button.Interactable = !ReferenceEquals(tab, chosen) && tab.TabEnabled;
        }
        if (index < 0 || index == SelectedTab) return;
        foreach (var entry in TabCallbacks)
            if (entry.Tab != null) entry.Tab.Selected = ReferenceEquals(entry.Tab, chosen);
        SelectedTab = index;
        TabCallbacks[index].Callback?.Invoke();
    }
}

/// <summary>Kinds of the kit's simple dialogs; nothing uses them.</summary>
public enum SimpleDialogType
{
    None = 0,
    Ok = 1,
    YesNo = 2,
    Timer = 3,
}

public interface IScrollLockable
{
    void LockScroll(bool locked);
}

public interface ITogglesLockable
{
    void LockToggles(bool locked);
}
