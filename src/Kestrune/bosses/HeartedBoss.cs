using System.Collections;
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Kestrune.Play;
using Timer = Kestrune.Play.Timer;
using Kestrune.UI.Audio;

namespace Kestrune.Bosses;

/// <summary>
/// What every boss with hearts shares: the heart bar, the two fire points with their curved shots, the named
/// animations (each followed by looping "idle"), and the reward when the last heart is gone.
/// </summary>
public abstract class HeartedBoss : Component
{
    /// <summary>Bend of a shot's path: its middle point is pushed this far sideways.</summary>
    public const float SHOT_BEND = 0.5f;
    /// <summary>The second fire point aims this far below the cannon, and a little toward the viewer.</summary>
    public static readonly Vector3 SHORT_SHOT_OFFSET = new(0f, -2f, -0.4f);
    /// <summary>Rubies paid when a boss is beaten, and the wait before they are paid and the level is won.</summary>
    public const int REWARD = 5;
    public const float REWARD_DELAY = 2.5f;

    public Transform? fireTr1, fireTr2;
    /// <summary>Heart bar: one child per heart, each child's first child the heart's fill.</summary>
    public GameObject? HUD;
    public float fireSpeed = 4f;
    public float fireInterval = 8f;
    public bool isDead;
    public int heartStrength = 4;

    protected Transform? cannonTr;
    protected GameObject? fire1, fire2;
    protected SpriteRenderer[] masks = Array.Empty<SpriteRenderer>();
    protected int heartCount;
    protected int heartRemain;
    protected float maxWidth;
    protected bool Canfire;

    /// <summary>Hits left over all hearts (below zero after hits on a beaten boss).</summary>
    public int HeartRemain => heartRemain;
    public int HeartCount => heartCount;
    /// <summary>The shots of this boss in the air or waiting to be removed.</summary>
    public int ShotsAlive => liveShots.Count;
    /// <summary>Shots fired so far, and how many of them left from fire point 1.</summary>
    public int shotsFired { get; private set; }
    public int shotsFromPoint1 { get; private set; }
    /// <summary>Raised for every shot with the fire point it left from (1 or 2) and the end of its path.</summary>
    public event Action<int, Vector3>? onFired;
    /// <summary>Raised for every hit taken, after the heart bar is updated.</summary>
    public event Action? onHit;

    private readonly List<GameObject> liveShots = new(4);

    /// <summary>Seconds a shot stays where its path ends before it is removed.</summary>
    protected virtual float ShotRemoveDelay => 0.4f;

    /// <summary>Template of this boss's shot.</summary>
    protected abstract Prefab? ShotTemplate { get; }

    /// <summary>Animations played when a shot leaves fire point 1 and fire point 2.</summary>
    protected virtual string FireAnimation1 => "ban";
    protected virtual string FireAnimation2 => "ban";

    /// <summary>Name used in the play report ("Boss4").</summary>
    public string reportName => GetType().Name;

    protected internal override void Start()
    {
        cannonTr = GameObject.FindWithTag("Cannon")?.transform;
        BuildHearts();
        Canfire = true;
        BossStats.Appeared(reportName);
    }

    /// <summary>The heart bar: as many hearts as <see cref="HUD"/> has children, <see cref="heartStrength"/> hits each.</summary>
    protected void BuildHearts()
    {
        var list = new List<SpriteRenderer>();
        if (HUD != null)
        {
            var bar = HUD.transform;
            for (int i = 0; i < bar.childCount; i++)
            {
                var heart = bar.GetChild(i);
                if (heart.childCount == 0) continue;
                var fill = heart.GetChild(0).gameObject.GetComponent<SpriteRenderer>();
                if (fill != null) list.Add(fill);
            }
            heartCount = bar.childCount;
        }
        masks = list.ToArray();
        heartRemain = heartCount * heartStrength;
        maxWidth = masks.Length > 0 ? masks[0].size.X : 0f;
    }

    /// <summary>The heart that holds the latest hit loses a <see cref="heartStrength"/>-th of its width.</summary>
    protected void UpdateHeartBar()
    {
        // a beaten boss keeps an empty bar whatever else hits it
        if (heartRemain < 0 || heartStrength <= 0) return;
        int index = heartRemain / heartStrength;
        if (index >= masks.Length) return;
        var fill = masks[index];
        fill.size = new Vector2(maxWidth * (heartRemain % heartStrength) / heartStrength, fill.size.Y);
    }

