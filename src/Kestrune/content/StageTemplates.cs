using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Content.Art;
using Kestrune.Content.Visuals;
using Kestrune.Platform;

namespace Kestrune.Content;

/// <summary>
/// Path sets that bring pieces of their own besides the paths: a patrolling raft and a walking figure, a blinking
/// obstacle, and the marks that move the cannon. A level names one in its "paths" field.
/// </summary>
public static class StageTemplates
{
    public const string Raft = "PathSet_Raft", Blink = "PathSet_Blink", Marks = "PathSet_Marks";

    /// <summary>Make the stage names known to level files.</summary>
    public static void RegisterLevelNames()
    {
        LevelTemplates.Register(Raft, TemplateRole.PathSet, level => With(level, Raft, BuildRaft));
        LevelTemplates.Register(Blink, TemplateRole.PathSet, level => With(level, Blink, BuildBlink));
        LevelTemplates.Register(Marks, TemplateRole.PathSet, level => With(level, Marks, BuildMarks));
    }

    /// <summary>
    /// Where the pieces a path set brings stand or pass (the raft's run, the figure's round, the blinking block), for
    /// the level linter: nothing else may be put in their way.
    /// </summary>
    public static IReadOnlyList<Vector3> PiecePlaces(string pathSet) => pathSet switch
    {
        Raft => new[] { new Vector3(-2.2f, 0.75f, 0f), new Vector3(-1.1f, 0.75f, 0f), new Vector3(0f, 0.75f, 0f), new Vector3(1.1f, 0.75f, 0f),
            new Vector3(2.2f, 0.75f, 0f), new Vector3(-3.6f, -0.9f, 0f), new Vector3(-1.6f, -0.6f, 0f), new Vector3(-2.8f, 0f, 0f) },
        Blink => new[] { new Vector3(0.8f, 0.7f, 0f) },
        _ => Array.Empty<Vector3>(),
    };

    private static Prefab With(Attacks level, string name, Action<World, Transform> pieces)
    {
        var paths = LevelTemplates.PathSetTemplate(level);
        return new Prefab(name, w =>
        {
            var go = w.Instantiate(paths);
            go.name = name;
            var stage = w.CreateObject("Stage", go.transform);
            pieces(w, stage.transform);
            return go;
        });
    }

    private static Transform Point(World w, Transform parent, string name, Vector3 at)
    {
        var go = w.CreateObject(name, parent);
        go.transform.position = at;
        return go.transform;
    }

    private static SpriteRenderer Picture(World w, GameObject go, Sprite sprite, Vector2 size, int order)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.size = size;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>A raft that shuttles across the middle of the board and stops fired balls, and a lantern figure walking its round.</summary>
    private static void BuildRaft(World w, Transform stage)
    {
        var raft = w.CreateObject("MovingPlatform", stage);
        raft.transform.position = new Vector3(-2.2f, 0.75f, -0.5f);
        Picture(w, raft, FixedBossArt.Platform, new Vector2(1.6f, 0.45f), 15);
        raft.AddComponent<BoxCollider>().size = new Vector2(1.5f, 0.36f);
        raft.AddComponent<ObstacleBlock>();
        var platform = raft.AddComponent<MovingPlatform>();
        platform.pos1 = Point(w, stage, "RaftA", new Vector3(-2.2f, 0.75f, -0.5f));
        platform.pos2 = Point(w, stage, "RaftB", new Vector3(2.2f, 0.75f, -0.5f));
        platform.startPos = platform.pos2;
        platform.haidiem = true;
        platform.speed = 1.1f;

        var figure = w.CreateObject("MovingEme", stage);
        figure.transform.position = new Vector3(-3.6f, -0.9f, -0.5f);
        var fr = Picture(w, figure, FixedBossArt.Figure, new Vector2(0.7f, 0.7f), 15);
        var skeleton = figure.AddComponent<SkeletonAnimation>();
        skeleton.Define("walk", 0.8f);
        skeleton.startingAnimation = "walk";
        figure.AddComponent<FlipFromSkeleton>().target = fr;
        figure.AddComponent<Bob>().height = 0.05f;
        var eme = figure.AddComponent<MovingEme>();
        eme.skeletonAnimation = skeleton;
        eme.pos1 = Point(w, stage, "EmeA", new Vector3(-3.6f, -0.9f, -0.5f));
        eme.pos2 = Point(w, stage, "EmeB", new Vector3(-1.6f, -0.6f, -0.5f));
        eme.pos3 = Point(w, stage, "EmeC", new Vector3(-2.8f, 0.0f, -0.5f));
        eme.startPos = eme.pos2;
        eme.speed = 0.7f;
    }

