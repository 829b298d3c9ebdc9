using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Content.Art;
using Kestrune.Content.Visuals;
using Kestrune.Platform;

namespace Kestrune.Content;

// The rocket and its cage, bullets and the ice tower's shot.
public static partial class BossTemplates
{
    /// <summary>The rocket the cannon sends at the boss after enough knock-outs of blocking characters.</summary>
    public static Prefab RocketTemplate() => new("Rocket", w =>
    {
        var go = w.CreateObject("Rocket");
        go.transform.localPosition = new Vector3(0f, 0f, -1.5f);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = BossArt.Rocket;
        r.size = new Vector2(0.32f, 0.64f);
        r.sortingOrder = 40;
        var glow = w.CreateObject("Flame", go.transform);
        glow.transform.localPosition = new Vector3(0f, -0.36f, 0.01f);
        var g = glow.AddComponent<SpriteRenderer>();
        g.sprite = Sprites.Glow;
        g.size = new Vector2(0.4f, 0.4f);
        g.color = new Vector4(1f, 0.6f, 0.2f, 0.8f);
        g.additive = true;
        g.sortingOrder = 39;
        var rocket = go.AddComponent<Rocket>();
        rocket.cageFX = CageTemplate();
        return go;
    });

    /// <summary>The cage a rocket leaves on the boss; it rattles while it holds.</summary>
    public static Prefab CageTemplate() => new("RocketCage", w =>
    {
        var go = w.CreateObject("RocketCage");
        var body = w.CreateObject("Bars", go.transform);
        body.transform.localPosition = new Vector3(0f, 0f, -1.2f);
        var r = body.AddComponent<SpriteRenderer>();
        r.sprite = BossArt.Cage;
        r.size = new Vector2(1.5f, 1.5f);
        r.sortingOrder = 45;
        body.AddComponent<Pulse>().amount = 0.03f;
        go.AddComponent<FollowBoss>();
        return go;
    });

    /// <summary>Bullets by who throws them.</summary>
    public static Prefab BulletTemplate(BulletKind kind) => new("Bullet" + kind, w =>
    {
        var go = w.CreateObject("Bullet" + kind);
        // boss fire: it slows the cannon's shots when it strikes the cannon
        go.tag = BallShooterFire;
        var b = go.AddComponent<Bullet>();
        b.bouncing = kind == BulletKind.Frost;
        go.AddComponent<CircleCollider>().radius = 0.16f;
        var pic = w.CreateObject("Picture", go.transform);
        pic.transform.localPosition = new Vector3(0f, 0f, -1f);
        var r = pic.AddComponent<SpriteRenderer>();
        r.size = new Vector2(0.4f, 0.4f);
        r.sortingOrder = 35;
        go.AddComponent<BulletLook>().picture = r;
        pic.AddComponent<Spin>().degreesPerSecond = kind == BulletKind.Stone ? 200f : 90f;
        return go;
    });

    /// <summary>The tag of boss fire that the cannon reacts to.</summary>
    public const string BallShooterFire = "Boss2Fire";
}

/// <summary>Who throws a bullet (each has its own flight).</summary>
public enum BulletKind
{
    /// <summary>The golem's paint blob.</summary>
    Ember,
    /// <summary>The frost spirit's bouncing shard.</summary>
    Frost,
    /// <summary>The storm's spark.</summary>
    Spark,
    /// <summary>A plain stone.</summary>
    Stone,
    /// <summary>The blocking character's dart.</summary>
    Dart,
}
