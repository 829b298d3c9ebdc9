namespace Kestrune.UI.Dialogs;

/// <summary>What showing a dialog does to the dialog already on screen.</summary>
public enum DialogShow
{
    /// <summary>If a dialog is showing, the new one is thrown away.</summary>
    DONT_SHOW_IF_OTHERS_SHOWING = 0,
    /// <summary>The current dialog closes and the new one shows.</summary>
    REPLACE_CURRENT = 1,
    /// <summary>The current dialog is hidden (it stays on the stack and comes back when the new one closes).</summary>
    STACK = 2,
    /// <summary>The controller's own way of bringing back a covered dialog.</summary>
    SHOW_PREVIOUS = 3,
    /// <summary>The new one shows above the current dialog, which is left as it is.</summary>
    OVER_CURRENT = 4,
}
