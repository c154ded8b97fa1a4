/*
 * Checks that NumberTexts gives the right text for numbers on its table and off it, and hands back
 * one stored string for those on it.
 */
using Curbside.Game.Common;

namespace Curbside.Game.Tests.Common;

public class NumberTextsTests
{
    [Theory]
    [InlineData(0, "Turn left in 0 m")]
    [InlineData(120, "Turn left in 120 m")]
    [InlineData(1000, "Turn left in 1000 m")]
    // Off the table (between steps, beyond the end, below zero): formatted all the same.
    [InlineData(125, "Turn left in 125 m")]
    [InlineData(1010, "Turn left in 1010 m")]
    [InlineData(-10, "Turn left in -10 m")]
    public void A_number_reads_the_same_on_the_table_or_off_it(long value, string text)
    {
        var texts = new NumberTexts("Turn left in ", " m", 1000, step: 10);
        Assert.Equal(text, texts.Of(value));
    }

    [Fact]
    public void A_number_on_the_table_is_the_one_text_made_at_the_start()
    {
        var percents = new NumberTexts("", " %", 100, format: "00");
        Assert.Equal("07 %", percents.Of(7));
        // Assert.Same compares references, so two equal strings formatted separately would fail
        // here. 140 lies beyond the table's end of 100, so only its wording is checked.
        Assert.Same(percents.Of(7), percents.Of(7));
        Assert.Equal("140 %", percents.Of(140));
    }
}
