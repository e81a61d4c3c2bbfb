/*
 * Checks text from the font file up to the draw list: advances and metrics, line breaking,
 * alignment, fitting, and the transform into window pixels. Most tests make a label with NewLabel
 * and read its Layout or preferred size directly. No frame is run, so these values must be worked
 * out on reading from the label's current settings. Lines turns a layout back into a string, with
 * | between lines, for easy comparison. The last tests feed UiFont damaged bytes and a tiny font
 * built by TinyFont.
 */
using System.Numerics;
using Sawmill.Engine.UI;

namespace Sawmill.Engine.Tests.UI;

public class TextTests
{
    // Advances of DejaVu Sans in font units (2048 per em), as the font's own tables give them.
    [Theory]
    [InlineData("A", 1401)]
    [InlineData("П", 1540)]
    [InlineData("и", 1331)]
    [InlineData("W", 2025)]
    [InlineData("Привет, мир! Hello", 19972)]
    [InlineData("\uE000", 1229)] // not in the font: the missing-glyph advance
    public void Widths_come_from_the_font_file(string text, int units)
    {
        using var scene = new UiTestScene();
        // The 2000-unit rect keeps each text on one line, so the layout's width equals the
        // preferred width. For "A" that is 1401 × 32 / 2048 = 21.89.
        var label = NewLabel(scene, text, 32f, 2000f);

        Assert.Equal(units * 32f / 2048f, label.PreferredWidth, 3);
        Assert.Equal(units * 32f / 2048f, label.Layout.Width, 3);
    }

    [Fact]
    public void Font_metrics_are_read_from_the_file()
    {
        var font = UiFont.Default;
        Assert.Null(font.LoadError);
        // Metrics are fractions of an em, so they are multiplied by the font size wherever they
        // are used.
        Assert.Equal(1901f / 2048f, font.Ascender, 5);
        Assert.Equal(-483f / 2048f, font.Descender, 5);
        Assert.True(font.HasGlyph('Ж'));
        Assert.True(font.HasGlyph('ё'));
        // This code point is the one whose width above is the missing-glyph advance.
        Assert.False(font.HasGlyph(0xE000));
        Assert.Equal(UiFont.Default, UiFont.Load(Path.Combine(UiFont.FontFolder, "DejaVuSans.ttf")));
    }

