/*
 * Builds the consent form's controls in code, shows them over the window and reports the player's
 * answer once. Open creates the canvas and switches, hooks up the back key and screen changes,
 * then lays everything out. The three answer buttons all end in Choose, which collects one bool
 * per purpose, closes the form and only then calls the choice callback. The back key can instead
 * close a dismissable form through the dismiss callback. Both ways pass through Close, whose flag
 * lets just the first of them take effect.
 */
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Services.Overlays;

namespace Sawmill.Services.Consent;

/// <summary>One purpose's switch on the consent form.</summary>
public sealed class ConsentToggle : Component
{
    internal static readonly Color OnColor = Color.FromHex(0x2E7D32);
    internal static readonly Color OffColor = Color.FromHex(0xB0B0B0);

    /// <summary>
    /// Null until Build assigns it, as is the knob; Show draws nothing before both exist.
    /// </summary>
    private Image? _track;
    private RectTransform? _knob;
    private bool _isOn;

    public Button Button { get; private set; } = null!;

    public Label Caption { get; private set; } = null!;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // The state is stored before drawing, because Show reads the field for both the colour
            // and the knob's side. Setting it from code or by a click takes this same path.
            _isOn = value;
            Show();
        }
    }

    /// <summary>
    /// Adds the component to a "Switch" node inside the row, so its Transform is the switch and the
    /// caption is a sibling. The form's Layout relies on this when it takes the toggle's parent as
    /// the row to place.
    /// </summary>
    internal static ConsentToggle Build(RectTransform row, string caption, bool isOn)
    {
        var switchNode = OverlayNodes.Node("Switch", row);
        var toggle = switchNode.SceneObject.AddComponent<ConsentToggle>();
        toggle._track = OverlayNodes.Fill(switchNode, OffColor, "pill");
        toggle.Button = switchNode.SceneObject.AddComponent<Button>();
        toggle.Button.TargetGraphic = toggle._track;
        toggle._knob = OverlayNodes.Node("Knob", switchNode);
        var knob = OverlayNodes.Fill(toggle._knob, Color.White);
        knob.Sprite = UiSystem.Get(row.Runtime).Sprites.Get("circle");
        // The knob lies over the track, which is the button's target; without this it could take
        // the press itself.
        knob.RaycastTarget = false;
        toggle.Caption = OverlayNodes.Text(OverlayNodes.Node("Caption", row), caption, 30f, ConsentFormView.Ink, TextAnchor.MiddleLeft);
        toggle.Button.OnClick.Subscribe(toggle, static (_, t) => t.IsOn = !t.IsOn);
        // Goes through the property rather than the field so the starting colour is drawn. The
        // knob's position is settled later, when Layout gives the switch its size.
        toggle.IsOn = isOn;
        return toggle;
    }

    /// <summary>The row's caption on the left, the switch on the right.</summary>
    internal void Layout(float width, float height, float fontSize)
    {
        // The switch takes 70% of the row up to 64 units: a row 118 high gives 64 by 115.2, one 50
        // high gives 35 by 63.
        var switchHeight = Math.Min(64f, height * 0.7f);
        var switchWidth = switchHeight * 1.8f;
        OverlayNodes.Place((RectTransform)Transform, width - switchWidth, (height - switchHeight) / 2f, switchWidth, switchHeight);
        OverlayNodes.Place((RectTransform)Caption.Transform, 0f, 0f, width - switchWidth - 16f, height);
        OverlayNodes.SetSize(Caption, fontSize);
        // The knob's size and place come from the switch's size, so it must be redrawn after each
        // resize, even if the state is unchanged.
        Show();
    }

    private void Show()
    {
        if (_track == null || _knob == null) return;
        _track.Color = _isOn ? OnColor : OffColor;
        var size = ((RectTransform)Transform).SizeDelta;
        // Leaves a 4-unit margin all round. For a 115.2 by 64 switch the knob is 56 across, at x =
        // 4 when off and 115.2 - 56 - 4 = 55.2 when on.
        var knob = size.Y - 8f;
        OverlayNodes.Place(_knob, _isOn ? size.X - knob - 4f : 4f, 4f, knob, knob);
    }
}

/// <summary>
/// The consent platform's form, over the whole window on a canvas of its own: a title, a short text, a switch for
/// each of the eleven purposes and the three answers. A form shown while a choice is stored (the privacy options)
/// opens with that choice and the back key closes it unchanged; the first form cannot be dismissed.
/// </summary>
public sealed class ConsentFormView : Component, IBackKeyHandler
{
    public const string TitleText = "Your privacy choices";

