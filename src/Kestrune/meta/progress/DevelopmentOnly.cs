using System.Globalization;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;

namespace Kestrune.Meta.Progress;

/// <summary>
/// A panel used while the game is made: it can set the ruby balance and the unlocked level, or wipe
/// every preference, when its scene starts; and it takes an unlocked level typed by the developer.
/// </summary>
public sealed class DevelopmentOnly : Component
{
    public bool setRuby;
    public int ruby;
    public bool setUnlockLevel;
    public int unlockLevel;
    public bool clearAllPrefs;

    protected internal override void Start()
    {
        if (setRuby) CurrencyController.SetBalance(ruby);
        if (setUnlockLevel) LevelController.SetUnlockLevel(unlockLevel);
        if (clearAllPrefs)
        {
            CPlayerPrefs.DeleteAll();
            CPlayerPrefs.Save();
        }
    }

    /// <summary>
    /// The developer finished typing in the level field: a number becomes the unlocked level
    /// (text that is not a number counts as 0); an empty field is only logged.
    /// </summary>
    public void OnMainInputEndEdit(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            Log.Info("Main Input Empty");
            return;
        }
        unlockLevel = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0;
        LevelController.SetUnlockLevel(unlockLevel);
    }
}
