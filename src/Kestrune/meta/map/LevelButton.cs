using System.Globalization;
using System.Numerics;
using Kestrune.Meta.Prefs;
using Kestrune.Meta.Progress;
using Kestrune.Platform;
using Kestrune.UI.Audio;

namespace Kestrune.Meta.Map;

/// <summary>
/// One level on the map. Its level is its position among its siblings plus one. Before its first frame
/// it takes its look from the stored progress: locked above the unlocked level, with its stars below
/// it (one star for a level passed without stars, a skipped one), and glowing when it is the newest
/// unlocked level. A click chooses the level and fades into level play.
/// </summary>
public sealed class LevelButton : Component
{
    /// <summary>The scene of level play.</summary>
    public const int PlayScene = 2;

    /// <summary>Holds the three stars; shown for passed levels.</summary>
    public GameObject? stars;
    public GameObject? star1, star2, star3;
    /// <summary>Template of the glow around the newest unlocked level.</summary>
    public Prefab? starEffect;
    public int level;
    public TextLabel? levelText;

    private Button? button;

    /// <summary>The glow made for the newest unlocked level, if this is it.</summary>
    public GameObject? glow { get; private set; }

    protected internal override void Awake()
    {
        button = GetComponent<Button>();
        if (button != null) button.onClick += OnClick;
    }

    protected internal override void OnDestroy()
    {
        if (button != null) button.onClick -= OnClick;
    }

    protected internal override void Start()
    {
        level = SiblingIndex() + 1;
        if (levelText != null) levelText.text = level.ToString(CultureInfo.InvariantCulture);
        int unlocked = LevelController.GetUnlockLevel();
        if (level > unlocked)
        {
            GetComponent<CButton>()?.SetActiveSprite(false);
        }
        else if (level < unlocked)
        {
            stars?.SetActive(true);
            int n = LevelController.GetNumStar(level, 1);
            if (n is < 1 or > 3) n = 0;
            star1?.SetActive(n >= 1);
            star2?.SetActive(n >= 2);
            star3?.SetActive(n >= 3);
        }
        if (level == unlocked && starEffect != null)
        {
            var p = transform.position;
            glow = Instantiate(starEffect, new Vector3(p.X, p.Y, p.Z - 1f), Quaternion.Identity, transform);
        }
    }

    private int SiblingIndex()
    {
        var parent = transform.parent;
        if (parent == null) return 0;
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] == transform) return i;
        return 0;
    }

    public void OnClick()
    {
        // the end of a drag across the map is not a choice
        var scroll = MapScroll.instance;
        if (scroll != null && !scroll.IsDestroyed && scroll.gameObject.world == world && scroll.dragged) return;
        Sound.PlayButton(Sound.Button.Default);
        LevelController.SetCurrentLevel(level);
        CUtils.LoadScene(PlayScene, true);
    }
}