    public const string BodyText =
        "We and our partners use data to run and improve this game and to show you ads. Choose what you allow for " +
        "each purpose below; you can change your choices later in the game's settings.";

    public const string AcceptAllText = "Accept all";
    public const string RejectAllText = "Reject all";
    public const string SaveChoicesText = "Save choices";

    internal static readonly Color Ink = Color.FromHex(0x202124);
    private static readonly Color Paper = Color.FromHex(0xFAFAFA);
    private static readonly Color Accent = Color.FromHex(0x1A73E8);
    private static readonly Color Plain = Color.FromHex(0xE8EAED);

    /// <summary>
    /// Index i holds purpose i + 1; the answer array and the layout both depend on this order.
    /// </summary>
    private readonly List<ConsentToggle> _toggles = new();
    private Action<bool[]>? _onChoice;
    private Action? _onDismiss;
    private BackKeyHook? _backKey;
    private RectTransform _dialog = null!;
    private RectTransform _list = null!;
    private Label _accentLabel = null!;
    private Label _rejectLabel = null!;
    private Label _saveLabel = null!;
    /// <summary>
    /// Set once by Close and not cleared again; later clicks, back keys and layouts return early on
    /// it.
    /// </summary>
    private bool _closed;

    public Label Title { get; private set; } = null!;

    public Label Body { get; private set; } = null!;

    /// <summary>Purpose 1 first.</summary>
    public IReadOnlyList<ConsentToggle> Toggles => _toggles;

    public Button AcceptAllButton { get; private set; } = null!;

    public Button RejectAllButton { get; private set; } = null!;

    public Button SaveChoicesButton { get; private set; } = null!;

    /// <summary>True for the privacy-options form, which the back key closes unchanged.</summary>
    public bool IsDismissable { get; private set; }

    internal static ConsentFormView Open(GameRuntime runtime, int canvasOrder, IReadOnlyList<bool> shown, bool dismissable,
        IBackKeyRoute? backKeys, Action<bool[]> onChoice, Action onDismiss)
    {
        var root = OverlayNodes.Canvas("ConsentForm", canvasOrder);
        var view = root.SceneObject.AddComponent<ConsentFormView>();
        view.IsDismissable = dismissable;
        view._onChoice = onChoice;
        view._onDismiss = onDismiss;
        view.Build(root, shown);
        // The hook is made after Build, so the controls exist before the view can be handed a back
        // key.
        view._backKey = new BackKeyHook(backKeys, OverlayKind.ConsentForm, view);
        view._backKey.Attach();
        // Paired with the removal in OnDestroy; without that, the event would keep calling a
        // destroyed view.
        UiSystem.Get(runtime).ScreenChanged += view.Layout;
        view.Layout();
        return view;
    }

    public bool TakeBackKey()
    {
        // The first form stays until the player answers; the key goes no further either way.
        if (IsDismissable) Close(dismissed: true);
        return true;
    }

    /// <summary>
    /// The field is still null between adding the component and the hook's creation in Open, hence
    /// the null check.
    /// </summary>
    protected override void Update() => _backKey?.Poll();

    protected override void OnDestroy()
    {
        UiSystem.Get(Runtime).ScreenChanged -= Layout;
        _backKey?.Detach();
    }

    private void Build(RectTransform root, IReadOnlyList<bool> shown)
    {
        // The whole window, so nothing under the form takes a touch.
        OverlayNodes.Fill(root, Paper);
        _dialog = OverlayNodes.Node("Dialog", root);
        Title = OverlayNodes.Text(OverlayNodes.Node("Title", _dialog), TitleText, 64f, Ink, TextAnchor.MiddleLeft);
        Body = OverlayNodes.Text(OverlayNodes.Node("Text", _dialog), BodyText, 34f, Ink, TextAnchor.UpperLeft);
        _list = OverlayNodes.Node("Purposes", _dialog);
        for (var i = 0; i < TcfPurposes.Count; i++)
        {
            var row = OverlayNodes.Node($"Purpose {i + 1}", _list);
            // A list shorter than the purposes leaves the rest off, so an empty one opens the form
            // with every switch off.
            _toggles.Add(ConsentToggle.Build(row, $"{i + 1}. {TcfPurposes.Names[i]}", i < shown.Count && shown[i]));
        }

        AcceptAllButton = OverlayNodes.Button(OverlayNodes.Node("AcceptAll", _dialog), AcceptAllText, Accent, Color.White, out _accentLabel);
        RejectAllButton = OverlayNodes.Button(OverlayNodes.Node("RejectAll", _dialog), RejectAllText, Plain, Ink, out _rejectLabel);
        SaveChoicesButton = OverlayNodes.Button(OverlayNodes.Node("SaveChoices", _dialog), SaveChoicesText, Plain, Ink, out _saveLabel);
        AcceptAllButton.OnClick.Subscribe(this, static (_, v) => v.Choose(all: true));
        RejectAllButton.OnClick.Subscribe(this, static (_, v) => v.Choose(all: false));
        SaveChoicesButton.OnClick.Subscribe(this, static (_, v) => v.Choose(all: null));
    }

