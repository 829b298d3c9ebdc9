using System.Buffers.Binary;
using System.Text;

namespace Kestrune.Platform;

/// <summary>
/// Widths of text as the desktop renderer draws it, without a window: the advance widths are read
/// from the TrueType fonts shipped in content/fonts (the same files the renderer draws with). Text is
/// scaled so that one line is <c>fontSize</c> high (ascent to descent), as the renderer does.
/// Without the font files an even estimate is used, so layout still works in any build.
/// </summary>
public static class TextMetrics
{
    /// <summary>Average advance of a character as a share of the line height, when no font can be read.</summary>
    public const float FallbackAdvance = 0.52f;

    private static readonly object gate = new();
    private static FontWidths? regular, bold;
    private static bool loaded;
    private static string? fontDir;

    /// <summary>Where the fonts are read from; by default content/fonts next to the program.</summary>
    public static string FontDirectory
    {
        get => fontDir ?? Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        set
        {
            lock (gate)
            {
                fontDir = value;
                loaded = false;
                regular = bold = null;
            }
        }
    }

    /// <summary>True when the widths come from the real font files.</summary>
    public static bool UsesFontFiles
    {
        get
        {
            EnsureLoaded();
            return regular != null;
        }
    }

    /// <summary>Width in world units of the widest line of <paramref name="text"/> at line height <paramref name="fontSize"/>.</summary>
    public static float Width(string? text, float fontSize, bool isBold = false)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return 0f;
        float widest = 0f;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                widest = MathF.Max(widest, LineWidth(text.AsSpan(start, i - start), fontSize, isBold));
                start = i + 1;
            }
        }
        return widest;
    }

    /// <summary>Width of one line (no line breaks) in world units.</summary>
    public static float LineWidth(ReadOnlySpan<char> line, float fontSize, bool isBold = false)
    {
        if (line.IsEmpty || fontSize <= 0) return 0f;
        EnsureLoaded();
        var font = isBold ? bold ?? regular : regular;
        if (font == null) return line.Length * fontSize * FallbackAdvance;
        return font.Advance(line) * fontSize;
    }

    /// <summary>Height in world units of a text of this many lines.</summary>
    public static float Height(string? text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        return lines * fontSize;
    }

    /// <summary>
    /// Break <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/>, at spaces
    /// where it can (a single word wider than the line is broken inside). Existing line breaks are kept.
    /// </summary>
    public static string Wrap(string? text, float fontSize, float maxWidth, bool isBold = false)
    {
        if (string.IsNullOrEmpty(text) || maxWidth <= 0 || Width(text, fontSize, isBold) <= maxWidth) return text ?? "";
        var sb = new StringBuilder(text.Length + 8);
        var paragraphs = text.Split('\n');
        for (int p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0) sb.Append('\n');
            WrapParagraph(sb, paragraphs[p], fontSize, maxWidth, isBold);
        }
        return sb.ToString();
    }

    private static void WrapParagraph(StringBuilder sb, string para, float fontSize, float maxWidth, bool isBold)
    {
        var line = new StringBuilder();
        foreach (var word in para.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (LineWidth(candidate, fontSize, isBold) <= maxWidth)
            {
                line.Clear().Append(candidate);
                continue;
            }
            if (line.Length > 0)
            {
                sb.Append(line).Append('\n');
                line.Clear();
            }
            // a word longer than the line is cut where it no longer fits
            var rest = word.AsSpan();
            while (LineWidth(rest, fontSize, isBold) > maxWidth && rest.Length > 1)
            {
                int n = 1;
                while (n < rest.Length && LineWidth(rest[..(n + 1)], fontSize, isBold) <= maxWidth) n++;
                sb.Append(rest[..n]).Append('\n');
                rest = rest[n..];
            }
            line.Append(rest);
        }
        sb.Append(line);
    }

    private static void EnsureLoaded()
    {
        if (loaded) return;
        lock (gate)
        {
            if (loaded) return;
            var dir = FontDirectory;
            regular = FontWidths.TryLoad(Path.Combine(dir, "DejaVuSans.ttf"));
            bold = FontWidths.TryLoad(Path.Combine(dir, "DejaVuSans-Bold.ttf"));
            loaded = true;
        }
    }

    /// <summary>Advance widths of one TrueType font, per line height.</summary>
    private sealed class FontWidths
    {
        private readonly Dictionary<int, float> perChar = new();
        private readonly float fallback;

        private FontWidths(float fallback) => this.fallback = fallback;

        public float Advance(ReadOnlySpan<char> line)
        {
            float sum = 0f;
            for (int i = 0; i < line.Length; i++)
            {
                int cp = line[i];
                if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]))
                {
                    cp = char.ConvertToUtf32(line[i], line[i + 1]);
                    i++;
                }
                sum += perChar.TryGetValue(cp, out var w) ? w : fallback;
            }
            return sum;
        }

        public static FontWidths? TryLoad(string path)
        {
            try
            {
                if (!File.Exists(path)) return null;
                return Parse(File.ReadAllBytes(path));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException or ArgumentOutOfRangeException or InvalidDataException)
            {
                Log.Warn($"Cannot read the font {path} for text layout ({ex.Message}); using estimated widths.");
                return null;
            }
        }

        private static FontWidths Parse(byte[] d)
        {
            var span = d.AsSpan();
            int numTables = U16(span, 4);
            int head = -1, hhea = -1, hmtx = -1, cmap = -1;
            for (int i = 0; i < numTables; i++)
            {
                int rec = 12 + 16 * i;
                var tag = Encoding.ASCII.GetString(d, rec, 4);
                int off = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 8)..]);
                switch (tag)
                {
                    case "head": head = off; break;
                    case "hhea": hhea = off; break;
                    case "hmtx": hmtx = off; break;
                    case "cmap": cmap = off; break;
                }
            }
            if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("a table the layout needs is missing");
            int ascent = (short)U16(span, hhea + 4), descent = (short)U16(span, hhea + 6);
            int numMetrics = U16(span, hhea + 34);
            float perLine = 1f / Math.Max(1, ascent - descent);
            float Adv(int glyph) => U16(d, hmtx + 4 * Math.Min(glyph, numMetrics - 1)) * perLine;

            // cmap: the Unicode BMP subtable, format 4
            int sub = -1;
            int n = U16(span, cmap + 2);
            for (int i = 0; i < n; i++)
            {
                int rec = cmap + 4 + 8 * i;
                int platform = U16(span, rec), encoding = U16(span, rec + 2);
                int off = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 4)..]);
                if (U16(span, off) != 4) continue;
                if ((platform == 3 && encoding == 1) || platform == 0) { sub = off; break; }
            }
            if (sub < 0) throw new InvalidDataException("no Unicode character map");
            var fw = new FontWidths(Adv(0));
            int segX2 = U16(span, sub + 6);
            int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = U16(span, ends + 2 * s), start = U16(span, starts + 2 * s);
                int delta = (short)U16(span, deltas + 2 * s);
                int rangeAt = ranges + 2 * s, range = U16(span, rangeAt);
                if (start == 0xFFFF) break;
                for (int c = start; c <= end && c <= 0x2FFF; c++)
                {
                    int glyph;
                    if (range == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        int gi = U16(span, rangeAt + range + 2 * (c - start));
                        glyph = gi == 0 ? 0 : (gi + delta) & 0xFFFF;
                    }
                    if (glyph != 0) fw.perChar[c] = Adv(glyph);
                }
            }
            return fw;
        }

        private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
    }
}
