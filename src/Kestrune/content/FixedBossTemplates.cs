/*
 * Builds each boss, shot and effect as a Prefab: a name plus a delegate that assembles an object
 * tree in the World it is given and returns the root. Fill is the entry point; it stores the
 * prefabs in the MonoUtils it receives and sets one static sprite on RingBreakerSupply. The
 * builders share helpers for pictures, animation clips, heart bars and hands, then wire the
 * resulting transforms and objects into the boss and pose components. The class keeps no mutable
 * state of its own; the components attached here carry the behaviour.
 */
using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Content.Art;
using Kestrune.Content.Visuals;
using Kestrune.Platform;

namespace Kestrune.Content;

/// <summary>
/// The templates of the bosses written into their classes (two turrets, the jumping boss, three station bosses, two
/// walkers), their shots, the heart bars, shields and guard rings, the protective ring, the missile and the gem.
/// Fills <see cref="MonoUtils"/>.
/// </summary>
public static class FixedBossTemplates
{
    /// <summary>
    /// Set on the root object of each boss built here, but not on its children; a walker's separate
    /// hit zone, for example, does not get it.
    /// </summary>
    public const string BossTag = "Boss";
    /// <summary>
    /// FireTag has the same text as BossTemplates.BallShooterFire, the tag the cannon reacts to, so
    /// the two literals must change together. SprayTag goes on boss3Fire alone, which keeps that
    /// shot distinguishable from the others.
    /// </summary>
    public const string FireTag = "Boss2Fire", SprayTag = "Boss3Fire";

    /// <summary>Where a walker comes from before it walks to its first marker.</summary>
    public static readonly Vector3 WalkerEntry = new(0f, 2.6f, -1f);
    /// <summary>Where a station boss waits before its first jump (it jumps at once).</summary>
    public static readonly Vector3 StationEntry = new(0f, 2.4f, -1f);

    /// <summary>
    /// Assigns fresh prefabs on every call, replacing what the registry held in these fields. The
    /// shot sprites are arguments to ShotTemplate, so they are made while this method runs, whereas
    /// the boss pictures are fetched inside the build delegates.
    /// </summary>
    public static void Fill(MonoUtils mono)
    {
        mono.boss1 = Urn();
        mono.boss3 = Crystal();
        mono.boss2 = Toad();
        mono.boss4 = Station<Boss4>("Boss4", FixedBossLook.FireGiant, hearts: 3);
        mono.boss6 = Station<Boss6>("Boss6", FixedBossLook.FrostTwin, hearts: 3);
        mono.boss7 = Station<Boss7>("Boss7", FixedBossLook.EmberBeast, hearts: 3);
        // The two walkers differ in where their collider sits: hitZone true puts it on a child
        // with its own hit component, false puts it on the boss root.
        mono.bossplus = Walker<Boss1plus, MovingBossTiki>("Boss1plus", FixedBossLook.Totem, hearts: 3, hitZone: true);
        mono.boss10 = Walker<Boss10, MovingBoss10>("Boss10", FixedBossLook.Storm, hearts: 3, hitZone: false);

        mono.DanLua = ShotTemplate("DanLua", FixedBossArt.Shot("fire", Painter.Hex(0xFFD23C), Painter.Hex(0xFF4A10), 7), FireTag, 0.42f);
        mono.DanLua1 = ShotTemplate("DanLua1", FixedBossArt.Shot("ember", Painter.Hex(0xFF9A3A), Painter.Hex(0xB0106A), 5), FireTag, 0.4f);
        mono.danIce = ShotTemplate("danIce", FixedBossArt.Shot("ice", Painter.Hex(0xE8FBFF), Painter.Hex(0x2A9DF4), 6), FireTag, 0.42f);
        mono.danBoss = ShotTemplate("danBoss", FixedBossArt.Shot("spark", Painter.Hex(0xFFFBC0), Painter.Hex(0xE8C000), 4), FireTag, 0.4f);
        mono.boss2Fire = ShotTemplate("boss2Fire", FixedBossArt.Shot("toad", Painter.Hex(0xFFC0E8), Painter.Hex(0x8A2AD0), 0), FireTag, 0.44f);
        mono.boss3Fire = ShotTemplate("boss3Fire", FixedBossArt.Shot("shield", Painter.Hex(0xFFF4C0), Painter.Hex(0xE8A020), 8), SprayTag, 0.34f);
        // Built inline because it is only a picture: no tag and no collider, unlike the shots
        // above. Its sorting orders, 8 and 7, place it behind a boss body, which uses 10.
        mono.boss2MissileHit = new Prefab("boss2MissileHit", w =>
        {
            var go = w.CreateObject("boss2MissileHit");
            Picture(w, go.transform, "Core", FixedBossArt.Missile, 0.42f, 8);
            var glow = Picture(w, go.transform, "Glow", Sprites.Glow, 0.8f, 7);
            glow.additive = true;
            glow.color = new Vector4(1f, 0.6f, 0.1f, 0.7f);
            go.AddComponent<Spin>().degreesPerSecond = 360f;
            return go;
        });
        mono.ProtectRing = Ring();
        // This is a static field, not part of the registry, so one sprite serves every
        // RingBreakerSupply, including the one Ring attaches.
        RingBreakerSupply.markSprite = EffectArt.ChangeRing;
        mono.BonusGem = Gem();
    }

