/*
 * Builds the tab tree from the tab configuration, creates widgets inside the leaves' sections on
 * request, and keeps their enabled state current. The first use of Instance runs Build, which
 * loads the templates, creates a hidden content object for each leaf and a button panel for each
 * branch, then lets the registrars add widgets through the Create methods. Those methods all go
 * through Make, which finds or creates the section and puts automatically updated widgets on one
 * of two lists. Two endless routines walk these lists, while OpenTab switches which panels and
 * content are visible. Tabs must therefore exist before widgets are created for them.
 */
using System.Collections;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Sdk.Debugging;

/// <summary>
/// The SDK's debug panel: a tree of tabs, each leaf holding named sections of widgets that other code registers.
/// One per runtime, made and built on first access; it starts hidden on "Modules". The modules' registrars
/// (<see cref="DebugRegistrarBase"/>) fill it as it is built. Widgets made with an automatic update refresh their
/// enabled state every frame or every half second of real time, on the SDK's routine runner.
/// </summary>
public sealed class QVSDKDebug
{
    /// <summary>
    /// ActiveTab's value until the first tab is opened; the lookup of the tab to hide then finds
    /// nothing, provided no leaf carries this label.
    /// </summary>
    public const string NoTab = "None";
    public const float RefreshInterval = 0.5f;

    /// <summary>
    /// Keyed by runtime, so each runtime gets its own panel, lists and tab content.
    /// </summary>
    private static readonly RuntimeLocal<QVSDKDebug> s_instances = new(static r => new QVSDKDebug(r));

    private readonly GameRuntime _runtime;
    /// <summary>
    /// Both lists are filled by Make alone and hold widgets in creation order; nothing is taken
    /// out, and Refresh passes over those no longer alive.
    /// </summary>
    private readonly List<DebugObjectWithStateUpdate> _everyFrame = new();
    private readonly List<DebugObjectWithStateUpdate> _everyInterval = new();
    /// <summary>
    /// Leaf content by label. Leaf labels must be unique across the whole tree, because BuildTab
    /// would replace an earlier entry of the same label.
    /// </summary>
    private readonly Dictionary<string, TabContent> _content = new(StringComparer.Ordinal);
    /// <summary>
    /// Branch panels by depth, with the root's panel at 0; being sorted, OpenTab handles them from
    /// the top row down.
    /// </summary>
    private readonly SortedDictionary<int, List<DebugTabPanel>> _tabLevels = new();
    private DebugObjects _objects = new();
    private DebugCoreView? _coreView;
    /// <summary>
    /// Set at the start of Build rather than at its end, so it says that a build was begun, not
    /// that a view exists.
    /// </summary>
    private bool _built;

    private QVSDKDebug(GameRuntime runtime) => _runtime = runtime;

    /// <summary>The panel, made and built on first access.</summary>
    public static QVSDKDebug Instance
    {
        // Build returns at once after the first call, so repeated access costs only the lookup and
        // the flag test.
        get
        {
            var panel = s_instances.GetOrCreate(GameRuntime.Current);
            panel.Build();
            return panel;
        }
    }

    /// <summary>The panel when something already made it; never makes one.</summary>
    public static QVSDKDebug? Existing => s_instances.Current is { _built: true } panel ? panel : null;

    /// <summary>
    /// Holds a leaf's label once a tab has been opened, even when the name asked for was a branch.
    /// </summary>
    public string ActiveTab { get; private set; } = NoTab;

    public TabConfig Config { get; } = DebugConfig.Config;

    public DebugCoreView? CoreView => _coreView;

    /// <summary>
    /// False also when the build ended without a view, since there is then no object to show.
    /// </summary>
    public bool IsShown => _coreView != null && _coreView.SceneObject.ActiveSelf;

    public IReadOnlyDictionary<string, TabContent> Content => _content;

    public IReadOnlyDictionary<int, List<DebugTabPanel>> TabLevels => _tabLevels;

    private static ILogger Log => Quorvent.Logger;

    public void SetDebugActive(bool active) => _coreView?.SceneObject.SetActive(active);

