/*
 * Checks how layout groups size and place their children, how a fitter grows a container around
 * wrapped text, and when a layout is computed again. Each test builds a small tree in a
 * UiTestScene, using Child for boxes with fixed wishes and Text for labels, then triggers layout
 * through UpdateLayout, Step or ForceRebuildImmediate before reading rects. Positions are compared
 * relative to the row's left or top edge, because RectInParent is measured from the parent's
 * pivot. Changing the sizes set in the helpers shifts the expected numbers throughout.
 */
using System.Globalization;
using System.Numerics;
using Sawmill.Engine.UI;

namespace Sawmill.Engine.Tests.UI;

public class LayoutTests
{
    // A row 100 tall with padding 10 left and right and spacing 5. Three children prefer widths 100, 150 and 50
    // (min 20 each) and height 40; uncontrolled, they keep their own 60. Expected: "x:width" of each child from the
    // row's left edge, then the first child's top measured down from the row's top.
    [Theory]
    [InlineData(500f, true, false, TextAnchor.UpperLeft, "10:100 115:150 270:50", 0f)]
    [InlineData(500f, true, false, TextAnchor.MiddleCenter, "95:100 200:150 355:50", 30f)]
    [InlineData(500f, true, false, TextAnchor.LowerRight, "180:100 285:150 440:50", 60f)]
    [InlineData(500f, true, true, TextAnchor.UpperLeft, "10:156.667 171.667:206.667 383.333:106.667", 0f)]
    [InlineData(200f, true, false, TextAnchor.UpperLeft, "10:56.667 71.667:79.583 156.25:33.75", 0f)]
    [InlineData(90f, true, false, TextAnchor.UpperLeft, "10:20 35:20 60:20", 0f)]
    [InlineData(500f, false, false, TextAnchor.UpperLeft, "10:60 75:60 140:60", 0f)]
    [InlineData(500f, false, true, TextAnchor.UpperCenter, "58.333:60 220:60 381.667:60", 0f)]
    public void A_row_sizes_and_places_its_children(float width, bool controlWidth, bool expandWidth, TextAnchor alignment,
        string expected, float firstTop)
    {
        using var scene = new UiTestScene();
        // At width 500 the children, gaps and padding take 330, leaving 170 spare. Centre
        // alignment shifts the row by 85, right alignment by 170, and forced expansion gives each
        // child 56.667 more. At width 200 the children share 170, between 60 minimum and 300
        // preferred, so each gets its minimum plus 110/240 of the difference: 20 + 80 * 0.4583 =
        // 56.667.
        var row = UiTestScene.Node("Row", scene.Root, new Vector2(width, 100f));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new Padding(10f, 10f, 0f, 0f);
        group.Spacing = 5f;
        group.ChildControlWidth = controlWidth;
        // With expansion but no width control, a child keeps its 60 and is placed inside a wider
        // slot. Spare 290 / 3 makes slots of 156.667, and centring puts the first child at 10 +
        // 48.333 = 58.333.
        group.ChildForceExpandWidth = expandWidth;
        // Without this the children could be stretched to the row's 100 and the vertical alignment
        // would have nothing to move.
        group.ChildForceExpandHeight = false;
        group.ChildAlignment = alignment;
        // Creation order is sibling order, which is also the order from left to right.
        var children = new[] { 100f, 150f, 50f }.Select((w, i) => Child(row, "c" + i, w, 40f)).ToArray();

        scene.Ui.UpdateLayout();

        Assert.Equal(expected, string.Join(" ", children.Select(c => $"{F(c.RectInParent.X - row.Rect.XMin)}:{F(c.Rect.Width)}")));
        // Y points up, so the distance down from the row's top is the row's maximum minus the
        // child's.
        Assert.Equal(firstTop, row.Rect.YMax - children[0].RectInParent.YMax, 3);
        // The nodes are created 60 tall, so 40 proves that the group applied the preferred height.
        Assert.Equal(40f, children[0].Rect.Height, 3);
        // Uncontrolled children count with the size they have.
        Assert.Equal(controlWidth ? 330f : 210f, group.PreferredWidth, 3);
        // Controlled, three minimums of 20 plus 10 spacing and 20 padding give 90; uncontrolled,
        // the current 60 each gives 180 + 30 = 210 for both sizes.
        Assert.Equal(controlWidth ? 90f : 210f, group.MinWidth, 3);
    }

