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
/// It takes the back key while it is up. A short window gets a slimmer header and the entries in up to three columns;
/// what still does not fit scrolls (wheel and drag).
/// </summary>
public sealed class CheatMenu : Component, IBackKeyTaker
{
    public const string TemplateName = "CheatMenu";
    public const float LockStep = 0.25f;
    public const int MaxColumns = 3;
    /// <summary>The lowest a row gets before the list scrolls instead.</summary>
    public const float MinRowHeight = 64f;
    /// <summary>Windows shorter than this (in canvas units) get the slim header.</summary>
    public const float CompactBelow = 1200f;
    /// <summary>The entries' text size where the rows leave room for it.</summary>
    public const float LabelSize = 44f;
    // Where the slim menu's rows start: margin, header, gap, input, gap.
    private const float CompactItemsTop = 12f + 84f + 10f + 84f + 10f;

    private readonly List<CheatItemView> _views = new();
    private readonly List<CheatItem> _path = new();
    private readonly CompositeDisposable _bindings = new();
    private CheatItem _current = null!;
    private CheatItem? _cheatItemForInput;
    private MGui? _gui;
    private float _arrangedFor = -1f;

    /// <summary>Template of one entry view.</summary>
    public string ItemPrefab { get; set; } = CheatItemView.TemplateName;

    /// <summary>Where the entry views go: the scrolled list, as tall as its rows.</summary>
    public RectTransform ItemsContainer { get; set; } = null!;

    /// <summary>The clipped view the list scrolls in.</summary>
    public RectTransform? ItemsView { get; set; }

    public ScrollView? Scroll { get; set; }

    /// <summary>The row of the lock, the title and the close button.</summary>
    public RectTransform? Header { get; set; }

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

    /// <summary>Columns the entries are laid out in now.</summary>
    public int Columns { get; private set; } = 1;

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

    // The window may change size while the menu is up.
    protected override void Update()
    {
        if (((RectTransform)Transform).Rect.Height != _arrangedFor) Arrange();
    }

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
        Arrange();
        Scroll?.ResetPosition();
    }

    private CheatItemView NewView()
    {
        var obj = Runtime.Templates.Instantiate(ItemPrefab, ItemsContainer)
            ?? throw new InvalidOperationException($"No template {ItemPrefab}.");
        var view = obj.GetComponent<CheatItemView>()!;
        _views.Add(view);
        return view;
    }

    /// <summary>
    /// Puts a cheats toggle (anchored at the top-left, pivot at its left middle) at the left edge, 38% down the
    /// screen, but never higher than beside the first row of a slim menu, so the header and the input stay clear.
    /// </summary>
    public static void PlaceToggle(RectTransform toggle, float screenHeight)
    {
        var y = MathF.Max(0.38f * screenHeight, CompactItemsTop + toggle.SizeDelta.Y / 2f + 10f);
        toggle.AnchoredPosition = new System.Numerics.Vector2(0f, -y);
    }

    // Every entry at the size the longest title allows, so the rows read as one list.
    private void EvenLabels()
    {
        var size = float.MaxValue;
        foreach (var view in _views)
        {
            view.TitleLabel.MaxFontSize = LabelSize;
            size = MathF.Min(size, view.TitleLabel.Layout.FontSize);
        }
        foreach (var view in _views) view.TitleLabel.MaxFontSize = size;
    }

    /// <summary>
    /// Fits the header, the input and the entries to the window's height: the fewest columns (up to three) whose rows
    /// stay at least <see cref="MinRowHeight"/> high; failing that, three columns of such rows that scroll.
    /// </summary>
    private void Arrange()
    {
        var height = ((RectTransform)Transform).Rect.Height;
        _arrangedFor = height;
        var compact = height < CompactBelow;
        var top = compact ? 12f : 30f;
        var bar = compact ? 84f : 110f;
        var gap = compact ? 10f : 20f;
        var input = compact ? 84f : RowHeight;
        if (Header != null)
        {
            Header.AnchoredPosition = Header.AnchoredPosition with { Y = -top };
            Header.SizeDelta = Header.SizeDelta with { Y = bar };
        }
        var inputRect = (RectTransform)InputBlock.Transform;
        inputRect.AnchoredPosition = inputRect.AnchoredPosition with { Y = -(top + bar + gap) };
        inputRect.SizeDelta = inputRect.SizeDelta with { Y = input };
        var itemsTop = top + bar + gap + input + gap;
        if (ToggleButton != null) PlaceToggle((RectTransform)ToggleButton.Transform, height);
        var bottom = compact ? 12f : 20f;
        if (ItemsView != null)
        {
            ItemsView.AnchoredPosition = ItemsView.AnchoredPosition with { Y = -itemsTop };
            ItemsView.SizeDelta = ItemsView.SizeDelta with { Y = -(itemsTop + bottom) };
        }

        var count = _views.Count;
        var room = height - itemsTop - bottom;
        var (columns, row) = (MaxColumns, MinRowHeight);
        for (var c = 1; c <= MaxColumns; c++)
        {
            var deep = (count + c - 1) / c;
            var fit = deep == 0 ? RowHeight : MathF.Min(RowHeight, (room - (deep - 1) * RowGap) / deep);
            if (fit < MinRowHeight) continue;
            (columns, row) = (c, MathF.Floor(fit));
            break;
        }
        Columns = columns;
        var width = ItemsContainer.SizeDelta.X;
        var columnWidth = (width - (columns - 1) * RowGap) / columns;
        for (var i = 0; i < count; i++)
        {
            // Row by row, left to right, so a scrolled list shows its first entries first.
            var (line, column) = (i / columns, i % columns);
            var rect = (RectTransform)_views[i].Transform;
            rect.SizeDelta = new System.Numerics.Vector2(columnWidth, row);
            rect.AnchoredPosition = new System.Numerics.Vector2(
                -width / 2f + columnWidth / 2f + column * (columnWidth + RowGap), -line * (row + RowGap));
        }
        EvenLabels();
        var lines = (count + columns - 1) / columns;
        ItemsContainer.SizeDelta = ItemsContainer.SizeDelta with { Y = MathF.Max(0f, lines * (row + RowGap) - RowGap) };
    }
}
