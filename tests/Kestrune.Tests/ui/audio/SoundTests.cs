/*
 * Covers the sound effects, the music and sound switch buttons, the click sound of game buttons
 * and the storage of the two switches. Most tests use AudioRig, act through the static Sound and
 * Music calls or a button click, and read the backend's history from a mark. Effects share one
 * source, so its volume and mute affect whatever it is sounding. The backend records the start of
 * a muted effect too, so tests separate starts from audible starts.
 */
using System.Numerics;
using Kestrune.Platform;
using Kestrune.Tests.Meta.Prefs;
using Kestrune.UI.Audio;
using Xunit;

namespace Kestrune.Tests.UI.Audio;

public class SoundTests
{
    [Theory]
    [InlineData(Sound.Others.Shoot)]
    [InlineData(Sound.Others.Match)]
    [InlineData(Sound.Others.Text4)]
    [InlineData(Sound.Others.Gem)]
    public void Play_sets_the_effects_volume_and_plays_that_entry_of_the_game_sound_table_once(Sound.Others which)
    {
        // The expected clip names come from the enum value, as AudioRig names its table the same
        // way, so a wrong table index shows up as a wrong name.
        var rig = new AudioRig();
        int mark = rig.Mark;
        Sound.Play(which, 0.5f);
        Assert.Equal(0.5f, rig.effects.volume);
        Assert.Equal(new[] { "sound." + which }, rig.StartedSince(mark));
        var v = rig.Backend.Last("sound." + which)!;
        Assert.Equal(0.5f, v.startVolume);
        Assert.False(v.loop);
        // The clip lasts 0.5 s, so after 0.6 s it has ended by itself and was audible for its full
        // length.
        rig.runner.Seconds(0.6f);
        Assert.True(v.isDone);
        Assert.InRange(v.audibleSeconds, 0.49, 0.51);
    }

    [Fact]
    public void Effects_overlap_on_the_one_player_and_a_new_volume_applies_to_those_still_sounding()
    {
        var rig = new AudioRig();
        Sound.Play(Sound.Others.Shoot, 0.5f);
        rig.runner.Frame();
        Sound.Play(Sound.Others.Hit, 0.3f);
        var shoot = rig.Backend.Last("sound.Shoot")!;
        var hit = rig.Backend.Last("sound.Hit")!;
        Assert.True(shoot.isPlaying && hit.isPlaying);
        // The second call sets the volume of the shared source, so the first effect drops from 0.5
        // to 0.3 while it is still sounding.
        Assert.Equal(0.3f, shoot.volume);
        Assert.Equal(2, rig.Backend.Playing().Count);
    }

    [Fact]
    public void With_sound_off_an_effect_changes_the_volume_but_is_not_heard_and_sound_on_unmutes_both_players()
    {
        var rig = new AudioRig();
        // Starts from a volume that differs from the 0.5 used below, so the change made while
        // sound is off can be seen.
        rig.effects.volume = 1f;
        Sound.SetEnabled(false);
        Assert.True(Sound.IsMuted());
        Assert.True(rig.effects.mute && rig.looping.mute);
        Sound.Play(Sound.Others.Match, 0.5f);
        Sound.PlayButton(Sound.Button.Default);
        Assert.Equal(0.5f, rig.effects.volume);
        // The effect does start, but muted: one start in all, no audible one.
        Assert.Equal(1, rig.Backend.CountStarts("sound.Match"));
        Assert.Equal(0, rig.Backend.CountStarts("sound.Match", audibleOnly: true));
        Assert.Equal(0, rig.Backend.CountStarts("button.Default", audibleOnly: true));
        rig.runner.Seconds(1f);
        Assert.Equal(0, rig.Backend.Last("sound.Match")!.audibleSeconds);

        Sound.SetEnabled(true);
        Assert.False(rig.effects.mute || rig.looping.mute);
        Sound.Play(Sound.Others.Match, 0.5f);
        // Counts over the whole history, so the one audible start is this new play. The earlier
        // one stays inaudible although sound is on again.
        Assert.Equal(1, rig.Backend.CountStarts("sound.Match", audibleOnly: true));
    }

