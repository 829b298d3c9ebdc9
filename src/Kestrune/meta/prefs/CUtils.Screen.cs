using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Meta.Prefs;

public static partial class CUtils
{
    /// <summary>Whether a point lies outside what the main camera shows, enlarged by <paramref name="padding"/> on every side.</summary>
    public static bool IsOutOfScreen(Vector3 pos, float padding)
    {
        var cam = Camera.main;
        if (cam == null) return false;
        var c = cam.transform.position;
        float halfH = cam.orthographicSize + padding;
        float halfW = cam.HalfWidth + padding;
        return MathF.Abs(pos.X - c.X) > halfW || MathF.Abs(pos.Y - c.Y) > halfH;
    }
}
