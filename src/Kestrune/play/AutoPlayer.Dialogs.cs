namespace Kestrune.Play;

public sealed partial class AutoPlayer
{
    /// <summary>The bot also answers the continue offer.</summary>
    protected internal override void Awake()
    {
        if (GetComponent<AutoPlayerDialogs>() == null) gameObject.AddComponent<AutoPlayerDialogs>();
    }
}
