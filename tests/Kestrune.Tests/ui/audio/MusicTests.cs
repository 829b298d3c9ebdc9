/*
 * Runs Music against the headless rig and checks what was heard, when, and at which volume. Time
 * moves only when a test steps the runner, at 60 frames a second, so fades can be checked frame by
 * frame. Tests mostly bring a track to full volume with PlayAndSettle, note the backend's mark,
 * act, and then compare the clips started since. A fade takes half a second, which is why waits of
 * 0.6 s or more are used where a new track should have begun.
 */
using Kestrune.Platform;
using Kestrune.UI.Audio;
using Xunit;

namespace Kestrune.Tests.UI.Audio;

public class MusicTests
{
    /// <summary>
    /// Waits for all three conditions, since the volume may already be 1 before the fade begins and
    /// the old track may still be playing. The limit of 2 s leaves ample room for the half-second
    /// fade.
    /// </summary>
    private static void PlayAndSettle(AudioRig rig, Music.Type type)
    {
        Music.Play(type);
        Assert.True(rig.runner.Until(() => rig.music.currentType == type && rig.musicPlayer.isPlaying && rig.musicPlayer.volume == 1f, 2f));
    }

    [Fact]
    public void A_change_of_track_fades_out_in_five_steps_of_a_tenth_of_a_second_then_starts_the_new_track_at_full_volume()
    {
        var rig = new AudioRig();
        PlayAndSettle(rig, Music.Type.Home);
        // The voice of the old track is held on to, because the switch replaces what the player is
        // sounding and its end time is needed later.
        var home = rig.Backend.Last("music.Home")!;
        double t0 = rig.world.timeAsDouble;

        Music.Play(Music.Type.Main1);
        // the first step happens at once
        Assert.Equal(0.8f, rig.musicPlayer.volume, 4);
        var volumes = new List<float>();
        var currents = new List<Music.Type>();
        // 36 frames are 0.6 s: the whole fade and a few frames of the new track.
        for (int f = 0; f < 36; f++)
        {
            rig.runner.Frame();
            volumes.Add(rig.musicPlayer.volume);
            currents.Add(rig.music.currentType);
        }
        // 60 frames a second: each level lasts 6 frames (0.1 s)
        var expected = new List<float>();
        // Five levels of six frames make 30 values. Less the first, the fade fills indexes 0 to 28
        // and the remaining seven are 1, so the switch falls on index 29, the thirtieth frame, at
        // 0.5 s.
        foreach (var v in new[] { 0.8f, 0.6f, 0.4f, 0.2f, 0f }) expected.AddRange(Enumerable.Repeat(v, 6));
        expected.RemoveAt(0); // the first 0.8 was the call itself
        expected.AddRange(Enumerable.Repeat(1f, 36 - expected.Count));
        for (int f = 0; f < 36; f++) Assert.True(Math.Abs(expected[f] - volumes[f]) < 1e-4f, $"frame {f + 1}: volume {volumes[f]}, expected {expected[f]}");
        // the old track sounded, ever quieter, until the switch half a second later
        Assert.True(home.wasStopped);
        Assert.Equal(t0 + 0.5, home.endTime!.Value, 2);
        var main1 = rig.Backend.Last("music.Main1")!;
        // The new track starts at the moment the old one ends, with neither a gap nor an overlap.
        Assert.Equal(home.endTime.Value, main1.startTime, 6);
        Assert.True(main1.loop);
        // Index 28 is the last silent frame. The current type still names the old track there and
        // changes together with the start of the new one.
        Assert.Equal(Music.Type.Home, currents[28]);
        Assert.Equal(Music.Type.Main1, currents[29]);
        Assert.True(rig.musicPlayer.isPlaying);
    }

    [Fact]
    public void Play_of_the_track_that_plays_does_nothing_and_restarts_it_once_the_player_has_stopped()
    {
        var rig = new AudioRig();
        PlayAndSettle(rig, Music.Type.Main1);
        int mark = rig.Mark;
        Music.Play(Music.Type.Main1);
        // A full second is longer than a fade, so a restart that was merely delayed would show up
        // as well.
        rig.runner.Seconds(1f);
        Assert.Empty(rig.StartedSince(mark));
        Assert.Equal(1f, rig.musicPlayer.volume);

        // Stop leaves the current type as it was, so the next Play asks for the same track. What
        // makes it start is that the player no longer sounds.
        Music.Stop();
        Assert.False(rig.musicPlayer.isPlaying);
        Music.Play(Music.Type.Main1);
        rig.runner.Seconds(0.6f);
        Assert.Equal(new[] { "music.Main1" }, rig.StartedSince(mark));
        Assert.True(rig.musicPlayer.isPlaying);
        Assert.Equal(Music.Type.None, Enum.Parse<Music.Type>("None"));
        Music.Play(Music.Type.None);
        rig.runner.Seconds(1f);
        Assert.Equal(Music.Type.Main1, rig.music.currentType);
        // The mark dates from before the restart, so the single start is that restart and asking
        // for None added nothing.
        Assert.Single(rig.StartedSince(mark));
    }

