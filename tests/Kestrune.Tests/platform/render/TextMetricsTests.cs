/*
 * Checks text measuring and wrapping through TextMetrics, which works from a text, a size and, for
 * wrapping, a width limit. The cases compare measured widths with each other instead of fixed
 * numbers, so they hold for whichever font is loaded.
 */
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Platform.Render;

public class TextMetricsTests
{
    [Fact]
    public void Widths_come_from_the_shipped_font_and_differ_per_letter()
    {
        // Checked first, because the width comparisons below are meant for the font's own letter
        // widths.
        Assert.True(TextMetrics.UsesFontFiles);
        float w = TextMetrics.Width("W", 1f), i = TextMetrics.Width("i", 1f);
        Assert.True(w > 2.5f * i);
        // twice the size, twice the width; the widest line counts
        Assert.Equal(2f * TextMetrics.Width("Hello", 0.3f), TextMetrics.Width("Hello", 0.6f), 4);
        Assert.Equal(TextMetrics.Width("Hello there", 0.3f), TextMetrics.Width("Hi\nHello there\nyo", 0.3f), 4);
        Assert.True(TextMetrics.Width("Bold", 0.3f, true) > TextMetrics.Width("Bold", 0.3f));
        Assert.Equal(0f, TextMetrics.Width("", 0.3f));
    }

    [Theory]
    [InlineData("Not enough rubies, please buy more.", 2.5f)]
    [InlineData("If you like the game, please take a moment to rate it. Thank you!", 5.6f)]
    [InlineData("A veryveryveryverylongwordthatcannotfit in a line", 2f)]
    public void Wrapped_lines_fit_and_keep_every_word(string text, float maxWidth)
    {
        var wrapped = TextMetrics.Wrap(text, 0.34f, maxWidth);

        foreach (var line in wrapped.Split('\n')) Assert.True(TextMetrics.LineWidth(line, 0.34f) <= maxWidth, line);
        // A break may replace a space or fall inside a word too long for the line, so spaces and
        // breaks are dropped from both sides before comparing the letters.
        Assert.Equal(text.Replace(" ", ""), wrapped.Replace("\n", "").Replace(" ", ""));
        Assert.Contains('\n', wrapped);
    }

    [Fact]
    public void Text_that_fits_is_left_as_it_is()
    {
        Assert.Equal("Succesful", TextMetrics.Wrap("Succesful", 0.3f, 10f));
        Assert.Equal("a\nb", TextMetrics.Wrap("a\nb", 0.3f, 10f));
    }
}
