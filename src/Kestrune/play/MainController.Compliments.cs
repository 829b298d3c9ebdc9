using System.Globalization;
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Meta.Progress;
using Kestrune.Platform;
using Kestrune.UI.Audio;

namespace Kestrune.Play;

// Compliments, star gems and the flight of bonus points to the score.
public partial class MainController
{
    /// <summary>Bonus tokens and rubies fly at this speed: their value counts after the straight distance / this.</summary>
    public const float TOKEN_SPEED = 7f;
    /// <summary>The bonus label waits this long, then fades over <see cref="BONUS_FADE_TIME"/>.</summary>
    public const float BONUS_FADE_DELAY = 0.7f, BONUS_FADE_TIME = 0.3f;

    /// <summary>The compliment display.</summary>
    public Compliment? compliment;

    /// <summary>One row of the compliment table: the word, its spoken cue (and the unlocked level it needs), the bonus.</summary>
    public readonly record struct ComplimentRow(Compliment.Type type, Sound.Others? cue, int cueFromUnlockedLevel, int bonus);

    /// <summary>
    /// The compliment an explosion of <paramref name="size"/> balls earns as the <paramref name="streak"/>-th explosion
    /// in a row; none for short runs early in a streak.
    /// </summary>
    public static ComplimentRow? Judge(int size, int streak)
    {
        if (size == 5 || streak == 5) return new(Compliment.Type.GoodJob, Sound.Others.Text1, 8, 500);
        if (size == 6 || streak == 6) return new(Compliment.Type.Welldone, Sound.Others.Text2, 5, 1000);
        if (size == 7 || streak == 7) return new(Compliment.Type.Great, Sound.Others.Text3, 0, 2000);
        if (size == 8 || streak == 8) return new(Compliment.Type.Excellent, Sound.Others.Text4, 0, 4000);
        if (size > 8 || streak >= 9) return new(Compliment.Type.Awesome, Sound.Others.Text4, 0, 8000);
        if (streak == 4) return new(Compliment.Type.Fourhit, null, 0, 0);
        if (streak == 3) return new(Compliment.Type.Threehit, null, 0, 0);
        return null;
    }

    /// <summary>The definition of the level being played (the chains' shared one before this controller has started).</summary>
    private Attacks Definition => attacks ?? SphereController.attacks;

    partial void GiveComplimentFor(List<Sphere> explodedBalls)
    {
        int size = explodedBalls.Count;
        int streak = numContinuousExplode;
        if (!PlaceStarGem()) return;

        var row = Judge(size, streak);
        if (row is not ComplimentRow r) return;
        compliment?.DoTask(r.type);
        if (r.cue is Sound.Others cue && LevelController.GetUnlockLevel() >= r.cueFromUnlockedLevel) Sound.Play(cue, ChainSound.VOLUME);
        if (r.bonus > 0 && size > 0) GiveCompliment(explodedBalls[size / 2].transform.position, r.bonus);
    }

    /// <summary>
    /// A star gem for each new star, placed by the first explosion while that star is the last one lit. False when this
    /// explosion earns nothing more: a level without gems holds back compliments while exactly one star is lit.
    /// </summary>
    private bool PlaceStarGem()
    {
        int s = progress?.GetReachedTarget() ?? 0;
        numStars = s;
        var gems = Definition.GemPosition;
        bool hasList = gems != null && gems.Length > 0;
        if (s == 1)
        {
            if (stargem != 0) return true;
            if (!hasList || gems![0].LengthSquared() < 1e-10f) return false;
            PlaceGem(gems);
            stargem = 1;
        }
        else if (s == 2 && stargem == 1)
        {
            if (!hasList) return false;
            PlaceGem(gems!);
            stargem = 2;
        }
        else if (s == 3 && stargem == 2)
        {
            if (!hasList) return false;
            PlaceGem(gems!);
            stargem = 0;
        }
        return true;
    }

    private void PlaceGem(Vector3[] positions)
    {
        var at = positions[world.Random.Range(0, positions.Length)];
        var template = MonoUtils.instance?.ItemGem;
        if (template != null) Instantiate(template, at, Quaternion.Identity);
        PlayStats.Current.gemsPlaced++;
        Sound.Play(Sound.Others.Gem, ChainSound.VOLUME);
    }

    partial void PayBonusVisual(Vector3 beginPosition, int bonusScore)
    {
        var target = MonoUtils.instance?.scoreMoveTarget;
        if (target != null)
        {
            var end = target.position - new Vector3(0.3f, 0f, 0f);
            FlyTokens(beginPosition, ControlPoint(beginPosition, end), end);
        }
        var labelTemplate = MonoUtils.instance?.bonusText;
        if (labelTemplate == null) return;
        var labelObject = Instantiate(labelTemplate, beginPosition, Quaternion.Identity);
        var label = labelObject.GetComponent<BonusText>();
        if (label == null) return;
        label.text = BonusWord(bonusScore);
        Tween.Value(labelObject, 1f, 0f, BONUS_FADE_TIME, label.OnUpdate, Ease.Linear).SetDelay(BONUS_FADE_DELAY);
    }

    // the few bonuses a level pays, each written once
    private static readonly Dictionary<int, string> bonusWords = new();

    /// <summary>"+N" for a bonus of N.</summary>
    internal static string BonusWord(int bonus)
    {
        if (!bonusWords.TryGetValue(bonus, out var word))
        {
            word = "+" + bonus.ToString(CultureInfo.InvariantCulture);
            if (bonusWords.Count < 256) bonusWords[bonus] = word;
        }
        return word;
    }

    /// <summary>
    /// The middle point of a token's curve from <paramref name="begin"/> to <paramref name="end"/>: half a unit to one
    /// side of the straight line's midpoint, on the side nearer the middle of the board, and a unit toward the viewer.
    /// </summary>
    public static Vector3 ControlPoint(Vector3 begin, Vector3 end)
    {
        var flat = new Vector2(end.X - begin.X, end.Y - begin.Y);
        float len = flat.Length();
        var d = len > 0f ? new Vector3(-flat.Y / len, flat.X / len, 0f) : Vector3.Zero;
        var m = (begin + end) * 0.5f;
        var a = m + 0.5f * d;
        var b = m - 0.5f * d;
        var c = a.Length() < b.Length() ? a : b;
        c.Z -= 1f;
        return c;
    }

    /// <summary>A burst of tokens from the level controller's token spawner along [from, control, to].</summary>
    public void FlyTokens(Vector3 from, Vector3 control, Vector3 to)
    {
        var spawner = tokenSpawner;
        if (spawner == null) return;
        // one way, written over for each burst: the spawner reads it as each token leaves, as it would a new one
        tokenWay[0] = from;
        tokenWay[1] = control;
        tokenWay[2] = to;
        spawner.SetWaypoints(tokenWay);
        spawner.DoTask();
    }

    private readonly Vector3[] tokenWay = new Vector3[3];

    private SpawnAndMoveObjects? tokenSpawnerField;

    /// <summary>The token spawner on this controller's object.</summary>
    public SpawnAndMoveObjects? tokenSpawner => tokenSpawnerField != null && !tokenSpawnerField.IsDestroyed
        ? tokenSpawnerField
        : tokenSpawnerField = GetComponent<SpawnAndMoveObjects>();
}