    // Widths in canvas units at font size 32 (1 unit = 1/64 em at 2048 units: width = units / 64).
    [Theory]
    [InlineData("Привет, мир! Hello", 1000f, "Привет, мир! Hello")]
    [InlineData("Привет, мир! Hello", 300f, "Привет, мир!|Hello")]
    [InlineData("Привет, мир! Hello", 150f, "Привет,|мир!|Hello")]
    [InlineData("Привет", 60f, "Пр|иве|т")]
    [InlineData("один\nдва три", 1000f, "один|два три")]
    [InlineData("тёмно-синий", 150f, "тёмно-|синий")]
    [InlineData("", 100f, "")]
    public void Lines_break_at_spaces_hyphens_and_line_feeds(string text, float width, string expected)
    {
        using var scene = new UiTestScene();
        var label = NewLabel(scene, text, 32f, width);

        // The space at a break is trimmed by Lines, while a hyphen stays at the end of its line. A
        // word wider than the rect is split between letters.
        Assert.Equal(expected, Lines(label.Layout));
        // A line may exceed the width only when it holds a single glyph, which cannot be split
        // further. The 0.01 absorbs float rounding.
        foreach (var line in label.Layout.Lines) Assert.True(line.Width <= width + 0.01f || line.GlyphCount == 1);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    [InlineData(TextAnchor.MiddleRight, 1f, 0.5f)]
    public void Alignment_places_the_block_in_the_rect(TextAnchor anchor, float h, float v)
    {
        using var scene = new UiTestScene();
        var label = NewLabel(scene, "Ёж", 40f, 400f, 300f);
        label.Alignment = anchor;

        var layout = label.Layout;
        // Sums the advances independently of the layout, so the expected position does not rest on
        // the code under test.
        var width = ("Ёж".Sum(c => UiFont.Default.Advance(c))) * 40f;
        var height = UiFont.Default.LineBoxHeight * 40f;
        // h and v are the shares of free space left before the block: 0 puts it at the left or top
        // edge, 0.5 in the middle, 1 at the far edge.
        Assert.Equal((400f - width) * h, layout.Glyphs[0].X, 3);
        Assert.Equal((300f - height) * v, layout.Glyphs[0].Y, 3);
    }

    [Fact]
    public void Truncation_drops_lines_that_do_not_fit_and_auto_size_shrinks_to_fit()
    {
        using var scene = new UiTestScene();
        var lineBox = UiFont.Default.LineBoxHeight * 30f;
        // The rect is two and a half lines high, so truncation must drop the third line, which
        // fits only in part.
        var label = NewLabel(scene, "раз два три четыре пять", 30f, 120f, lineBox * 2.5f);
        // By default all four lines are kept, even those beyond the rect's bottom.
        Assert.Equal("раз два|три|четыре|пять", Lines(label.Layout));

        label.VerticalWrap = VerticalWrapMode.Truncate;
        Assert.Equal("раз два|три", Lines(label.Layout));

        var fit = NewLabel(scene, "Очень длинная надпись", 30f, 200f, 50f);
        // With wrapping off the text stays on one line, so only a smaller font can make it fit the
        // 200 units.
        fit.HorizontalWrap = HorizontalWrapMode.Overflow;
        fit.AutoSize = true;
        // The upper limit is above the 30 set at first, so a result below 30 comes from the fit
        // and not from this cap.
        fit.MaxFontSize = 60f;
        var layout = fit.Layout;
        Assert.True(layout.FontSize < 30f && layout.FontSize >= fit.MinFontSize);
        Assert.True(layout.Width <= 200.01f);
        Assert.True(layout.Width > 190f); // as large as fits, not just smaller
    }

    [Fact]
    public void Preferred_height_wraps_at_the_current_width()
    {
        using var scene = new UiTestScene();
        var label = NewLabel(scene, "Привет, мир! Hello", 32f, 1000f);
        var lineHeight = UiFont.Default.LineBoxHeight * 32f;
        Assert.Equal(lineHeight, label.PreferredHeight, 3);

        label.RectTransform.SizeDelta = new Vector2(150f, 100f);
        // At 150 units the text breaks into three lines. The new size must be noticed without a
        // frame being run.
        Assert.Equal(lineHeight * 3f, label.PreferredHeight, 3);
    }

    [Fact]
    public void The_draw_list_places_text_in_window_pixels()
    {
        using var scene = new UiTestScene(540, 960);
        var label = NewLabel(scene, "Да", 40f, 400f, 100f);
        label.Alignment = TextAnchor.UpperLeft;
        label.Color = Color.Red;

        // The canvas has no graphic of its own, so the label must yield the only command.
        var command = Assert.Single(scene.Ui.BuildDrawList().Commands.ToArray());
        Assert.Equal(UiDrawKind.Text, command.Kind);
        Assert.Same(label, command.Label);
        Assert.Equal(Color.Red, command.TextColor);
        // Layout space (0,0) is the rect's top-left; at half scale the 400 × 100 rect is 200 × 50 in the middle.
        Assert.Equal(new Vector2(270f - 100f, 480f - 25f), Vector2.Transform(Vector2.Zero, command.TextTransform));
        Assert.Equal(new Vector2(270f + 100f, 480f + 25f), Vector2.Transform(new Vector2(400f, 100f), command.TextTransform));
    }

    [Fact]
    public void A_corrupt_font_falls_back_to_plain_metrics()
    {
        var font = UiFont.FromBytes("broken", [0, 1, 0, 0, 0, 9, 1, 2, 3]);
        // A bad file is reported through LoadError instead of an exception, and the font still
        // gives positive metrics for layout to work with.
        Assert.NotNull(font.LoadError);
        Assert.True(font.Advance('Ж') > 0f);
        Assert.True(font.LineBoxHeight > 0f);

        // The first 5000 bytes of a real font have a valid start but lack most of the data, which
        // must be noticed too.
        var truncated = UiFont.FromBytes("truncated", File.ReadAllBytes(UiFont.Default.Path)[..5000]);
        Assert.NotNull(truncated.LoadError);
    }

    [Fact]
    public void A_font_with_only_a_format_4_map_is_read()
    {
        // 'A'..'C' map to glyphs 1..3 by delta, 'Ж' to glyph 4 through the glyph array.
        var data = TinyFont.Build(unitsPerEm: 1000, advances: [500, 600, 700, 800, 900],
            segments: [('A', 'C', 1 - 'A', null), ('Ж', 'Ж', 0, [4])]);
        var font = UiFont.FromBytes("tiny", data);

        Assert.Null(font.LoadError);
        // Glyph 1 has advance 600, and 600 / 1000 units per em is 0.6. 'C' is glyph 3 with 800,
        // and 'Ж' glyph 4 with 900.
        Assert.Equal(0.6f, font.Advance('A'), 5);
        Assert.Equal(0.8f, font.Advance('C'), 5);
        Assert.Equal(0.9f, font.Advance('Ж'), 5);
        Assert.Equal(0.5f, font.Advance('z'), 5); // unmapped: glyph 0
    }

    /// <summary>
    /// Creates a label of fixed size centred on the canvas. The rect's width is the wrapping width,
    /// and its height matters for vertical alignment, truncation and auto-size.
    /// </summary>
    private static Label NewLabel(UiTestScene scene, string text, float size, float width, float height = 200f)
    {
        var node = UiTestScene.Node("Label", scene.Root, new Vector2(width, height));
        var label = node.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        return label;
    }

    private static string Lines(TextLayout layout)
    {
        var parts = new List<string>();
        foreach (var line in layout.Lines)
        {
            var chars = new System.Text.StringBuilder();
            // FirstGlyph and GlyphCount mark each line's span in the layout's shared glyph array.
            for (var i = line.FirstGlyph; i < line.FirstGlyph + line.GlyphCount; i++)
                chars.Append(char.ConvertFromUtf32(layout.Glyphs[i].Codepoint));
            // Removes the space on which the line broke, so expected strings need not show it.
            parts.Add(chars.ToString().TrimEnd());
        }
        return string.Join("|", parts);
    }
}
