using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Platform;

namespace Kestrune.Content.Scenes;

/// <summary>
/// The title screen's chain: marbles that roll along the groove without end. The front marble sinks into the
/// hole and comes back at the far end of the chain (out of view, where the groove begins) with a new colour,
/// in short runs of one colour as a real chain has them.
/// </summary>
public sealed class TitleChain : Component
{
    public const float Spacing = 0.5f;
    /// <summary>Over this distance before the hole a marble shrinks and sinks in.</summary>
    public const float SinkDistance = 0.45f;

    /// <summary>World units a second along the groove.</summary>
    public float speed = 0.45f;
    /// <summary>The groove's waypoints, from its start to the hole.</summary>
    public IReadOnlyList<Vector3> path = Array.Empty<Vector3>();
    public readonly List<(Transform ball, Transform shadow, SpriteRenderer look)> balls = new();
    public int colors = 5;

    private float[] along = Array.Empty<float>();
    private float[] cumulative = Array.Empty<float>();
    private float length;
    private GameRandom rnd = new(17);
    private int runColor, runLeft;

    /// <summary>Length of the groove in world units.</summary>
    public float Length => length;

    /// <summary>How far along the groove each marble is.</summary>
    public IReadOnlyList<float> Distances => along;

    protected internal override void Awake() => Setup();

    /// <summary>Measure the groove and place the marbles one after the other from the hole back.</summary>
    public void Setup()
    {
        cumulative = new float[path.Count];
        length = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            length += Vector3.Distance(path[i - 1], path[i]);
            cumulative[i] = length;
        }
        along = new float[balls.Count];
        // the front marble a little short of the hole, the others behind it
        for (int i = 0; i < balls.Count; i++) along[i] = length - SinkDistance - 0.6f - i * Spacing;
        for (int i = 0; i < balls.Count; i++) Place(i);
    }

    protected internal override void Update()
    {
        if (balls.Count == 0 || length <= 0f) return;
        float step = speed * world.unscaledDeltaTime;
        float tail = float.MaxValue;
        for (int i = 0; i < along.Length; i++) tail = MathF.Min(tail, along[i] + step);
        for (int i = 0; i < along.Length; i++)
        {
            along[i] += step;
            if (along[i] >= length)
            {
                // it has gone into the hole: it comes back behind the last marble
                along[i] = tail - Spacing;
                tail = along[i];
                balls[i].look.sprite = Sprites.Ball(NextColor());
            }
            Place(i);
        }
    }

    private int NextColor()
    {
        if (runLeft <= 0)
        {
            int c = rnd.Range(0, colors - 1);
            runColor = c >= runColor ? c + 1 : c;
            runLeft = rnd.Range(1, 4);
        }
        runLeft--;
        return runColor;
    }

    private void Place(int i)
    {
        float d = along[i];
        var p = PointAt(Math.Clamp(d, 0f, length));
        float sink = Math.Clamp((length - d) / SinkDistance, 0f, 1f);
        var (ball, shadow, _) = balls[i];
        ball.position = new Vector3(p.X, p.Y, ball.position.Z);
        shadow.position = new Vector3(p.X + 0.05f, p.Y - 0.07f, shadow.position.Z);
        float s = 0.25f + 0.75f * sink;
        ball.localScale = new Vector3(s, s, 1f);
        shadow.localScale = new Vector3(s, s, 1f);
    }

    /// <summary>The point <paramref name="distance"/> along the groove.</summary>
    public Vector2 PointAt(float distance)
    {
        if (path.Count == 0) return Vector2.Zero;
        int lo = 0, hi = cumulative.Length - 1;
        while (lo < hi - 1)
        {
            int mid = (lo + hi) / 2;
            if (cumulative[mid] <= distance) lo = mid; else hi = mid;
        }
        if (hi == 0) return new Vector2(path[0].X, path[0].Y);
        float seg = cumulative[hi] - cumulative[lo];
        float t = seg > 0f ? Math.Clamp((distance - cumulative[lo]) / seg, 0f, 1f) : 0f;
        var a = path[lo];
        var b = path[hi];
        return new Vector2(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
    }
}
