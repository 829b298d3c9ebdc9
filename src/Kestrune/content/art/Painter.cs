/*
 * Rasterises simple shapes into a Texture on the CPU and supplies the colour, distance and noise
 * maths for pictures painted in code. The circle and polygon fills clip a bounding box to the
 * texture, work out how much of each pixel the shape covers, and pass that to Blend, which scales
 * the colour's alpha by it. Shade instead asks the caller's function for each pixel's colour. Star
 * and RegularPolygon only compute points, in a form FillPolygon can take. Nothing is kept between
 * calls.
 */
using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.Art;

/// <summary>Small anti-aliased drawing helpers for pictures made in code.</summary>
public static class Painter
{
    /// <summary>
    /// Reads 0xRRGGBB and ignores the top byte, so alpha comes only from a: 0xD9C7A3 gives red 217
    /// / 255, about 0.85.
    /// </summary>
    public static Vector4 Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    public static void Blend(Texture t, int x, int y, Vector4 c, float coverage = 1f) => t.Blend(x, y, c.X, c.Y, c.Z, c.W * coverage);

    /// <summary>Coverage of a pixel by a shape with signed distance d (negative inside), one pixel of smoothing.</summary>
    public static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary>Paint every pixel with a colour computed from its centre (in pixels, y down).</summary>
    public static void Shade(Texture t, Func<float, float, Vector4?> shader)
    {
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                // A null or fully transparent result leaves the pixel untouched.
                var c = shader(x + 0.5f, y + 0.5f);
                if (c is Vector4 v && v.W > 0) Blend(t, x, y, v);
            }
    }

    public static void FillCircle(Texture t, float cx, float cy, float r, Vector4 c)
    {
        // The margin of 2 holds the smoothing band, which reaches half a pixel past r. Clamping to
        // the texture leaves the loops empty for a circle wholly outside it.
        int x0 = Math.Max(0, (int)(cx - r - 2)), x1 = Math.Min(t.width - 1, (int)(cx + r + 2));
        int y0 = Math.Max(0, (int)(cy - r - 2)), y1 = Math.Min(t.height - 1, (int)(cy + r + 2));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) - r;
                float cov = Coverage(d);
                if (cov > 0) Blend(t, x, y, c, cov);
            }
    }

    public static void StrokeCircle(Texture t, float cx, float cy, float r, float width, Vector4 c)
    {
        int x0 = Math.Max(0, (int)(cx - r - width - 2)), x1 = Math.Min(t.width - 1, (int)(cx + r + width + 2));
        int y0 = Math.Max(0, (int)(cy - r - width - 2)), y1 = Math.Min(t.height - 1, (int)(cy + r + width + 2));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                // The ring is centred on r: with r = 10 and width = 4 it covers radii 8 to 12.
                float d = MathF.Abs(MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) - r) - width * 0.5f;
                float cov = Coverage(d);
                if (cov > 0) Blend(t, x, y, c, cov);
            }
    }

    /// <summary>Fill a convex or concave polygon (even-odd), anti-aliased by 4x4 supersampling.</summary>
    public static void FillPolygon(Texture t, ReadOnlySpan<Vector2> pts, Vector4 c)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts) { minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y); }
        int x0 = Math.Max(0, (int)minX - 1), x1 = Math.Min(t.width - 1, (int)maxX + 1);
        int y0 = Math.Max(0, (int)minY - 1), y1 = Math.Min(t.height - 1, (int)maxY + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                        if (Inside(pts, x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f)) inside++;
                // Each sample adds a sixteenth of the alpha, so 8 of 16 inside gives half.
                if (inside > 0) Blend(t, x, y, c, inside / 16f);
            }
    }

    private static bool Inside(ReadOnlySpan<Vector2> pts, float x, float y)
    {
        bool inside = false;
        // j trails i and starts at the last point, so the closing edge is tested without repeating
        // the first point.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i]; var b = pts[j];
            // An edge counts only when its ends lie on different sides of y, which skips
            // horizontal edges and so keeps the division from dividing by zero.
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Regular polygon or star points around a centre (y down, first point straight up).</summary>
    public static Vector2[] Star(float cx, float cy, float outer, float inner, int points, float rotation = 0f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Half a turn divided by points separates neighbours: 5 points give 10 vertices 36
            // degrees apart, outer and inner in turn.
            float a = -MathF.PI / 2 + rotation + i * MathF.PI / points;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return pts;
    }

    public static Vector2[] RegularPolygon(float cx, float cy, float r, int sides, float rotation = 0f)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = -MathF.PI / 2 + rotation + i * 2 * MathF.PI / sides;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>Rounded rectangle signed distance (centre cx, cy; half sizes hw, hh; corner radius r).</summary>
    public static float RoundRectDistance(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        // Measures from a core rectangle shrunk by r. With hw = 10, hh = 5, r = 2, a point 12
        // right of the centre has qx = 4, qy = -3 and distance 4 - 2 = 2.
        float qx = MathF.Abs(x - cx) - (hw - r), qy = MathF.Abs(y - cy) - (hh - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>Smooth value noise in 0..1 (for backdrops).</summary>
    public static float Noise(float x, float y, int seed)
    {
        // Floor, unlike a plain cast, keeps cells even below zero: -0.25 falls in cell -1 with
        // fraction 0.75.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        // The curve is flat at both ends, so the slope doesn't jump between cells.
        float u = xf * xf * (3 - 2 * xf), v = yf * yf * (3 - 2 * yf);
        float a = Hash(xi, yi, seed), b = Hash(xi + 1, yi, seed), c = Hash(xi, yi + 1, seed), d = Hash(xi + 1, yi + 1, seed);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    public static float Fbm(float x, float y, int seed, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += amp * Noise(x, y, seed + i * 101);
            norm += amp;
            x *= 2.03f; y *= 2.03f; amp *= 0.5f;
        }
        // Dividing by the summed weights (0.9375 for 4 octaves) keeps the result in 0..1; octaves
        // must be at least 1, or this is 0 / 0.
        return sum / norm;
    }

    private static float Hash(int x, int y, int seed)
    {
        // Relies on int arithmetic wrapping; a checked context would throw here.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // 24 bits fit a float exactly, so both 0 and 1 can be reached.
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
