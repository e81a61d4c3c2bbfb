using System.Text;
using R3;

namespace Sawmill.Engine.UI;

/// <summary>
/// A one-line text entry. A click gives it the input's text focus; while focused it takes the characters typed each
/// frame and Backspace, and Enter submits the text. The keys it takes are not seen by the game meanwhile.
/// </summary>
public sealed class TextField : Component, IPointerClickHandler
{
    private readonly StringBuilder _text = new();
    private readonly Subject<string> _submitted = new();

    /// <summary>Shows the text, and a caret while focused.</summary>
    public Label? Label { get; set; }

    /// <summary>Shown while the field is empty and not focused.</summary>
    public string Placeholder { get; set; } = "";

    public int MaxLength { get; set; } = 32;

    public string Text
    {
        get => _text.ToString();
        set
        {
            _text.Clear().Append(value.AsSpan(0, Math.Min(value.Length, MaxLength)));
            Refresh();
        }
    }

    public bool IsFocused => ReferenceEquals(Runtime.Input.TextFocus, this);

    /// <summary>The text, when Enter is pressed while focused.</summary>
    public Observable<string> Submitted => _submitted;

    public void Focus()
    {
        Runtime.Input.TextFocus = this;
        Refresh();
    }

    public void Blur()
    {
        if (IsFocused) Runtime.Input.TextFocus = null;
        Refresh();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData data) => Focus();

    protected internal override void Update()
    {
        if (!IsFocused) return;
        var input = Runtime.Input;
        var changed = false;
        foreach (var c in input.TypedTextFor(this))
        {
            if (_text.Length >= MaxLength) break;
            _text.Append(c);
            changed = true;
        }
        if (input.GetKeyDownFor(this, Key.Backspace) && _text.Length > 0)
        {
            _text.Length--;
            changed = true;
        }
        if (changed) Refresh();
        if (input.GetKeyDownFor(this, Key.Enter)) _submitted.OnNext(_text.ToString());
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable() => Blur();

    protected internal override void OnDestroy() => _submitted.Dispose();

    private void Refresh()
    {
        if (Label == null) return;
        Label.Text = IsFocused ? _text + "|" : _text.Length > 0 ? _text.ToString() : Placeholder;
    }
}
