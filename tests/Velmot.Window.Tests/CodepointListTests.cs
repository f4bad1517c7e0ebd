/*
 * Feeds CodepointList.Parse small in-memory lists to pin its result and its InvalidDataException
 * messages, then reads the list in the test's output folder and checks it for needed characters.
 */
using Velmot.Engine.Raylib;

namespace Velmot.Window.Tests;

/// <summary>The font's character list: what the window loads the font with, and how a damaged list is reported.</summary>
public sealed class CodepointListTests
{
    [Fact]
    public void Comments_and_blank_lines_are_skipped_and_repeats_kept_once()
    {
        // The result keeps first-seen order, not numeric order: 0020 stays last, and the second
        // 0041 adds nothing.
        int[] cps = CodepointList.Parse(new[] { "# header", "", "0041", "U+5E73", "0041", "  0020  " }, "list");
        Assert.Equal(new[] { 0x41, 0x5E73, 0x20 }, cps);
    }

    [Theory]
    [InlineData("zz", "list, line 2: 'zz' is not a hexadecimal codepoint")]
    [InlineData("000A", "list, line 2: '000A'")]
    [InlineData("110000", "line 2")]
    public void A_bad_line_is_reported_with_the_file_and_line(string bad, string message)
    {
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => CodepointList.Parse(new[] { "0041", bad }, "list"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void An_empty_list_is_an_error()
    {
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => CodepointList.Parse(new[] { "# nothing" }, "list"));
        Assert.Contains("no codepoint", e.Message);
    }

    [Fact]
    public void The_committed_list_holds_printable_ascii_and_the_chinese_texts()
    {
        int[] cps = CodepointList.Read(Path.Combine(AppContext.BaseDirectory, "Assets", "fonts", "game-font.codepoints.txt"));
        HashSet<int> set = new(cps);
        for (int c = 0x20; c < 0x7F; c++)
        {
            Assert.Contains(c, set);
        }

        foreach (char c in "平均收入广告发生错误: 广告开始：添加临时工双倍速度双倍收益")
        {
            // Each of these characters is a single UTF-16 unit, so the cast gives its codepoint.
            Assert.Contains((int)c, set);
        }
    }
}
