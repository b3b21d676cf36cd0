/*
 * Checks how TextLayout.BreakLines wraps text, using a glyph width of 10 pixels so that a box
 * width can be read as a number of letters. The tests go through Lines, which turns the start and
 * end positions BreakLines fills in into strings.
 */
using Curbside.Engine.Desktop;

namespace Curbside.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every character 10 pixels wide.</summary>
    readonly struct Mono : IGlyphAdvance { public float Of(char c) => 10; }

    /// <summary>
    /// The capacity sizes both arrays and so limits the number of lines. Each end position is
    /// exclusive.
    /// </summary>
    static string[] Lines(string text, float width, int capacity = 64)
    {
        var start = new int[capacity]; var end = new int[capacity];
        int n = TextLayout.BreakLines(text, new Mono(), width, start, end);
        var lines = new string[n];
        for (int i = 0; i < n; i++) lines[i] = text[start[i]..end[i]];
        return lines;
    }

    /// <summary>
    /// "one two" is 7 characters, 70 pixels: it fits a box of 70 and breaks at 69. A ten-letter
    /// word in a box of 40 is cut into 4, 4 and 2. Empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("PLAY", 1000f, new[] { "PLAY" })]
    [InlineData("one two three", 75f, new[] { "one two", "three" })]
    [InlineData("one two three", 70f, new[] { "one two", "three" })]
    [InlineData("one two three", 69f, new[] { "one", "two", "three" })]
    [InlineData("first\nsecond", 1000f, new[] { "first", "second" })]
    [InlineData("a\n\nb", 1000f, new[] { "a", "", "b" })]
    [InlineData("abcdefghij", 40f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("go abcdefghij", 40f, new[] { "go", "abcd", "efgh", "ij" })]
    [InlineData("wide   gaps here", 60f, new[] { "wide", "gaps", "here" })]
    [InlineData("", 50f, new[] { "" })]
    public void Lines_break_at_spaces_and_cut_only_words_that_cannot_fit(string text, float width, string[] expected)
        => Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void No_line_is_wider_than_the_box_unless_one_letter_is()
    {
        var text = "Park the bus inside the marked bay and hold it there for one second to win the level.";
        foreach (float width in new[] { 45f, 80f, 133f, 250f })
            foreach (var line in Lines(text, width))
                Assert.True(line.TrimEnd().Length * 10 <= width, $"'{line}' is wider than {width}");
        // The box is narrower than any letter, yet each line must take one, or the text would
        // never be used up.
        Assert.Equal(new[] { "x", "y", "z" }, Lines("xyz", 5f));
    }

    [Fact]
    public void A_text_with_more_lines_than_room_keeps_the_rest_on_the_last_line()
    {
        // Five lines into three places: the third runs on to the end of the text with its line
        // breaks, so no letters are lost.
        var lines = Lines("a\nb\nc\nd\ne", 1000f, capacity: 3);
        Assert.Equal(3, lines.Length);
        Assert.Equal("a", lines[0]);
        Assert.Equal("c\nd\ne", lines[2]);
    }
}