    /// <summary>A stone block in the line of fire that shows for 2 s every 5 s.</summary>
    private static void BuildBlink(World w, Transform stage)
    {
        var holder = w.CreateObject("TatHienVatChan", stage);
        var rhythm = holder.AddComponent<TatHienVatChan>();
        rhythm.a = 3;
        rhythm.b = 2;
        var block = w.CreateObject("VatChan", holder.transform);
        block.transform.position = new Vector3(0.8f, 0.7f, -0.5f);
        Picture(w, block, FixedBossArt.Obstacle, new Vector2(0.8f, 0.8f), 15);
        block.AddComponent<BoxCollider>().size = new Vector2(0.72f, 0.72f);
        block.AddComponent<ObstacleBlock>();
        block.AddComponent<BlinkIn>();
        rhythm.VatChan = block;
    }

    /// <summary>
    /// The marks that move the cannon: two round marks (turning aim), a two-point mark that holds the fire while
    /// pressed, and a bar along the bottom that switches the cannon to slide and fire straight up, with its limits.
    /// </summary>
    private static void BuildMarks(World w, Transform stage)
    {
        var gold = Painter.Hex(0xF2C14E);
        var teal = Painter.Hex(0x5CE1E6);
        Mark<OnBossCircle>(w, stage, "OnBossCircle_Left", new Vector3(-4.6f, -1.9f, 0.3f), FixedBossArt.CircleMark(gold));
        Mark<OnBossCircle>(w, stage, "OnBossCircle_Home", new Vector3(0f, -1.55f, 0.3f), FixedBossArt.CircleMark(gold));
        Mark<OnDetectCircle>(w, stage, "OnDetectCircle", new Vector3(4.6f, -1.9f, 0.3f), FixedBossArt.CircleMark(teal));

        var bar = w.CreateObject("OnDetectBar", stage);
        bar.transform.position = new Vector3(0f, -2.45f, 0.3f);
        Picture(w, bar, FixedBossArt.BarMark, new Vector2(5.6f, 0.34f), -30);
        var zone = bar.AddComponent<OnDetectBar>();
        zone.size = new Vector2(5.6f, 0.4f);

        var limits = w.CreateObject("GioiHanCanonUp", stage);
        var a = w.CreateObject("A", limits.transform);
        a.transform.position = new Vector3(-2.9f, -2.45f, 0.3f);
        Picture(w, a, FixedBossArt.LimitPost, new Vector2(0.14f, 0.42f), -29);
        var b = w.CreateObject("B", limits.transform);
        b.transform.position = new Vector3(2.9f, -2.45f, 0.3f);
        Picture(w, b, FixedBossArt.LimitPost, new Vector2(0.14f, 0.42f), -29);
        var g = limits.AddComponent<GioiHanCanonUp>();
        g.A = a.transform;
        g.B = b.transform;
        zone.A = g.A;
        zone.B = g.B;

        var click = w.CreateObject("OnDetectClick", stage);
        var c = click.AddComponent<OnDetectClick>();
        c.A = g.A;
        c.B = g.B;
        stage.gameObject.AddComponent<KhienXuatHien>();
    }

    private static T Mark<T>(World w, Transform stage, string name, Vector3 at, Sprite sprite) where T : TapZone, new()
    {
        var go = w.CreateObject(name, stage);
        go.transform.position = at;
        Picture(w, go, sprite, new Vector2(0.9f, 0.9f), -30);
        var zone = go.AddComponent<T>();
        zone.radius = 0.45f;
        go.AddComponent<MarkPulse>();
        return zone;
    }