    // ---- parts shared by the bosses ----

    private static SpriteRenderer Picture(World w, Transform parent, string name, Sprite sprite, float size, int order, Vector3 at = default)
    {
        // Makes a child object with a sprite and returns its renderer, so callers can reach both
        // the object and its colour. Leaving out the position puts the picture at the parent's
        // origin.
        var go = w.CreateObject(name, parent);
        go.transform.localPosition = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        // Scales the sprite so its longer side equals size and its proportions stay: a 2 by 1
        // sprite with size 0.5 becomes 0.5 by 0.25. At least one side of the sprite must be above
        // zero, or the division yields NaN.
        r.size = new Vector2(size * sprite.worldWidth / MathF.Max(sprite.worldWidth, sprite.worldHeight),
                             size * sprite.worldHeight / MathF.Max(sprite.worldWidth, sprite.worldHeight));
        r.sortingOrder = order;
        return r;
    }

    /// <summary>
    /// Defines the three clips shared by the animated bosses, then one 0.6 second clip per extra
    /// name. Clips are found by plain text, so spelling matters: stations pass "ban tay phai" with
    /// spaces, walkers "bantayphai" without.
    /// </summary>
    private static SkeletonAnimation Skeleton(GameObject go, params string[] extra)
    {
        var s = go.AddComponent<SkeletonAnimation>();
        s.Define("idle", 1.2f).Define("trungdan", 0.4f).Define("bien", 0.5f);
        foreach (var name in extra) s.Define(name, 0.6f);
        s.startingAnimation = "idle";
        return s;
    }

    /// <summary>A heart bar of <paramref name="hearts"/> slots over the boss; each slot's first child is its fill.</summary>
    private static GameObject HeartBar(World w, Transform parent, int hearts, float y)
    {
        var hud = w.CreateObject("HUD", parent);
        hud.transform.localPosition = new Vector3(0f, y, -0.2f);
        const float spacing = 0.4f, fillWidth = 0.3f;
        for (int i = 0; i < hearts; i++)
        {
            var heart = w.CreateObject("Heart" + i, hud.transform);
            // Centres the row on the boss whatever the count: three hearts land at x -0.4, 0 and
            // 0.4, and a single one at 0. With zero hearts the loop is skipped and the bar is an
            // empty object.
            heart.transform.localPosition = new Vector3((i - (hearts - 1) * 0.5f) * spacing, 0f, 0f);
            // The slot's own picture is a component on the heart object rather than another child,
            // which keeps the fill at child index 0. Add any further children after it.
            var fill = w.CreateObject("Fill", heart.transform);
            // Starts half a fill width left of centre, at x -0.15, so a fill that extends
            // rightwards from this point ends at 0.15, inside the 0.36 wide slot.
            fill.transform.localPosition = new Vector3(-fillWidth * 0.5f, 0f, -0.01f);
            var fr = fill.AddComponent<SpriteRenderer>();
            fr.sprite = FixedBossArt.HeartFill;
            fr.size = new Vector2(fillWidth, 0.1f);
            fr.sortingOrder = 21;
            var slot = heart.AddComponent<SpriteRenderer>();
            slot.sprite = FixedBossArt.HeartSlot;
            slot.size = new Vector2(0.36f, 0.16f);
            slot.sortingOrder = 20;
        }
        return hud;
    }

