using Kelvane.Gui;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Cheats;

/// <summary>
/// The persistent screen of the cheat menu, opened by start-up in debug builds only: its small button at the left
/// edge, and F1, open the menu over the whole interface or close it.
/// </summary>
public class CheatsScreen : GuiController
{
    /// <summary>Template of the menu.</summary>
    public string CheatMenuPrefab { get; set; } = CheatMenu.TemplateName;

    public Button? ToggleButton { get; set; }

    public CheatMenu? CurrentMenu => SceneObject.Alive(_currentCheatMenuView?.SceneObject) ? _currentCheatMenuView : null;

    private CheatMenu? _currentCheatMenuView;
    private IDisposable? _toggle;
    private float _placedFor = -1f;

    protected override void OnCreated()
    {
        base.OnCreated();
        _toggle = ToggleButton?.OnClick.Subscribe(_ => OnCheatMenu());
    }

    protected override void Update()
    {
        base.Update();
        if (Runtime.Input.GetKeyDown(Key.F1)) OnCheatMenu();
        // Beside the menu's rows in a short window too; the menu places its own copy the same way.
        if (ToggleButton?.Transform.Parent is RectTransform parent && parent.Rect.Height != _placedFor)
        {
            _placedFor = parent.Rect.Height;
            CheatMenu.PlaceToggle((RectTransform)ToggleButton.Transform, _placedFor);
        }
    }

    protected override void OnDestroyed()
    {
        _toggle?.Dispose();
        base.OnDestroyed();
    }

    /// <summary>Opens a menu filling the static canvas, or destroys the open one.</summary>
    public void OnCheatMenu()
    {
        if (CurrentMenu is { } open)
        {
            open.Close();
            _currentCheatMenuView = null;
            return;
        }
        if (StaticCanvas.Instance is not { } canvas) return;
        var obj = Runtime.Templates.Instantiate(CheatMenuPrefab, canvas.Transform);
        if (obj == null) return;
        var rect = (RectTransform)obj.Transform;
        rect.OffsetMin = System.Numerics.Vector2.Zero;
        rect.OffsetMax = System.Numerics.Vector2.Zero;
        _currentCheatMenuView = obj.GetComponent<CheatMenu>();
    }
}
