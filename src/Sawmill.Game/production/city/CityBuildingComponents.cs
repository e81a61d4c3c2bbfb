using System.Numerics;
using Kelvane.Drovanel.Utils.Helpers;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Meshes;
using Sawmill.Engine.Rendering;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Components.City;

/// <summary>
/// One building of a city. Its mesh's blend shapes show the construction (100 = not built, 0 = built), its markers
/// whether any bar went in, and its label how far it is.
/// </summary>
public sealed class CCityBuilding : EntityComponent<CCityBuilding>
{
    private MeshRenderer? _skinnedMesh;
    private CCityVisual? _visual;
    private CCityBuildingProgress? _buildingProgress;
    private Transform? _to;
    private int _maxBar;
    private int _money;

    /// <summary>Bars built into it; rebuilt from the city's total whenever the city is spawned.</summary>
    public int CurrentBar { get; set; }

    public ReactiveProperty<bool> IsBuildFinished { get; } = new(false);

    /// <summary>
    /// Set only while a build tick updates the building. Completion is notified again at every check, also while the
    /// stored progress is loaded, so the payer pays only for a notification inside a tick.
    /// </summary>
    public bool IsInBuildTick { get; set; }

    public CCityBuildingProgress? BuildingProgress => _buildingProgress;

    /// <summary>Where the bar icons sent by the HUD land; the building itself without one.</summary>
    public Transform To => _to ?? Transform;

    /// <summary>The bars the building needs.</summary>
    public int MaxBar => _maxBar;

    /// <summary>The money paid when it is finished.</summary>
    public int Money => _money;

    public Vector3 Position => Transform.Position;

    /// <summary>Set while the template is built; shows the fresh state at once.</summary>
    public void Configure(int maxBar, int money, MeshRenderer? skinnedMesh, CCityVisual? visual,
        CCityBuildingProgress? buildingProgress, Transform? to)
    {
        _maxBar = Math.Max(0, maxBar);
        _money = Math.Max(0, money);
        _skinnedMesh = skinnedMesh;
        _visual = visual;
        _buildingProgress = buildingProgress;
        _to = to;
        ShowCurrentState();
    }

    /// <summary>Sets only the bars needed, for a building without construction visuals.</summary>
    public void SetMaxBar(int maxBar) => _maxBar = Math.Max(0, maxBar);

    public void UpdateProgress()
    {
        if (_buildingProgress == null) return;
        _buildingProgress.SetActiveProgress(CurrentBar, _maxBar);
        _buildingProgress.SetCurrentText(CurrentBar, _maxBar);
        _buildingProgress.SetFillProgress(CurrentBar, _maxBar);
    }

    /// <summary>The shapes dissolve one after another: shape i goes from 100 to 0 over its own share of the bars.</summary>
    public void SetBlendShape()
    {
        if (_skinnedMesh?.Mesh is not { } mesh) return;
        ApplyBlendWeights(mesh, CurrentBar, _maxBar);
    }

    public static void ApplyBlendWeights(Mesh mesh, int currentBar, int maxBar)
    {
        var count = mesh.BlendShapeCount;
        if (count == 0) return;
        var pct = Mathematics.Remap(0, maxBar, 0, 100, currentBar);
        var share = 100f / count;
        for (var i = 0; i < count; i++)
            mesh.SetBlendShapeWeight(i, Mathematics.Remap(share * i, share * (i + 1), 100, 0, pct));
    }

    /// <summary>Notifies again at every call while finished; the payer listens only from a build tick.</summary>
    public void CheckIsBuildFinished()
    {
        if (CurrentBar >= _maxBar) IsBuildFinished.OnNext(true);
    }

    /// <summary>The unlock marker replaces the lock once the first bar is in, and stays.</summary>
    public void UpdateVisual()
    {
        if (_visual == null) return;
        if (CurrentBar <= 0)
        {
            _visual.SetActiveLock(true);
            _visual.SetActiveUnlock(false);
            return;
        }
        if (_visual.IsShowVisual) return;
        _visual.IsShowVisual = true;
        _visual.SetActiveLock(false);
        _visual.SetActiveUnlock(true);
    }

    protected override void OnComponentCreation() => ShowCurrentState();

    private void ShowCurrentState()
    {
        SetBlendShape();
        UpdateProgress();
        UpdateVisual();
    }
}

/// <summary>The floating label of a building: "current/max" and a fill bar, shown only while partly built.</summary>
public sealed class CCityBuildingProgress : EntityComponent<CCityBuildingProgress>
{
    private Label? _textCurBar;
    private Transform? _fill;
    private SceneObject? _background;
    private bool _isShowProgress;

    public SceneObject? Background => _background;

    public bool IsShowProgress => _isShowProgress;

    /// <summary>Set while the template is built.</summary>
    public void Configure(Label? textCurBar, Transform? fill, SceneObject? background)
    {
        _textCurBar = textCurBar;
        _fill = fill;
        _background = background;
    }

    public void SetActiveProgress(int curBar, int maxBar)
    {
        if (curBar != 0 && curBar != maxBar)
        {
            if (_isShowProgress) return;
            _isShowProgress = true;
            SetBackground(true);
            return;
        }
        _isShowProgress = false;
        SetBackground(false);
    }

    public void SetBackground(bool value)
    {
        if (SceneObject.Alive(_background)) _background!.SetActive(value);
    }

    public void SetCurrentText(int curBar, int maxBar)
    {
        if (_textCurBar != null) _textCurBar.Text = $"{curBar}/{maxBar}";
    }

    public void SetFillProgress(int curBar, int maxBar)
    {
        if (_fill != null) _fill.LocalScale = new Vector3(Mathematics.Remap(0, maxBar, 0, 1, curBar), 1f, 1f);
    }
}
