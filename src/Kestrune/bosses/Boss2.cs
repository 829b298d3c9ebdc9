using System.Numerics;
using Kestrune.Chain;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Kestrune.UI.Audio;

namespace Kestrune.Bosses;

/// <summary>
/// The jumping boss: balls cannot touch it; only missiles from explosions of its colour hurt it (the level controller
/// sends them). It jumps to its next station every 25 s and fires at the cannon every <see cref="HeartedBoss.fireInterval"/>.
/// </summary>
public sealed class Boss2 : HeartedBoss
{
    public static Boss2? instance { get; private set; }

    /// <summary>Where its shots leave, and where missiles fly to.</summary>
    public Transform? fireTr;
    public Vector3[] positions = Array.Empty<Vector3>();

    private GameObject? fire;
    private int positionIndex;

    /// <summary>Stations jumped to, in order.</summary>
    public readonly List<int> stationsVisited = new();

    protected internal override void Awake() => instance = this;

    protected override Prefab? ShotTemplate => MonoUtils.instance?.boss2Fire;

    protected internal override void Start()
    {
        base.Start();
        if (positions.Length == 0)
            throw new InvalidOperationException("Boss2 needs at least one station (its level's boss2_Positions list is empty).");
        UpdatePosition();
        StartCoroutine(Repeating.Every(StationBoss.STATION_PERIOD, StationBoss.STATION_PERIOD, UpdatePosition));
        StartCoroutine(Repeating.Every(fireInterval, fireInterval, Fire));
    }

    /// <summary>Vanish, jump to the next station (one unit toward the viewer), reappear; no shot.</summary>
    public void UpdatePosition()
    {
        ChainSound.Play(Sound.Others.Boss2_Het);
        stationsVisited.Add(positionIndex);
        transform.position = positions[positionIndex] - Vector3.UnitZ;
        positionIndex = (positionIndex + 1) % positions.Length;
        ChainSound.Play(Sound.Others.Boss2_Move);
    }

    /// <summary>One shot along a bent path to the cannon; it goes as soon as it arrives.</summary>
    public override void Fire()
    {
        if (isDead) return;
        var template = ShotTemplate;
        if (template == null || fireTr == null) return;
        var s = fireTr.position;
        var e = cannonTr != null ? cannonTr.position : Vector3.Zero;
        fire = Instantiate(template, s, Quaternion.Identity);
        AnimationHit(gameObject, "attack", false);
        var shot = fire;
        var m = CUtils.GetMiddlePoint(s, e, SHOT_BEND);
        Tween.MovePathAtSpeed(shot, new[] { s, m, e }, MathF.Max(0.01f, fireSpeed), Ease.Linear)
            .OrientToPath()
            .OnComplete(() =>
            {
                if (fire == shot) fire = null;
                Destroy(shot);
            });
        ChainSound.Play(Sound.Others.Boss2);
        CountShot(1, e);
    }

    /// <summary>A missile arrived: one hit, unless the boss is beaten already.</summary>
    public void OnHit()
    {
        if (heartRemain <= 0) return;
        Effects.Spawn(MonoUtils.instance?.boss2FireHit, fireTr != null ? fireTr.position : transform.position, Effects.DefaultLifetime);
        heartRemain -= 1;
        ChainSound.Play(Sound.Others.Boss2_hit);
        UpdateHeartBar();
        BossStats.Hit(reportName);
        RaiseHit();
        if (heartRemain == 0) Die();
    }
}
