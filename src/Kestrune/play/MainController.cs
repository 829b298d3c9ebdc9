using System.Globalization;
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Meta.Prefs;
using Kestrune.Meta.Scenes;
using Kestrune.Meta.Progress;
using Kestrune.Platform;
using Kestrune.UI.Audio;
using Kestrune.UI.Dialogs;

namespace Kestrune.Play;

/// <summary>
/// Runs one level: reads which level to play, loads its definition, makes one chain controller per path,
/// and then hears from the chains — cleared paths (all cleared wins), balls in the hole (five and eight
/// offer a second chance, fifteen lose), and the hooks after every explosion. At the end it records the
/// stars and the unlock and shows the result.
/// </summary>
public partial class MainController : BaseController
{
    public enum Status
    {
        Playing = 0,
        Completed = 1,
    }

    public static MainController instance { get; private set; } = null!;

    /// <summary>The level of the current play has ended (won or lost): the turrets and towers fire no more.</summary>
    public static bool LevelOver => instance is { status: Status.Completed } main && !main.IsDestroyed;

    public GameObject? sphereControllersObject;
    public CProgress? progress;
    public Transform? gemTransforms;
    public TextLabel? myText;
    public readonly List<SphereController> sphereControllers = new(2);
    public int numPaths;
    public bool isWin;
    public float lastShootTime = -1f;
    public float lastSuccessShootTime = -2f;
    public Status status = Status.Playing;
    public Attacks attacks = null!;
    public int numCompletePaths;
    public int numBallFallHoles;
    public int overnomore;
    public int numContinuousExplode;
    public int numItems;
    public float lastItemTime;
    public int level;
    public int numStars;
    public float completeTime;
    public int stargem;
    public GameObject? LevelBoss;

    /// <summary>Level the scene plays when it is not the stored current level (the desktop's --level).</summary>
    public int? levelOverride;
    /// <summary>The level's record as the scene that made this controller read it (so the file is not read twice).</summary>
    public (int level, Attacks record)? levelRead;

    /// <summary>Raised when the result is shown (won or not); the headless runner reports it.</summary>
    public event Action<bool>? onLevelEnded;

    /// <summary>Raised with the number of balls of every run that explodes (achievements count them).</summary>
    public event Action<int>? onExploded;

    /// <summary>What happened in this level play.</summary>
    public readonly PlayStats stats = new();

