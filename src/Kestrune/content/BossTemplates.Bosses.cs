using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Content.Art;
using Kestrune.Platform;

namespace Kestrune.Content;

// The configurable bosses and the blocking character a level file can name.
public static partial class BossTemplates
{
    public const string TAG_BOSS = "Boss";

    /// <summary>How one named boss is put together.</summary>
    public sealed record BossRecipe(
        string name,
        BossLook look,
        bool isBoss,
        BossA1.AttackType attackType,
        BulletKind bullet,
        NEW_BULLET_TYPE bulletType,
        int hearts,
        uint heartColor,
        float bodySize,
        bool doubleBullet = false,
        BossA1.BulletDirection bulletDirection = BossA1.BulletDirection.MoveToPlayer,
        float syncDelay = 0.5f,
        int changeAttackAfterHits = -1,
        BossA1.AttackType newAttackType = BossA1.AttackType.AutoMove,
        BulletKind? newBullet = null);

    /// <summary>Every boss and blocking character a level file may name, by name.</summary>
    public static readonly IReadOnlyList<BossRecipe> Bosses = new[]
    {
        // dashes from point to point and throws paint that repaints a ball
        new BossRecipe("Boss_Ember", BossLook.Ember, true, BossA1.AttackType.HitAndRun, BulletKind.Ember, NEW_BULLET_TYPE.ChangeBallColor,
            hearts: 3, heartColor: 0xE2453A, bodySize: 1.5f, syncDelay: 0.5f),
        // the golem cracked open: it shadows the cannon from the far side and throws two at a time
        new BossRecipe("Boss_EmberRage", BossLook.EmberRage, true, BossA1.AttackType.FollowMirrorPlayer, BulletKind.Ember, NEW_BULLET_TYPE.ChangeBallColor,
            hearts: 2, heartColor: 0xFFB23A, bodySize: 1.6f, doubleBullet: true, syncDelay: 0.4f),
        // drifts its round and drops two bouncing shards that freeze the balls they touch
        new BossRecipe("Boss_Frost", BossLook.Frost, true, BossA1.AttackType.AutoMove, BulletKind.Frost, NEW_BULLET_TYPE.IceCover,
            hearts: 3, heartColor: 0x5CC8FF, bodySize: 1.4f, doubleBullet: true, bulletDirection: BossA1.BulletDirection.TopDown, syncDelay: 0.6f),
        // hangs over the cannon and casts sparks that set balls changing colour; after four hits it turns and throws stones
        new BossRecipe("Boss_Storm", BossLook.Storm, true, BossA1.AttackType.FollowPlayer, BulletKind.Spark, NEW_BULLET_TYPE.AutoChangeColor,
            hearts: 4, heartColor: 0xFFE45A, bodySize: 1.5f, syncDelay: 0.5f,
            changeAttackAfterHits: 4, newAttackType: BossA1.AttackType.FollowMirrorPlayer, newBullet: BulletKind.Stone),
        // the blocking character: its darts carry whatever the level gives it
        new BossRecipe("BlockChar_Imp", BossLook.Imp, false, BossA1.AttackType.AutoMove, BulletKind.Dart, NEW_BULLET_TYPE.None,
            hearts: 1, heartColor: 0x8EE07A, bodySize: 0.9f, syncDelay: 0.4f),
    };

    public static BossRecipe RecipeOf(string name) => Bosses.First(b => b.name == name);

    /// <summary>Give level files the names of the bosses and the blocking character.</summary>
    public static void RegisterLevelNames()
    {
        foreach (var recipe in Bosses)
        {
            var s = recipe;
            LevelTemplates.Register(s.name, s.isBoss ? TemplateRole.Boss : TemplateRole.BlockCharacter, _ => BossTemplate(s));
        }
    }