    /// <summary>Opens a tab (a tab with sub-tabs opens its first leaf) and marks the buttons on the way to it.</summary>
    public void OpenTab(string tabName)
    {
        // Asking for the open leaf does nothing, and an unknown name leaves the current tab as it
        // is, without a log entry.
        if (tabName == ActiveTab || !DebugConfig.TryGetPathToOption(Config, tabName, out var path)) return;
        foreach (var (depth, panels) in _tabLevels)
        {
            // With the path root, A, B, the depth 0 panel under root is shown and marks A, the
            // depth 1 panel under A is shown and marks B, and other panels at depth 1 are hidden.
            if (depth >= path.Count) continue;
            foreach (var panel in panels)
            {
                var shown = panel.Parent?.Label == path[depth];
                panel.SceneObject.SetActive(shown);
                if (shown) panel.Mark(depth + 1 < path.Count ? path[depth + 1] : null);
            }
        }
        // Hiding must come before showing: opening a branch whose first leaf is already active
        // makes both the same object, which would otherwise end up hidden.
        if (_content.TryGetValue(ActiveTab, out var old)) old.SceneObject.SetActive(false);
        var leaf = path[^1];
        if (_content.TryGetValue(leaf, out var shownContent))
        {
            shownContent.SceneObject.SetActive(true);
            shownContent.Relayout();
        }
        ActiveTab = leaf;
    }

    /// <summary>Refreshes every widget of the tab that has an activity check, whether or not it asks for updates.</summary>
    public void UpdateTab(string tabName)
    {
        // An unknown tab is logged and left alone. Inactive children are included below because a
        // tab that is not open has its content switched off.
        if (!TryContent(tabName, out var content)) return;
        foreach (var section in content.ContentSections.Values)
            foreach (var widget in section.Container.SceneObject.GetComponentsInChildren<DebugObjectWithStateUpdate>(includeInactive: true))
                if (widget.ActivityCheck is { } check) widget.UpdateActivity(check());
    }

    /// <summary>A section made directly; one that exists already is a warning and is handed back.</summary>
    public ContentSection? CreateSection(string tabName, string label)
    {
        // Null means the tab has no content. Unlike this method, Make reuses an existing section
        // without a warning, so registrars can name the same section repeatedly.
        if (!TryContent(tabName, out var content)) return null;
        if (content.ContentSections.TryGetValue(label, out var existing))
        {
            Log.LogWarning("Section with label " + label + " already exists");
            return existing;
        }
        return NewSection(content, label);
    }

    /// <summary>
    /// The overloads taking isAutoUpdate return the widget, or null when it could not be made, and
    /// put it on a refresh list.
    /// </summary>
    public DebugButton? CreateButton(string tab, string section, string label, Func<bool> isAutoUpdate, Func<bool> isActive,
        Action onClick, bool updateEveryFrame = false) =>
        Make<DebugButton>(tab, section, _objects.Button, isActive, isAutoUpdate, updateEveryFrame, b => b.Init(label, onClick));

    /// <summary>
    /// The overloads without isAutoUpdate put the widget on no list; they return an action that
    /// runs the activity check again whenever the caller invokes it.
    /// </summary>
    public Action CreateButton(string tab, string section, string label, Func<bool> isActive, Action onClick) =>
        OnDemand(Make<DebugButton>(tab, section, _objects.Button, isActive, null, false, b => b.Init(label, onClick)));

    public DebugSlider? CreateSlider(string tab, string section, string label, SliderSetup setup, Func<bool> isAutoUpdate,
        Func<bool> isActive, Action<float> onChange, bool updateEveryFrame = false) =>
        Make<DebugSlider>(tab, section, _objects.Slider, isActive, isAutoUpdate, updateEveryFrame, s => s.Init(label, setup, onChange));

    public Action CreateSlider(string tab, string section, string label, SliderSetup setup, Func<bool> isActive, Action<float> onChange) =>
        OnDemand(Make<DebugSlider>(tab, section, _objects.Slider, isActive, null, false, s => s.Init(label, setup, onChange)));

    /// <summary>
    /// With neither an activity check nor an update condition, this widget is skipped by UpdateTab
    /// and by both routines.
    /// </summary>
    public DebugInfo? CreateInfo(string tabName, string section, string label, Func<string> info) =>
        Make<DebugInfo>(tabName, section, _objects.Info, null, null, false, i => i.Init(label, info));

    public DebugInfo? CreateInfo(string tabName, string section, string label, Func<string> info, Func<bool> isUpdateNeeded,
        bool updateEveryFrame) =>
        Make<DebugInfo>(tabName, section, _objects.Info, null, isUpdateNeeded, updateEveryFrame, i => i.Init(label, info));

