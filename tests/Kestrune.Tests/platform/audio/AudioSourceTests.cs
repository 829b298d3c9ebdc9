/*
 * Checks AudioSource and AudioClip against the HeadlessAudioBackend, which keeps a record of each
 * sound instead of needing a device. Tests start sounds through a source, advance time with a
 * HeadlessRunner and read both the source's state and the backend's records. The second class is
 * about those records being used again for later sounds: a record must be over, released by its
 * player and out of the history first. Times are compared within small ranges because the runner
 * advances in steps.
 */
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Platform.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// One channel at 8000 samples a second, so the array's length gives the wanted duration. The
    /// samples stay zero, as only timing is checked.
    /// </summary>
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
        // Half a second of the clip was left, so 0.6 s reaches its end. The 2 s spent paused must
        // not count, which is why playedSeconds is still about 1.
        runner.Seconds(0.6f);
        Assert.False(src.isPlaying);
        var rec = ((HeadlessAudioBackend)world.Audio).Last("a")!;
        Assert.True(rec.isDone);
        // A clip that runs out is done but not stopped; the flag tells a natural end from a Stop.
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
        // At double pitch the 1 s clip lasts 0.5 s. It is therefore still playing after 0.25 +
        // 0.15 = 0.4 s and over at 0.55 s.
        src.pitch = 2f;
        src.Play();
        runner.Seconds(0.25f);
        src.mute = true;
        runner.Seconds(0.15f);
        Assert.True(src.isPlaying);
        runner.Seconds(0.15f);
        Assert.False(src.isPlaying);
        var rec = ((HeadlessAudioBackend)world.Audio).Last("b")!;
        // playedSeconds counts elapsed time and not clip time, hence 0.5. Only the 0.25 s before
        // muting were audible.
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
        // Covers the one-shot "d" as well as the looping clip: neither may outlive its player.
        Assert.Empty(backend.Playing());
        // One start from the first Play and one after enabling again; the Play on the disabled
        // source must not appear.
        Assert.Equal(2, backend.CountStarts("c"));
    }

    [Fact]
    public void Clip_validates_its_format_and_a_deferred_clip_loads_once_with_the_promised_length()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new short[10], 44100, 3));
        // Eleven samples cannot be shared evenly between two channels.
        Assert.Throws<ArgumentException>(() => new AudioClip("x", new short[11], 44100, 2));
        int calls = 0;
        // 100 is the length per channel, so two channels need 200 samples. The duration is known
        // from these numbers before the loader has run.
        var ok = AudioClip.Deferred("ok", 100, 8000, 2, () => { calls++; return new short[200]; });
        Assert.False(ok.isLoaded);
        Assert.Equal(100 / 8000f, ok.duration);
        Assert.Equal(200, ok.samples.Length);
        Assert.Equal(200, ok.samples.Length);
        Assert.Equal(1, calls);
        var bad = AudioClip.Deferred("bad", 100, 8000, 1, () => new short[99]);
        // The loader returns 99 samples where 100 were promised, and that shows only when the data
        // is loaded.
        Assert.Throws<InvalidDataException>(() => bad.LoadAudioData());
    }
}

public class VoiceReuseTests
{
    private static AudioClip Clip(string name, float seconds) => new(name, new short[(int)(seconds * 8000)], 8000, 1);

    private static (World world, HeadlessRunner runner, AudioSource src, HeadlessAudioBackend backend) Player(int historyLimit)
    {
        var world = new World(1);
        // The backend takes its time from the world's unscaled clock and is put in place before
        // the source is created. historyLimit sets how many records stay in History, which decides
        // how soon one can be used again.
        var backend = new HeadlessAudioBackend(() => world.unscaledTime, "test", historyLimit);
        world.Audio = backend;
        var runner = new HeadlessRunner(world);
        var src = world.CreateObject("p").AddComponent<AudioSource>();
        return (world, runner, src, backend);
    }

