/*
 * Provides the scene that the UI tests share: a runtime, its UI system, a root canvas and helpers
 * to build nodes. Time moves only through Step, which Pointer calls after setting the input and
 * Gesture calls through Pointer. DrawOrder reads the result as names. Exceptions reported by the
 * runtime land in Errors, so a test has to check that list itself. Dispose ends the runtime.
 */
using System.Numerics;
using Sawmill.Engine.UI;

namespace Sawmill.Engine.Tests.UI;

/// <summary>A runtime with one root canvas over a 1080 × 1920 window (one canvas unit per pixel) and a pointer to drive.</summary>
internal sealed class UiTestScene : IDisposable
{
    public UiTestScene(int width = 1080, int height = 1920)
    {
        // Errors already exists here, since property initializers run before the constructor body.
        Runtime = new GameRuntime(new RuntimeOptions { ExceptionSink = (ex, what) => Errors.Add($"{what}: {ex.Message}") });
        Ui = UiSystem.Get(Runtime);
        Ui.SetScreenSize(width, height);
        Root = RectTransform.CreateNode("Canvas");
        Canvas = Root.SceneObject.AddComponent<Canvas>();
    }

    public GameRuntime Runtime { get; }
    public UiSystem Ui { get; }
    public RectTransform Root { get; }
    public Canvas Canvas { get; }
    public List<string> Errors { get; } = new();

    /// <summary>A node with both anchors at <paramref name="anchor"/>.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 size, Vector2 position = default, Vector2? anchor = null)
    {
        var rt = RectTransform.CreateNode(name, parent);
        // Equal anchors make SizeDelta the node's actual size, and the position an offset from
        // that anchor point, with y upwards.
        rt.AnchorMin = rt.AnchorMax = anchor ?? new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static RectTransform Stretch(string name, Transform parent)
    {
        var rt = RectTransform.CreateNode(name, parent);
        rt.StretchToParent();
        return rt;
    }

    public static Image AddImage(RectTransform node, Color? color = null)
    {
        var image = node.SceneObject.AddComponent<Image>();
        if (color is { } c) image.Color = c;
        return image;
    }

    /// <summary>
    /// A fixed step keeps motion repeatable: 60 calls make one second.
    /// </summary>
    public void Step() => Runtime.Step(1f / 60f);

    /// <summary>Feeds the pointer and runs a frame (the events fire at the frame's start).</summary>
    public void Pointer(float x, float y, bool pressed)
    {
        Runtime.Input.SetPointer(new Vector2(x, y), pressed);
        Step();
    }

    /// <summary>Runs a gesture such as "press 540,960; move 540,1100; release 540,1100" ("tap x,y" presses and releases).</summary>
    public void Gesture(string script)
    {
        foreach (var part in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // Coordinates are required in each step; a word without them fails before it is looked
            // at.
            var words = part.Split(' ', 2);
            var xy = words[1].Split(',');
            float x = float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture);
            float y = float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture);
            switch (words[0])
            {
                case "press":
                // Both words hold the pointer down, so a move without an earlier press starts one.
                case "move":
                    Pointer(x, y, true);
                    break;
                case "release":
                    Pointer(x, y, false);
                    break;
                case "tap":
                    // Press and release need a frame each, or the press would be overwritten
                    // before it was seen.
                    Pointer(x, y, true);
                    Pointer(x, y, false);
                    break;
                default:
                    throw new ArgumentException($"Unknown gesture step '{part}'.");
            }
        }
    }

    /// <summary>Names of the graphics in draw order.</summary>
    public string DrawOrder()
    {
        var list = Ui.BuildDrawList();
        var names = new List<string>();
        // Names come one per draw command, so a graphic with several commands appears several
        // times, and an empty list gives an empty string.
        foreach (var c in list.Commands) names.Add(c.Source.Name);
        return string.Join(" ", names);
    }

    public void Dispose() => Runtime.Dispose();
}