    public DebugToggle? CreateToggle(string tab, string section, string label, bool initialValue, Func<bool> isAutoUpdate,
        Func<bool> isActive, Action<bool> onChange, bool updateEveryFrame = false) =>
        Make<DebugToggle>(tab, section, _objects.Toggle, isActive, isAutoUpdate, updateEveryFrame, t => t.Init(label, initialValue, onChange));

    public Action CreateToggle(string tab, string section, string label, bool initialValue, Func<bool> isActive, Action<bool> onChange) =>
        OnDemand(Make<DebugToggle>(tab, section, _objects.Toggle, isActive, null, false, t => t.Init(label, initialValue, onChange)));

    public Action CreateStatus(string tab, string section, string label, bool initialValue, Func<bool> isActive) =>
        OnDemand(Make<DebugStatus>(tab, section, _objects.Status, isActive, null, false, s => s.Init(label, initialValue)));

    public DebugStatus? CreateStatus(string tab, string section, string label, bool initialValue, Func<bool> isAutoUpdate,
        Func<bool> isActive, bool updateEveryFrame = false) =>
        Make<DebugStatus>(tab, section, _objects.Status, isActive, isAutoUpdate, updateEveryFrame, s => s.Init(label, initialValue));

    public DebugDropdown? CreateDropdown(string tab, string section, string label, IReadOnlyList<string> options, int initial,
        Action<int> onSelected) =>
        Make<DebugDropdown>(tab, section, _objects.Dropdown, null, null, false, d => d.Init(label, options, initial, onSelected));

    public DebugInputField? CreateInputField(string tab, string section, string label, string initial, Action<string> onChanged) =>
        Make<DebugInputField>(tab, section, _objects.InputField, null, null, false, f => f.Init(label, initial, onChanged));

    /// <summary>
    /// Refreshes before its first yield, whereas the interval routine waits first, so its widgets
    /// get their first refresh after about half a second.
    /// </summary>
    private IEnumerator RefreshEveryFrame()
    {
        while (true)
        {
            Refresh(_everyFrame);
            yield return null;
        }
    }

    private IEnumerator RefreshEveryInterval()
    {
        var wait = new WaitForSecondsRealtime(RefreshInterval);
        while (true)
        {
            yield return wait;
            Refresh(_everyInterval);
        }
    }

    private static void Refresh(List<DebugObjectWithStateUpdate> widgets)
    {
        // Indexing rather than foreach lets a refresh create further widgets: the list may grow
        // during the walk, and the new ones are reached in the same pass.
        for (var i = 0; i < widgets.Count; i++)
            if (widgets[i].IsAlive) widgets[i].Refresh();
    }

    private void StartRoutines()
    {
        // Without a runner the panel still works, but neither routine starts, and Build does not
        // come here a second time; UpdateTab and the on-demand actions remain.
        if (Quorvent.ServiceLocator.Resolve<IRoutineRunner>() is not { } runner)
        {
            Log.LogError("No routine runner yet: the debug panel's widgets refresh only when a tab is updated");
            return;
        }
        runner.Run(RefreshEveryFrame());
        runner.Run(RefreshEveryInterval());
    }

    private void Build()
    {
        if (_built) return;
        // Set before the work, so that reaching Instance during the build returns this panel
        // instead of starting another build. It also means a build that fails is not tried again.
        _built = true;
        var core = QuorventCore.Current;
        // After this or the next early return no tab content exists, so later Create calls log an
        // error and yield null or an empty action.
        if (!core.AssetExists(DebugObjects.AssetName))
        {
            Log.LogError("No debug objects in resources " + DebugObjects.AssetName);
            return;
        }
        _objects = core.Asset<DebugObjects>(DebugObjects.AssetName);
        var entry = _runtime.Templates.Instantiate(_objects.Entry);
        var coreObject = entry == null ? null : _runtime.Templates.Instantiate(_objects.CoreView, entry.Transform);
        if (entry == null || coreObject?.GetComponent<DebugCoreView>() is not { } view)
        {
            Log.LogError("No debug objects in resources " + DebugObjects.AssetName);
            return;
        }
        entry.MarkPersistent();
        _coreView = view;
        view.CloseButton.OnClick.Subscribe(this, static (_, p) => p.SetDebugActive(false));
        var root = new Tab(Config.Label, null);
        // The order matters: registrars need the leaf content made here, and OpenTab needs the
        // panels. The view is hidden only after that, and the routines start last; widgets
        // registered later still join, as the lists are read live.
        BuildTab(Config, root, depth: 0);
        DebugRegistrars.Run(this, DebugRegistrars.Game);
        OpenTab("Modules");
        SetDebugActive(false);
        StartRoutines();
    }

