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

    /// <summary>Stopped instances kept per sound for its next voices.</summary>
    public const int IdlePerSound = 6;

    private readonly Dictionary<AudioClip, SoundEffect> effects = new(ReferenceEqualityComparer.Instance);
    private readonly List<MonoVoice> voices = new();
    // what finished voices leave for the next ones: the voice objects, and their instances by sound
    private readonly Stack<MonoVoice> spareVoices = new();
    private readonly Dictionary<SoundEffect, Stack<SoundEffectInstance>> idleInstances = new(ReferenceEqualityComparer.Instance);
    private bool disposed;
    private readonly HeadlessAudioBackend silent;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private bool failed;

    private MonoGameAudioBackend()
    {
        // nothing reads what the silent stand-ins played: they keep no history (and so reuse every record)
        silent = new HeadlessAudioBackend(() => Now, "silent", historyLimit: 0);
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
            return new HeadlessAudioBackend(() => sw.Elapsed.TotalSeconds, "silent", historyLimit: 0);
        }
    }

    public string name => failed ? "silent" : "openal";
    public bool isSilent => failed;

    /// <summary>Voices started so far (for the self-test's report).</summary>
    public int started { get; private set; }

    /// <summary>Device instances and voice objects made so far (the others were used again).</summary>
    public int instancesMade { get; private set; }
    public int voicesMade { get; private set; }
    public int sounding => voices.Count(v => v.isPlaying);

    internal double Now => clock.Elapsed.TotalSeconds;

    public IAudioVoice Start(AudioClip clip, in VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (failed) return silent.Start(clip, settings);
        started++;
        Reap();
        if (voices.Count >= MaxVoices) StealOne();
        MonoVoice v;
        if (spareVoices.Count > 0) v = spareVoices.Pop();
        else
        {
            v = new MonoVoice(this);
            voicesMade++;
        }
        v.Init(clip, settings);
        voices.Add(v);
        if (clip.isLoaded) v.Begin();
        else _ = clip.LoadAudioDataAsync();
        return v;
    }

    public void Update()
    {
        if (failed) return;
        // by index: a voice that starts may fail the device, which ends them all
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.waiting && v.clip.isLoaded) v.Begin();
        }
        Reap();
    }

    private void Reap()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (!v.isDone) continue;
            voices.RemoveAt(i);
            Finish(v);
        }
    }

    private void StealOne()
    {
        int at = 0;
        for (int i = 0; i < voices.Count; i++)
            if (!voices[i].loop) { at = i; break; }
        var victim = voices[at];
        victim.Stop();
        voices.RemoveAt(at);
        Finish(victim);
    }

    /// <summary>The device is done with a voice: its instance goes back for the next voice of its sound.</summary>
    private void Finish(MonoVoice v)
    {
        v.Release();
        v.released = true;
        Keep(v);
    }

    public void Recycle(IAudioVoice voice)
    {
        if (voice is not MonoVoice v || v.backend != this || v.handedBack) return;
        v.handedBack = true;
        Keep(v);
    }

    /// <summary>A voice neither the device nor its player will touch again is kept to be the next one.</summary>
    private void Keep(MonoVoice v)
    {
        if (!v.released || !v.handedBack || v.spare) return;
        v.spare = true;
        spareVoices.Push(v);
    }

    /// <summary>An instance of the sound to play: one a finished voice gave back, else a new one.</summary>
    private SoundEffectInstance TakeInstance(SoundEffect effect)
    {
        if (idleInstances.TryGetValue(effect, out var idle))
            while (idle.Count > 0)
            {
                var i = idle.Pop();
                if (!i.IsDisposed) return i;
            }
        instancesMade++;
        return effect.CreateInstance();
    }

    /// <summary>A finished voice's instance, stopped, waits for the next voice of its sound (a few per sound).</summary>
    private void GiveBack(SoundEffect effect, SoundEffectInstance instance)
    {
        if (instance.IsDisposed) return;
        instance.Stop();
        if (failed || disposed || effect.IsDisposed)
        {
            instance.Dispose();
            return;
        }
        if (!idleInstances.TryGetValue(effect, out var idle)) idleInstances[effect] = idle = new Stack<SoundEffectInstance>();
        if (idle.Count >= IdlePerSound) instance.Dispose();
        else idle.Push(instance);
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
        spareVoices.Clear();
        foreach (var idle in idleInstances.Values)
            foreach (var i in idle)
            {
                try { i.Dispose(); } catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException) { }
            }
        idleInstances.Clear();
    }

    private static string FirstLine(Exception ex)
    {
        var m = ex.Message;
        int i = m.IndexOf('\n', StringComparison.Ordinal);
        return $"{ex.GetType().Name}: {(i < 0 ? m : m[..i]).Trim()}";
    }

    public void Dispose()
    {
        disposed = true;
        foreach (var v in voices) v.Release();
        voices.Clear();
        foreach (var idle in idleInstances.Values)
            foreach (var i in idle)
            {
                try { i.Dispose(); } catch (Exception ex) when (ex is InvalidOperationException or ObjectDisposedException) { }
            }
        idleInstances.Clear();
        foreach (var e in effects.Values)
        {
            try { e.Dispose(); } catch (Exception ex) when (ex is InvalidOperationException or ObjectDisposedException) { }
        }
        effects.Clear();
    }

    /// <summary>
    /// One voice on the device. Its position is kept by a clock (the device reports none). A voice the device and its
    /// player are both done with is started again as a later voice, every field set as a new one has it.
    /// </summary>
    private sealed class MonoVoice : IAudioVoice
    {
        internal readonly MonoGameAudioBackend backend;
        private double askedAt;
        private SoundEffect? effect;
        private SoundEffectInstance? instance;
        private float volume, pitch;
        private bool paused, stopped;
        private double position, since;
        // the device let it go; its player handed it back; it waits to be used again
        internal bool released, handedBack, spare;

        public MonoVoice(MonoGameAudioBackend backend) => this.backend = backend;

        public void Init(AudioClip clip, in VoiceSettings s)
        {
            this.clip = clip;
            volume = s.volume;
            pitch = s.pitch;
            loop = s.loop;
            askedAt = since = backend.Now;
            effect = null;
            instance = null;
            paused = stopped = false;
            position = 0;
            released = handedBack = spare = false;
        }

        public AudioClip clip { get; private set; } = null!;
        public bool loop { get; private set; }
        public bool waiting => instance == null && !stopped;

        public void Begin()
        {
            if (instance != null || stopped) return;
            if (!loop && backend.Now - askedAt > LateEffectSeconds) { stopped = true; return; }
            try
            {
                effect = backend.EffectFor(clip);
                if (effect == null) { stopped = true; return; }
                instance = backend.TakeInstance(effect);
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

        /// <summary>The instance, when there is one the device can still be asked about.</summary>
        private SoundEffectInstance? Live => instance == null || instance.IsDisposed ? null : instance;

        private void Failed(Exception ex)
        {
            stopped = true;
            backend.Fail(ex);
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
            if (Live is not { } i) return;
            try { i.Volume = Math.Clamp(v, 0f, 1f); }
            catch (Exception ex) { Failed(ex); }
        }

        public void SetPitch(float p)
        {
            Advance();
            pitch = p;
            if (Live is not { } i) return;
            try { i.Pitch = Octaves(p); }
            catch (Exception ex) { Failed(ex); }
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
            if (Live is not { } i) return;
            try { if (i.State == SoundState.Playing) i.Pause(); }
            catch (Exception ex) { Failed(ex); }
        }

        public void Resume()
        {
            Advance();
            paused = false;
            if (Live is not { } i) return;
            try
            {
                if (i.State == SoundState.Paused) i.Resume();
                else if (i.State == SoundState.Stopped && position == 0) i.Play();
            }
            catch (Exception ex) { Failed(ex); }
        }

        public void Stop()
        {
            if (stopped) return;
            Advance();
            stopped = true;
            if (Live is not { } i) return;
            try { i.Stop(); }
            catch (Exception ex) { Failed(ex); }
        }

        /// <summary>The device is done with the voice: its instance goes back to the backend (or is freed).</summary>
        public void Release()
        {
            var i = instance;
            instance = null;
            stopped = true;
            if (i == null || i.IsDisposed) return;
            try
            {
                if (effect != null) backend.GiveBack(effect, i);
                else
                {
                    i.Stop();
                    i.Dispose();
                }
            }
            catch (Exception ex) when (ex is InvalidOperationException or ObjectDisposedException) { }
        }
    }
}
