using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Play;

// Bringing in the level's configurable boss and blocking character; the fixed bosses follow.
public partial class MainController
{
    /// <summary>Seconds from the start of level play (and the announcement) to a boss's arrival.</summary>
    public const float BOSS_ARRIVAL_DELAY = 4.3f;

    /// <summary>The configurable boss the level started with (rockets and their cage go for it); none without one.</summary>
    public Transform? bossTarget;
    /// <summary>A configurable boss has taken its second form in this level play (it happens at most once).</summary>
    public bool isSpawnedBossBienHinh;

    /// <summary>Raised with each boss or blocking character made from the level's definition, after its fields are set.</summary>
    public event Action<BossA1>? onBossSpawned;

    partial void SpawnBossForLevel()
    {
        var a = attacks;
        if (a.newBlockChar != null)
        {
            var template = a.newBlockChar;
            Timer.Schedule(this, BOSS_ARRIVAL_DELAY, () => SpawnBlockChar(template));
        }
        if (a.newBoss != null)
        {
            ShowBossAnnouncement();
            var template = a.newBoss;
            Timer.Schedule(this, BOSS_ARRIVAL_DELAY, () => SpawnConfigurableBoss(template));
        }
        SpawnFixedBosses();
    }

    /// <summary>The banner that a boss is coming, at its own place.</summary>
    public GameObject? ShowBossAnnouncement()
    {
        var banner = MonoUtils.instance?.levelboss;
        return banner != null ? Instantiate(banner) : null;
    }

    private void SpawnBlockChar(Prefab template)
    {
        var a = attacks;
        var go = Instantiate(template);
        var boss = go.GetComponent<BossA1>();
        if (boss == null) return;
        boss.health = a.healthchar;
        boss.movingSpeed = a._movingSpeed;
        boss.worldMovingPoints = a._worldMovingPoints;
        boss.movingIdle = 0f;
        boss.bulletSpeed = a._bulletSpeed;
        boss.fireDelay = a._fireDelay;
        boss.AllowShooting = a.blockCharCanShoot;
        boss.AlowSupport = a.issupport;
        boss.nEW_BULLET_TYPE = a.blockCharBulletType;
        onBossSpawned?.Invoke(boss);
    }

    private void SpawnConfigurableBoss(Prefab template)
    {
        var a = attacks;
        var go = Instantiate(template);
        var boss = go.GetComponent<BossA1>();
        if (boss != null)
        {
            boss.health = a.health;
            boss.movingSpeed = a.movingSpeed;
            boss.worldMovingPoints = a.worldMovingPoints;
            boss.movingIdle = a.movingIdle;
            boss.bulletSpeed = a.bulletSpeed;
            boss.fireDelay = a.fireDelay;
        }
        bossTarget = go.transform;
        if (a.ringProtection) ProtectBossWithRing(go.transform, a.ringProtectorOffset);
        if (boss != null) onBossSpawned?.Invoke(boss);
    }

    /// <summary>Put a protective ring round the configurable boss, at this offset from it.</summary>
    partial void ProtectBossWithRing(Transform boss, Vector3 offset);

    /// <summary>Bring in the fixed bosses the level asks for.</summary>
    partial void SpawnFixedBosses();
}