    /// <summary>How far in front of the board the marks lie (behind the cannon and the balls).</summary>
    private const float MarkDepth = 0.3f;

    /// <summary>
    /// Put up the cannon marks a level file lists (field cannonMarks), and a round mark where the cannon stands at the
    /// start so the player can move it back. Nothing for a level without marks. Returns the object holding them.
    /// </summary>
    public static GameObject? AddCannonMarks(World w, Attacks level)
    {
        if (level.cannonMarks.Count == 0) return null;
        var gold = Painter.Hex(0xF2C14E);
        var teal = Painter.Hex(0x5CE1E6);
        var holder = w.CreateObject("CannonMarks");
        var stage = holder.transform;
        Vector3 At(Vector3 p) => new(p.X, p.Y, MarkDepth);
        Mark<OnBossCircle>(w, stage, "OnBossCircle_Home", At(level.cannonPosition), FixedBossArt.CircleMark(gold));
        for (int i = 0; i < level.cannonMarks.Count; i++)
        {
            var m = level.cannonMarks[i];
            switch (m.kind)
            {
                case CannonMarkKind.Round:
                    Mark<OnBossCircle>(w, stage, $"OnBossCircle_{i}", At(m.position), FixedBossArt.CircleMark(gold));
                    break;
                case CannonMarkKind.Hold:
                    Mark<OnDetectCircle>(w, stage, $"OnDetectCircle_{i}", At(m.position), FixedBossArt.CircleMark(teal));
                    break;
                case CannonMarkKind.Bar:
                    Bar(w, stage, At(m.position), m.width, m.leftPost, m.rightPost);
                    break;
            }
        }
        return holder;
    }

    /// <summary>A bar the cannon slides along, with the two posts it may not pass (the one "GioiHanCanonUp" of the level).</summary>
    private static void Bar(World w, Transform stage, Vector3 at, float width, float left, float right)
    {
        var bar = w.CreateObject("OnDetectBar", stage);
        bar.transform.position = at;
        Picture(w, bar, FixedBossArt.BarMark, new Vector2(width, 0.34f), -30);
        var zone = bar.AddComponent<OnDetectBar>();
        zone.size = new Vector2(width, 0.4f);
        var limits = w.CreateObject("GioiHanCanonUp", stage);
        Transform Post(string name, float x)
        {
            var post = w.CreateObject(name, limits.transform);
            post.transform.position = new Vector3(x, at.Y, at.Z);
            Picture(w, post, FixedBossArt.LimitPost, new Vector2(0.14f, 0.42f), -29);
            return post.transform;
        }
        var g = limits.AddComponent<GioiHanCanonUp>();
        g.A = Post("A", left);
        g.B = Post("B", right);
        zone.A = g.A;
        zone.B = g.B;
    }
}

/// <summary>Keeps a picture's mirror flag the same as its skeleton's.</summary>
public sealed class FlipFromSkeleton : Component
{
    public SpriteRenderer? target;
    private SkeletonAnimation? skeleton;

    protected internal override void Start() => skeleton = GetComponent<SkeletonAnimation>();

    protected internal override void LateUpdate()
    {
        if (skeleton != null && target != null) target.flipX = skeleton.Skeleton.FlipX;
    }
}

/// <summary>An obstacle that pops in when it shows.</summary>
public sealed class BlinkIn : Component
{
    private float age;

    protected internal override void OnEnable() => age = 0f;

    protected internal override void Update()
    {
        age += Time.deltaTime;
        float k = MathF.Min(1f, age / 0.2f);
        float s = 0.6f + 0.4f * k + 0.1f * MathF.Sin(k * MathF.PI);
        transform.localScale = new Vector3(s, s, 1f);
    }
}

/// <summary>A cannon mark breathes a little so the player sees it can be tapped.</summary>
public sealed class MarkPulse : Component
{
    private float phase;

    protected internal override void Update()
    {
        phase += Time.deltaTime * 3f;
        float s = 1f + 0.06f * MathF.Sin(phase);
        transform.localScale = new Vector3(s, s, 1f);
    }
}