    /// <summary>The dialogs of this level's scene (none in a scene without a dialog system).</summary>
    private DialogController? Dialogs
    {
        get
        {
            var d = DialogController.instance;
            return d != null && !d.IsDestroyed && d.gameObject.world == world ? d : null;
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        instance = this;
        PlayStats.Current = stats;
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    protected internal override void Start()
    {
        base.Start();
        level = levelOverride ?? LevelController.GetCurrentLevel();
        if (myText != null) myText.text = "Level: " + level.ToString(CultureInfo.InvariantCulture);
        attacks = levelRead is ({ } read, { } record) && read == level ? record : LevelLoader.Load(LevelLoader.NameOf(level));
        numPaths = attacks.numPaths;
        Services.Analytics.LogEvent("Player_Reach_To_Level" + level.ToString(CultureInfo.InvariantCulture));
        SphereController.attacks = attacks;
        var host = sphereControllersObject ?? gameObject;
        sphereControllers.Clear();
        for (int i = 0; i < numPaths; i++)
        {
            var c = host.AddComponent<SphereController>();
            c.index = i;
            sphereControllers.Add(c);
        }
        SpawnBoss();
        if (progress != null) progress.maxProgress = attacks.score;
        GameState.Init();
        Timer.Schedule(this, 1f, () =>
        {
            var pick = world.Random.Range(0, 3);
            Music.Play(pick == 2 ? Music.Type.Main3 : Music.Type.Main1);
        });
        Velmora.Utils.IncreaseNumAttempts(level);
        GameState.pauseGame = false;
    }

    protected internal override void Update()
    {
        // over the pause dialog the back key is the dialog's own: it closes it and play goes on
        if (Input.backPressed && status == Status.Playing && !IsPauseShowing())
            Dialogs?.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
    }

    public void OnCompletePath(int pathIndex)
    {
        _ = pathIndex;
        numCompletePaths += 1;
        if (numCompletePaths == numPaths)
        {
            isWin = true;
            StartCoroutine(CompleteWhenBonusPaid());
        }
    }

    /// <summary>Bonus payments on their way to the score counter (a payment lands when its tokens arrive).</summary>
    public int bonusesInFlight { get; private set; }

    /// <summary>
    /// The win is shown once the clearing bonus has been paid: not before <see cref="completeTime"/>, and not while a
    /// cleared path is still walking to its hole or a payment is still flying to the score (from a hole far from the
    /// counter the last tokens land well after the walk), so the result reads the final score and its stars.
    /// </summary>
    private System.Collections.IEnumerator CompleteWhenBonusPaid()
    {
        do yield return null;
        while (Time.time < completeTime || bonusesInFlight > 0 || AnyPathPayingBonus());
        OnComplete();
    }

    private bool AnyPathPayingBonus()
    {
        foreach (var c in sphereControllers)
            if (c != null && !c.IsDestroyed && c.isPayingCompletionBonus) return true;
        return false;
    }

    public void SetCompleteTime(float completeTime) => this.completeTime = MathF.Max(this.completeTime, completeTime);

    public void OnWin()
    {
        isWin = true;
        Timer.Schedule(this, 1.5f, OnComplete);
    }

    public void IncreaseFallingHole()
    {
        numBallFallHoles += 1;
        stats.ballsInHole += 1;
        int n = numBallFallHoles;
        if (n == 5 && isWin) return;
        if (n == 5)
        {
            isWin = false;
            OnPreComplete();
            Timer.Schedule(this, 2f, () => overnomore = 1);
        }
        // The later marks count "at least": balls that drop while an offer is still opening (before the
        // chains stop) must not carry the count past a mark and leave the level without an end.
        else if (overnomore == 1 && n >= 8 && !secondOfferMade)
        {
            secondOfferMade = true;
            isWin = false;
            OnPreComplete();
            Timer.Schedule(this, 2f, () => overnomore = 2);
        }
        else if (overnomore == 2 && n >= 15)
        {
            OnComplete();
            isWin = false;
            overnomore = 0;
        }
    }

    public void OnPreComplete()
    {
        if (status == Status.Completed) return;
        status = Status.Playing;
        stats.offersShown += 1;
        Dialogs?.ShowDialog(DialogType.PromoteQuit, DialogShow.REPLACE_CURRENT);
    }

    public void OnComplete()
    {
        if (status == Status.Completed) return;
        status = Status.Completed;
        int reached = progress?.GetReachedTarget() ?? 0;
        ShowResult(reached, (int)(progress?.Current ?? 0), isWin);
        if (isWin)
        {
            numStars = reached;
            LevelController.SetNumStar(level, numStars);
            if (level == LevelController.GetUnlockLevel()) LevelController.SetUnlockLevel(level + 1);
            // on disk at once: the player may close the game on the result screen
            CPlayerPrefs.Save();
            Sound.Play(Sound.Others.Win, 0.5f);
        }
        else Sound.Play(Sound.Others.Fail, 0.5f);
        onLevelEnded?.Invoke(isWin);
    }

    /// <summary>Show the result dialog with the stars, the score and the outcome.</summary>
    partial void ShowResultDialog(int stars, int score, bool won);

    private void ShowResult(int stars, int score, bool won) => ShowResultDialog(stars, score, won);

    /// <summary>A long run gets a big explosion effect in its middle.</summary>
    public void BigExplode(List<Sphere> explodedBalls)
    {
        int count = explodedBalls.Count;
        stats.explosions += 1;
        stats.ballsExploded += count;
        onExploded?.Invoke(count);
        if (count <= 3) return;
        Vector3 at = count % 2 == 1
            ? explodedBalls[count / 2].transform.position
            : (explodedBalls[count / 2 - 1].transform.position + explodedBalls[count / 2].transform.position) * 0.5f;
        var fx = MonoUtils.instance?.longSameExplosion;
        if (fx == null) return;
        var go = Instantiate(fx, at, Quaternion.Identity);
        GameObject.Destroy(go, 3f);
    }

    /// <summary>The per-shot streak bookkeeping (the cannon does the same when it fires).</summary>
    public void OnCannonShoot()
    {
        if (lastShootTime > lastSuccessShootTime) numContinuousExplode = 0;
        lastShootTime = Time.time;
    }

    public void BreakContinuousExplode() => numContinuousExplode = 0;

    /// <summary>Judge one explosion for the streak (compliments and gems come with the score display).</summary>
    public void GiveCompliment(List<Sphere> explodedBalls)
    {
        _ = explodedBalls;
        lastSuccessShootTime = Time.time;
        numContinuousExplode += 1;
        GiveComplimentFor(explodedBalls);
    }

    partial void GiveComplimentFor(List<Sphere> explodedBalls);

    /// <summary>Pay a bonus from a point on the board.</summary>
    public void GiveCompliment(Vector3 beginPosition, int bonusScore)
    {
        stats.bonuses.Add(bonusScore);
        var target = MonoUtils.instance?.scoreMoveTarget;
        float delay = target != null ? Vector3.Distance(beginPosition, target.position) / 7f : 0.5f;
        bonusesInFlight++;
        Timer.Schedule(this, delay, () =>
        {
            bonusesInFlight--;
            ScoreNumber.instance?.AddScore(bonusScore);
        });
        PayBonusVisual(beginPosition, bonusScore);
    }

    partial void PayBonusVisual(Vector3 beginPosition, int bonusScore);

    /// <summary>Items drop from good explosions.</summary>
    public void SpawnRandomItem(List<Sphere> explodedBalls) => SpawnRandomItemFor(explodedBalls);

    partial void SpawnRandomItemFor(List<Sphere> explodedBalls);

    /// <summary>Explosions of a boss's colour send missiles at it.</summary>
    public void HitBoss2(List<Sphere> explodedBalls) => HitBoss2For(explodedBalls);

    partial void HitBoss2For(List<Sphere> explodedBalls);

    /// <summary>Bring in the level's bosses.</summary>
    public void SpawnBoss() => SpawnBossForLevel();

    partial void SpawnBossForLevel();
}