    /// <summary>A boss's object: its body with the five animation states, trigger volume, fire points, heart bar, halo.</summary>
    public static Prefab BossTemplate(BossRecipe recipe) => new(recipe.name, w =>
    {
        var go = w.CreateObject(recipe.name);
        go.tag = TAG_BOSS;
        var boss = go.AddComponent<BossA1>();
        boss.isBoss = recipe.isBoss;
        boss.attackType = recipe.attackType;
        boss.bullet = BulletTemplate(recipe.bullet);
        boss.doubleBullet = recipe.doubleBullet;
        boss.bulletDirection = recipe.bulletDirection;
        boss.nEW_BULLET_TYPE = recipe.bulletType;
        boss.syncDelay = recipe.syncDelay;
        boss.changeAttackAfterHits = recipe.changeAttackAfterHits;
        boss.newAttackType = recipe.newAttackType;
        boss.newBullet = recipe.newBullet is BulletKind nb ? BulletTemplate(nb) : null;
        boss.AllowShooting = recipe.isBoss;
        go.AddComponent<CircleCollider>().radius = recipe.bodySize * 0.38f;

        var body = w.CreateObject("Body", go.transform);
        var sr = body.AddComponent<SpriteRenderer>();
        sr.sprite = BossArt.Body(recipe.look);
        sr.size = new Vector2(recipe.bodySize, recipe.bodySize);
        sr.sortingOrder = 30;
        body.transform.localPosition = new Vector3(0f, 0f, -0.5f);

        var fp1 = w.CreateObject("FirePoint1", go.transform);
        var fp2 = w.CreateObject("FirePoint2", go.transform);
        float low = -recipe.bodySize * 0.35f;
        fp1.transform.localPosition = recipe.doubleBullet ? new Vector3(-recipe.bodySize * 0.3f, low, 0f) : new Vector3(0f, low, 0f);
        fp2.transform.localPosition = new Vector3(recipe.bodySize * 0.3f, low, 0f);
        boss.firePoint1 = fp1.transform;
        boss.firePoint2 = fp2.transform;

        boss.HUD = HeartBar(w, go.transform, recipe.hearts, recipe.heartColor, recipe.bodySize * 0.5f + 0.2f);

        if (!recipe.isBoss)
        {
            var halo = w.CreateObject("Halo", go.transform);
            halo.transform.localPosition = new Vector3(0f, recipe.bodySize * 0.52f, -0.6f);
            var hr = halo.AddComponent<SpriteRenderer>();
            hr.sprite = BossArt.Halo;
            hr.size = new Vector2(0.8f, 0.3f);
            hr.sortingOrder = 31;
            halo.AddComponent<Visuals.Pulse>().amount = 0.06f;
            boss.haoQuang = halo;
        }

        var anim = go.AddComponent<Animator>();
        anim.keepStateOnDisable = true;
        anim.controller = BossMotion(body.transform, sr);
        return go;
    });

    /// <summary>One cell per heart above the boss; each cell's first child is its fill.</summary>
    private static GameObject HeartBar(World w, Transform parent, int hearts, uint color, float above)
    {
        var hud = w.CreateObject("HUD", parent);
        const float cell = 0.5f, gap = 0.06f;
        hud.transform.localPosition = new Vector3(0f, above, -0.7f);
        float total = hearts * cell + (hearts - 1) * gap;
        for (int i = 0; i < hearts; i++)
        {
            var heart = w.CreateObject("Heart" + (i + 1), hud.transform);
            heart.transform.localPosition = new Vector3(-total / 2f + cell / 2f + i * (cell + gap), 0f, 0f);
            var frame = heart.AddComponent<SpriteRenderer>();
            frame.sprite = BossArt.HeartCell;
            frame.size = new Vector2(cell, 0.22f);
            frame.sortingOrder = 50;
            var fillObj = w.CreateObject("Fill", heart.transform);
            fillObj.transform.localPosition = new Vector3(0f, 0f, -0.01f);
            var fr = fillObj.AddComponent<SpriteRenderer>();
            fr.sprite = BossArt.HeartFill(color);
            fr.sortingOrder = 51;
            var fill = fillObj.AddComponent<HeartFill>();
            fill.height = 0.13f;
            fill.width = 0.42f;
        }
        return hud;
    }

