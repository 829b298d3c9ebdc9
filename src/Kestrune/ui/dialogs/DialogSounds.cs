namespace Kestrune.UI.Dialogs;

/// <summary>The click of the dialogs' buttons.</summary>
internal static class DialogSounds
{
    /// <summary>The default button click.</summary>
    public static void PlayButton() => Audio.Sound.PlayButton(Audio.Sound.Button.Default);
}