    [Fact]
    public void The_setting_is_applied_before_the_first_frame_of_a_new_sound_player()
    {
        // Builds its own world because AudioRig creates the player before a test can store a
        // setting, and here the switch has to be off first.
        FreshPrefs.Install();
        Sound.SetEnabled(false);
        var world = new World(1);
        var runner = new HeadlessRunner(world);
        var go = world.CreateObject("Sound");
        var sound = go.AddComponent<Sound>();
        // The source is attached after the component was added but before the first frame, so the
        // mute has to be applied when the component starts, not when it is created.
        sound.audioSource = go.AddComponent<AudioSource>();
        runner.Frame();
        Assert.True(sound.audioSource.mute);
        Assert.Same(sound, Sound.instance);
    }

    [Fact]
    public void Looping_effect_repeats_until_stopped_and_another_player_starts_only_when_sound_is_on()
    {
        var rig = new AudioRig();
        Sound.PlayLooping(Sound.Others.Warming, 0.4f);
        // The clip lasts 0.5 s, so at 1.7 s it is in its fourth round.
        rig.runner.Seconds(1.7f);
        var loop = rig.Backend.Last("sound.Warming")!;
        Assert.True(loop.isPlaying && loop.loop);
        Assert.Equal(0.4f, rig.looping.volume);
        Sound.StopLooping();
        Assert.True(loop.isDone);

        // A source of its own, outside the two the rig sets up. For such a source Sound.Play
        // checks the switch and does not start it when sound is off, unlike an effect, which
        // starts muted.
        var other = rig.world.CreateObject("Jingle").AddComponent<AudioSource>();
        other.clip = AudioRig.Clip("jingle", 1f);
        Sound.SetEnabled(false);
        Sound.Play(other);
        Assert.False(other.isPlaying);
        Sound.SetEnabled(true);
        Sound.Play(other);
        Assert.True(other.isPlaying);

        int mark = rig.Mark;
        Sound.Play(AudioRig.Clip("given", 0.2f));
        Assert.Equal(new[] { "given" }, rig.StartedSince(mark));
    }

    [Fact]
    public void A_missing_table_entry_plays_nothing()
    {
        var rig = new AudioRig();
        // Leaves three entries, so the value for Gem points past the end of the table. The call
        // has to return quietly and must not throw.
        rig.sound.otherClips = rig.sound.otherClips.Take(3).ToList();
        int mark = rig.Mark;
        Sound.Play(Sound.Others.Gem, 0.5f);
        Assert.Empty(rig.StartedSince(mark));
    }

    /// <summary>
    /// Makes a switch button of the given type on a new object. Image and button are added before
    /// the switch, and the sprites are set before the frame runs, so the switch finds them when it
    /// starts and shows the sprite for the stored setting. It can be called more than once in a
    /// test.
    /// </summary>
    private static (T toggle, Button button, UIImage image) Toggle<T>(AudioRig rig) where T : TButton, new()
    {
        var go = rig.world.CreateObject(typeof(T).Name);
        var image = go.AddComponent<UIImage>();
        image.size = new Vector2(1, 1);
        var button = go.AddComponent<Button>();
        var toggle = go.AddComponent<T>();
        toggle.on = new Sprite(new Texture("on", 4, 4));
        toggle.off = new Sprite(new Texture("off", 4, 4));
        rig.runner.Frame();
        return (toggle, button, image);
    }

