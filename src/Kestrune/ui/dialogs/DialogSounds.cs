namespace Kestrune.UI.Dialogs;

/// <summary>The click of the dialogs' buttons.</summary>
internal static class DialogSounds
{
    /// <summary>The default button click.</summary>
    public static void PlayButton()
    {
        // The sound component (Sound.PlayButton(Sound.Button.Default)) plugs in here.
    }
}