    /// <summary>
    /// Play <paramref name="nameAnimation"/> on the skeletal animation of <paramref name="obj"/> on track 0, then
    /// "idle", looping; nothing when that animation is already playing.
    /// </summary>
    public void AnimationHit(GameObject? obj, string nameAnimation, bool loop)
    {
        var skeleton = obj?.GetComponentInChildren<SkeletonAnimation>(true);
        if (skeleton == null) return;
        if (skeleton.currentName == nameAnimation) return;
        skeleton.AnimationState.SetAnimation(0, nameAnimation, loop);
        skeleton.AnimationState.AddAnimation(0, "idle", true, 0f);
    }

    /// <summary>One shot from the fire point whose turn it is, along a bent path to the cannon or just short of it.</summary>
    public virtual void Fire()
    {
        if (isDead) return;
        var template = ShotTemplate;
        if (template == null || fireTr1 == null || fireTr2 == null) return;
        var cannon = cannonTr != null ? cannonTr.position : Vector3.Zero;
        var shot = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Vector3 s, e;
        int point;
        if (Canfire)
        {
            fire1 = shot;
            s = fireTr1.position;
            e = cannon;
            point = 1;
            AnimationHit(gameObject, FireAnimation1, false);
        }
        else
        {
            fire2 = shot;
            s = fireTr2.position;
            e = cannon + SHORT_SHOT_OFFSET;
            point = 2;
            AnimationHit(gameObject, FireAnimation2, false);
        }
        shot.transform.position = s;
        LaunchAlongBend(shot, s, e);
        ChainSound.Play(Sound.Others.Boss2);
        Canfire = !Canfire;
        CountShot(point, e);
    }

    /// <summary>Count a shot from fire point <paramref name="point"/> (1 or 2) toward <paramref name="end"/>, and tell listeners.</summary>
    protected void CountShot(int point, Vector3 end)
    {
        shotsFired++;
        if (point == 1) shotsFromPoint1++;
        BossStats.Shot(reportName);
        onFired?.Invoke(point, end);
    }

    protected void RaiseHit() => onHit?.Invoke();

    /// <summary>Move a shot through S, the bent middle and E at <see cref="fireSpeed"/>, evenly; it is removed after it arrives.</summary>
    protected void LaunchAlongBend(GameObject shot, Vector3 s, Vector3 e)
    {
        liveShots.Add(shot);
        var m = CUtils.GetMiddlePoint(s, e, SHOT_BEND);
        Tween.MovePathAtSpeed(shot, new[] { s, m, e }, MathF.Max(0.01f, fireSpeed), Ease.Linear)
            .OrientToPath()
            .OnComplete(() => OnMoveComplete(shot));
    }

    /// <summary>A shot ended its path: it goes a moment later.</summary>
    public virtual void OnMoveComplete(GameObject shot)
    {
        Timer.Schedule(this, ShotRemoveDelay, () => RemoveShot(shot));
    }

    protected void RemoveShot(GameObject shot)
    {
        liveShots.Remove(shot);
        if (fire1 == shot) fire1 = null;
        if (fire2 == shot) fire2 = null;
        Destroy(shot);
    }

    /// <summary>The hit effect one unit toward the viewer, the sounds, the animation, and the heart bar.</summary>
    protected void TakeHitStart()
    {
        var mono = MonoUtils.instance;
        Effects.Spawn(mono?.HieuUngBoss, transform.position - Vector3.UnitZ, Effects.DefaultLifetime);
    }

    /// <summary>Steps after the heart bar: the second sound, and death when the last hit is gone.</summary>
    protected void TakeHitEnd()
    {
        ChainSound.Play(Sound.Others.Boss1);
        BossStats.Hit(reportName);
        RaiseHit();
        if (heartRemain != 0) return;
        Die();
    }

    /// <summary>Hearts gone: no more shots, the big explosion and the reward.</summary>
    protected void Die()
    {
        isDead = true;
        Effects.Spawn(MonoUtils.instance?.bombExplosion, transform.position - Vector3.UnitZ, Effects.DefaultLifetime);
        BossStats.Beaten(reportName);
        StartCoroutine(Reward());
    }

    /// <summary>A gem flies in, and 2.5 s later the player gets 5 rubies and the level is won.</summary>
    protected IEnumerator Reward()
    {
        var gem = MonoUtils.instance?.BonusGem;
        if (gem != null) Instantiate(gem);
        yield return new WaitForSeconds(REWARD_DELAY);
        CurrencyController.CreditBalance(REWARD);
        BossStats.Rewarded(REWARD);
        MainController.instance?.OnWin();
    }
}
