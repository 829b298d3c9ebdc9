using Kestrune.Platform;

namespace Kestrune.Meta.Prefs;

/// <summary>
/// A row of choices of which one is highlighted; the choice is kept in the preference store under
/// <see cref="preferenceKey"/> when <see cref="SaveChanged"/> is called.
/// </summary>
public sealed class RadioGroup : Component
{
    /// <summary>One highlight object per choice.</summary>
    public List<GameObject> highlights = new();
    public string preferenceKey = "";
    public int selectedIndex;

    protected internal override void Start() => OnItemClick(CPlayerPrefs.GetInt(preferenceKey, 0));

    /// <summary>Highlight this choice only.</summary>
    public void OnItemClick(int index)
    {
        for (int i = 0; i < highlights.Count; i++) highlights[i].SetActive(i == index);
        selectedIndex = index;
    }

    public void SaveChanged() => CPlayerPrefs.SetInt(preferenceKey, selectedIndex);

    public int GetSelectedIndex() => selectedIndex;
}
