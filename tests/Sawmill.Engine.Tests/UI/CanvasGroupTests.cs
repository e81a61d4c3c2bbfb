/*
 * Checks how nested groups combine alpha, interactability and raycast blocking, and how a button's
 * state reaches the drawn colours. The theory builds a three-node chain, has AddGroup decode one
 * string per node, then compares the resolved values with the draw list and a raycast. The second
 * test takes a single button through press, release and disabling. Each test owns its scene and
 * disposes it on exit.
 */
using System.Numerics;
using Sawmill.Engine.UI;

namespace Sawmill.Engine.Tests.UI;

public class CanvasGroupTests
{
    // A chain of three nodes, outer to inner, each with a group described as "alpha[i][n][b][!]":
    // i = ignores parent groups, n = not interactable, b = does not block raycasts, ! = the group is disabled,
    // "-" = no group. The image sits on the innermost node.
    [Theory]
    [InlineData("-", "-", "-", 1f, true, true)]
    [InlineData("0.5", "0.5", "0.5", 0.125f, true, true)]
    [InlineData("0.5", "-", "0.8", 0.4f, true, true)]
    [InlineData("0.5", "0.5i", "1", 0.5f, true, true)]
    [InlineData("1n", "1", "1", 1f, false, true)]
    [InlineData("1n", "1i", "1", 1f, true, true)]
    [InlineData("1b", "1", "1", 1f, true, false)]
    [InlineData("1", "1", "1b", 1f, true, false)]
    [InlineData("1b", "1i", "1", 1f, true, true)]
    [InlineData("0.2!", "1n!", "1", 1f, true, true)]
    [InlineData("0", "1", "1", 0f, true, true)]
    public void Alpha_multiplies_and_the_flags_are_anded_down_the_tree(
        string outer, string middle, string inner, float alpha, bool interactable, bool blocks)
    {
        using var scene = new UiTestScene();
        var a = UiTestScene.Node("outer", scene.Root, new Vector2(300f, 300f));
        var b = UiTestScene.Node("middle", a, new Vector2(300f, 300f));
        var c = UiTestScene.Node("inner", b, new Vector2(300f, 300f));
        AddGroup(a, outer);
        AddGroup(b, middle);
        AddGroup(c, inner);
        var image = UiTestScene.AddImage(c, new Color(1f, 1f, 1f, 0.5f));
        var button = c.SceneObject.AddComponent<Button>();

        // With "0.5", "-", "0.8" the node without a group is skipped, giving 0.5 × 0.8 = 0.4. With
        // "0.5", "0.5i", "1" the middle group cuts off the outer one, leaving 0.5 × 1 = 0.5.
        Assert.Equal(alpha, CanvasGroup.ResolveAlpha(c), 4);
        Assert.Equal(interactable, button.IsInteractable());
        Assert.Equal(blocks, CanvasGroup.ResolveBlocksRaycasts(c));

        // The drawing and the hit test apply the same rules: vertex alpha = colour alpha × group alpha
        // (× the button's disabled tint when the groups make it non-interactable).
        var stateAlpha = interactable ? 1f : button.DisabledTint.A;
        var list = scene.Ui.BuildDrawList();
        // A resolved alpha of 0 drops the image from the draw list altogether, yet the raycast
        // below must still find it, as the last row expects.
        if (alpha > 0f)
        {
            var command = Assert.Single(list.Commands.ToArray(), x => x.Source == image);
            Assert.Equal(0.5f * alpha * stateAlpha, list.Vertices[list.Indices[command.IndexStart]].Color.A, 4);
        }
        else
        {
            Assert.DoesNotContain(list.Commands.ToArray(), x => x.Source == image);
        }
        Assert.Equal(blocks, scene.Ui.Raycast(new Vector2(540f, 960f)) == image);
    }

    [Fact]
    public void A_button_tints_its_graphic_by_state()
    {
        using var scene = new UiTestScene();
        var node = UiTestScene.Node("button", scene.Root, new Vector2(300f, 300f));
        var image = UiTestScene.AddImage(node);
        var button = node.SceneObject.AddComponent<Button>();

        scene.Pointer(540f, 960f, true);
        Assert.Equal(button.PressedTint, image.StateTint);
        scene.Pointer(540f, 960f, false);
        Assert.Equal(button.NormalTint, image.StateTint);
        // No pointer step follows, so the tint has to change from the property alone.
        button.Interactable = false;
        Assert.Equal(button.DisabledTint, image.StateTint);

        var list = scene.Ui.BuildDrawList();
        var first = list.Vertices[list.Indices[list.Commands[0].IndexStart]];
        Assert.Equal(button.DisabledTint.R, first.Color.R, 4);
    }

    private static void AddGroup(RectTransform node, string flags)
    {
        if (flags == "-") return;
        var group = node.SceneObject.AddComponent<CanvasGroup>();
        // Trailing flags are stripped in any order, so "1n!" leaves "1". The invariant culture
        // keeps the dot a decimal point whatever the machine's locale.
        group.Alpha = float.Parse(flags.TrimEnd('i', 'n', 'b', '!'), System.Globalization.CultureInfo.InvariantCulture);
        group.IgnoreParentGroups = flags.Contains('i');
        group.Interactable = !flags.Contains('n');
        group.BlocksRaycasts = !flags.Contains('b');
        group.Enabled = !flags.Contains('!');
    }
}