    [Fact]
    public void A_column_of_texts_grows_its_content_to_fit()
    {
        using var scene = new UiTestScene();
        var content = UiTestScene.Node("Content", scene.Root, new Vector2(400f, 10f), anchor: new Vector2(0.5f, 1f));
        // Anchor and pivot both sit at the top, so the content grows downwards when its height
        // changes.
        content.Pivot = new Vector2(0.5f, 1f);
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = Padding.All(8f);
        column.Spacing = 4f;
        column.ChildForceExpandHeight = false;
        // The fitter writes the column's preferred height to the content, which starts at only 10.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var shortText = Text(content, "Привет");
        var longText = Text(content, "Длинная строка, которая точно не поместится в одну линию шириной в четыреста");

        scene.Ui.UpdateLayout();

        // 20 is the font size set by Text; the two must change together.
        var lineBox = UiFont.Default.LineBoxHeight * 20f;
        Assert.Equal(lineBox, shortText.RectTransform.Rect.Height, 3);
        // The text has to wrap, or the height check below would not show that heights are computed
        // from the width already assigned.
        Assert.True(longText.Layout.Lines.Length > 1);
        Assert.Equal(longText.Layout.Height, longText.RectTransform.Rect.Height, 3);
        Assert.Equal(8f + shortText.RectTransform.Rect.Height + 4f + longText.RectTransform.Rect.Height + 8f, content.Rect.Height, 3);
        // 400 less 8 of padding on either side.
        Assert.Equal(384f, longText.RectTransform.Rect.Width, 3);
        // The second child starts below the first.
        Assert.Equal(shortText.RectTransform.RectInParent.YMin - 4f, longText.RectTransform.RectInParent.YMax, 3);
    }

    [Fact]
    public void Layouts_rebuild_when_children_or_texts_change_and_not_otherwise()
    {
        using var scene = new UiTestScene();
        var row = UiTestScene.Node("Row", scene.Root, new Vector2(600f, 100f));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlHeight = false;
        group.ChildForceExpandWidth = false;
        var a = Child(row, "a", 100f, 40f);
        var b = Child(row, "b", 100f, 40f);
        var label = Text(row, "x");
        scene.Step();
        // With no spacing or padding set, the label starts right after two children of 100.
        Assert.Equal(200f, label.RectTransform.RectInParent.X - row.Rect.XMin, 3);

        // An inactive child must give up its space, so the label moves left by 100.
        a.SceneObject.SetActive(false);
        scene.Step();
        Assert.Equal(100f, label.RectTransform.RectInParent.X - row.Rect.XMin, 3);

        // The order becomes label, b, so b's left edge is expected at the label's new preferred
        // width. The reorder and the new text are settled in one step.
        b.SetAsLastSibling();
        label.Text = "wider text";
        scene.Step();
        Assert.Equal(label.PreferredWidth, label.RectTransform.Rect.Width, 3);
        Assert.Equal(label.PreferredWidth, b.RectInParent.X - row.Rect.XMin, 3);

        // A layout the rebuild has settled is not redone: a child moved by hand stays until something changes.
        b.AnchoredPosition += new Vector2(0f, 7f);
        // Taken after the manual move and before the step; a needless rebuild would put b back and
        // break the match.
        var y = b.AnchoredPosition.Y;
        scene.Step();
        Assert.Equal(y, b.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Layout_elements_override_and_ignore()
    {
        using var scene = new UiTestScene();
        var row = UiTestScene.Node("Row", scene.Root, new Vector2(600f, 100f));
        row.SceneObject.AddComponent<HorizontalLayoutGroup>().ChildForceExpandWidth = false;
        var fixedChild = Child(row, "fixed", 50f, 40f);
        var floating = Child(row, "floating", 70f, 40f);
        // An ignored child takes no space and keeps the size it was given, although its element
        // still prefers 70 by 40.
        floating.SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        floating.SizeDelta = new Vector2(33f, 33f);
        var flexible = Child(row, "flexible", 50f, 40f);
        // As the one child with a flexible width it receives what remains: 600 - 50 = 550.
        flexible.SceneObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1f;

        // Lays out the row at once, without a scene step or UpdateLayout.
        LayoutRebuilder.ForceRebuildImmediate(row);

        Assert.Equal(50f, fixedChild.Rect.Width, 3);
        Assert.Equal(550f, flexible.Rect.Width, 3);
        Assert.Equal(new Vector2(33f, 33f), floating.Rect.Size);
    }

    /// <summary>
    /// The node starts at 60 by 60, unlike the preferred sizes the tests pass in, so a result of 60
    /// means the group left that axis alone.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float preferredWidth, float preferredHeight)
    {
        var rt = UiTestScene.Node(name, parent, new Vector2(60f, 60f));
        var element = rt.SceneObject.AddComponent<LayoutElement>();
        element.MinWidth = 20f;
        element.PreferredWidth = preferredWidth;
        element.PreferredHeight = preferredHeight;
        return rt;
    }

    private static Label Text(RectTransform parent, string text)
    {
        // The 100 by 30 start size differs from what the text needs, so the tests can tell that
        // layout replaced it.
        var rt = UiTestScene.Node("Text", parent, new Vector2(100f, 30f));
        var label = rt.SceneObject.AddComponent<Label>();
        label.FontSize = 20f;
        label.Text = text;
        return label;
    }

    private static string F(float v) => MathF.Round(v, 3).ToString(CultureInfo.InvariantCulture);
}
