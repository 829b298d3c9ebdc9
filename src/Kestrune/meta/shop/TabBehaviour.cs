using Kestrune.Platform;
using Kestrune.UI.Audio;

namespace Kestrune.Meta.Shop;

/// <summary>
/// Tabs of a dialog: one button per tab, the content of each tab, and the selected look of each button.
/// Selecting a tab shows its content and its selected look and hides those of the others.
/// </summary>
public class TabBehaviour : Component
{
    public List<Button> tabButtons = new();
    public List<GameObject> tabContents = new();
    /// <summary>The labels naming each tab.</summary>
    public List<GameObject> tabNameObjects = new();
    /// <summary>The selected look of each tab button.</summary>
    public List<GameObject> selectedTabs = new();
    public TextLabel? tabName;
    public int currentTab;

    protected internal override void Start()
    {
        int shown = tabContents.FindIndex(c => c != null && c.ActiveSelf);
        if (shown >= 0) currentTab = shown;
    }

    /// <summary>Select tab <paramref name="index"/> (the tab buttons and code call this).</summary>
    public void SetCurrentTab(int index) => TabChanged(index);

    public void TabChanged(int index)
    {
        Sound.PlayButton(Sound.Button.Default);
        currentTab = index;
        for (int i = 0; i < tabButtons.Count; i++)
        {
            TabVisible(i);
            if (i == index) TabSelected(i);
            else TabUnselected(i);
        }
    }

    public virtual void TabVisible(int i) { }

    public virtual void TabSelected(int i)
    {
        SetActive(tabContents, i, true);
        SetActive(selectedTabs, i, true);
    }

    public virtual void TabUnselected(int i)
    {
        SetActive(tabContents, i, false);
        SetActive(selectedTabs, i, false);
    }

    private static void SetActive(List<GameObject> list, int i, bool value)
    {
        if (i < list.Count && list[i] != null) list[i].SetActive(value);
    }
}
