using System.Numerics;
using Kestrune.Chain;
using Kestrune.Content.Art;
using Kestrune.Platform;

namespace Kestrune.Content.Visuals;

/// <summary>
/// Draws the level's paths once the path set exists: the grooves the balls roll in, a mouth where
/// the chains come out and the hole each path ends in. Pure decoration; chain play never reads it.
/// </summary>
public sealed class PathDecor : Component
{
    public const float GrooveZ = 4f, HoleZ = 3f;

    private bool built;

    protected internal override void Update()
    {
        if (built) return;
        var paths = Paths.instance;
        if (paths == null || paths.IsDestroyed) return;
        Build(paths);
    }

    /// <summary>
    /// When the level's backdrop is a plain full-board picture, the grooves are painted onto it and the pair is drawn
    /// as one opaque picture (the backdrop's own renderer goes quiet): one full-screen layer less to blend a frame.
    /// </summary>
    internal static void LayOverBackdrop(SpriteRenderer grooves)
    {
        if (grooves.sprite == null || PlainBackdrop(grooves.size) is not { sprite: { } picture } backdrop || backdrop.transform.position.Z < GrooveZ) return;
        var both = PathArt.OverBackdrop(grooves.sprite, picture, grooves.sprite.name + "+backdrop");
        if (both == null) return;
        grooves.sprite = both;
        backdrop.enabled = false;
    }

    /// <summary>
    /// The level's backdrop when it is a plain picture of <paramref name="size"/> on the board's centre (upright,
    /// unscaled, untinted, not mirrored, not additive, showing), else none.
    /// </summary>
    private static SpriteRenderer? PlainBackdrop(Vector2 size)
    {
        var backdrop = GameObject.FindWithTag(SphereController.TAG_QUAD)?.GetComponent<SpriteRenderer>();
        if (backdrop?.sprite == null || !backdrop.isActiveAndEnabled) return null;
        var t = backdrop.transform;
        bool plain = backdrop.size == size && t.lossyScale == Vector3.One && t.eulerZ == 0f
            && MathF.Abs(t.position.X) < 1e-4f && MathF.Abs(t.position.Y) < 1e-4f
            && backdrop.color == Vector4.One && !backdrop.additive && !backdrop.flipX && !backdrop.flipY;
        return plain ? backdrop : null;
    }

    private void Build(Paths paths)
    {
        built = true;
        var lists = new List<IReadOnlyList<Vector3>>();
        foreach (var w in paths.waypoints)
            if (w.Count > 0) lists.Add(w);
        if (lists.Count == 0) return;

        // a run no one watches goes without the grooves' picture (the holes stay: they are cheap)
        if (TemplatePainting.Enabled)
        {
            SurroundBoard(transform);
            PaintGrooves(lists);
        }
        BuildHoles(lists);
    }

    /// <summary>How much darker the land around the board is than the board itself.</summary>
    public static readonly Vector4 SurroundTint = new(0.5f, 0.5f, 0.56f, 1f);

    /// <summary>
    /// Windows wider than 16:9 show more than the board at its sides, and 4:3 ones above and below it. Instead of
    /// bare bands, the level's landscape goes on there, mirrored at the board's edges (so it meets them without a
    /// seam) and darkened (so the board stands out as the place where play happens). Only for a plain full-board
    /// backdrop; the copies share its picture, so they cost no painting and draw with it.
    /// </summary>
    internal static void SurroundBoard(Transform parent)
    {
        var world = parent.gameObject.world;
        var board = new Vector2(PathArt.BoardWidth, PathArt.BoardHeight);
        if (PlainBackdrop(board) is not { } backdrop) return;
        var t = backdrop.transform;
        var root = world.CreateObject("Surround", parent);
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dy == 0) continue;
                var go = world.CreateObject($"Surround{dx + 1}{dy + 1}", root.transform);
                go.transform.position = new Vector3(dx * board.X, dy * board.Y, t.position.Z + 1f);
                var sr = go.AddComponent<SpriteRenderer>();
                sr.sprite = backdrop.sprite;
                sr.size = board;
                sr.flipX = dx != 0;
                sr.flipY = dy != 0;
                sr.color = SurroundTint;
            }
    }

    private void PaintGrooves(List<IReadOnlyList<Vector3>> lists)
    {
        var grooves = world.CreateObject("Grooves", transform);
        var sr = grooves.AddComponent<SpriteRenderer>();
        sr.sprite = PathArt.BakeGrooves(lists, $"grooves{world.frameCount}");
        sr.size = new Vector2(PathArt.BoardWidth, PathArt.BoardHeight);
        grooves.transform.position = new Vector3(0, 0, GrooveZ);
        LayOverBackdrop(sr);
    }

    private void BuildHoles(List<IReadOnlyList<Vector3>> lists)
    {
        for (int i = 0; i < lists.Count; i++)
        {
            var w = lists[i];
            var hole = world.CreateObject($"Hole{i}", transform);
            var hr = hole.AddComponent<SpriteRenderer>();
            hr.sprite = Sprites.Hole;
            hr.size = new Vector2(1.1f, 1.1f);
            hole.transform.position = new Vector3(w[^1].X, w[^1].Y, HoleZ);

            var mouth = world.CreateObject($"Mouth{i}", transform);
            var mr = mouth.AddComponent<SpriteRenderer>();
            mr.sprite = Sprites.Hole;
            mr.color = new Vector4(0.75f, 0.9f, 1f, 0.9f);
            mr.size = new Vector2(0.8f, 0.8f);
            mouth.transform.position = new Vector3(w[0].X, w[0].Y, HoleZ);
        }
    }
}
