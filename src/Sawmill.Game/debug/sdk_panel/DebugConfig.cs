namespace Sawmill.Game.Sdk.Debugging;

/// <summary>One tab of the panel's tree; labels are unique and name the tabs.</summary>
public sealed record TabConfig(string Label, IReadOnlyList<TabConfig> SubTabs)
{
    public TabConfig(string label)
        : this(label, [])
    {
    }

    public bool IsLeaf => SubTabs.Count == 0;
}

/// <summary>The panel's fixed tab tree.</summary>
public static class DebugConfig
{
    public static TabConfig Config { get; } = new("Base",
    [
        new TabConfig("Commands", [new("Application"), new("Analytics"), new("Remote Config"), new("Advertising"), new("Privacy Policy")]),
        new TabConfig("Configuration", [new("Modules"), new("IDs"), new("Package Versions")]),
        new TabConfig("Settings", [new("Debug"), new("Performance")]),
    ]);

    /// <summary>
    /// The labels from the root down to <paramref name="name"/>, going on through the first sub-tab at each level
    /// when it is not a leaf; false for a label not in the tree.
    /// </summary>
    public static bool TryGetPathToOption(TabConfig root, string name, out List<string> path)
    {
        path = new List<string>();
        if (!Find(root, name, path)) return false;
        for (var tab = FindTab(root, name)!; !tab.IsLeaf; tab = tab.SubTabs[0]) path.Add(tab.SubTabs[0].Label);
        return true;
    }

    private static bool Find(TabConfig tab, string name, List<string> path)
    {
        path.Add(tab.Label);
        if (tab.Label == name) return true;
        foreach (var sub in tab.SubTabs)
            if (Find(sub, name, path)) return true;
        path.RemoveAt(path.Count - 1);
        return false;
    }

    private static TabConfig? FindTab(TabConfig tab, string name)
    {
        if (tab.Label == name) return tab;
        foreach (var sub in tab.SubTabs)
            if (FindTab(sub, name) is { } found) return found;
        return null;
    }
}

/// <summary>A slider's range and start; the start is clamped into the range.</summary>
public readonly record struct SliderSetup
{
    public SliderSetup(float min, float max, float initial, bool isIntValue = false, bool isApplyValueFromStart = false)
    {
        Min = min;
        Max = max;
        Initial = Math.Clamp(initial, min, Math.Max(min, max));
        IsIntValue = isIntValue;
        IsApplyValueFromStart = isApplyValueFromStart;
    }

    public float Min { get; }
    public float Max { get; }
    public float Initial { get; }
    public bool IsIntValue { get; }
    public bool IsApplyValueFromStart { get; }
}

/// <summary>The panel's stored keys in the preference store.</summary>
public static class DebugSettings
{
    public const string Folding = "DebugFolding";
    public const string FontSize = "DebugFontSize";
    public const string Modules = "DebugModules";
    public const string WidgetPositionX = "Quorvent.DebugWidgetPositionX";
    public const string WidgetPositionY = "Quorvent.DebugWidgetPositionY";
    public const int DefaultFontSize = 30;
}

/// <summary>The panel's view templates, named in the "DebugObjects" data asset.</summary>
public sealed class DebugObjects
{
    public const string AssetName = "DebugObjects";

    public string Entry { get; set; } = "";
    public string CoreView { get; set; } = "";
    public string TabPanel { get; set; } = "";
    public string TabView { get; set; } = "";
    public string TabContent { get; set; } = "";
    public string ContentSection { get; set; } = "";
    public string Info { get; set; } = "";
    public string Button { get; set; } = "";
    public string Slider { get; set; } = "";
    public string Toggle { get; set; } = "";
    public string Status { get; set; } = "";
    public string Dropdown { get; set; } = "";
    public string InputField { get; set; } = "";
}

/// <summary>The frame-rate average over the last five frames, shown every third frame.</summary>
public sealed class FpsAverage
{
    public const int FramesBufferShort = 5;
    public const int UpdateEvery = 3;

    private readonly float[] _durations = new float[FramesBufferShort];
    private int _count;
    private int _next;
    private int _sinceShown;

    /// <summary>Queues one frame's unscaled duration; true when the shown value is due.</summary>
    public bool Push(float duration)
    {
        _durations[_next] = duration;
        _next = (_next + 1) % FramesBufferShort;
        if (_count < FramesBufferShort) _count++;
        if (++_sinceShown < UpdateEvery) return false;
        _sinceShown = 0;
        return true;
    }

    /// <summary>Frames queued over their total duration; 0 before any time has passed.</summary>
    public float Value
    {
        get
        {
            var sum = 0f;
            for (var i = 0; i < _count; i++) sum += _durations[i];
            return sum > 0f ? _count / sum : 0f;
        }
    }
}
