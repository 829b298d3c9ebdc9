/*
 * Runs combat for BossA1 through coroutines and contact callbacks beside its movement loop. FireCo
 * shoots on a cycle, while a cannon ball still in flight passes through OnContactStart to
 * MMMOnHit, which takes one point and, at zero, ends in a second form, a win or a timed knock-out.
 * The two paths share isDead, moving, attackType and bullet, so a hit can pause or change the
 * firing.
 */
using System.Collections;
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.UI.Audio;

namespace Kestrune.Bosses;

// Firing, being hit, dying, changing form and being caged.
public partial class BossA1
{
    private IEnumerator FireCo()
    {
        yield return new WaitForSeconds(FIRST_ATTACK_DELAY);
        // Death and caging are tested only at the top of a cycle, so an attack already begun still
        // fires. A knocked-out blocking character waits here until EndOfDeath clears isDead.
        while (true)
        {
            while (isDead) yield return null;
            while (isFreeze) yield return null;
            moving = false;
            Trigger(TRIGGER_ATTACK);
            yield return new WaitForSeconds(syncDelay);
            ChainSound.Play(Sound.Others.Boss2);
            FireFrom(firePoint1);
            if (doubleBullet) FireFrom(firePoint2);
            moving = true;
            if (attackType == AttackType.HitAndRun)
            {
                // The two waits total fireDelay + 1 seconds: with fireDelay 3, 2 + 2 = 4.
                yield return new WaitForSeconds(2f);
                moving = false;
                yield return new WaitForSeconds(fireDelay - 1f);
            }
            else
            {
                yield return new WaitForSeconds(fireDelay);
            }
        }
    }

    private void FireFrom(Transform? point)
    {
        if (bullet == null) return;
        var at = point != null ? point.position : transform.position;
        var go = Instantiate(bullet, at, Quaternion.Identity);
        var b = go.GetComponent<Bullet>();
        b?.Init(bulletSpeed, cannonTr, bulletDirection, nEW_BULLET_TYPE);
        PlayStats.Current.bulletsFired++;
    }

    protected internal override void OnTriggerEnter(Collider other) => OnContactStart(other.gameObject);

    /// <summary>Something touched the boss: only a ball the cannon fired hurts it, and the shot is over.</summary>
    public void OnContactStart(GameObject other)
    {
        if (!other.CompareTag(Sphere.TAG_SPHERE)) return;
        var ball = other.GetComponent<Sphere>();
        if (ball == null || ball.status != Sphere.Status.Flying) return;
        MMMOnHit();
        ball.PhaBong();
        GameState.EndFlying();
        // the ball is spent on the boss: it bursts there rather than flying on into a chain behind it
        ball.Explode2();
    }

    /// <summary>One hit.</summary>
    public void MMMOnHit()
    {
        var mono = MonoUtils.instance;
        Effects.Spawn(mono?.HieuUngBoss, transform.position - Vector3.UnitZ, Effects.DefaultLifetime);
        PlayStats.Current.bossHits++;
        hitCounter += 1;
        // Equality makes the switch happen once, on that exact hit; -1 never matches, as the
        // counter has just been raised from zero or more.
        if (hitCounter == changeAttackAfterHits)
        {
            attackType = newAttackType;
            bullet = newBullet;
        }
        // A hit turns the boss around: from index 1 it heads for 0, from any other index for 1.
        currentMovingPoint = currentMovingPoint != 1 ? 1 : 0;
        heartRemain -= 1;
        ChainSound.Play(Sound.Others.Boss2_hit);
        Trigger(TRIGGER_HURT);
        if (health > 0 && heartRemain >= 0)
        {
            // Hearts empty from the last to the first. With 3 hearts of health 5, the first hit
            // leaves 14 (index 2, width 4/5) and the fifth leaves 10 (index 2, width 0).
            int index = heartRemain / health;
            if (index < masks.Length) masks[index].width = maxWidth * (heartRemain % health) / health;
        }
        ChainSound.Play(Sound.Others.Boss1);
        if (!isBoss)
        {
            // One hit is enough for a blocking character: zero forces the knock-out below, and its
            // disabled collider makes CanBeHit false until EndOfDeath.
            heartRemain = 0;
            RocketManager.Instance?.KillBlockChar();
            SetVolume(false);
            haoQuang?.SetActive(false);
        }
        // Testing for exactly zero runs a boss's ending once; later hits take the count below zero
        // and return here.
        if (heartRemain != 0) return;

        isDead = true;
        Effects.Spawn(mono?.bombExplosion, transform.position - Vector3.UnitZ, Effects.DefaultLifetime);
        var main = MainController.instance;
        // only the boss takes the second form: a knocked-out blocking character must not turn into it
        if (isBoss && main != null && !main.isSpawnedBossBienHinh && main.attacks?.SpawnOtherBoss != null)
        {
            // Stops the moving and firing loops; BienHinhCo must start afterwards or it would be
            // stopped too. No win is reported, as the second form is still to be beaten.
            StopAllCoroutines();
            StartCoroutine(BienHinhCo());
            return;
        }
        if (isBoss)
        {
            PlayStats.Current.bossesBeaten++;
            Kestrune.Meta.Achievements.AchievementTracker.BossBeaten(nameof(BossA1));
            main?.OnWin();
        }
        moving = false;
        anim?.ResetTrigger(TRIGGER_HURT);
        Trigger(TRIGGER_DIE);
        Kestrune.Play.Timer.Schedule(this, DEATH_TIME, EndOfDeath);
    }

    private void EndOfDeath()
    {
        if (isBoss)
        {
            Destroy(gameObject);
            return;
        }
        isDead = false;
        heartRemain = 1;
        PlaceAtStart();
        Trigger(TRIGGER_RESET);
        moving = true;
        SetVolume(true);
        haoQuang?.SetActive(true);
    }

    private void SetVolume(bool on)
    {
        var c = GetComponent<Collider>();
        if (c != null) c.enabled = on;
    }

    private IEnumerator BienHinhCo()
    {
        yield return new WaitForSeconds(1f);
        Trigger(TRIGGER_BIEN_HINH);
        yield return new WaitForSeconds(0.66f);
        var main = MainController.instance;
        var template = main?.attacks?.SpawnOtherBoss;
        if (template == null) yield break;
        var at = transform.position;
        var go = Instantiate(template, at, Quaternion.Identity);
        var next = go.GetComponent<BossA1>();
        if (next != null)
        {
            // Start computes the heart points from health and the first place from
            // worldMovingPoints, so these must be set before it runs.
            next.health = health;
            next.movingSpeed = movingSpeed;
            next.worldMovingPoints = worldMovingPoints;
            next.movingIdle = movingIdle;
            next.bulletSpeed = bulletSpeed;
            next.fireDelay = fireDelay;
        }
        if (main != null) main.isSpawnedBossBienHinh = true;
        yield return null;
        // Start puts the new boss at its first point; a frame later it is moved to where this one
        // stands.
        go.transform.position = transform.position;
        Destroy(gameObject);
    }

    /// <summary>Caged by a rocket: neither moves nor starts an attack for <paramref name="time"/> seconds.</summary>
    public void HitRocket(float time) => StartCoroutine(HitRocketCo(time));

    private IEnumerator HitRocketCo(float time)
    {
        isFreeze = true;
        yield return new WaitForSeconds(time);
        isFreeze = false;
    }
}