    [Fact]
    public void Without_a_history_an_ended_one_shot_is_the_next_voice_and_starts_as_a_new_one()
    {
        var (world, runner, src, backend) = Player(historyLimit: 0);
        src.PlayOneShot(Clip("long", 0.2f), 0.5f);
        runner.Seconds(0.1f);
        // stopped half way, then ended: everything about it must be forgotten by its next use
        var first = backend.Last("long");
        Assert.Null(first); // no history is kept
        src.Stop();
        runner.Seconds(0.05f);
        src.pitch = 1.5f;
        src.PlayOneShot(Clip("short", 1f), 1f);
        var second = Assert.Single(backend.Playing());
        Assert.Equal("short", second.clip.name);
        Assert.Equal(world.unscaledTime, second.startTime, 6);
        // From here on the checks look for traces of the first sound, which was stopped half way
        // at another volume and pitch. An end time or a stopped flag carried over would make the
        // new sound look finished.
        Assert.Null(second.endTime);
        Assert.False(second.wasStopped);
        Assert.False(second.isPaused);
        Assert.Equal(1.5f, second.pitch);
        Assert.Equal(1f, second.startVolume);
        Assert.Equal(0, second.playedSeconds, 6);
        Assert.Equal(0f, second.time);
        runner.Seconds(0.5f);
        Assert.InRange(second.playedSeconds, 0.49, 0.51);
        Assert.True(second.isPlaying);
    }

    [Fact]
    public void A_voice_is_only_used_again_once_it_ended_and_its_player_let_it_go()
    {
        var (_, runner, src, backend) = Player(historyLimit: 0);
        src.PlayOneShot(Clip("a", 0.1f));
        var a = Assert.Single(backend.Playing());
        runner.Seconds(0.3f); // ended, but its player has not let it go yet
        // Asks for a voice at the moment when a is over but still held by src; handing it out now
        // would give one record two owners.
        var direct = backend.Start(Clip("direct", 1f), new VoiceSettings(1f, 1f, false, "x"));
        Assert.NotSame(a, direct);
        // the player lets its ended one-shot go when it next plays: that very record carries the new sound
        src.PlayOneShot(Clip("c", 1f));
        var c = backend.Playing().Single(p => p.clip.name == "c");
        Assert.Same(a, c);
        Assert.True(c.isPlaying);
        // a voice no player ever hands back (started straight on the backend) is not taken even once it ended
        runner.Seconds(1.5f);
        src.Stop();
        src.PlayOneShot(Clip("e", 1f));
        Assert.NotSame(direct, backend.Playing().Single(p => p.clip.name == "e"));
    }

    [Fact]
    public void A_record_is_reused_only_after_it_left_the_history()
    {
        var (_, runner, src, backend) = Player(historyLimit: 3);
        PlayedSound? s0 = null;
        for (int i = 0; i < 4; i++)
        {
            src.PlayOneShot(Clip($"s{i}", 0.05f));
            // Assigned in the first round only, so it keeps the record of "s0" for the comparison
            // at the end.
            s0 ??= backend.History[^1];
            // Longer than the 0.05 s clip, so each sound is over before the next one starts.
            runner.Seconds(0.1f);
        }
        // Copied, because the history moves on with the next sound while these records are still
        // to be examined.
        var kept = backend.History.ToArray();
        Assert.Equal(new[] { "s1", "s2", "s3" }, kept.Select(p => p.clip.name));
        // "s0" has dropped out of the three kept records, but its start is still counted: 1 + 3 =
        // 4.
        Assert.Equal(4, backend.CountStarts("s0") + kept.Length);
        src.PlayOneShot(Clip("s4", 0.05f));
        // s4 takes the record s0 left; the ones still in the history keep telling what they played
        var s4 = backend.History[^1];
        Assert.Equal("s4", s4.clip.name);
        Assert.Same(s0, s4);
        Assert.DoesNotContain(s4, kept);
        Assert.Equal(new[] { "s2", "s3", "s4" }, backend.History.Select(p => p.clip.name));
        // The first kept record, "s1", is skipped: "s4" pushed it out of the history, so it is no
        // longer protected from being used again.
        Assert.All(kept.Skip(1), p => Assert.True(p.isDone && !p.wasStopped));
        Assert.Equal(new[] { "s2", "s3" }, kept.Skip(1).Select(p => p.clip.name));
    }
}
