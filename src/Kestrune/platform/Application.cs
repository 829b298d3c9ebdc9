namespace Kestrune.Platform;

/// <summary>Settings of the running application that the game asks the host for.</summary>
public static class Application
{
    private static int frameRate = -1;

    /// <summary>Frames per second the host should aim for; -1 leaves it to the host.</summary>
    public static int targetFrameRate
    {
        get => frameRate;
        set
        {
            if (frameRate == value) return;
            frameRate = value;
            targetFrameRateChanged?.Invoke(value);
        }
    }

    /// <summary>Raised when the game asks for another frame rate; the desktop window adjusts its step.</summary>
    public static event Action<int>? targetFrameRateChanged;
}