    /// <summary>
    /// The body's states: at rest it bobs; "Attack" winds up (squash, then a lunge, glowing); "Hurt" flashes and shakes;
    /// "Die" swells and bursts away; "bien-hinh" spins and shrinks into the next form; "reset" brings it back to rest.
    /// </summary>
    public static AnimatorController BossMotion(Transform body, SpriteRenderer picture)
    {
        var basePos = body.localPosition;
        void Pose(float sx, float sy, float dy, float rot, Vector4 tint)
        {
            body.localScale = new Vector3(sx, sy, 1f);
            body.localPosition = basePos + new Vector3(0f, dy, 0f);
            body.localEulerZ = rot;
            picture.color = tint;
        }
        var c = new AnimatorController();
        c.AddState("Idle", 1.6f, loop: true, pose: (_, t) =>
        {
            float s = MathF.Sin(t * 2f * MathF.PI);
            Pose(1f + 0.03f * s, 1f - 0.03f * s, 0.06f * s, 0f, Vector4.One);
        });
        c.AddState(BossA1.TRIGGER_ATTACK, 0.6f, pose: (_, t) =>
        {
            // squash while drawing in, then stretch as it throws
            float squash = t < 0.6f ? MathF.Sin(t / 0.6f * MathF.PI * 0.5f) : 1f - (t - 0.6f) / 0.4f;
            float lunge = t < 0.6f ? 0f : MathF.Sin((t - 0.6f) / 0.4f * MathF.PI);
            var glow = new Vector4(1f, 1f - 0.35f * squash, 1f - 0.55f * squash, 1f);
            Pose(1f + 0.18f * squash - 0.08f * lunge, 1f - 0.2f * squash + 0.18f * lunge, -0.08f * squash - 0.12f * lunge, 0f, glow);
        });
        c.AddState(BossA1.TRIGGER_HURT, 0.35f, pose: (_, t) =>
        {
            bool on = ((int)(t * 7f)) % 2 == 0;
            float shake = MathF.Sin(t * 40f) * (1f - t) * 8f;
            var flash = on ? new Vector4(1f, 0.45f, 0.45f, 1f) : new Vector4(1.6f, 1.6f, 1.6f, 1f);
            Pose(0.92f, 0.92f, 0f, shake, flash);
        });
        c.AddState(BossA1.TRIGGER_DIE, BossA1.DEATH_TIME, pose: (_, t) =>
        {
            float swell = 1f + 0.6f * Easing.Evaluate(Ease.EaseOutQuad, t);
            float alpha = t < 0.3f ? 1f : MathF.Max(0f, 1f - (t - 0.3f) / 0.5f);
            Pose(swell, swell, 0f, MathF.Sin(t * 50f) * 6f * (1f - t), new Vector4(1.5f, 1.2f, 1f, alpha));
        });
        c.AddState(BossA1.TRIGGER_BIEN_HINH, 0.66f, pose: (_, t) =>
        {
            float s = 1f - 0.7f * t;
            Pose(s, s, 0f, t * 720f, new Vector4(1.5f, 1.5f, 1.5f, 1f - 0.5f * t));
        });
        c.AddTrigger("Idle", BossA1.TRIGGER_ATTACK, BossA1.TRIGGER_ATTACK).AddExit(BossA1.TRIGGER_ATTACK, "Idle");
        c.AddTrigger("Idle", BossA1.TRIGGER_HURT, BossA1.TRIGGER_HURT);
        c.AddTrigger(BossA1.TRIGGER_ATTACK, BossA1.TRIGGER_HURT, BossA1.TRIGGER_HURT).AddExit(BossA1.TRIGGER_HURT, "Idle");
        c.AddTrigger(AnimatorController.AnyState, BossA1.TRIGGER_DIE, BossA1.TRIGGER_DIE);
        c.AddTrigger(AnimatorController.AnyState, BossA1.TRIGGER_BIEN_HINH, BossA1.TRIGGER_BIEN_HINH);
        c.AddTrigger(BossA1.TRIGGER_DIE, BossA1.TRIGGER_RESET, "Idle");
        return c;
    }
}
