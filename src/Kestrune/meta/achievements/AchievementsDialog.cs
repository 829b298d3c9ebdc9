using System.Globalization;
using Kestrune.Platform;
using Kestrune.UI.Audio;
using Kestrune.UI.Dialogs;
using Velmora;

namespace Kestrune.Meta.Achievements;

/// <summary>
/// The achievements panel of the map: a page of rows, each with the achievement's badge, its description, a
/// progress bar with the steps done, the reward, and a collect button once it is unlocked and not yet collected.
/// Rewards waiting to be collected come first, then those under way, then the collected ones.
/// </summary>
public sealed class AchievementsDialog : Dialog
{
    /// <summary>The objects of one row, filled for each page.</summary>
    public sealed class Row
    {
        public GameObject root = null!;
        public UIImage? background;
        public UIImage? badge;
        public TextLabel? description;
        public UIImage? bar;
        public TextLabel? steps;
        public TextLabel? reward;
        public Button? collect;
        public TextLabel? collected;
        /// <summary>The achievement shown in the row, or null for an empty row.</summary>
        public Achievement? shown;
    }

    public readonly List<Row> rows = new();
    public TextLabel? pageLabel;
    public Button? previous, next;
    /// <summary>Paints a row's badge and background for an achievement (set by the template).</summary>
    public Action<Row, Achievement>? paint;
    /// <summary>The name of a booster for the reward texts.</summary>
    public Func<int, string>? boosterName;

    public int page { get; private set; }

    /// <summary>The achievements in the panel's order.</summary>
    public List<Achievement> ordered { get; private set; } = new();

    private GameAchievements Store => GameAchievements.Current;

    public int PageCount => rows.Count == 0 ? 1 : Math.Max(1, (ordered.Count + rows.Count - 1) / rows.Count);

    protected internal override void Start()
    {
        base.Start();
        Refresh();
    }

    /// <summary>Sort again and show the current page.</summary>
    public void Refresh()
    {
        var all = Store.achievements;
        // collectable first, then under way (most done first), then collected; the list's order breaks ties
        ordered = all
            .Select((a, i) => (a, i))
            .OrderBy(p => GameAchievements.CanCollect(p.a) ? 0 : p.a.reward.received ? 2 : 1)
            .ThenByDescending(p => GameAchievements.CanCollect(p.a) || p.a.reward.received ? 0f : p.a.Progress)
            .ThenBy(p => p.i)
            .Select(p => p.a)
            .ToList();
        page = Math.Clamp(page, 0, PageCount - 1);
        ShowPage();
    }

    public void NextPage() => TurnTo(page + 1);

    public void PreviousPage() => TurnTo(page - 1);

    private void TurnTo(int p)
    {
        Sound.PlayButton(Sound.Button.Default);
        page = Math.Clamp(p, 0, PageCount - 1);
        ShowPage();
    }

    /// <summary>Collect the reward shown in row <paramref name="index"/>.</summary>
    public bool CollectRow(int index)
    {
        if (index < 0 || index >= rows.Count || rows[index].shown is not Achievement a) return false;
        Sound.PlayButton(Sound.Button.Default);
        bool paid = Store.Collect(a.id!);
        if (paid) Toast.ShowMessage("Collected " + GameAchievements.RewardText(a.reward, boosterName) + "!", 1.5f);
        Refresh();
        return paid;
    }

    private void ShowPage()
    {
        int first = page * rows.Count;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            int k = first + i;
            var a = k < ordered.Count ? ordered[k] : null;
            row.shown = a;
            row.root.SetActive(a != null);
            if (a == null) continue;
            paint?.Invoke(row, a);
            if (row.description != null)
            {
                row.description.text = a.description ?? a.id ?? "";
                row.description.gameObject.GetComponent<TextFit>()?.Refresh();
            }
            if (row.bar != null) row.bar.fillAmount = a.Progress;
            if (row.steps != null)
                row.steps.text = a.currentStep.ToString(CultureInfo.InvariantCulture) + " / " + a.totalStep.ToString(CultureInfo.InvariantCulture);
            if (row.reward != null) row.reward.text = GameAchievements.RewardText(a.reward, boosterName);
            row.collect?.gameObject.SetActive(GameAchievements.CanCollect(a));
            row.collected?.gameObject.SetActive(a.reward.received);
        }
        if (pageLabel != null)
        {
            pageLabel.text = string.Create(CultureInfo.InvariantCulture,
                $"{Store.UnlockedCount()} of {Store.achievements.Count} unlocked  ·  page {page + 1} / {PageCount}");
        }
        previous?.gameObject.SetActive(page > 0);
        next?.gameObject.SetActive(page < PageCount - 1);
    }
}
