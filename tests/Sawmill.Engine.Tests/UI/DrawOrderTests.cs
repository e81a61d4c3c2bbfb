/*
 * Pins down the order in which canvases and their nodes are painted, and that hit testing walks
 * that order backwards. The tests build small trees with Img, then compare the names from
 * DrawOrder, listed back to front, with an expected string. Sorting order, sibling position,
 * disabled canvases and inactive objects are varied in turn. The last test overlaps four centred
 * images and probes them with raycasts.
 */
using System.Numerics;
using Sawmill.Engine.UI;

namespace Sawmill.Engine.Tests.UI;

public class DrawOrderTests
{
    // Two root canvases: A (made first) holds a1, an overriding nested canvas N (n1), a plain nested canvas M (m1)
    // and a2 with its child a2x. B holds b1.
    [Theory]
    [InlineData(0, 0, 10, true, "a1 m1 a2 a2x b1 n1")]
    [InlineData(0, -1, 10, true, "b1 a1 m1 a2 a2x n1")]
    [InlineData(3, 1, 2, true, "b1 n1 a1 m1 a2 a2x")]
    [InlineData(0, 0, -5, true, "n1 a1 m1 a2 a2x b1")]
    [InlineData(0, 0, 10, false, "a1 n1 m1 a2 a2x b1")]
    [InlineData(5, 5, 5, true, "a1 m1 a2 a2x n1 b1")]
    public void Canvases_draw_by_sorting_order_then_hierarchy_and_depth_first_inside(
        int orderA, int orderB, int orderN, bool overrideN, string expected)
    {
        using var scene = new UiTestScene();
        var a = scene.Canvas;
        a.SortingOrder = orderA;
        Img("a1", scene.Root);
        var n = UiTestScene.Node("N", scene.Root, new Vector2(100f, 100f));
        var nc = n.SceneObject.AddComponent<Canvas>();
        // With 3, 1, 2 and overriding on, the canvases sort as B (1), N (2), A (3), giving "b1 n1"
        // before A's own nodes. With overriding off, N's order is ignored and n1 is drawn in its
        // sibling place after a1.
        nc.OverrideSorting = overrideN;
        nc.SortingOrder = orderN;
        Img("n1", n);
        var m = UiTestScene.Node("M", scene.Root, new Vector2(100f, 100f));
        m.SceneObject.AddComponent<Canvas>().SortingOrder = 100; // not overriding: drawn inline, its order unused
        Img("m1", m);
        var a2 = Img("a2", scene.Root);
        Img("a2x", a2);
        // Created without a parent, so its canvas is a root of its own. When all orders are 5, it
        // comes last, after A and the nested N.
        var b = RectTransform.CreateNode("B");
        b.SceneObject.AddComponent<Canvas>().SortingOrder = orderB;
        Img("b1", b);

        Assert.Equal(expected, scene.DrawOrder());
    }

    [Fact]
    public void Sibling_order_changes_and_hidden_subtrees_change_the_drawing()
    {
        using var scene = new UiTestScene();
        var first = Img("first", scene.Root);
        Img("inner", first);
        var second = Img("second", scene.Root);
        var hidden = Img("hidden", scene.Root);
        Img("hiddenChild", hidden);
        var hiddenCanvas = hidden.SceneObject.AddComponent<Canvas>();

        // Disabling the canvas hides its node and the child below it, although the scene object
        // itself stays active.
        hiddenCanvas.Enabled = false;
        second.SetAsFirstSibling();
        Assert.Equal("second first inner", scene.DrawOrder());

        hiddenCanvas.Enabled = true;
        first.SceneObject.SetActive(false);
        Assert.Equal("second hidden hiddenChild", scene.DrawOrder());
        Assert.True(hidden.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Hit_testing_is_the_reverse_of_drawing()
    {
        using var scene = new UiTestScene();
        var under = Img("under", scene.Root, new Vector2(400f, 400f));
        Img("underChild", under, new Vector2(300f, 300f));
        var over = UiTestScene.Node("over", scene.Root, new Vector2(200f, 200f));
        UiTestScene.AddImage(over);
        var early = UiTestScene.Node("early", scene.Root, new Vector2(100f, 100f));
        early.SetAsFirstSibling();
        var earlyCanvas = early.SceneObject.AddComponent<Canvas>();
        earlyCanvas.OverrideSorting = true;
        earlyCanvas.SortingOrder = 1;
        UiTestScene.AddImage(early);

        string HitAt(float x, float y) => scene.Ui.Raycast(new Vector2(x, y))?.Name ?? "none";

        Assert.Equal("under underChild over early", scene.DrawOrder());
        // The half-widths are 50, 100, 150 and 200, so each step to the right leaves one more
        // image behind: 80 misses "early", 120 misses "over", 180 misses "underChild" and 260
        // misses them all. "early" wins at the centre despite being the first sibling, because its
        // canvas sorts at 1.
        Assert.Equal("early", HitAt(540f, 960f));
        Assert.Equal("over", HitAt(540f + 80f, 960f));
        Assert.Equal("underChild", HitAt(540f + 120f, 960f));
        Assert.Equal("under", HitAt(540f + 180f, 960f));
        Assert.Equal("none", HitAt(540f + 260f, 960f));
    }

    private static RectTransform Img(string name, Transform parent, Vector2? size = null)
    {
        var rt = UiTestScene.Node(name, parent, size ?? new Vector2(100f, 100f));
        UiTestScene.AddImage(rt);
        return rt;
    }
}