    /// <summary>
    /// One column of purposes in a tall window, two in a wide one; every size follows the window's shape, since the
    /// canvas is always 1080 units wide.
    /// </summary>
    private void Layout()
    {
        if (_closed) return;
        var size = OverlayNodes.CanvasSize(Runtime);
        var (width, height) = (size.X, size.Y);
        // A square window counts as wide.
        var wide = width >= height;
        var pad = wide ? 28f : 56f;
        var gap = wide ? 10f : 24f;
        var titleHeight = wide ? 56f : 120f;
        var bodyHeight = wide ? 56f : 170f;
        var buttonHeight = wide ? 60f : 120f;
        var columns = wide ? 2 : 1;

        OverlayNodes.Place(_dialog, 0f, 0f, width, height);
        var inner = width - 2f * pad;
        OverlayNodes.Place((RectTransform)Title.Transform, pad, pad, inner, titleHeight);
        OverlayNodes.SetSize(Title, wide ? 40f : 64f);
        OverlayNodes.Place((RectTransform)Body.Transform, pad, pad + titleHeight + gap, inner, bodyHeight);
        OverlayNodes.SetSize(Body, wide ? 22f : 34f);

        var listTop = pad + titleHeight + bodyHeight + 2f * gap;
        // The list gets whatever height the fixed parts leave. At 1080 by 1920 it starts at 56 +
        // 120 + 170 + 48 = 394 and is 1920 - 394 - 56 - 120 - 48 = 1302 high.
        var listHeight = height - listTop - pad - buttonHeight - 2f * gap;
        OverlayNodes.Place(_list, pad, listTop, inner, listHeight);
        // Rounds up, so eleven purposes in two columns need (11 + 1) / 2 = 6 rows. Columns fill
        // downwards: purposes 1 to 6 on the left, 7 to 11 on the right.
        var rows = (TcfPurposes.Count + columns - 1) / columns;
        var rowHeight = listHeight / rows;
        var columnWidth = (inner - (columns - 1) * 2f * gap) / columns;
        for (var i = 0; i < _toggles.Count; i++)
        {
            var column = i / rows;
            var row = (RectTransform)_toggles[i].Transform.Parent!;
            OverlayNodes.Place(row, column * (columnWidth + 2f * gap), (i % rows) * rowHeight, columnWidth, rowHeight);
            _toggles[i].Layout(columnWidth, rowHeight, wide ? 20f : 32f);
        }

        var buttonWidth = (inner - 2f * gap) / 3f;
        var buttonsTop = height - pad - buttonHeight;
        // The left-to-right order on screen; the labels below must be listed in the same order,
        // since both are read by one index.
        Button[] buttons = [RejectAllButton, SaveChoicesButton, AcceptAllButton];
        Label[] labels = [_rejectLabel, _saveLabel, _accentLabel];
        for (var i = 0; i < buttons.Length; i++)
        {
            OverlayNodes.Place((RectTransform)buttons[i].Transform, pad + i * (buttonWidth + gap), buttonsTop, buttonWidth, buttonHeight);
            OverlayNodes.SetSize(labels[i], wide ? 26f : 44f);
        }
    }

    /// <param name="all">True or false for every purpose; null for the switches as they stand.</param>
    private void Choose(bool? all)
    {
        if (_closed) return;
        var purposes = new bool[_toggles.Count];
        for (var i = 0; i < purposes.Length; i++) purposes[i] = all ?? _toggles[i].IsOn;
        // Copied first because Close clears the field. The callback therefore runs with the form
        // already closed.
        var onChoice = _onChoice;
        Close(dismissed: false);
        onChoice?.Invoke(purposes);
    }

    /// <summary>
    /// Only a dismissal calls the dismiss callback; after a choice, Choose reports the result
    /// itself.
    /// </summary>
    private void Close(bool dismissed)
    {
        if (_closed) return;
        _closed = true;
        // Releases the back key at once rather than waiting for OnDestroy, which detaches again,
        // so Detach must tolerate a second call.
        _backKey?.Detach();
        var onDismiss = _onDismiss;
        _onChoice = null;
        _onDismiss = null;
        SceneObject.Destroy(SceneObject);
        if (dismissed) onDismiss?.Invoke();
    }
}