    /// <summary>Body and two fists with a fire point each; returns the fire points.</summary>
    private static (Transform fire1, Transform fire2) BodyAndHands(World w, GameObject go, FixedBossLook look, BossPose pose, float size)
    {
        // Hand offsets scale with the body: size 1.35 puts the fists at x 0.675 and -0.675, y
        // -0.297. Hand1 is on the positive x side. The method also fills in the pose's body and
        // hand fields, so the pose must already be attached.
        var body = Picture(w, go.transform, "Body", FixedBossArt.Body(look), size, 10);
        pose.body = body.transform;
        pose.bodyRenderer = body;
        var h1 = Picture(w, go.transform, "Hand1", FixedBossArt.Hand(look), 0.5f, 12, new Vector3(size * 0.5f, -size * 0.22f, -0.05f));
        var h2 = Picture(w, go.transform, "Hand2", FixedBossArt.Hand(look), 0.5f, 12, new Vector3(-size * 0.5f, -size * 0.22f, -0.05f));
        pose.hand1 = h1.transform;
        pose.hand2 = h2.transform;
        // Parented to the fist instead of the boss, so the muzzle follows whenever the hand is
        // moved.
        var f1 = w.CreateObject("FireTr1", h1.transform);
        f1.transform.localPosition = new Vector3(0f, -0.15f, 0f);
        var f2 = w.CreateObject("FireTr2", h2.transform);
        f2.transform.localPosition = new Vector3(0f, -0.15f, 0f);
        return (f1.transform, f2.transform);
    }

    // ---- the hearted bosses ----

    private static Prefab Station<T>(string name, FixedBossLook look, int hearts) where T : StationBoss, new() => new(name, w =>
    {
        var go = w.CreateObject(name);
        go.tag = BossTag;
        go.transform.localPosition = StationEntry;
        var boss = go.AddComponent<T>();
        var skeleton = Skeleton(go, "ban", "ban tay phai", "ban tay trai");
        var pose = go.AddComponent<BossPose>();
        pose.skeleton = skeleton;
        (boss.fireTr1, boss.fireTr2) = BodyAndHands(w, go, look, pose, 1.35f);
        boss.HUD = HeartBar(w, go.transform, hearts, 0.95f);
        var shield = Picture(w, go.transform, "Protect", FixedBossArt.Bubble(FixedBossArt.Accent(look)), 1.9f, 30, new Vector3(0, 0, -0.3f));
        // Starts switched off; the boss keeps the reference in Protect, through which it can be
        // shown. Sorting order 30 draws it over the body, fists and hearts.
        shield.gameObject.SetActive(false);
        boss.Protect = shield.gameObject;
        go.AddComponent<CircleCollider>().radius = 0.62f;
        return go;
    });

    /// <summary>
    /// Assembles a walking boss from its boss class T and its movement class TMover, which are
    /// attached to the same root object. Compared with a station boss it adds feet, a spinning
    /// guard ring in place of the bubble, and a choice of where the collider goes.
    /// </summary>
    private static Prefab Walker<T, TMover>(string name, FixedBossLook look, int hearts, bool hitZone)
        where T : WalkingBoss, new() where TMover : BossMover, new() => new(name, w =>
    {
        var go = w.CreateObject(name);
        go.tag = BossTag;
        go.transform.localPosition = WalkerEntry;
        var boss = go.AddComponent<T>();
        var skeleton = Skeleton(go, "ban", "bantayphai", "bantaytrai");
        var pose = go.AddComponent<BossPose>();
        pose.skeleton = skeleton;
        (boss.fireTr1, boss.fireTr2) = BodyAndHands(w, go, look, pose, 1.25f);
        // Order 9 tucks the feet behind the body at 10, while the fists at 12 stay in front.
        pose.foot1 = Picture(w, go.transform, "Foot1", FixedBossArt.Foot(look), 0.36f, 9, new Vector3(-0.28f, -0.62f, 0.02f)).transform;
        pose.foot2 = Picture(w, go.transform, "Foot2", FixedBossArt.Foot(look), 0.36f, 9, new Vector3(0.28f, -0.62f, 0.02f)).transform;
        boss.HUD = HeartBar(w, go.transform, hearts, 0.95f);
        var ring = Picture(w, go.transform, "VongBaove", FixedBossArt.GuardRing, 2.0f, 30, new Vector3(0, 0, -0.3f));
        ring.gameObject.AddComponent<Spin>().degreesPerSecond = 50f;
        ring.gameObject.SetActive(false);
        boss.VongBaove = ring.gameObject;
        // With a hit zone the root gets no collider: contacts belong to the child, which carries
        // Boss1Plus_hit and sits slightly above the boss's centre.
        if (hitZone)
        {
            var zone = w.CreateObject("Boss1Plus_hit", go.transform);
            zone.transform.localPosition = new Vector3(0f, 0.05f, 0f);
            zone.AddComponent<CircleCollider>().radius = 0.55f;
            zone.AddComponent<Boss1Plus_hit>();
        }
        else go.AddComponent<CircleCollider>().radius = 0.6f;
        var mover = go.AddComponent<TMover>();
        mover.speed = 1.5f;
        // The two delays form a range, so keep minDelay no greater than maxDelay.
        mover.minDelay = 1f;
        mover.maxDelay = 2f;
        return go;
    });

