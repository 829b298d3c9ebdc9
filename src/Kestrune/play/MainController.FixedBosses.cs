using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Play;

// The bosses written into their classes: who appears at once, who is announced and comes 4.3 s later,
// the ring around the configurable boss, and the missiles explosions send at the jumping boss.
public partial class MainController
{
    /// <summary>Seconds from the announcement to the boss.</summary>
    public const float BOSS_DELAY = 4.3f;
    /// <summary>Speed of a missile from an explosion to the jumping boss.</summary>
    public const float MISSILE_SPEED = 8f;

    /// <summary>The protective ring now on the board, or none (the ring keeps this up to date).</summary>
    public ProtectBossRing? protectRingAvailable;

    /// <summary>A missile on its way to the jumping boss (the latest one; each arrives by itself).</summary>
    private GameObject? missile;

    /// <summary>Missiles launched at the jumping boss, and those that arrived.</summary>
    public int missilesLaunched { get; private set; }
    public int missilesArrived { get; private set; }

    partial void SpawnFixedBosses()
    {
        var mono = MonoUtils.instance;
        var a = attacks;
        if (mono == null || a == null) return;
        if (a.boss1 && mono.boss1 != null)
        {
            var b = Instantiate(mono.boss1).GetComponent<Boss1>();
            if (b != null)
            {
                b.transform.position = a.boss1_Position;
                b.fireInterval = a.boss1_FireInterval;
                b.ballType = a.boss1_ballType;
            }
        }
        if (a.boss1plus) Announce(mono.bossplus, go =>
        {
            var b = go.GetComponent<Boss1plus>()!;
            b.fireInterval = a.boss1plus_FireInterval;
            b.fireSpeed = a.boss1plus_FireSpeed;
            b.heartStrength = a.boss1plus_HeartStrength;
            b.isBaove = a.isProtectplush;
            var m = go.GetComponent<MovingBossTiki>();
            if (m != null) SetPoints(m, a.PositionA, a.PositionB, a.PositionC, "Tiki");
        });
        if (a.boss2) Announce(mono.boss2, go =>
        {
            var b = go.GetComponent<Boss2>()!;
            b.fireInterval = a.boss2_FireInterval;
            b.fireSpeed = a.boss2_FireSpeed;
            b.heartStrength = a.boss2_HeartStrength;
            b.positions = a.boss2_Positions;
        });
        if (a.boss3 && mono.boss3 != null)
        {
            var b = Instantiate(mono.boss3).GetComponent<Boss3>();
            if (b != null)
            {
                b.fireInterval = a.boss3_FireInterval;
                b.fireSpeed = a.boss3_FireSpeed;
                b.transform.position = a.boss3_Position;
                b.transform.rotation = MathX.RotationZ(a.boss3_Rotation);
            }
        }
        if (a.boss4) Announce(mono.boss4, go => SetStation(go.GetComponent<Boss4>()!, a.boss4_FireInterval, a.boss4_FireSpeed, a.boss4_HeartStrength, a.boss4_Positions, a.isSet4));
        if (a.boss6) Announce(mono.boss6, go => SetStation(go.GetComponent<Boss6>()!, a.boss6_FireInterval, a.boss6_FireSpeed, a.boss6_HeartStrength, a.boss6_Positions, a.isSet6));
        if (a.boss7) Announce(mono.boss7, go => SetStation(go.GetComponent<Boss7>()!, a.boss7_FireInterval, a.boss7_FireSpeed, a.boss7_HeartStrength, a.boss7_Positions, a.isSet7));
        if (a.boss10) Announce(mono.boss10, go =>
        {
            var b = go.GetComponent<Boss10>()!;
            b.fireInterval = a.boss10_FireInterval;
            b.fireSpeed = a.boss10_FireSpeed;
            b.heartStrength = a.boss10_HeartStrength;
            b.isBaove = a.isProtect10;
            var m = go.GetComponent<MovingBoss10>();
            if (m != null) SetPoints(m, a.PositionA10, a.PositionB10, a.PositionC10, "Boss10");
        });
    }

    /// <summary>The announcement now, and 4.3 s later the boss at its template's place, set up before its first frame.</summary>
    private void Announce(Prefab? template, Action<GameObject> setUp)
    {
        var mono = MonoUtils.instance;
        if (mono?.levelboss != null) Instantiate(mono.levelboss);
        if (template == null) return;
        Timer.Schedule(this, BOSS_DELAY, () =>
        {
            var go = Instantiate(template);
            setUp(go);
        });
    }

    private static void SetStation(StationBoss b, float fireInterval, float fireSpeed, int heartStrength, Vector3[] positions, bool isSet)
    {
        b.fireInterval = fireInterval;
        b.fireSpeed = fireSpeed;
        b.heartStrength = heartStrength;
        b.positions = positions;
        b.isSet = isSet;
    }

    /// <summary>A walker's three markers; it starts for the middle one.</summary>
    private void SetPoints(BossMover m, Vector3 a, Vector3 b, Vector3 c, string owner)
    {
        m.pos1 = Marker(owner + "_PositionA", a);
        m.pos2 = Marker(owner + "_PositionB", b);
        m.pos3 = Marker(owner + "_PositionC", c);
        m.startPos = m.pos2;
    }

    private Transform Marker(string markerName, Vector3 at)
    {
        var go = world.CreateObject(markerName);
        go.transform.position = at;
        return go.transform;
    }

    partial void ProtectBossWithRing(Transform boss, Vector3 offset)
    {
        var template = MonoUtils.instance?.ProtectRing;
        if (template == null) return;
        var ring = Instantiate(template).GetComponent<ProtectBossRing>();
        ring?.Init(boss, offset);
    }

    partial void HitBoss2For(List<Sphere> explodedBalls)
    {
        if (attacks == null || !attacks.boss2) return;
        int n = explodedBalls.Count;
        if (n == 0) return;
        foreach (var s in explodedBalls)
            if (s.type != attacks.boss2_ballType) return;
        var boss = Boss2.instance;
        if (boss == null || boss.IsDestroyed || boss.gameObject.world != world) return;
        Vector3 from = n % 2 == 1
            ? explodedBalls[n / 2].transform.position
            : (explodedBalls[n / 2 - 1].transform.position + explodedBalls[n / 2].transform.position) * 0.5f;
        var template = MonoUtils.instance?.boss2MissileHit;
        if (template == null) return;
        var launched = Instantiate(template, from, Quaternion.Identity);
        missile = launched;
        missilesLaunched++;
        BossStats.Missile(nameof(Boss2));
        var to = boss.fireTr != null ? boss.fireTr.position : boss.transform.position;
        Tween.MoveToAtSpeed(launched, to, MISSILE_SPEED).OnComplete(() => OnHitBoss2(launched));
    }

    /// <summary>A missile reached the jumping boss: one hit, and the missile goes.</summary>
    private void OnHitBoss2(GameObject arrived)
    {
        missilesArrived++;
        var boss = Boss2.instance;
        if (boss != null && !boss.IsDestroyed) boss.OnHit();
        if (missile == arrived) missile = null;
        Destroy(arrived);
    }
}
