namespace Kestrune.Platform;

/// <summary>
/// Steps a world's frame loop with a fixed time step and no sleeping: a minute of play runs in a
/// fraction of a second, and a run is the same for the same seed.
/// </summary>
public sealed class HeadlessRunner
{
    public const float DefaultStep = 1f / 60f;

    public World World { get; }
    public float StepSeconds { get; }

    public HeadlessRunner(World world, float stepSeconds = DefaultStep)
    {
        if (!(stepSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(stepSeconds), "The time step must be positive.");
        World = world;
        StepSeconds = stepSeconds;
        world.UseGameClockAsRealtime = true;
        world.MakeCurrent();
    }

    /// <summary>
    /// Called after every frame the runner steps (a board checker, a recorder). What it throws stops the run and
    /// reaches the caller of the runner.
    /// </summary>
    public event Action? AfterFrame;

    private void Step()
    {
        World.Step(StepSeconds);
        AfterFrame?.Invoke();
    }

    public void Frame() => Step();

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Step();
    }

    /// <summary>Run frames until at least this much game time has passed.</summary>
    public void Seconds(float seconds)
    {
        double end = World.timeAsDouble + seconds - 1e-6;
        int guard = 0;
        while (World.timeAsDouble < end)
        {
            Step();
            if (World.timeScale <= 0 && ++guard > 1_000_000) throw new InvalidOperationException("Game time does not advance (time scale 0).");
        }
    }

    /// <summary>Run until the condition holds or the time limit passes; true when it held.</summary>
    public bool Until(Func<bool> condition, float maxSeconds)
    {
        double end = World.timeAsDouble + maxSeconds;
        while (!condition())
        {
            if (World.timeAsDouble >= end) return false;
            Step();
        }
        return true;
    }
}
