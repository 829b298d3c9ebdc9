using System.Collections;
using System.Globalization;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Prefs;
using Kestrune.Meta.Progress;
using Kestrune.Platform;
using Kestrune.UI.Audio;
using Kestrune.UI.Dialogs;

namespace Kestrune.Play;

/// <summary>
/// The result of a level: won or lost, the stars (played as an animation after a win) and the score counted
/// up from zero. After a loss the player may skip the level for rubies. The result has been recorded by the
/// level controller before this dialog shows; the back key does not close it.
/// </summary>
public class CompleteDialog : Dialog
{
    /// <summary>Rubies for skipping the level after a loss.</summary>
    public const int SKIP_PRICE = 30;
    /// <summary>Scene index of the map.</summary>
    public const int MAP_SCENE = 1;
    public const string BuyCoinMessage = "Please Buy Coin";
    /// <summary>Seconds after opening before the stars play.</summary>
    public const float STAR_DELAY = 0.7f;
    /// <summary>Seconds after opening before the score starts counting.</summary>
    public const float SCORE_DELAY = 2f;
    /// <summary>Seconds between two steps of the count.</summary>
    public const float SCORE_STEP_TIME = 0.03f;
    /// <summary>The count reaches the score in about this many steps.</summary>
    public const int SCORE_STEPS = 52;
    /// <summary>The trigger the score's animator gets when the count is done.</summary>
    public const string ScoreDoneTrigger = "animate";

    public Animator? scoreAnim;
    public TextLabel? scoreText;
    public GameObject? complete;
    public GameObject? fail;
    public GameObject? SkipLevel;
    public TextLabel? BuyCoin;
    public int numStars;
    public int score;
    public bool isWin;
    public SkeletonAnimation? HoangStar;

    private int levelskip;

    /// <summary>The level this dialog would skip.</summary>
    public int LevelSkip => levelskip;

    /// <summary>The star animation for a number of stars, or null for none.</summary>
    public static string? StarAnimation(int stars) => stars switch
    {
        <= 0 => null,
        1 => "1 sao",
        2 => "2 sao",
        _ => "3 sao",
    };

    protected internal override void Start()
    {
        levelskip = LevelController.GetCurrentLevel();
        base.Start();
        if (message != null) SetMessage("Level " + levelskip.ToString(CultureInfo.InvariantCulture));
        if (isWin) StartCoroutine(PlayStars());
        StartCoroutine(CountScore());
        complete?.SetActive(isWin);
        fail?.SetActive(!isWin);
        SkipLevel?.SetActive(!isWin);
    }

    private IEnumerator PlayStars()
    {
        yield return new WaitForSeconds(STAR_DELAY);
        var name = StarAnimation(numStars);
        if (name != null && HoangStar != null) HoangStar.AnimationState.SetAnimation(0, name, false);
    }

    private IEnumerator CountScore()
    {
        yield return new WaitForSeconds(SCORE_DELAY);
        int step = Math.Max(1, score / SCORE_STEPS);
        int shown = 0;
        while (true)
        {
            if (shown >= score)
            {
                scoreAnim?.SetTrigger(ScoreDoneTrigger);
                yield break;
            }
            shown = Math.Min(score, shown + step);
            if (scoreText != null) scoreText.text = shown.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(SCORE_STEP_TIME);
        }
    }

    /// <summary>Skip the level for <see cref="SKIP_PRICE"/> rubies; too few only says so.</summary>
    public void SkipLevelCoin()
    {
        if (CurrencyController.GetBalance() < SKIP_PRICE || !CurrencyController.DebitBalance(SKIP_PRICE))
        {
            if (BuyCoin != null) BuyCoin.text = BuyCoinMessage;
            return;
        }
        if (levelskip == LevelController.GetUnlockLevel())
        {
            LevelController.SetUnlockLevel(levelskip + 1);
            CPlayerPrefs.Save();
            Sound.Play(Sound.Others.Win, 0.5f);
        }
        CUtils.LoadScene(MAP_SCENE, true);
        Close();
    }

    /// <summary>Back to the map.</summary>
    public void MenuClick()
    {
        CUtils.LoadScene(MAP_SCENE, true);
        Sound.PlayButton(Sound.Button.Default);
        Close();
    }

    /// <summary>Play the level again.</summary>
    public void ReplayClick()
    {
        CUtils.ReloadScene(true);
        Sound.PlayButton(Sound.Button.Default);
        Close();
    }
}
