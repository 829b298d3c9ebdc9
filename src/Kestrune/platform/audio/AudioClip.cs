namespace Kestrune.Platform;

/// <summary>
/// A sound: 16-bit PCM (interleaved when stereo) with its sample rate and channel count. The samples can be
/// given at once or made on first use by a loader (the synthesizer or the disk cache); the length is known
/// either way, so the game can reason about a clip without paying for its data.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<short[]> data;

    public string name { get; }
    public int sampleRate { get; }
    /// <summary>1 (mono) or 2 (interleaved left, right).</summary>
    public int channels { get; }
    /// <summary>Samples per channel.</summary>
    public int frameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float duration => (float)durationAsDouble;
    public double durationAsDouble => (double)frameCount / sampleRate;

    public AudioClip(string name, short[] samples, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Validate(name, sampleRate, channels);
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}': {samples.Length} samples do not split into {channels} channels.", nameof(samples));
        this.name = name;
        this.sampleRate = sampleRate;
        this.channels = channels;
        frameCount = samples.Length / channels;
        data = new Lazy<short[]>(samples);
    }

    private AudioClip(string name, int frameCount, int sampleRate, int channels, Func<short[]> load)
    {
        Validate(name, sampleRate, channels);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        this.name = name;
        this.sampleRate = sampleRate;
        this.channels = channels;
        this.frameCount = frameCount;
        data = new Lazy<short[]>(() =>
        {
            var s = load() ?? throw new InvalidDataException($"The loader of clip '{name}' returned nothing.");
            if (s.Length != frameCount * channels)
                throw new InvalidDataException($"The loader of clip '{name}' made {s.Length} samples, not {frameCount * channels}.");
            return s;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>A clip whose samples are made by <paramref name="load"/> the first time they are needed (on any thread, once).</summary>
    public static AudioClip Deferred(string name, int frameCount, int sampleRate, int channels, Func<short[]> load)
    {
        ArgumentNullException.ThrowIfNull(load);
        return new AudioClip(name, frameCount, sampleRate, channels, load);
    }

    private static void Validate(string name, int sampleRate, int channels)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A clip needs a name.", nameof(name));
        if (sampleRate < 8000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Clip '{name}': sample rate {sampleRate} is out of range.");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), $"Clip '{name}': {channels} channels; 1 or 2 are supported.");
    }

    /// <summary>The samples have been made or loaded.</summary>
    public bool isLoaded => data.IsValueCreated;

    /// <summary>The PCM samples, interleaved; made now if they were not yet.</summary>
    public ReadOnlySpan<short> samples => data.Value;

    /// <summary>The PCM samples as an array (for backends that copy them into their own buffers).</summary>
    internal short[] SampleArray => data.Value;

    /// <summary>Make or load the samples now.</summary>
    public void LoadAudioData() => _ = data.Value;

    /// <summary>Make or load the samples on a worker thread.</summary>
    public Task LoadAudioDataAsync() => isLoaded ? Task.CompletedTask : Task.Run(LoadAudioData);

    public override string ToString() => $"AudioClip '{name}' {duration:0.###} s, {sampleRate} Hz, {channels} ch";
}
