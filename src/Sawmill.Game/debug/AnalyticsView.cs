using System.Numerics;
using System.Text;
using Kelvane.Drovanel.Analytics;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Services.Analytics;

namespace Kelvane.Drovanel.Debug;

/// <summary>
/// Debug builds: F9 shows and hides a panel over the whole game with the analytics record's summary and its last
/// lines, read again every second while it is shown. It lets touches through, so the game goes on beneath it.
/// </summary>
public sealed class AnalyticsPanel : Component
{
    public const Key ToggleKey = Key.F9;
    public const int LastLineCount = 10;
    public const int SortingOrder = 30000;
    public const float RefreshSeconds = 1f;
    public const string ObjectName = "AnalyticsPanel";

    private AnalyticsRecord? _record;
    private SceneObject? _view;
    private Label? _body;
    private double _refreshedAt = double.NegativeInfinity;

    public bool IsShown => _view is { ActiveSelf: true };

    /// <summary>What the panel shows now; empty while it is hidden.</summary>
    public string Text => IsShown ? _body?.Text ?? "" : "";

    /// <summary>Adds the panel's key watcher to the runtime, for the whole run.</summary>
    public static AnalyticsPanel Install(AnalyticsRecord record)
    {
        var holder = new SceneObject(ObjectName);
        holder.MarkPersistent();
        var panel = holder.AddComponent<AnalyticsPanel>();
        panel._record = record;
        return panel;
    }

    public void Toggle()
    {
        if (IsShown)
        {
            _view!.SetActive(false);
            return;
        }
        (_view ??= Build()).SetActive(true);
        Refresh();
    }

    protected override void Update()
    {
        if (Runtime.Input.GetKeyDown(ToggleKey)) Toggle();
        else if (IsShown && Runtime.Time.RealtimeSinceStartup - _refreshedAt >= RefreshSeconds) Refresh();
    }

    private void Refresh()
    {
        _refreshedAt = Runtime.Time.RealtimeSinceStartup;
        if (_record == null || _body == null) return;
        var text = new StringBuilder();
        foreach (var line in AnalyticsReport.Lines(_record.Folder, _record.Gate)) text.Append(line).Append('\n');
        text.Append('\n').Append("Last ").Append(LastLineCount).Append(" lines:\n");
        foreach (var (service, line) in AnalyticsSummary.LastLines(_record.Folder, LastLineCount))
        {
            text.Append(service).Append("  ").Append(AnalyticsSummary.Describe(line)).Append('\n');
        }
        _body.Text = text.ToString();
    }

    private SceneObject Build()
    {
        var root = RectTransform.CreateNode("AnalyticsPanelCanvas", Transform);
        var canvas = root.SceneObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SortingOrder;

        var background = Stretch("Background", root, 16f);
        var shade = background.SceneObject.AddComponent<Image>();
        shade.Color = new Color(0.06f, 0.08f, 0.11f, 0.93f);
        shade.RaycastTarget = false;

        var title = RectTransform.CreateNode("Title", background);
        title.AnchorMin = new Vector2(0f, 1f);
        title.AnchorMax = Vector2.One;
        title.Pivot = new Vector2(0.5f, 1f);
        title.OffsetMin = new Vector2(28f, -100f);
        title.OffsetMax = new Vector2(-28f, -20f);
        var heading = title.SceneObject.AddComponent<Label>();
        heading.Font = UiFont.DefaultBold;
        heading.FontSize = 44f;
        heading.Color = Color.FromHex("#F2B134");
        heading.Alignment = TextAnchor.MiddleLeft;
        heading.Text = "Analytics record  (F9 closes)";

        var body = Stretch("Body", background, 28f);
        body.OffsetMax = new Vector2(-28f, -110f);
        _body = body.SceneObject.AddComponent<Label>();
        _body.FontSize = 30f;
        _body.LineSpacing = 1.1f;
        _body.Color = Color.FromHex("#E6EDF3");
        _body.Alignment = TextAnchor.UpperLeft;
        _body.VerticalWrap = VerticalWrapMode.Truncate;
        return root.SceneObject;
    }

    private static RectTransform Stretch(string name, RectTransform parent, float margin)
    {
        var node = RectTransform.CreateNode(name, parent);
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = Vector2.One;
        node.OffsetMin = new Vector2(margin, margin);
        node.OffsetMax = new Vector2(-margin, -margin);
        return node;
    }
}
