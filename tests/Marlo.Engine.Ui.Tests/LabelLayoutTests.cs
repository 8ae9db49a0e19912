using Marlo.Engine.Ui;

namespace Marlo.Engine.Ui.Tests;

/// <summary>
/// Line breaking and the overflow modes with the toolkit's estimate of glyph widths: half the size per
/// Latin character, the whole size per Chinese character (size 10: 5 and 10 units).
/// </summary>
[Collection(ToolkitStaticCollection.Name)]
public sealed class LabelLayoutTests
{
    [Theory]
    // Latin breaks at spaces; the spaces at a break take no room and do not start the next line.
    [InlineData("aaa bbb ccc", 40, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa   bbb", 20, new[] { "aaa", "bbb" })]
    // A word longer than a line is cut between letters; the word after a carried word is not.
    [InlineData("aaaaaaaaaaaa", 25, new[] { "aaaaa", "aaaaa", "aa" })]
    [InlineData("ab aaaaaaaaaaaa", 25, new[] { "ab", "aaaaa", "aaaaa", "aa" })]
    // Chinese breaks between any two characters, and beside Latin words.
    [InlineData("一二三四五六七", 30, new[] { "一二三", "四五六", "七" })]
    [InlineData("一二abc三", 30, new[] { "一二", "abc三" })]
    // Closing punctuation stays on the line it closes, past the width.
    [InlineData("一二三。四", 30, new[] { "一二三。", "四" })]
    [InlineData("aaaa, bb", 20, new[] { "aaaa,", "bb" })]
    // Line feeds always break, and keep their empty lines.
    [InlineData("ab\n\ncd", 100, new[] { "ab", "", "cd" })]
    // Exactly the width fits.
    [InlineData("一二三", 30, new[] { "一二三" })]
    public void Lines_break_at_spaces_or_between_wide_characters(string text, float width, string[] expected)
    {
        var advances = new float[text.Length];
        UiTextMetrics.Advances(null, text, 10, advances);
        var lines = new List<UiTextLine>();
        UiTextLayout.Wrap(text, advances, 1f, width, lines);
        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)).ToArray());
        Assert.All(lines.Where(l => !text.Substring(l.Start, l.Length).EndsWith('。') && !text.Substring(l.Start, l.Length).EndsWith(',')),
            l => Assert.True(l.Width <= width, $"line of width {l.Width}"));
    }

    [Fact]
    public void A_surrogate_pair_is_never_split_between_lines()
    {
        var text = "𠀀𠀀𠀀";
        var advances = new float[text.Length];
        UiTextMetrics.Advances(null, text, 10, advances);
        var lines = new List<UiTextLine>();
        UiTextLayout.Wrap(text, advances, 1f, 15, lines);
        Assert.Equal(new[] { "𠀀", "𠀀", "𠀀" }, lines.Select(l => text.Substring(l.Start, l.Length)).ToArray());
    }

    [Theory]
    // 12 Chinese characters at size 10 in a 40-wide label: 3 lines of 4, 30 units of lines.
    [InlineData(UiLabelOverflow.ClampContent, 25, 0, 2, 10f, 40, 25)]
    [InlineData(UiLabelOverflow.ClampContent, 100, 2, 2, 10f, 40, 100)]
    [InlineData(UiLabelOverflow.ClampContent, 5, 0, 1, 10f, 40, 5)]
    [InlineData(UiLabelOverflow.ResizeHeight, 5, 0, 3, 10f, 40, 30)]
    [InlineData(UiLabelOverflow.ResizeHeight, 500, 0, 3, 10f, 40, 30)]
    [InlineData(UiLabelOverflow.ResizeFreely, 5, 0, 1, 10f, 120, 10)]
    // Shrunk until the lines fit: at 6, 6 characters a line, 2 lines of 6 in 12 units.
    [InlineData(UiLabelOverflow.ShrinkContent, 12, 0, 2, 6f, 40, 12)]
    [InlineData(UiLabelOverflow.ShrinkContent, 100, 0, 3, 10f, 40, 100)]
    // One line allowed: shrunk until all 12 fit in 40 units.
    [InlineData(UiLabelOverflow.ShrinkContent, 100, 1, 1, 3f, 40, 100)]
    public void Overflow_modes_clamp_resize_or_shrink(UiLabelOverflow overflow, int height, int maxLines, int lines, float printedSize, int width, int finalHeight)
    {
        using var scene = new UiScene();
        var label = scene.Add<UiLabel>("label");
        label.FontSize = 10;
        label.Width = 40;
        label.Height = height;
        label.MaxLineCount = maxLines;
        label.Overflow = overflow;
        label.Text = "一二三四五六七八九十一二";
        scene.Frame();
        Assert.Equal(lines, label.Lines.Count);
        Assert.Equal(printedSize, label.PrintedFontSize);
        Assert.Equal((width, finalHeight), (label.Width, label.Height));
    }

    [Fact]
    public void Lines_follow_changes_of_text_width_and_measuring()
    {
        using var scene = new UiScene();
        var label = scene.Add<UiLabel>("label");
        label.FontSize = 10;
        label.Width = 40;
        label.Height = 100;
        label.Text = "一二三四五六";
        scene.Frame();
        Assert.Equal(2, label.Lines.Count);
        label.Width = 60;
        scene.Frame();
        Assert.Single(label.Lines);
        label.Text = "一二三四五六七";
        scene.Frame();
        Assert.Equal(2, label.Lines.Count);
        // Real glyphs arriving (the window opening) lay the text out again with them.
        UiTextMetrics.AdvanceReader = (_, text, size, advances) => advances[..text.Length].Fill(size * 2);
        try
        {
            scene.Frame();
            Assert.Equal(3, label.Lines.Count);
        }
        finally
        {
            UiTextMetrics.AdvanceReader = null;
        }
        scene.Frame();
        Assert.Equal(2, label.Lines.Count);
    }
}
