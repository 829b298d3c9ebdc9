using System.Diagnostics;
using System.Runtime.InteropServices;
using Kestrune.Platform;
using Microsoft.Xna.Framework.Audio;

namespace Kestrune.Desktop.Audio;

/// <summary>
/// Sends the game's voices to the sound device through MonoGame (OpenAL): each clip becomes a
/// <see cref="SoundEffect"/> made from its 16-bit PCM the first time it plays, each voice a
/// <see cref="SoundEffectInstance"/> (looping, volume and pitch on the instance). No game window or
/// framework dispatcher is needed for this. A clip whose samples are not ready yet starts as soon as they
/// are (an effect that would come too late is dropped). On the first failure of the device the backend
/// logs one line and goes silent for the rest of the run.
/// </summary>
internal sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>MonoGame's OpenAL layer has 32 sources; keep a few in reserve.</summary>
    public const int MaxVoices = 28;
    /// <summary>An effect whose samples arrive later than this after it was asked for is dropped.</summary>
    public const double LateEffectSeconds = 0.3;

    private readonly Dictionary<AudioClip, SoundEffect> effects = new(ReferenceEqualityComparer.Instance);
    private readonly List<MonoVoice> voices = new();
    private readonly HeadlessAudioBackend silent;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private bool failed;

    private MonoGameAudioBackend()
    {
        silent = new HeadlessAudioBackend(() => Now, "silent");
    }

    /// <summary>
    /// The device backend, or — when there is no sound device (NoAudioHardwareException, a missing OpenAL
    /// library, any failure making the first sound) — a silent backend, after one line in the log.
    /// </summary>
    public static IAudioBackend Create()
    {
        try
        {
            using (var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono)) { }
            return new MonoGameAudioBackend();
        }
        catch (Exception ex)
        {
            Log.Warn($"audio: no sound device ({FirstLine(ex)}); the game runs silent");
            var sw = Stopwatch.StartNew();
            return new HeadlessAudioBackend(() => sw.Elapsed.TotalSeconds, "silent");
        }
    }

    public string name => failed ? "silent" : "openal";
    public bool isSilent => failed;

    /// <summary>Voices started so far (for the self-test's report).</summary>
    public int started { get; private set; }
    public int sounding => voices.Count(v => v.isPlaying);

    internal double Now => clock.Elapsed.TotalSeconds;

    public IAudioVoice Start(AudioClip clip, in VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (failed) return silent.Start(clip, settings);
        started++;
        Reap();
        if (voices.Count >= MaxVoices) StealOne();
        var v = new MonoVoice(this, clip, settings);
        voices.Add(v);
        if (clip.isLoaded) v.Begin();
        else _ = clip.LoadAudioDataAsync();
        return v;
    }

    public void Update()
    {
        if (failed) return;
        foreach (var v in voices.ToArray())
            if (v.waiting && v.clip.isLoaded) v.Begin();
        Reap();
    }

    private void Reap()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (!voices[i].isDone) continue;
            voices[i].Release();
            voices.RemoveAt(i);
        }
    }

    private void StealOne()
    {
        var victim = voices.FirstOrDefault(v => !v.loop) ?? voices[0];
        victim.Stop();
        victim.Release();
        voices.Remove(victim);
    }

    internal SoundEffect? EffectFor(AudioClip clip)
    {
        if (effects.TryGetValue(clip, out var e)) return e;
        var bytes = MemoryMarshal.AsBytes(clip.samples).ToArray();
        e = new SoundEffect(bytes, clip.sampleRate, clip.channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono) { Name = clip.name };
        effects[clip] = e;
        return e;
    }

    /// <summary>Something failed in the device layer: say so once and play nothing from now on.</summary>
    internal void Fail(Exception ex)
    {
        if (failed) return;
        failed = true;
        Log.Warn($"audio: the sound device failed ({FirstLine(ex)}); the game runs silent");
        foreach (var v in voices) v.Release();
        voices.Clear();
    }

    private static string FirstLine(Exception ex)
    {
        var m = ex.Message;
        int i = m.IndexOf('\n', StringComparison.Ordinal);
        return $"{ex.GetType().Name}: {(i < 0 ? m : m[..i]).Trim()}";
    }

    public void Dispose()
    {
        foreach (var v in voices) v.Release();
        voices.Clear();
        foreach (var e in effects.Values)
        {
            try { e.Dispose(); } catch (Exception ex) when (ex is InvalidOperationException or ObjectDisposedException) { }
        }
        effects.Clear();
    }

    /// <summary>One voice on the device. Its position is kept by a clock (the device reports none).</summary>
    private sealed class MonoVoice : IAudioVoice
    {
        private readonly MonoGameAudioBackend backend;
        private readonly double askedAt;
        private SoundEffectInstance? instance;
        private float volume, pitch;
        private bool paused, stopped;
        private double position, since;

        public MonoVoice(MonoGameAudioBackend backend, AudioClip clip, in VoiceSettings s)
        {
            this.backend = backend;
            this.clip = clip;
            volume = s.volume;
            pitch = s.pitch;
            loop = s.loop;
            askedAt = since = backend.Now;
        }

        public AudioClip clip { get; }
        public bool loop { get; private set; }
        public bool waiting => instance == null && !stopped;

        public void Begin()
        {
            if (instance != null || stopped) return;
            if (!loop && backend.Now - askedAt > LateEffectSeconds) { stopped = true; return; }
            try
            {
                var effect = backend.EffectFor(clip);
                if (effect == null) { stopped = true; return; }
                instance = effect.CreateInstance();
                instance.IsLooped = loop;
                instance.Volume = Math.Clamp(volume, 0f, 1f);
                instance.Pitch = Octaves(pitch);
                since = backend.Now;
                if (paused) return;
                instance.Play();
            }
            catch (InstancePlayLimitException)
            {
                // every source is busy: this one sound is dropped
                stopped = true;
            }
            catch (Exception ex)
            {
                stopped = true;
                backend.Fail(ex);
            }
        }

        private static float Octaves(float p) => Math.Clamp(MathF.Log2(Math.Max(p, 0.01f)), -1f, 1f);

        private void Guard(Action<SoundEffectInstance> a)
        {
            if (instance == null || instance.IsDisposed) return;
            try { a(instance); }
            catch (Exception ex) { stopped = true; backend.Fail(ex); }
        }

        private void Advance()
        {
            double now = backend.Now;
            if (instance != null && !paused && !stopped) position += (now - since) * pitch;
            since = now;
        }

        public bool isPlaying
        {
            get
            {
                if (stopped || paused) return false;
                if (instance == null) return true; // waiting for its samples
                if (instance.IsDisposed) return false;
                try { return instance.State == SoundState.Playing; }
                catch (Exception ex) { backend.Fail(ex); return false; }
            }
        }

        public bool isPaused => paused && !isDone;

        public bool isDone
        {
            get
            {
                if (stopped) return true;
                if (instance == null || paused) return false;
                if (instance.IsDisposed) return true;
                try { return instance.State == SoundState.Stopped; }
                catch (Exception ex) { backend.Fail(ex); return true; }
            }
        }

        public float time
        {
            get
            {
                Advance();
                double len = clip.durationAsDouble;
                if (len <= 0) return 0;
                return (float)(loop ? position % len : Math.Min(position, len));
            }
        }

        public void SetVolume(float v)
        {
            volume = v;
            Guard(i => i.Volume = Math.Clamp(v, 0f, 1f));
        }

        public void SetPitch(float p)
        {
            Advance();
            pitch = p;
            Guard(i => i.Pitch = Octaves(p));
        }

        public void SetLoop(bool l)
        {
            loop = l;
            // OpenAL cannot change looping on a playing source through MonoGame; it applies from the next start.
        }

        public void Pause()
        {
            Advance();
            paused = true;
            Guard(i => { if (i.State == SoundState.Playing) i.Pause(); });
        }

        public void Resume()
        {
            Advance();
            paused = false;
            Guard(i =>
            {
                if (i.State == SoundState.Paused) i.Resume();
                else if (i.State == SoundState.Stopped && position == 0) i.Play();
            });
        }

        public void Stop()
        {
            if (stopped) return;
            Advance();
            stopped = true;
            Guard(i => i.Stop());
        }

        public void Release()
        {
            var i = instance;
            instance = null;
            stopped = true;
            if (i == null || i.IsDisposed) return;
            try
            {
                i.Stop();
                i.Dispose();
            }
            catch (Exception ex) when (ex is InvalidOperationException or ObjectDisposedException) { }
        }
    }
}
