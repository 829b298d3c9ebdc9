namespace Kestrune.UI.Dialogs;

/// <summary>"Do you want to quit?": yes closes the game.</summary>
public class QuitGameDialog : YesNoDialog
{
    protected internal override void Start()
    {
        base.Start();
        onYesClick = world.RequestQuit;
    }
}