    [Fact]
    public void Switching_music_off_stops_at_once_and_on_again_starts_the_current_track_through_the_fade()
    {
        var rig = new AudioRig();
        PlayAndSettle(rig, Music.Type.Main3);
        var first = rig.Backend.Last("music.Main3")!;
        // The second argument asks for the setting to take effect now. The music stops in this
        // call, with no fade and no frame in between.
        Music.SetEnabled(false, true);
        Assert.False(Music.IsEnabled());
        Assert.True(Music.IsMuted());
        Assert.False(rig.musicPlayer.isPlaying);
        Assert.True(first.isDone);

        // while off, a change keeps the previous track as the current one and plays nothing
        int mark = rig.Mark;
        Music.Play(Music.Type.Home);
        rig.runner.Seconds(1f);
        Assert.Empty(rig.StartedSince(mark));
        // Keeping the old type matters when music comes back on: the track that resumes is Main3,
        // not the Home asked for while it was off.
        Assert.Equal(Music.Type.Main3, rig.music.currentType);
        Assert.Equal(1f, rig.musicPlayer.volume);

        Music.SetEnabled(true, true);
        double on = rig.world.timeAsDouble;
        // Samples on both sides of the half second: still silent after 0.45 s, started by 0.55 s.
        rig.runner.Seconds(0.45f);
        Assert.False(rig.musicPlayer.isPlaying);
        rig.runner.Seconds(0.1f);
        var again = rig.Backend.Last("music.Main3")!;
        // A fresh voice from the beginning of the clip, not the stopped one continued.
        Assert.NotSame(first, again);
        Assert.Equal(on + 0.5, again.startTime, 2);
    }

    [Fact]
    public void An_already_silent_player_skips_the_fade_and_storing_the_setting_without_applying_leaves_the_music_alone()
    {
        var rig = new AudioRig();
        // At a volume this low there is nothing left to fade, so the track starts at full volume
        // inside the call; no frame has run before the assertions.
        rig.musicPlayer.volume = 0.05f;
        Music.Play(Music.Type.Home);
        Assert.True(rig.musicPlayer.isPlaying);
        Assert.Equal(1f, rig.musicPlayer.volume);
        Assert.Equal(Music.Type.Home, rig.music.currentType);

        // With the second argument false the setting is stored but not applied. The three frames
        // show that the player does not pick it up by itself either.
        Music.SetEnabled(false, false);
        rig.runner.Frames(3);
        Assert.True(rig.musicPlayer.isPlaying);
        Assert.False(Music.IsEnabled());
    }

    [Fact]
    public void A_second_change_during_a_fade_carries_on_from_that_fade_and_the_last_one_asked_for_wins()
    {
        var rig = new AudioRig();
        PlayAndSettle(rig, Music.Type.Home);
        int mark = rig.Mark;
        Music.Play(Music.Type.Main1);
        rig.runner.Seconds(0.2f);
        // The volume 0.2 s into the fade. The second Play must step down from here at once; a fade
        // begun anew from full volume would be louder.
        float during = rig.musicPlayer.volume;
        Music.Play(Music.Type.Main3);
        Assert.True(rig.musicPlayer.volume < during);
        rig.runner.Seconds(1f);
        // Main1 is dropped without being heard, since a track starts at the end of the fade and by
        // then Main3 is the one wanted.
        Assert.Equal(new[] { "music.Main3" }, rig.StartedSince(mark));
        Assert.Equal(Music.Type.Main3, rig.music.currentType);
        Assert.Equal(1f, rig.musicPlayer.volume);
    }

    [Fact]
    public void The_loop_keeps_playing_far_past_its_length()
    {
        var rig = new AudioRig();
        PlayAndSettle(rig, Music.Type.Main2);
        // 75 s is two and a half times the 30 s clip.
        rig.runner.Seconds(75f);
        var v = rig.Backend.Last("music.Main2")!;
        Assert.True(v.isPlaying);
        // Played time adds up across the repeats, while the source's own position wraps at the
        // clip's length and so stays within 30 s.
        Assert.InRange(v.playedSeconds, 74.9, 75.1);
        Assert.InRange(rig.musicPlayer.time, 0f, 30f);
    }
}
