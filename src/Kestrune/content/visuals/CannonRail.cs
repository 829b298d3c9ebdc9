using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Content.Art;
using Kestrune.Platform;

namespace Kestrune.Content.Visuals;

/// <summary>
/// The rail a sliding cannon runs along: a metal track with a stop at each end, as wide as the cannon may slide
/// (between the level's limit markers when it has them, else the shooter's own limits of ±4.5).
/// </summary>
public sealed class CannonRail : Component
{
    /// <summary>How far the cannon may slide either way without limit markers.</summary>
    public const float DefaultHalfTravel = 4.5f;
    /// <summary>The track reaches this far past the ends of the travel, under the cannon's base.</summary>
    public const float Overhang = 0.45f;

    public SpriteRenderer? track;
    public SpriteRenderer? leftStop, rightStop;

    public float left { get; private set; } = -DefaultHalfTravel;
    public float right { get; private set; } = DefaultHalfTravel;

    /// <summary>The template of <c>MonoUtils.slider</c>.</summary>
    public static readonly Prefab Template = new("Slider", Build);

    protected internal override void Start() => Fit();

    /// <summary>Span the travel: the limit markers' x when the level has them, else ±4.5.</summary>
    public void Fit()
    {
        var limits = GioiHanCanonUp.instance;
        if (limits != null && !limits.IsDestroyed && limits.gameObject.world == world && limits.A != null && limits.B != null)
        {
            left = MathF.Min(limits.A.position.X, limits.B.position.X);
            right = MathF.Max(limits.A.position.X, limits.B.position.X);
        }
        float width = right - left + 2f * Overhang;
        var p = transform.position;
        transform.position = new Vector3((left + right) * 0.5f, p.Y, p.Z);
        if (track != null) track.size = new Vector2(width, RailArt.TrackHeight);
        if (leftStop != null) leftStop.transform.localPosition = new Vector3(-width * 0.5f, 0f, -0.01f);
        if (rightStop != null) rightStop.transform.localPosition = new Vector3(width * 0.5f, 0f, -0.01f);
    }

    private static GameObject Build(World w)
    {
        var go = w.CreateObject("Slider");
        // behind the cannon and its balls, in front of the backdrop and the paths
        go.transform.position = new Vector3(0f, 0f, 0.4f);
        var rail = go.AddComponent<CannonRail>();
        var track = go.AddComponent<SpriteRenderer>();
        track.sprite = RailArt.Track;
        track.size = new Vector2(2f * (DefaultHalfTravel + Overhang), RailArt.TrackHeight);
        track.sortingOrder = -2;
        rail.track = track;
        SpriteRenderer Stop(string name)
        {
            var s = w.CreateObject(name, go.transform).AddComponent<SpriteRenderer>();
            s.sprite = RailArt.Stop;
            s.size = new Vector2(RailArt.StopSize, RailArt.StopSize);
            s.sortingOrder = -1;
            return s;
        }
        rail.leftStop = Stop("LeftStop");
        rail.rightStop = Stop("RightStop");
        return go;
    }
}