    private static Prefab Toad() => new("Boss2", w =>
    {
        var go = w.CreateObject("Boss2");
        go.tag = BossTag;
        go.transform.localPosition = StationEntry;
        var boss = go.AddComponent<Boss2>();
        var skeleton = Skeleton(go, "attack");
        var pose = go.AddComponent<BossPose>();
        pose.skeleton = skeleton;
        // This boss has no separate fists or feet, so only the body fields of the pose are filled
        // and BodyAndHands is not used. Its single fire point hangs from the root instead of a
        // hand.
        var body = Picture(w, go.transform, "Body", FixedBossArt.Body(FixedBossLook.Toad), 1.4f, 10);
        pose.body = body.transform;
        pose.bodyRenderer = body;
        var fire = w.CreateObject("FireTr", go.transform);
        fire.transform.localPosition = new Vector3(0f, -0.3f, -0.05f);
        boss.fireTr = fire.transform;
        boss.HUD = HeartBar(w, go.transform, 3, 0.85f);
        return go;
    });

    // ---- the turrets ----

    private static Prefab Urn() => new("Boss1", w =>
    {
        var go = w.CreateObject("Boss1");
        go.tag = BossTag;
        // Same numbers as StationEntry but written out, so changing that constant does not move
        // the turrets.
        go.transform.localPosition = new Vector3(0f, 2.4f, -1f);
        var boss = go.AddComponent<Boss1>();
        var body = Picture(w, go.transform, "Body", FixedBossArt.Urn, 1.1f, 10);
        var glow = Picture(w, go.transform, "Glow", Sprites.Glow, 1.0f, 11, new Vector3(0f, -0.3f, -0.05f));
        glow.additive = true;
        var fire = w.CreateObject("FireTr", go.transform);
        fire.transform.localPosition = new Vector3(0f, -0.62f, 0f);
        boss.fireTr = fire.transform;
        var controller = new AnimatorController();
        controller.AddState("idle", 1f, loop: true);
        // The clip is tied to the throw delay and outlasts it by 0.2 seconds, so the fire state is
        // still playing when the delay has elapsed if both start together.
        controller.AddState("fire", Boss1.THROW_DELAY + 0.2f);
        // Looks the state up by name, so "idle" has to be added first.
        controller.defaultState = controller.GetState("idle");
        // Trigger and state share the name "fire". The exit below returns to idle, so one trigger
        // gives one throwing motion.
        controller.AddTrigger(AnimatorController.AnyState, "fire", "fire");
        controller.AddExit("fire", "idle");
        var animator = go.AddComponent<Animator>();
        animator.controller = controller;
        var pose = go.AddComponent<UrnPose>();
        pose.animator = animator;
        pose.body = body.transform;
        pose.glow = glow;
        return go;
    });

