using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Platform.Audio;

public class AudioSourceTests
{
    private static AudioClip Clip(string name, float seconds) => new(name, new short[(int)(seconds * 8000)], 8000, 1);

    [Fact]
    public void A_clip_plays_to_its_end_and_pause_holds_its_position()
    {
        var world = new World(1);
        var runner = new HeadlessRunner(world);
        var src = world.CreateObject("p").AddComponent<AudioSource>();
        src.clip = Clip("a", 1f);
        src.Play();
        runner.Seconds(0.5f);
        Assert.InRange(src.time, 0.49f, 0.51f);
        src.Pause();
        Assert.False(src.isPlaying);
        runner.Seconds(2f);
        Assert.InRange(src.time, 0.49f, 0.51f);
        src.UnPause();
        runner.Seconds(0.6f);
        Assert.False(src.isPlaying);
        var rec = ((HeadlessAudioBackend)world.Audio).Last("a")!;
        Assert.True(rec.isDone);
        Assert.False(rec.wasStopped);
        Assert.InRange(rec.playedSeconds, 0.999, 1.001);
    }

    [Fact]
    public void Pitch_speeds_playback_up_and_muting_keeps_playing_silently()
    {
        var world = new World(1);
        var runner = new HeadlessRunner(world);
        var src = world.CreateObject("p").AddComponent<AudioSource>();
        src.clip = Clip("b", 1f);
        src.pitch = 2f;
        src.Play();
        runner.Seconds(0.25f);
        src.mute = true;
        runner.Seconds(0.15f);
        Assert.True(src.isPlaying);
        runner.Seconds(0.15f);
        Assert.False(src.isPlaying);
        var rec = ((HeadlessAudioBackend)world.Audio).Last("b")!;
        Assert.InRange(rec.playedSeconds, 0.49, 0.51);
        Assert.InRange(rec.audibleSeconds, 0.24, 0.26);
    }

    [Fact]
    public void Disabling_or_destroying_a_player_stops_it_and_a_disabled_player_does_not_start()
    {
        var world = new World(1);
        var runner = new HeadlessRunner(world);
        var src = world.CreateObject("p").AddComponent<AudioSource>();
        src.clip = Clip("c", 5f);
        src.loop = true;
        src.Play();
        src.PlayOneShot(Clip("d", 5f));
        src.enabled = false;
        Assert.False(src.isPlaying);
        src.Play();
        Assert.False(src.isPlaying);
        src.enabled = true;
        src.Play();
        runner.Frame();
        GameObject.Destroy(src.gameObject);
        runner.Frame();
        var backend = (HeadlessAudioBackend)world.Audio;
        Assert.Empty(backend.Playing());
        Assert.Equal(2, backend.CountStarts("c"));
    }

    [Fact]
    public void Clip_validates_its_format_and_a_deferred_clip_loads_once_with_the_promised_length()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new short[10], 44100, 3));
        Assert.Throws<ArgumentException>(() => new AudioClip("x", new short[11], 44100, 2));
        int calls = 0;
        var ok = AudioClip.Deferred("ok", 100, 8000, 2, () => { calls++; return new short[200]; });
        Assert.False(ok.isLoaded);
        Assert.Equal(100 / 8000f, ok.duration);
        Assert.Equal(200, ok.samples.Length);
        Assert.Equal(200, ok.samples.Length);
        Assert.Equal(1, calls);
        var bad = AudioClip.Deferred("bad", 100, 8000, 1, () => new short[99]);
        Assert.Throws<InvalidDataException>(() => bad.LoadAudioData());
    }
}