    [Fact]
    public void A_click_on_the_music_switch_plays_the_button_sound_twice_and_switches_the_music()
    {
        var rig = new AudioRig();
        Music.Play(Music.Type.Home);
        // Lets the half-second fade pass, so the music is playing before the click that stops it.
        rig.runner.Seconds(0.6f);
        var (toggle, button, image) = Toggle<ButtonMusicToggle>(rig);
        Assert.True(toggle.isOn);
        Assert.Same(toggle.on, image.sprite);

        int mark = rig.Mark;
        button.Click();
        // One click gives two starts of the button sound, both before any frame runs. A change to
        // the click handling that drops one of them breaks this expectation.
        Assert.Equal(new[] { "button.Default", "button.Default" }, rig.StartedSince(mark));
        Assert.False(toggle.isOn);
        Assert.Same(toggle.off, image.sprite);
        Assert.False(Music.IsEnabled());
        Assert.False(rig.musicPlayer.isPlaying);

        mark = rig.Mark;
        button.Click();
        Assert.True(Music.IsEnabled());
        Assert.Same(toggle.on, image.sprite);
        rig.runner.Seconds(0.6f);
        // Music returns through the fade, so it comes after the two button sounds and needs the
        // 0.6 s to appear.
        Assert.Equal(new[] { "button.Default", "button.Default", "music.Home" }, rig.StartedSince(mark));
    }

    [Fact]
    public void A_click_on_the_sound_switch_plays_the_button_sound_twice_the_second_already_under_the_new_setting()
    {
        var rig = new AudioRig();
        var (toggle, button, image) = Toggle<ButtonSoundToggle>(rig);
        Assert.True(toggle.isOn);
        int mark = rig.Mark;
        button.Click();
        Assert.Equal(new[] { "button.Default", "button.Default" }, rig.StartedSince(mark));
        // Shows the order within one click: the first sound starts while sound is still on, then
        // the setting changes, and the second starts muted.
        var both = rig.Backend.History.Skip(mark).ToList();
        Assert.True(both[0].wasAudible);
        Assert.False(both[1].wasAudible);
        Assert.False(Sound.IsEnabled());
        Assert.Same(toggle.off, image.sprite);

        // a switch made while sound is off starts in the off state
        var (second, _, secondImage) = Toggle<ButtonSoundToggle>(rig);
        Assert.False(second.isOn);
        Assert.Same(second.off, secondImage.sprite);
    }

    [Fact]
    public void Every_game_button_plays_the_default_sound_on_click_and_stops_listening_when_gone()
    {
        var rig = new AudioRig();
        var go = rig.world.CreateObject("Play");
        var button = go.AddComponent<Button>();
        go.AddComponent<MyButton>();
        rig.runner.Frame();
        int mark = rig.Mark;
        button.Click();
        Assert.Equal(new[] { "button.Default" }, rig.StartedSince(mark));
        // Removes the sound component but leaves the Button, so the second click still happens.
        // The count since the same mark stays at one, which shows that the listener went away at
        // once, without a frame in between.
        Component.Destroy(go.GetComponent<MyButton>());
        button.Click();
        Assert.Single(rig.StartedSince(mark));
    }
}

/// <summary>
/// Tests the switches with no world or player at all, as the static queries work on the preference
/// store alone.
/// </summary>
public class AudioSwitchStorageTests
{
    [Fact]
    public void The_switches_are_kept_in_the_preference_store_under_their_keys_and_read_on_every_query()
    {
        FreshPrefs.Install();
        // With a fresh store neither key is set, so both switches are on by default.
        Assert.True(Music.IsEnabled() && Sound.IsEnabled());
        Music.SetEnabled(false, false);
        Sound.SetEnabled(false);
        // The default passed here is true, so a false result can come only from a value that was
        // really stored under that key.
        Assert.False(Kestrune.Meta.Prefs.CPlayerPrefs.GetBool("music_enabled", true));
        Assert.False(Kestrune.Meta.Prefs.CPlayerPrefs.GetBool("sound_enabled", true));
        // a value written behind the players' back is what they see next (any number but 1 is off)
        Kestrune.Meta.Prefs.CPlayerPrefs.SetInt("music_enabled", 1);
        // SetEnabled stored off before, so answering on here proves that the query reads the store
        // again and does not hold a cached value.
        Assert.True(Music.IsEnabled());
        Kestrune.Meta.Prefs.CPlayerPrefs.SetInt("music_enabled", 2);
        Assert.False(Music.IsEnabled());
    }
}