    private static Prefab Crystal() => new("Boss3", w =>
    {
        var go = w.CreateObject("Boss3");
        go.tag = BossTag;
        go.transform.localPosition = new Vector3(0f, 2.4f, -1f);
        var boss = go.AddComponent<Boss3>();
        var body = Picture(w, go.transform, "Body", FixedBossArt.Crystal, 1.0f, 10);
        // Bobs the picture only; the fire and aim points are children of the root and stay steady,
        // which keeps the line of fire still.
        body.gameObject.AddComponent<Bob>();
        var fire = w.CreateObject("FireTr", go.transform);
        fire.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        boss.fireTr = fire.transform;
        // it aims down its own length: the level turns the whole turret
        var aim = w.CreateObject("DirectionPoint", go.transform);
        // Lies on the same downward line as the fire point at y -0.5. Both turn with the root, so
        // a quarter turn of the turret swings the aim from straight below to straight sideways.
        aim.transform.localPosition = new Vector3(0f, -2f, 0f);
        boss.directionPoint = aim.transform;
        return go;
    });

    // ---- shots, ring, effects ----

    private static Prefab ShotTemplate(string name, Sprite sprite, string tag, float size) => new(name, w =>
    {
        var go = w.CreateObject(name);
        go.tag = tag;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        // Forces a square whatever the sprite's proportions, unlike Picture, which preserves them.
        r.size = new Vector2(size, size);
        r.sortingOrder = 40;
        var glow = Picture(w, go.transform, "Glow", Sprites.Glow, size * 1.9f, 39);
        glow.additive = true;
        glow.color = new Vector4(1f, 0.8f, 0.5f, 0.45f);
        // The hit circle spans 80 percent of the picture's width: a 0.42 shot gets radius 0.168.
        // The glow, 1.9 times as wide as the shot, does not count for hits.
        go.AddComponent<CircleCollider>().radius = size * 0.4f;
        go.AddComponent<Spin>().degreesPerSecond = 240f;
        return go;
    });

    private static Prefab Ring() => new("ProtectRing", w =>
    {
        var go = w.CreateObject("ProtectRing");
        var ring = go.AddComponent<ProtectBossRing>();
        var turn = w.CreateObject("Segments", go.transform);
        turn.transform.localPosition = new Vector3(0, 0, -0.4f);
        // Spins this inner object, not the root, so the segments and their colliders orbit while
        // the root keeps its own rotation.
        turn.AddComponent<Spin>().degreesPerSecond = 35f;
        var segments = new GameObject[ProtectBossRing.SEGMENTS];
        for (int i = 0; i < segments.Length; i++)
        {
            var seg = w.CreateObject("Ring" + i, turn.transform);
            seg.tag = Sphere.TAG_PROTECT_RING;
            // Quarter-turn steps close the circle with exactly four segments, at 0, 90, 180 and
            // 270 degrees. A different SEGMENTS value needs a different step, since a fifth piece
            // would land on the first.
            seg.transform.localEulerZ = 90f * i;
            var r = seg.AddComponent<SpriteRenderer>();
            r.sprite = FixedBossArt.RingSegment;
            r.size = new Vector2(1.2f, 1.2f);
            r.sortingOrder = 35;
            var col = seg.AddComponent<CircleCollider>();
            col.radius = 0.3f;
            // Pushes the circle out along the segment's diagonal, about 0.98 from the ring's
            // centre. The offset is in the segment's own space, so the rotation above carries each
            // collider to its own quadrant.
            col.offset = new Vector2(0.69f, 0.69f);
            // The link goes both ways: each segment knows its ring, and the ring receives the
            // array, where index i is the object named "Ring" plus i.
            seg.AddComponent<ProtectRingSegment>().ring = ring;
            segments[i] = seg;
        }
        ring.rings = segments;
        go.AddComponent<RingBreakerSupply>();
        return go;
    });

    private static Prefab Gem() => new("BonusGem", w =>
    {
        var go = w.CreateObject("BonusGem");
        go.transform.localPosition = new Vector3(0f, 0.2f, -5f);
        var r = Picture(w, go.transform, "Gem", FixedBossArt.Gem, 0.9f, 80);
        var glow = Picture(w, go.transform, "Glow", Sprites.Glow, 2.2f, 79);
        glow.additive = true;
        glow.color = new Vector4(1f, 0.4f, 0.6f, 0.7f);
        // Turns the gem alone, leaving the glow behind it still. The fade sits on the root, which
        // holds both pictures, and orders 80 and 79 draw them above everything else built here.
        r.gameObject.AddComponent<Spin>().degreesPerSecond = 90f;
        go.AddComponent<FadeAway>().lifetime = 2.4f;
        return go;
    });
}
