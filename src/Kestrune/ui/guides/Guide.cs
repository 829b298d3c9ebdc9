using System.Collections;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;

namespace Kestrune.UI.Guides;

/// <summary>
/// One tutorial hint of the scene: a kind, the content shown and hidden (the hint counts as showing while its
/// content is active), and its message. Finishing a hint remembers its kind as done, so it never returns.
/// </summary>
public class Guide : Component
{
    /// <summary>The kinds of hint. A kind's done flag is stored under "is_guide_" + its name + "_done".</summary>
    public enum Type
    {
        SwitchBalls = 0,
        TipSkipBall = 1,
        TipSwitchBalls = 2,
        BeatBoss2 = 3,
        // first steps and first sightings
        AimAndFire = 4,
        Boosters = 5,
        BallMultiColor = 6,
        BallHidden = 7,
        BallBlack = 8,
        BallCreature = 9,
        BallIce = 10,
        BallShield = 11,
        BallChanging = 12,
        CannonBomb = 13,
        CannonMultiColor = 14,
        CannonColor = 15,
        ItemBackward = 16,
        ItemBomb = 17,
        ItemCoin = 18,
        ItemColor = 19,
        ItemMultiColor = 20,
        ItemPause = 21,
        ItemRainBomb = 22,
        StarGem = 23,
        BossA1 = 24,
        Boss1 = 25,
        Boss1plus = 26,
        Boss3 = 27,
        Boss4 = 28,
        Boss6 = 29,
        Boss7 = 30,
        Boss10 = 31,
        FlowerTurret = 32,
        CannonMarks = 33,
        CannonBar = 34,
    }

    /// <summary>Stays until finished (the value when created).</summary>
    public const float NoAutoHide = -1f;

    public Type type;
    /// <summary>What is shown; the hint is showing while it is active.</summary>
    public GameObject? content;
    public TextLabel? messageText;
    /// <summary>Seconds after <see cref="Show"/> at which the hint finishes itself; -1: it stays until finished.</summary>
    public float autoHideAfterTime = NoAutoHide;

    /// <summary>Raised when the hint is shown, and when it is finished.</summary>
    public event Action<Guide>? onShown, onDone;

    /// <summary>Game time of the last <see cref="Show"/>.</summary>
    public float shownAt { get; private set; } = -1f;

    private Routine? autoHide;

    public bool IsShowing => content != null && !content.IsDestroyed && content.activeInHierarchy;

    /// <summary>Show the content; with an auto-hide time, finish after that many seconds.</summary>
    public void Show()
    {
        content?.SetActive(true);
        shownAt = world.time;
        if (autoHide != null) StopCoroutine(autoHide);
        autoHide = autoHideAfterTime != NoAutoHide ? StartCoroutine(DoneAfter(autoHideAfterTime)) : null;
        onShown?.Invoke(this);
    }

    private IEnumerator DoneAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        autoHide = null;
        Done();
    }

    /// <summary>Hide the content and remember the kind as done (also when it was never shown).</summary>
    public void Done()
    {
        bool wasShowing = IsShowing;
        content?.SetActive(false);
        if (autoHide != null)
        {
            StopCoroutine(autoHide);
            autoHide = null;
        }
        SetDone(type, true);
        if (wasShowing) onDone?.Invoke(this);
    }

    public void SetMessage(string message)
    {
        if (messageText != null) messageText.text = message ?? "";
    }

    /// <summary>The preference key of a kind's done flag.</summary>
    public static string Key(Type type)
    {
        // made once per kind: the done flags are read in play
        int i = (int)type;
        if ((uint)i >= (uint)Keys.Length) return "is_guide_" + type.ToString() + "_done";
        return Keys[i] ??= "is_guide_" + type.ToString() + "_done";
    }

    private static readonly string?[] Keys = new string?[64];

    public static void SetDone(Type type, bool isDone) => CPlayerPrefs.SetBool(Key(type), isDone);

    public static bool IsDone(Type type) => CPlayerPrefs.GetBool(Key(type), false);

    /// <summary>Forget every kind's done flag: every hint shows again (the settings' "show hints again").</summary>
    public static void ResetAll()
    {
        foreach (var t in Enum.GetValues<Type>()) CPlayerPrefs.DeleteKey(Key(t));
        CPlayerPrefs.Save();
    }
}
