namespace Kestrune.Chain;

/// <summary>One ball of a listed wave.</summary>
public readonly struct WavePiece
{
    /// <summary>The fixed kind the piece names, or none when its colour is drawn.</summary>
    public readonly Sphere.Type? kind;
    /// <summary>The colour is drawn uniformly from the five colours instead of by the colour generator.</summary>
    public readonly bool uniform;
    public readonly int iceLayers;
    public readonly int shieldLayers;

    public WavePiece(Sphere.Type? kind, bool uniform, int iceLayers, int shieldLayers)
    {
        this.kind = kind;
        this.uniform = uniform;
        this.iceLayers = iceLayers;
        this.shieldLayers = shieldLayers;
    }

    /// <summary>The colour comes from the chain's colour generator.</summary>
    public bool generated => kind == null && !uniform;

    public override string ToString() =>
        (kind?.ToString() ?? (uniform ? "uniform" : "generated")) + (iceLayers > 0 ? $" ice{iceLayers}" : "") + (shieldLayers > 0 ? $" shield{shieldLayers}" : "");
}

/// <summary>
/// Reads the ball list of a wave. The text is trimmed and cut at every single whitespace character, each piece being
/// one ball from the first to enter the path to the last (so two adjacent spaces make an empty piece: one generated
/// ball). "1" to "5", "h", "b" and "u" name a kind; anything else is a drawn colour. A piece containing "n" is drawn
/// uniformly; "i" and "p" followed by a digit give that many ice and shield layers.
/// </summary>
public static class WaveList
{
    public static WavePiece[] Parse(string? listBalls)
    {
        var text = (listBalls ?? "").Trim();
        if (text.Length == 0) return Array.Empty<WavePiece>();
        var pieces = new List<WavePiece>();
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && !char.IsWhiteSpace(text[i])) continue;
            pieces.Add(ParsePiece(text.AsSpan(start, i - start)));
            start = i + 1;
        }
        return pieces.ToArray();
    }

    public static WavePiece ParsePiece(ReadOnlySpan<char> piece)
    {
        for (int k = 0; k < Const.ballTypeStrings.Length; k++)
            if (piece.SequenceEqual(Const.ballTypeStrings[k])) return new WavePiece(Const.ballTypes[k], false, 0, 0);
        bool uniform = piece.Contains('n');
        return new WavePiece(null, uniform, LayerCount(piece, 'i'), LayerCount(piece, 'p'));
    }

    /// <summary>The digit right after the first <paramref name="letter"/>; 0 without the letter or without a digit after it.</summary>
    public static int LayerCount(ReadOnlySpan<char> piece, char letter)
    {
        int at = piece.IndexOf(letter);
        if (at < 0 || at + 1 >= piece.Length) return 0;
        char d = piece[at + 1];
        return d is >= '0' and <= '9' ? d - '0' : 0;
    }

    /// <summary>
    /// Problems a level designer should fix in a ball list: an "i" or "p" with no digit after it. Empty when the list is sound.
    /// </summary>
    public static string? Check(string? listBalls)
    {
        var text = (listBalls ?? "").Trim();
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && !char.IsWhiteSpace(text[i])) continue;
            var piece = text.AsSpan(start, i - start);
            start = i + 1;
            bool named = false;
            foreach (var w in Const.ballTypeStrings) if (piece.SequenceEqual(w)) named = true;
            if (named) continue;
            foreach (char letter in "ip")
            {
                int at = piece.IndexOf(letter);
                if (at >= 0 && (at + 1 >= piece.Length || !char.IsAsciiDigit(piece[at + 1])))
                    return $"piece '{piece.ToString()}' has no digit after '{letter}'";
            }
        }
        return null;
    }
}
