using System.Numerics;

namespace Kestrune.Platform;

/// <summary>Small float helpers the game code uses everywhere.</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => a == b ? 0 : Clamp01((v - a) / (b - a));

    /// <summary>Equality within a relative tolerance (and an absolute floor near zero).</summary>
    public static bool Approximately(float a, float b, float relative = 1e-6f)
        => MathF.Abs(a - b) <= MathF.Max(relative * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-12f);

    /// <summary>v divided by its length; the zero vector when the length is 1e-5 or less.</summary>
    public static Vector3 Unit(Vector3 v)
    {
        float len = v.Length();
        return len <= 1e-5f ? Vector3.Zero : v / len;
    }

    public static Vector2 Unit(Vector2 v)
    {
        float len = v.Length();
        return len <= 1e-5f ? Vector2.Zero : v / len;
    }

    /// <summary>Area shared by two upright boxes given by their centres and sizes (0 when they do not meet).</summary>
    public static float OverlapArea(Vector2 a, Vector2 sizeA, Vector2 b, Vector2 sizeB)
    {
        float ox = MathF.Min(a.X + sizeA.X * 0.5f, b.X + sizeB.X * 0.5f) - MathF.Max(a.X - sizeA.X * 0.5f, b.X - sizeB.X * 0.5f);
        float oy = MathF.Min(a.Y + sizeA.Y * 0.5f, b.Y + sizeB.Y * 0.5f) - MathF.Max(a.Y - sizeA.Y * 0.5f, b.Y - sizeB.Y * 0.5f);
        return ox > 0f && oy > 0f ? ox * oy : 0f;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDelta || len < 1e-9f) return target;
        return current + d / len * maxDelta;
    }

    /// <summary>
    /// Critically damped smoothing toward a target (the classic game-programming formulation),
    /// with no speed limit. <paramref name="velocity"/> carries the state between frames.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // never overshoot the target
        if (Vector3.Dot(target - current, output - target) > 0)
        {
            output = target;
            velocity = deltaTime > 0 ? (output - target) / deltaTime : Vector3.Zero;
        }
        return output;
    }

    public static float Angle2D(Vector2 from, Vector2 to)
    {
        float d = MathF.Atan2(to.Y, to.X) - MathF.Atan2(from.Y, from.X);
        return d * Rad2Deg;
    }

    public static Quaternion RotationZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Deg2Rad);
}
