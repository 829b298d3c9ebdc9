using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.Art;

/// <summary>The cannon: a round stone base, and a bronze barrel that turns to aim (drawn pointing up).</summary>
public static class CannonArt
{
    public const float Ppu = 160f;

    public static Sprite Base => Sprites.Get("cannonBase", () =>
    {
        const int S = 192;
        var t = new Texture("cannonBase", S, S);
        float c = S / 2f, r = S / 2f - 4;
        var light = Vector3.Normalize(new Vector3(-0.4f, -0.5f, 0.75f));
        Painter.Shade(t, (x, y) =>
        {
            float dx = (x - c) / r, dy = (y - c) / r;
            float d2 = dx * dx + dy * dy;
            float d = MathF.Sqrt(d2);
            if (d > 1 + 1f / r) return null;
            float cov = Painter.Coverage((d - 1) * r);
            float z = MathF.Sqrt(MathF.Max(0, 1 - d2));
            float diff = MathF.Max(0, Vector3.Dot(new Vector3(dx, dy, z), light));
            // carved rings
            float ring = MathF.Abs(MathF.Sin(d * 14f)) < 0.12f ? 0.82f : 1f;
            float n = Painter.Fbm(x / 18f, y / 18f, 5, 3);
            var stone = Painter.Mix(Painter.Hex(0x5D6670), Painter.Hex(0xA7B0B8), 0.3f + 0.7f * diff) * ring * (0.9f + 0.2f * n);
            if (d < 0.45f) stone = Painter.Mix(Painter.Hex(0x2A2F36), Painter.Hex(0x46505A), diff);
            stone.W = cov;
            return stone;
        });
        return new Sprite(t, Ppu);
    });

    public static Sprite Barrel => Sprites.Get("cannonBarrel", () =>
    {
        const int W = 96, H = 176;
        var t = new Texture("cannonBarrel", W, H);
        var bronze = Painter.Hex(0xC7913E);
        Painter.Shade(t, (x, y) =>
        {
            float cx = W / 2f;
            // tapering barrel with a flared muzzle at the top
            float u = y / (float)H;
            float half = u < 0.14f ? 30f : 22f + 6f * u;
            float d = MathF.Abs(x - cx) - half;
            if (d > 1 || y < 2 || y > H - 40) return null;
            float k = (x - cx) / half;
            float shade = 0.55f + 0.5f * MathF.Cos(k * 1.4f + 0.5f);
            var col = bronze * shade;
            if (u is > 0.14f and < 0.19f || u is > 0.55f and < 0.6f) col *= 0.7f;
            if (MathF.Abs(k + 0.35f) < 0.12f) col = Painter.Mix(col, Vector4.One, 0.35f);
            col.W = Painter.Coverage(d);
            return col;
        });
        // the ball sits in the breech; the pivot is at the base of the barrel
        return new Sprite(t, Ppu, 0.5f, 0.22f);
    });

    /// <summary>A small ring that marks the next ball's seat on the base.</summary>
    public static Sprite Seat => Sprites.Get("cannonSeat", () =>
    {
        const int S = 64;
        var t = new Texture("cannonSeat", S, S);
        Painter.FillCircle(t, 32, 32, 29, Painter.Hex(0x1E2328, 0.9f));
        Painter.StrokeCircle(t, 32, 32, 28, 3, Painter.Hex(0xC7913E));
        return new Sprite(t, 64f / 0.42f);
    });
}
