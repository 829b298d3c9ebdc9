using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.Art;

/// <summary>Pictures of the sliding cannon's rail: a track of two steel bars on sleepers, and a stop for each end.</summary>
public static class RailArt
{
    public const float TrackHeight = 0.34f;
    public const float StopSize = 0.36f;

    /// <summary>A piece of track that stretches well sideways (its pattern runs along the length).</summary>
    public static Sprite Track => Sprites.Get("rail:track", () =>
    {
        const int W = 512, H = 34;
        var t = new Texture("railTrack", W, H);
        Painter.Shade(t, (x, y) =>
        {
            // sleepers every 32 pixels, two bars over them
            bool sleeper = (int)x % 32 < 12 && y > 4 && y < H - 4;
            float barA = MathF.Abs(y - 10f), barB = MathF.Abs(y - (H - 10f));
            if (barA < 3.5f || barB < 3.5f)
            {
                float shine = 1f - MathF.Min(barA, barB) / 3.5f;
                return Painter.Mix(Painter.Hex(0x6B7380), Painter.Hex(0xE4E9F0), shine);
            }
            if (sleeper) return Painter.Hex(0x5A3E26, 0.95f);
            float d = MathF.Abs(y - H / 2f);
            return d < H / 2f - 2f ? Painter.Hex(0x141A22, 0.35f) : null;
        });
        return new Sprite(t, 100f);
    });

    /// <summary>A round brass stop.</summary>
    public static Sprite Stop => Sprites.Get("rail:stop", () =>
    {
        const int S = 40;
        var t = new Texture("railStop", S, S);
        Painter.FillCircle(t, S / 2f + 1f, S / 2f + 2f, S / 2f - 3f, new Vector4(0f, 0f, 0f, 0.35f));
        Painter.FillCircle(t, S / 2f, S / 2f, S / 2f - 3f, Painter.Hex(0x9A6A1E));
        Painter.FillCircle(t, S / 2f - 2f, S / 2f - 2f, S / 2f - 8f, Painter.Hex(0xF2C14E));
        return new Sprite(t, 100f);
    });
}
