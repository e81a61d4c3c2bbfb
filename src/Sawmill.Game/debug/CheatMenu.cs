using Kelvane.Drovanel.Cheats.Views;
using Kelvane.Gui;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Cheats;

/// <summary>
/// The cheat menu over the whole interface: one folder of the tree at a time as a list of buttons, a back entry
/// below the root, a lock that keeps the menu open after a cheat, and a text field for the cheats that take a value.
/// It takes the back key while it is up.
/// </summary>
public sealed class CheatMenu : Component, IBackKeyTaker
{
    public const string TemplateName = "CheatMenu";
    public const float LockStep = 0.25f;

    private readonly List<CheatItemView> _views = new();
    private readonly List<CheatItem> _path = new();
    private readonly CompositeDisposable _bindings = new();
    private CheatItem _current = null!;
    private CheatItem? _cheatItemForInput;
    private MGui? _gui;

    /// <summary>Template of one entry view.</summary>
    public string ItemPrefab { get; set; } = CheatItemView.TemplateName;

    public RectTransform ItemsContainer { get; set; } = null!;

    public Image LockMenuImage { get; set; } = null!;

    public Button LockButton { get; set; } = null!;

    public Button CloseButton { get; set; } = null!;

    /// <summary>The cheats screen's toggle as it shows over the menu; it closes the menu.</summary>
    public Button? ToggleButton { get; set; }

    public SceneObject InputBlock { get; set; } = null!;

    public TextField InputText { get; set; } = null!;

    public Button InputSubmit { get; set; } = null!;

    public Label Title { get; set; } = null!;

    public float RowHeight { get; set; } = 120f;

    public float RowGap { get; set; } = 12f;

    public bool LockMode { get; private set; }

    public IReadOnlyList<CheatItemView> Views => _views;

    public CheatItem Current => _current;

    public IReadOnlyList<CheatItem> Path => _path;

    public CheatItem? ItemForInput => _cheatItemForInput;

    public bool IsInputShown => InputBlock.ActiveSelf;

    protected override void Awake()
    {
        _current = CheatLogic.Instance.RootItem;
        LockButton.OnClick.Subscribe(this, static (_, m) => m.OnLockMenu()).AddTo(_bindings);
        CloseButton.OnClick.Subscribe(this, static (_, m) => m.Close()).AddTo(_bindings);
        ToggleButton?.OnClick.Subscribe(this, static (_, m) => m.Close()).AddTo(_bindings);
        InputSubmit.OnClick.Subscribe(this, static (_, m) => m.OnInputSubmit()).AddTo(_bindings);
        InputText.Submitted.Subscribe(this, static (_, m) => m.OnInputSubmit()).AddTo(_bindings);
        InputBlock.SetActive(false);
        CreateMenu();
    }

    protected override void OnEnable()
    {
        _gui = Managers.Resolve<MGui>();
        _gui?.BackKeyTakers.Add(BackKeyOrder.CheatMenu, this);
    }

    protected override void OnDisable() => _gui?.BackKeyTakers.Remove(this);

    protected override void OnDestroy() => _bindings.Dispose();

    /// <summary>Back goes up a folder, or closes the menu at the root; an open input field goes first.</summary>
    public bool TakeBackKey()
    {
        if (IsInputShown) HideInput();
        else if (_path.Count > 0) OnBack();
        else Close();
        return true;
    }

    public void OnForward(CheatItem item)
    {
        _path.Add(_current);
        _current = item;
        HideInput();
        CreateMenu();
    }

    public void OnBack()
    {
        if (_path.Count == 0) return;
        _current = _path[^1];
        _path.RemoveAt(_path.Count - 1);
        HideInput();
        CreateMenu();
    }

    public void EnableInputMode(CheatItem item)
    {
        _cheatItemForInput = item;
        InputText.Placeholder = item.Title;
        InputText.Text = "";
        InputBlock.SetActive(true);
        InputText.Focus();
    }

    public void OnLockMenu()
    {
        LockMode = !LockMode;
        var color = LockMenuImage.Color;
        LockMenuImage.Color = color with { A = color.A + (LockMode ? LockStep : -LockStep) };
    }

    public void OnInputSubmit()
    {
        if (_cheatItemForInput is not { } item) return;
        var text = InputText.Text;
        KvxLog.Log("Execute cheat: " + item.Title + " with " + text, DebugColor.Gray);
        try
        {
            item.ActionInput?.Invoke(text);
        }
        catch (Exception ex)
        {
            // A typed value that does not work closes the menu even when it is locked.
            KvxLog.LogException(ex);
            Close();
            return;
        }
        HideInput();
        if (!LockMode) Close();
    }

    public void Close()
    {
        InputText.Blur();
        SceneObject.Destroy(SceneObject);
    }

    private void HideInput()
    {
        _cheatItemForInput = null;
        InputText.Blur();
        InputBlock.SetActive(false);
    }

    private void CreateMenu()
    {
        foreach (var view in _views) SceneObject.Destroy(view.SceneObject);
        _views.Clear();
        Title.Text = _current.Title;
        if (_path.Count > 0) NewView().InitAsBack(this, _path[^1]);
        foreach (var item in _current.Items) NewView().Init(this, item);
    }

    private CheatItemView NewView()
    {
        var obj = Runtime.Templates.Instantiate(ItemPrefab, ItemsContainer)
            ?? throw new InvalidOperationException($"No template {ItemPrefab}.");
        var rect = (RectTransform)obj.Transform;
        rect.AnchoredPosition = new System.Numerics.Vector2(0f, -_views.Count * (RowHeight + RowGap));
        rect.SizeDelta = rect.SizeDelta with { Y = RowHeight };
        var view = obj.GetComponent<CheatItemView>()!;
        _views.Add(view);
        return view;
    }
}
