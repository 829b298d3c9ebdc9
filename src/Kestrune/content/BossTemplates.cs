using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Content.Art;
using Kestrune.Content.Visuals;
using Kestrune.Platform;

namespace Kestrune.Content;

/// <summary>
/// The templates of the configurable bosses and their hazards, built in code: the announcement, the hit flash, the
/// bosses and the blocking character a level file names, their bullets, the ice tower, the rocket and its cage.
/// Fills <see cref="MonoUtils"/> and the names level files use.
/// </summary>
public static partial class BossTemplates
{
    /// <summary>Where the announcement banner sits: across the upper middle of the board.</summary>
    public static readonly Vector3 AnnouncementPlace = new(0f, 1.2f, -3f);

    /// <summary>Fill the registry's boss templates and put up what every level play has: the rocket launcher.</summary>
    public static void AddToScene(World world, MonoUtils mono, int level)
    {
        Fill(mono);
        var rockets = world.CreateObject("RocketManager").AddComponent<RocketManager>();
        rockets.Rocket = RocketTemplate();
        AddBoard(world, level, rockets);
    }

    /// <summary>Fill the registry's boss templates.</summary>
    public static void Fill(MonoUtils mono)
    {
        mono.levelboss = Announcement();
        mono.HieuUngBoss = Flash("BossHitFlash", Painter.Hex(0xFFF1C8), 14, 0.45f);
        mono.IceCoverFire = IceShot();
    }

    /// <summary>"A boss is coming": the ribbon with its words, made at its own place on the board.</summary>
    public static Prefab Announcement() => new("LevelBoss", w =>
    {
        var go = w.CreateObject("LevelBoss");
        go.transform.localPosition = AnnouncementPlace;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = BossArt.Banner;
        r.size = new Vector2(7.6f, 1.5f);
        r.sortingOrder = 60;
        var words = w.CreateObject("Words", go.transform);
        words.transform.localPosition = new Vector3(0f, 0.02f, -0.01f);
        var label = words.AddComponent<TextLabel>();
        label.text = "A BOSS IS COMING!";
        label.fontSize = 0.52f;
        label.bold = true;
        label.color = Painter.Hex(0xFFF3C0);
        label.outlineColor = Painter.Hex(0x3A0508);
        label.sortingOrder = 61;
        go.AddComponent<BossAnnouncement>();
        return go;
    });

    private static Prefab Flash(string name, Vector4 color, int count, float lifetime, float speed = 3.2f, float size = 0.24f, float flash = 1.3f) =>
        PlayTemplates.BurstOf(name, color, count, lifetime, speed, size, flash);
}
