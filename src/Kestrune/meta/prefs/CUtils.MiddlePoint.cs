using System.Numerics;

namespace Kestrune.Meta.Prefs;

public static partial class CUtils
{
    /// <summary>
    /// The middle of <paramref name="begin"/> and <paramref name="end"/> pushed <paramref name="delta"/> units sideways,
    /// along (−dy, dx) of the way from begin to end in the view plane (not pushed when the two are at most 0.00001
    /// apart there); its depth is the mean of the two.
    /// </summary>
    public static Vector3 GetMiddlePoint(Vector3 begin, Vector3 end, float delta)
    {
        var mid = (begin + end) * 0.5f;
        float dx = end.X - begin.X, dy = end.Y - begin.Y;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        if (len <= 0.00001f) return mid;
        return new Vector3(mid.X - dy / len * delta, mid.Y + dx / len * delta, mid.Z);
    }
}