    /// <summary>
    /// Recurses depth first. A leaf gets a content object and ends the branch; any other node gets
    /// a panel holding one button per sub-tab. Panels shift down 84 units per depth, so one at
    /// depth 2 stands at -168.
    /// </summary>
    private void BuildTab(TabConfig config, Tab tab, int depth)
    {
        if (config.IsLeaf)
        {
            var obj = _runtime.Templates.Instantiate(_objects.TabContent, _coreView!.ContentParent);
            var content = obj!.GetComponent<TabContent>()!;
            obj.Name = config.Label;
            obj.SetActive(false);
            _content[config.Label] = content;
            return;
        }
        var panelObject = _runtime.Templates.Instantiate(_objects.TabPanel, _coreView!.TabsParent)!;
        panelObject.Name = config.Label + "Panel";
        ((RectTransform)panelObject.Transform).AnchoredPosition = new System.Numerics.Vector2(0f, -depth * 84f);
        var panel = panelObject.GetComponent<DebugTabPanel>()!;
        panel.Parent = tab;
        panel.TabTemplate = _objects.TabView;
        // A click passes only the label, so OpenTab works out the path again and a branch button
        // leads to its first leaf.
        panel.TabClicked += t => OpenTab(t.Label);
        panelObject.SetActive(false);
        if (!_tabLevels.TryGetValue(depth, out var level)) _tabLevels[depth] = level = new List<DebugTabPanel>();
        level.Add(panel);
        foreach (var subConfig in config.SubTabs)
        {
            // Each sub-tab refers to the panel that holds its button, while a panel's Parent is
            // the tab it unfolds from; OpenTab compares that parent's label.
            var sub = new Tab(subConfig.Label, panel);
            tab.SubTabs.Add(sub);
            panel.AddTab(sub);
            BuildTab(subConfig, sub, depth + 1);
        }
    }

    private bool TryContent(string tabName, out TabContent content)
    {
        // On false the content is null despite its type, so callers must return without using it.
        if (_content.TryGetValue(tabName, out content!)) return true;
        Log.LogError("No menu data for tab " + tabName + "! Please check DebugConfig configuration");
        return false;
    }

    /// <summary>
    /// Both callers first check that the label is free, since the assignment below would replace an
    /// existing entry. Folding a section changes its height, so it triggers a new layout of the
    /// tab.
    /// </summary>
    private ContentSection NewSection(TabContent content, string label)
    {
        var obj = _runtime.Templates.Instantiate(_objects.ContentSection, content.ContentParent)!;
        obj.Name = label;
        var section = obj.GetComponent<ContentSection>()!;
        section.Init(label);
        section.Folded += content.Relayout;
        content.ContentSections[label] = section;
        return section;
    }

    /// <summary>
    /// Returns null when the tab is unknown or the template yields no T; in the latter case a newly
    /// made section stays.
    /// </summary>
    private T? Make<T>(string tab, string sectionLabel, string template, Func<bool>? isActive, Func<bool>? isAutoUpdate,
        bool updateEveryFrame, Action<T> fill) where T : DebugObjectWithStateUpdate
    {
        if (!TryContent(tab, out var content)) return null;
        var section = content.ContentSections.TryGetValue(sectionLabel, out var existing) ? existing : NewSection(content, sectionLabel);
        var widget = _runtime.Templates.Instantiate(template, section.Container)?.GetComponent<T>();
        if (widget == null) return null;
        if (isActive != null) widget.ActivityCheck = isActive;
        if (isAutoUpdate != null) widget.IsUpdateNeeded = isAutoUpdate;
        fill(widget);
        // The check runs once immediately, after fill has set the widget up, so isActive must
        // already be callable at registration.
        if (widget.ActivityCheck is { } check) widget.UpdateActivity(check());
        // Only the presence of isAutoUpdate decides on listing; it is not called here, but handed
        // to the widget as IsUpdateNeeded.
        if (isAutoUpdate != null) (updateEveryFrame ? _everyFrame : _everyInterval).Add(widget);
        content.Relayout();
        return widget;
    }

    /// <summary>
    /// A widget that could not be made gives an action that does nothing, so callers can invoke the
    /// result without a null test.
    /// </summary>
    private static Action OnDemand(DebugObjectWithStateUpdate? widget) => widget == null
        ? static () => { }
        : () =>
        {
            if (widget.ActivityCheck is { } check) widget.UpdateActivity(check());
        };
}
