/*
 * Checks how WaveList.Parse turns the text of a wave into pieces, and how WaveList.Check reports
 * mistakes in it. A piece either names its ball or leaves the colour to be drawn, and may carry
 * ice and shield layers. Parse copes with incomplete text, while Check gives a message for it, or
 * null when there is nothing to report.
 */
using Kestrune.Chain;
using Xunit;
using T = Kestrune.Chain.Sphere.Type;

namespace Kestrune.Tests.Chain;

public class WaveListTests
{
    [Fact]
    public void Two_spaces_make_a_generated_ball_between_named_ones()
    {
        // The second of the two spaces ends an empty piece, so three written words give four
        // pieces with the generated one at index 2.
        var pieces = WaveList.Parse("1 2  3");
        Assert.Equal(4, pieces.Length);
        Assert.Equal(T.Sphere1, pieces[0].kind);
        Assert.Equal(T.Sphere2, pieces[1].kind);
        Assert.True(pieces[2].generated);
        Assert.Equal(T.Sphere3, pieces[3].kind);
    }

    [Theory]
    [InlineData("h", T.Hidden)]
    [InlineData("b", T.Black)]
    [InlineData("u", T.Convat)]
    [InlineData("5", T.Sphere5)]
    public void Ball_words_name_their_kind(string word, T kind)
    {
        // Two leading spaces and a trailing tab add no generated ball here, unlike a double space
        // between words.
        var p = Assert.Single(WaveList.Parse("  " + word + "\t"));
        Assert.Equal(kind, p.kind);
        Assert.False(p.uniform);
        Assert.Equal(0, p.iceLayers + p.shieldLayers);
    }

    /// <summary>
    /// An unknown word such as x falls back to a generated ball, and a p without a digit adds no
    /// layer. For i2i7 the first count holds: 2 layers, not 7 or 9.
    /// </summary>
    [Theory]
    // piece, uniform, ice, shield
    [InlineData("2i1", false, 1, 0)]
    [InlineData("ni3p2", true, 3, 2)]
    [InlineData("np2", true, 0, 2)]
    [InlineData("n", true, 0, 0)]
    [InlineData("x", false, 0, 0)]
    [InlineData("i2i7", false, 2, 0)]
    [InlineData("p", false, 0, 0)]
    public void Other_pieces_are_drawn_colours_with_their_layers(string piece, bool uniform, int ice, int shield)
    {
        var p = Assert.Single(WaveList.Parse(piece));
        Assert.Null(p.kind);
        Assert.Equal(uniform, p.uniform);
        Assert.Equal(!uniform, p.generated);
        Assert.Equal(ice, p.iceLayers);
        Assert.Equal(shield, p.shieldLayers);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void An_empty_list_has_no_pieces(string? text) => Assert.Empty(WaveList.Parse(text));

    [Theory]
    [InlineData("1 2i 3", "piece '2i' has no digit after 'i'")]
    [InlineData("np", "piece 'np' has no digit after 'p'")]
    [InlineData("1 2i1 np2 h", null)]
    public void Check_finds_layer_letters_without_a_digit(string text, string? problem) => Assert.Equal(problem, WaveList.Check(text));
}
